/*
 * Checks the picture cache kept on disk and, apart from it, the size sum for a mipmap chain.
 * Constructing an ArtCache on a folder plays one start of the program: Next returns a stored
 * picture's bytes, or null along with the file that Keep then fills. A second cache on the same
 * root plays the following start. Each test has its own root, because xunit builds a new instance
 * per test, and Dispose removes it.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public sealed class ArtCacheTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "serplex-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void PicturesPaintedAtOneStartAreLoadedAtTheNextInTheSameOrder()
    {
        // Four bytes a pixel: 2x1 takes 8 and 1x1 takes 4.
        byte[] a = [1, 2, 3, 4, 5, 6, 7, 8], b = [9, 9, 9, 9];
        var first = new ArtCache(root);
        Assert.Null(first.Next(2, 1, out var fa));
        first.Keep(fa, a);
        Assert.Null(first.Next(1, 1, out var fb));
        first.Keep(fb, b);
        Assert.Equal((0, 2), (first.Loaded, first.Painted));

        var second = new ArtCache(root);
        Assert.Equal(a, second.Next(2, 1, out _));
        Assert.Equal(b, second.Next(1, 1, out _));
        Assert.Equal((2, 0), (second.Loaded, second.Painted));
        Assert.Empty(Directory.EnumerateFiles(root, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void AShortFileIsPaintedAgainAndOtherBuildsPicturesAreLetGo()
    {
        var first = new ArtCache(root);
        first.Next(2, 2, out var file);
        // A 2x2 picture needs 16 bytes, so these 3 must count as no picture.
        File.WriteAllBytes(file!, [1, 2, 3]);
        string other = Directory.CreateDirectory(Path.Combine(root, "an-older-build")).FullName;

        var second = new ArtCache(root);
        Assert.Null(second.Next(2, 2, out _));
        Assert.False(Directory.Exists(other));
    }

    [Fact]
    public void WithoutAFolderOrWithOneThatCannotBeMadeEverythingIsPainted()
    {
        // A file at root's path stops the folder from being made. Dispose only looks for a
        // directory, hence the delete below.
        File.WriteAllText(root, "a file where the folder would go");
        try
        {
            foreach (var cache in new[] { new ArtCache(null), new ArtCache(root) })
            {
                Assert.Null(cache.Next(1, 1, out var file));
                cache.Keep(file, [1, 2, 3, 4]);
                Assert.Null(cache.Next(1, 1, out _));
            }
        }
        finally { File.Delete(root); }
    }

    /// <summary>
    /// Sides halve, rounded down but not below 1: 5x3, 2x1, 1x1 is 18 pixels, 72 bytes, 3 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, 1)]
    [InlineData(4, 4, (16 + 4 + 1) * 4, 3)]
    [InlineData(4, 1, (4 + 2 + 1) * 4, 3)]
    [InlineData(5, 3, (15 + 2 + 1) * 4, 3)]
    public void MipmapChainRunsDownToOnePixel(int w, int h, int bytes, int levels)
    {
        Assert.Equal(bytes, Art.MipmapBytes(w, h, out int n));
        Assert.Equal(levels, n);
    }
}
