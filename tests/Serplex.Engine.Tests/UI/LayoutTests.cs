/*
 * Checks how anchors, pivots, offsets and scale turn into screen rectangles, and how screen points
 * turn back into local ones. Layout coordinates have y up, while screen pixels count y down from
 * the top-left. The canvas works in 1280 x 720 units scaled by the smaller of the two window
 * ratios. Tests read ScreenRect straight after a change without stepping the host, so results have
 * to be current on every read.
 */
using System.Numerics;

namespace Serplex.Engine.Tests.UI;

public class LayoutTests
{
    // A corner box: anchor = pivot = the corner, 100 x 50, inset by (20, 30) toward the centre.
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 20f, 640f, 100f, 50f)]      // bottom-left
    [InlineData(1280, 720, 1f, 1f, 1160f, 30f, 100f, 50f)]     // top-right
    [InlineData(2560, 1440, 0f, 0f, 40f, 1280f, 200f, 100f)]   // scale 2
    [InlineData(2560, 1440, 1f, 1f, 2320f, 60f, 200f, 100f)]
    [InlineData(1920, 720, 1f, 0f, 1800f, 640f, 100f, 50f)]    // wide window: scale by height, corners follow the edges
    [InlineData(1280, 1024, 0f, 1f, 20f, 30f, 100f, 50f)]      // tall window: scale by width
    public void Corner_anchors_follow_the_window(int w, int h, float ax, float ay, float x, float y, float rw, float rh)
    {
        using var host = UiKit.Host(_ => { }, w, h);
        var canvas = UiKit.Canvas("canvas");
        // Flips the sign for right and top corners, so the inset points into the canvas at each
        // corner.
        var inset = new Vector2(ax == 0f ? 20f : -20f, ay == 0f ? 30f : -30f);
        var box = UiKit.Box("box", canvas.Transform, new Vector2(ax, ay), inset, new Vector2(100, 50), new Vector2(ax, ay));

        var r = box.Rt().ScreenRect;
        Assert.Equal((x, y, rw, rh), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Stretched_box_and_scaled_child_after_a_resize()
    {
        using var host = UiKit.Host(_ => { });
        var canvas = UiKit.Canvas("canvas");
        var full = UiKit.Box("full", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        full.Rt().AnchorMax = Vector2.One;
        full.Rt().OffsetMin = new Vector2(10, 10);   // 10 reference pixels in from each edge
        full.Rt().OffsetMax = new Vector2(-10, -10);
        var popup = UiKit.Box("popup", full.Transform, new Vector2(0.5f), new Vector2(0, 100), new Vector2(400, 200));
        // Scales around the popup's centre: 400 x 200 becomes 200 x 100 around (640, 260), which
        // puts its corner at (540, 210).
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        Assert.Equal(new Rect(10, 10, 1260, 700), full.Rt().ScreenRect);
        Assert.Equal(new Rect(540, 210, 200, 100), popup.Rt().ScreenRect);

        // Doubling the window doubles the canvas scale, and with it the 10 unit margins and the
        // popup.
        host.World.ScreenWidth = 2560;
        host.World.ScreenHeight = 1440;
        Assert.Equal(new Rect(20, 20, 2520, 1400), full.Rt().ScreenRect);
        Assert.Equal(new Rect(1080, 420, 400, 200), popup.Rt().ScreenRect);
        Assert.Equal(2f, canvas.ScaleFactor);
    }

    [Fact]
    public void Position_is_the_pivot_in_screen_pixels_and_setting_it_moves_the_anchored_position()
    {
        using var host = UiKit.Host(_ => { }, 2560, 1440);
        var canvas = UiKit.Canvas("canvas");
        var knob = UiKit.Box("knob", canvas.Transform, Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));

        // At scale 2 the anchored (100, 100) is 200 pixels from the left and 200 up from the
        // bottom: 1440 - 200 = 1240.
        Assert.Equal(new Vector3(200, 1240, 0), knob.Transform.Position);

        knob.Transform.Position = new Vector3(1000, 400, 0);     // under a pointer at (1000, 400)
        // The way back: 1000 / 2 = 500 across, and (1440 - 400) / 2 = 520 up.
        Assert.Equal(new Vector2(500, 520), knob.Rt().AnchoredPosition);
        Assert.Equal(new Rect(950, 350, 100, 100), knob.Rt().ScreenRect);

        knob.Transform.LocalPosition = new Vector3(-430, -170, 0);  // from the canvas centre, y up
        Assert.Equal(new Vector3(1280 - 860, 720 + 340, 0), knob.Transform.Position);
    }

    [Fact]
    public void Screen_points_convert_to_local_y_up_coordinates_from_the_pivot()
    {
        using var host = UiKit.Host(_ => { }, 2560, 1440);
        var canvas = UiKit.Canvas("canvas");
        var pad = UiKit.Box("pad", canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100), new Vector2(0, 0));
        // Bottom-left pivot at the screen centre; the box covers (1280..1680, 520..720) on screen.

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(pad.Rt(), new Vector2(1380, 620), out var local));
        // The point is 100 pixels right of the pivot and 100 above it, which at scale 2 is (50,
        // 50).
        Assert.Equal(new Vector2(50, 50), local);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(pad.Rt(), new Vector2(1180, 820), out local));
        Assert.Equal(new Vector2(-50, -50), local);     // outside still converts

        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(pad.Rt(), new Vector2(1380, 620)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(pad.Rt(), new Vector2(1380, 820)));

        // A box scaled to zero has no way back from screen to local, so the call must report false
        // instead of returning a meaningless point.
        pad.Transform.LocalScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(pad.Rt(), new Vector2(1380, 1340), out _));
    }
}
