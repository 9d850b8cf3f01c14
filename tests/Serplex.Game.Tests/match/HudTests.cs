using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class HudTests
{
    [Theory]
    [InlineData(60f, 0f, 1, 0)]
    [InlineData(0f, -60f, 0, 1)]
    [InlineData(-200f, 0f, -1, 0)]
    public void Dragging_from_the_stick_base_steers_along_the_drag(float dx, float dy, int h, int v)
    {
        using var host = MatchHost.Start("ai");
        // The loading cover takes the touches for the first second.
        host.StepSeconds(1.1);
        var back = (RectTransform)host.Find("ControlsBack")!.Transform;
        var r = back.ScreenRect;
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        host.Input.PointerDown(cx, cy);
        host.Step();
        host.Input.PointerMove(cx + dx, cy + dy);
        host.Step();
        var stick = Virtualjoystick.mee!;
        Assert.True(stick.IsClickOnJoyStick);
        Assert.Equal(h, MathF.Sign(MathF.Round(stick.Horizontal(), 2)));
        Assert.Equal(v, MathF.Sign(MathF.Round(stick.Vertical(), 2)));
        Assert.InRange(MathF.Max(MathF.Abs(stick.Horizontal()), MathF.Abs(stick.Vertical())), 0.4f, 1f);

        host.Input.PointerUp(cx + dx, cy + dy);
        host.Step();
        Assert.Equal(0f, stick.Horizontal());
        Assert.False(stick.IsClickOnJoyStick);
    }

    [Fact]
    public void Holding_the_sprint_button_holds_jump()
    {
        using var host = MatchHost.Start("ai");
        // The loading cover takes the touches for the first second.
        host.StepSeconds(1.1);
        var r = ((RectTransform)host.Find("BoosterBtn")!.Transform).ScreenRect;
        host.Input.PointerDown(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Step();
        Assert.True(CrossPlatformInput.GetButton("Jump"));
        host.Input.PointerUp(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Step();
        Assert.False(CrossPlatformInput.GetButton("Jump"));
    }

    [Fact]
    public void The_back_key_pauses_the_match_and_a_second_press_plays_on()
    {
        using var host = MatchHost.Start("ai");
        host.Input.Back();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);   // under the loading cover the key does nothing
        host.StepSeconds(1.1);
        host.Input.Back();
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Find("PausePop")!.ActiveInHierarchy);
        host.Input.Back();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(host.Find("PausePop")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 500, 0)]
    [InlineData(800, 600, 0)]
    [InlineData(2560, 1080, 0)]
    [InlineData(2560, 1080, 1)]
    public void Stick_and_sprint_button_keep_their_corners_at_any_window_shape(int w, int h, int layout)
    {
        using var host = new Serplex.Engine.Hosting.HeadlessHost(Serplex.Game.Scenes.SerplexScenes.Create(), new Serplex.Engine.Hosting.HostOptions
        {
            StartScene = "GameScene",
            ScreenSize = new System.Numerics.Vector2(w, h),
            BeforeFirstScene = _ => GameManagerSerplex.joyStickType = layout,
        });
        host.Step(2);
        float scale = MathF.Min(w / 1280f, h / 720f);
        var stick = ((RectTransform)host.Find("ControlsBack")!.Transform).ScreenRect;
        var sprint = ((RectTransform)host.Find("BoosterBtn")!.Transform).ScreenRect;
        var (near, far) = layout == 0 ? (stick, sprint) : (sprint, stick);
        // Same distance from their own edges as at 1280 x 720, in reference pixels.
        float nearGap = near.X / scale, farGap = (w - far.XMax) / scale;
        Assert.InRange(nearGap, layout == 0 ? 100f : 40f, layout == 0 ? 120f : 60f);
        Assert.InRange(farGap, layout == 0 ? 40f : 100f, layout == 0 ? 60f : 120f);
        Assert.InRange((h - stick.YMax) / scale, 80f, 100f);
    }
}
