/*
 * Checks the controls and displays drawn over a running match: stick, sprint button, pause, death
 * effects and minimap. Touch tests first let the loading cover go, then find a control by name and
 * aim at the centre of its screen rectangle, so they do not depend on fixed coordinates. Tests
 * that depend on window shape create the host directly, because screen size, layout and mode have
 * to be set before the first scene is built.
 */
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class HudTests
{
    /// <summary>
    /// Screen y grows downwards, so dragging by -60 in y is a push up and gives a positive vertical
    /// value.
    /// </summary>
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
        // Rounding to two decimals first turns a tiny leftover on the other axis into 0, whose
        // sign is 0.
        Assert.Equal(h, MathF.Sign(MathF.Round(stick.Horizontal(), 2)));
        Assert.Equal(v, MathF.Sign(MathF.Round(stick.Vertical(), 2)));
        // A drag of 60 must already give at least 0.4, and one of 200, which leaves the base far
        // behind, may not give more than 1.
        Assert.InRange(MathF.Max(MathF.Abs(stick.Horizontal()), MathF.Abs(stick.Vertical())), 0.4f, 1f);

        // The finger lifts where the drag ended, not on the base, and the stick must still return
        // to zero.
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
        // The touch is read back through the same "Jump" button that other input uses, and it
        // counts as held until the pointer lifts.
        Assert.True(CrossPlatformInput.GetButton("Jump"));
        host.Input.PointerUp(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Step();
        Assert.False(CrossPlatformInput.GetButton("Jump"));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("pause")]   // P or a pad's Start on the desktop
    public void The_back_key_pauses_the_match_and_a_second_press_plays_on(string key)
    {
        using var host = MatchHost.Start("ai");
        void Press()
        {
            // Back is a single event, so one frame is enough. The pause button is held until
            // released, so it needs a frame down and a frame up for the next call to count as a
            // new press.
            if (key == "back") { host.Input.Back(); host.Step(); return; }
            host.Input.Press(PauseOnBackKey.PauseButton);
            host.Step();
            host.Input.Release(PauseOnBackKey.PauseButton);
            host.Step();
        }
        Press();
        Assert.Equal(1f, Time.TimeScale);   // under the loading cover the key does nothing
        host.StepSeconds(1.1);
        Press();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Find("PausePop")!.ActiveInHierarchy);
        // Time stands still here, yet the key has to work all the same, or the match could not be
        // resumed.
        Press();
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
        // The smaller ratio decides the scale: 2560 x 1080 gives min(2, 1.5) = 1.5, and 800 x 600
        // gives min(0.625, 0.83) = 0.625. Dividing pixels by it gives reference units.
        float scale = MathF.Min(w / 1280f, h / 720f);
        var stick = ((RectTransform)host.Find("ControlsBack")!.Transform).ScreenRect;
        var sprint = ((RectTransform)host.Find("BoosterBtn")!.Transform).ScreenRect;
        // Layout 0 has the stick on the left and the sprint button on the right; layout 1 swaps
        // them.
        var (near, far) = layout == 0 ? (stick, sprint) : (sprint, stick);
        // Same distance from their own edges as at 1280 x 720, in reference pixels.
        float nearGap = near.X / scale, farGap = (w - far.XMax) / scale;
        // The gap belongs to the control and not to the side: the stick keeps 100 to 120 from its
        // edge and the sprint button 40 to 60, so the ranges swap with the layout.
        Assert.InRange(nearGap, layout == 0 ? 100f : 40f, layout == 0 ? 120f : 60f);
        Assert.InRange(farGap, layout == 0 ? 40f : 100f, layout == 0 ? 60f : 120f);
        Assert.InRange((h - stick.YMax) / scale, 80f, 100f);
    }

    [Fact]
    public void The_players_death_flashes_and_throws_sparks_and_an_empty_gauge_dims_the_sprint_button()
    {
        using var host = MatchHost.Start("ai");
        host.StepSeconds(1.1);
        var gm = GameManagerSerplex.instance!;
        var disc = host.Find("BoosterDisc")!.GetComponent<Image>()!;
        // The colour with a filled gauge is kept, so the test can see the button dim at 0 and
        // return to exactly this colour at 0.5.
        var lit = disc.Color;
        gm.MysnakeComponent!.spintFillerCount = 0f;
        host.Step(2);
        Assert.NotEqual(lit, disc.Color);
        gm.MysnakeComponent.spintFillerCount = 0.5f;
        host.Step(2);
        Assert.Equal(lit, disc.Color);

        gm.MysnakeComponent.DeathRoutine();
        host.Step();
        Assert.True(host.Find("DeathFlash")!.ActiveInHierarchy);
        // Looked at one frame after the death, while the burst is still in the air; the flash has
        // to be gone a second later.
        Assert.True(host.Find("DeathSparks")!.GetComponent<ParticleBurst>()!.ParticleCount > 20);
        host.StepSeconds(1);
        Assert.False(host.Find("DeathFlash")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Minimap_icons_spread_over_the_whole_panel_in_the_arenas_proportions(int w, int h)
    {
        using var host = new Serplex.Engine.Hosting.HeadlessHost(Serplex.Game.Scenes.SerplexScenes.Create(), new Serplex.Engine.Hosting.HostOptions
        {
            StartScene = "GameScene",
            ScreenSize = new System.Numerics.Vector2(w, h),
            BeforeFirstScene = _ => Serplex.Game.Scenes.SerplexScenes.ApplyMode("battle"),
        });
        host.Step(2);
        var pop = Population.instance!;
        var map = host.Find("MiniMap")!.GetComponent<MiniMapController>()!;
        var cam = map.mapCamera!;
        // If the map camera fits the arena exactly, the arena's far corner lands on the viewport's
        // corner (1, 1) and the origin halfway across.
        var corner = cam.WorldToViewportPoint(new System.Numerics.Vector3(pop.RangeX, 0f, pop.RangeZ));
        var middle = cam.WorldToViewportPoint(System.Numerics.Vector3.Zero);
        Assert.InRange(corner.X, 0.98f, 1.02f);
        Assert.InRange(corner.Y, 0.98f, 1.02f);
        Assert.InRange(middle.X, 0.49f, 0.51f);
        var rect = ((RectTransform)map.Transform).Rect;
        // The panel must have the arena's own proportions, or icons that fill it would be
        // stretched along one axis.
        Assert.InRange(rect.Width / rect.Height, pop.RangeX / pop.RangeZ - 0.02f, pop.RangeX / pop.RangeZ + 0.02f);
    }
}
