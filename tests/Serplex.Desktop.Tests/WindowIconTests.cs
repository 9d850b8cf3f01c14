using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class WindowIconTests
{
    [Fact]
    public void TheIconIsARoundedTileWithTheSnakeOnIt()
    {
        var px = WindowIcon.Pixels();
        int n = WindowIcon.Size;
        byte Alpha(int x, int y) => px[(y * n + x) * 4 + 3];
        uint Rgb(int x, int y) { int i = (y * n + x) * 4; return (uint)(px[i] | px[i + 1] << 8 | px[i + 2] << 16); }
        // Clear corners (the desktop shows through), an opaque tile.
        Assert.Equal(0, Alpha(0, 0) + Alpha(n - 1, 0) + Alpha(0, n - 1) + Alpha(n - 1, n - 1));
        Assert.Equal(255, Alpha(n / 2, n / 2));
        // A picture, not a flat tile: background, body, pellet and eyes.
        var colours = new HashSet<uint>();
        for (int y = 0; y < n; y++) for (int x = 0; x < n; x++) if (Alpha(x, y) == 255) colours.Add(Rgb(x, y));
        Assert.True(colours.Count > 50, $"{colours.Count} colours");
        Assert.Contains(colours, c => (c >> 8 & 255) > 180 && (c & 255) < 140); // the snake's green
    }
}
