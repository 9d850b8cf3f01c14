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
}
