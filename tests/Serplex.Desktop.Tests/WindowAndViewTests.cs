/*
 * Checks two pieces of screen geometry: the size of a new window for a given screen, and the point
 * at which an arrow to something out of view is drawn.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class WindowAndViewTests
{
    /// <summary>
    /// The 1024x768 row agrees with nine tenths of the width, 921.6, and 16:9 from there, 518.4. An
    /// unknown screen of 0x0 gets the full 1280x720.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1080, 1280, 720)]
    [InlineData(1366, 768, 1160, 652)]
    [InlineData(1024, 768, 921, 518)]
    [InlineData(800, 600, 720, 405)]
    [InlineData(640, 480, 640, 360)]
    [InlineData(0, 0, 1280, 720)]
    public void A_window_fits_the_screen_it_opens_on(int sw, int sh, int w, int h)
        => Assert.Equal((w, h), DesktopHost.WindowSizeFor(sw, sh));

    [Theory]
    [InlineData(10f, 5f, 10f, 5f)]       // inside: where it is
    [InlineData(500f, 0f, 240f, 0f)]     // straight right: at the right edge
    [InlineData(0f, -400f, 0f, -130f)]   // straight down
    [InlineData(500f, 500f, 130f, 130f)] // corner: along its own line
    public void An_arrow_beyond_the_view_is_drawn_at_its_edge(float x, float z, float ex, float ez)
    {
        // The view reaches 250 across and 140 up from its centre; less the margin of 10 that
        // leaves 240 and 130. The corner case is scaled by 130/500 on both axes, which keeps its
        // direction.
        var ground = new Serplex.Engine.Rect(-250f, -140f, 500f, 280f);
        var p = Renderer.ClampToView(new System.Numerics.Vector2(x, z), System.Numerics.Vector2.Zero, ground, 10f);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Y, 3);
    }
}
