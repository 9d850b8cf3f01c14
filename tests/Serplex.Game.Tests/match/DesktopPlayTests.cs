/*
 * Plays desktop matches without a window: steering by pointer, keys and floating stick, then the
 * result page, restarting, the HUD and the minimap. Tests that need a match start one through the
 * match host, set the layout or preferences before the scene loads, feed input, step, and read the
 * outcome from scene objects or static members. Those statics, such as the game manager's
 * instance, are replaced or changed as matches start, so they are read again after a restart. A
 * few cases call the aiming and key functions directly, without a host.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Match;

public class DesktopPlayTests
{
    /// <summary>
    /// The layout is chosen before the scene loads, so the match starts with it. The extra action
    /// runs last and can override that choice.
    /// </summary>
    private static HeadlessHost MouseMatch(string mode = "ai", Action? before = null) =>
        MatchHost.Start(mode, beforeLoad: () =>
        {
            GameManagerSerplex.joyStickType = Virtualjoystick.MouseLayout;
            before?.Invoke();
        });

    /// <summary>
    /// Reads the head's place afresh on each call, as both the head and the camera can move. It
    /// needs a running match with a spawned snake and a main camera, so callers step the host
    /// first.
    /// </summary>
    private static Vector2 HeadOnScreen()
    {
        var head = GameManagerSerplex.instance!.MysnakeComponent!.SnakeHead!.Transform.Position;
        var p = Camera.Main!.WorldToScreenPoint(head);
        return new Vector2(p.X, p.Y);
    }

    // Screen x to the right, y down; the ground's +X is screen-right and +Z screen-up.
    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(0f, -200f, 0f, 1f)]
    [InlineData(-30f, 40f, -0.6f, -0.8f)] // 50 px: beyond a 40 px dead zone, full length
    [InlineData(20f, 0f, 0.5f, 0f)] // inside: half the dead zone, half the pull
    [InlineData(0f, 10f, 0f, -0.25f)]
    public void The_pointer_pulls_from_the_head_at_full_length_beyond_the_dead_zone(float dx, float dy, float x, float z)
    {
        // Offsets are measured from the head, and screen y is flipped because it grows downward.
        // (-30, 40) is 50 px long, past the 40 px zone, so it becomes the unit pull (-0.6, -0.8).
        // (20, 0) lies inside and gives 20 / 40 = 0.5.
        var aim = Virtualjoystick.PointerAim(new Vector2(640, 360), new Vector2(640 + dx, 360 + dy), 40f, Vector3.UnitX, Vector3.UnitZ);
        Assert.NotNull(aim);
        Assert.Equal((x, 0f, z), (MathF.Round(aim.Value.X, 3), aim.Value.Y, MathF.Round(aim.Value.Z, 3)));
        // A pointer exactly on the head has no direction, so the answer is null, which is not the
        // same as a zero pull.
        Assert.Null(Virtualjoystick.PointerAim(new Vector2(640, 360), new Vector2(640, 360), 40f, Vector3.UnitX, Vector3.UnitZ));
    }

    [Fact]
    public void In_a_match_the_head_turns_toward_the_pointer_and_keeps_its_pull_when_the_mouse_leaves()
    {
        using var host = MouseMatch();
        host.StepSeconds(1.1);
        var stick = Virtualjoystick.mee!;
        var at = HeadOnScreen();
        host.Input.PointerMove(at.X + 300, at.Y);
        host.Step();
        Assert.Equal((1f, 0f), (MathF.Round(stick.Horizontal(), 2), MathF.Round(stick.Vertical(), 2)));

        host.StepSeconds(2);
        var forward = GameManagerSerplex.instance!.MysnakeComponent!.SnakeHead!.Transform.Forward;
        // The head turns over time, hence the two seconds before this check. An X above 0.9 means
        // it faces within about 26 degrees of screen-right.
        Assert.True(forward.X > 0.9f, $"head still faces {forward}");

        // Out of the window the last pull stays, wherever the pointer was last seen.
        host.Input.PointerInWindow(false);
        host.Input.PointerMove(0, 0);
        // Taken after the pointer has moved to the corner, so the comparison shows that neither
        // the move nor half a second of play alters the held pull.
        var before = (stick.Horizontal(), stick.Vertical());
        host.StepSeconds(0.5);
        Assert.Equal(before, (stick.Horizontal(), stick.Vertical()));
        Assert.True(GameManagerSerplex.instance.MysnakeComponent.DirectionArrowObj!.ActiveSelf);
    }

    [Fact]
    public void The_mouse_layout_hides_the_stick_and_sprint_button_and_the_left_button_sprints()
    {
        using var host = MouseMatch();
        host.StepSeconds(1.1);
        Assert.False(host.Find("ControlsBack")!.ActiveInHierarchy);
        Assert.False(host.Find("JoyStickKnob")!.ActiveInHierarchy);
        Assert.False(host.Find("BoosterBtn")!.ActiveInHierarchy);

        var at = HeadOnScreen();
        host.Input.PointerDown(at.X + 200, at.Y);
        host.Step(2);
        // Sprinting is read through the button named Jump, the same name whether a screen button
        // or the mouse drives it.
        Assert.True(CrossPlatformInput.GetButton("Jump"));
        host.Input.PointerUp(at.X + 200, at.Y);
        host.Step(2);
        Assert.False(CrossPlatformInput.GetButton("Jump"));
    }

    [Fact]
    public void Keys_take_over_from_the_pointer_until_the_mouse_moves()
    {
        using var host = MouseMatch();
        host.StepSeconds(1.1);
        var stick = Virtualjoystick.mee!;
        var at = HeadOnScreen();
        host.Input.PointerMove(at.X + 300, at.Y);
        host.Step();
        host.Input.SetAxis("Vertical", 1f);
        host.Step();
        // The pointer still rests 300 px to the right, yet the horizontal reading is 0: keys
        // replace the pointer's pull and are not added to it. A full key axis reads as 0.1.
        Assert.Equal((0f, 0.1f), (stick.Horizontal(), stick.Vertical()));
        host.Input.SetAxis("Vertical", 0f);
        host.Step();
        // Letting go of the key does not hand control back. The stick stays at zero until the
        // pointer moves again.
        Assert.Equal((0f, 0f), (stick.Horizontal(), stick.Vertical()));
        host.Input.PointerMove(at.X - 300, at.Y);
        host.Step();
        Assert.Equal(-1f, MathF.Round(stick.Horizontal(), 2));
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(300f, 200f)]
    public void In_the_floating_layout_a_press_anywhere_brings_the_stick_under_it(float x, float y)
    {
        using var host = MatchHost.Start("ai", beforeLoad: () => GameManagerSerplex.joyStickType = 2);
        host.StepSeconds(1.1);
        host.Input.PointerDown(x, y);
        host.Step();
        var stick = Virtualjoystick.mee!;
        Assert.True(stick.IsClickOnJoyStick);
        var centre = ((RectTransform)host.Find("JoyStickHolder")!.Transform).ScreenRect.Center;
        // Rounded to whole pixels, the holder's centre must match the press. The second case lies
        // off the screen's middle, so a stick that always appears there would fail.
        Assert.Equal((x, y), (MathF.Round(centre.X), MathF.Round(centre.Y)));
        host.Input.PointerMove(x + 80f, y);
        host.Step();
        Assert.True(stick.Horizontal() > 0.3f, $"stick reads {stick.Horizontal()}");
        host.Input.PointerUp(x + 80f, y);
        host.Step();
        Assert.False(stick.IsClickOnJoyStick);
    }

    // Keys and pads are kept small as a pair, so their slant survives (eight snapped directions no more).
    [Theory]
    [InlineData(1f, 0f, 0.1f, 0f)]
    [InlineData(-1f, -1f, -0.1f, -0.1f)]
    [InlineData(1f, 0.5f, 0.1f, 0.05f)]
    [InlineData(0.05f, -0.02f, 0.05f, -0.02f)]
    public void Key_axes_keep_their_direction(float h, float v, float x, float z)
    {
        // Both axes shrink by one factor, so (1, 0.5) becomes (0.1, 0.05) and keeps its slant. An
        // input already within 0.1, such as (0.05, -0.02), passes unchanged.
        var k = Virtualjoystick.KeyAxes(h, v);
        Assert.Equal((x, z), (MathF.Round(k.X, 4), MathF.Round(k.Y, 4)));
    }

    [Fact]
    public void Each_kind_of_death_is_told_on_the_result_page_with_the_match_time()
    {
        using var host = MatchHost.Start("ai");
        host.StepSeconds(4);
        // More than two pieces are required because index 2 is read below. First throws if no
        // active computer snake is that long.
        var other = MatchHost.ComputerSnakes(host).First(s => s.GameObject.ActiveInHierarchy && s.snakePieces.Count > 2);
        var headCollider = other.SnakeHead!.GameObject.GetComponent<Collider>()!;
        var bodyCollider = other.snakePieces[2].GameObject.GetComponentInChildren<Collider>()!;
        // The collider that was hit decides the wording: the other snake's head gives one message,
        // a body piece the other.
        Assert.Equal("Head to head with " + other.playerName, DeathCause.Of(headCollider));
        Assert.Equal("Ran into " + other.playerName, DeathCause.Of(bodyCollider));

        var gm = GameManagerSerplex.instance!;
        gm.MysnakeComponent!.SnakeHead!.Die(bodyCollider);
        host.StepSeconds(1.5);
        var line = host.Find("CauseLine")!.GetComponent<Text>()!.Value;
        // The cast drops the fraction, and the fixed zero before it works only for a single digit,
        // so the match has to end in under ten seconds.
        Assert.Equal("Ran into " + other.playerName + "  \u00B7  00:0" + (int)gm.matchTime, line);
        // About 5.5 seconds have been stepped by now, so the upper bound of 4.1 shows that the
        // match clock stopped at the death.
        Assert.InRange(gm.matchTime, 3f, 4.1f);
    }

    [Fact]
    public void A_quit_match_says_so_and_the_edge_has_its_own_words()
    {
        using var host = MatchHost.Start("ai");
        host.StepSeconds(2);
        GameManagerSerplex.instance!.pauseYesClick();
        host.Step();
        Assert.StartsWith("You left the match", host.Find("CauseLine")!.GetComponent<Text>()!.Value);
        var band = host.Find("EdgeTop")!.GetComponent<Collider>()!;
        Assert.Equal("Hit the edge", DeathCause.Of(band));
    }

    [Fact]
    public void Enter_on_the_result_page_and_R_on_the_pause_popup_play_again()
    {
        using var host = MatchHost.Start("ai");
        host.StepSeconds(2);
        var first = GameManagerSerplex.instance;
        first!.pauseYesClick();
        host.Step();
        host.Input.KeyDown(Key.Enter);
        host.Step(2);
        var second = GameManagerSerplex.instance;
        // A restart is recognised by the static instance being a different object, which is why
        // the first one was kept before the key press.
        Assert.NotSame(first, second);

        host.StepSeconds(2);
        second!.pauseClick();
        host.Step();
        host.Input.KeyDown(Key.R);
        host.Step(2);
        Assert.NotSame(second, GameManagerSerplex.instance);
        // The time scale is static and outlives a scene, so a restart from the pause popup has to
        // leave it at 1 or the new match would not run at normal speed.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("ai")]
    [InlineData("challenge2")]
    [InlineData("battle")]
    public void The_size_is_on_the_hud_in_every_mode(string mode)
    {
        using var host = MatchHost.Start(mode);
        host.StepSeconds(4);
        GameManagerSerplex.instance!.MysnakeComponent!.addPointsOnFoodForPlayer(37);
        // Fills the static player only when it is null, so a mode that has already set it keeps
        // its own.
        Snake.player ??= GameManagerSerplex.instance.MysnakeComponent;
        GameManagerSerplex.myPlayerMass = 37;
        host.Step();
        Assert.True(host.Find("PlayerSizeHolder")!.ActiveInHierarchy);
        Assert.Equal("37", host.Find("PlayerSizeTxt")!.GetComponent<Text>()!.Value);
        // The rank stands beside the size where the match keeps a leaderboard.
        var rank = host.Find("PlayerRankHolder")!;
        // Of the three modes tried, only ai shows the rank. The size must appear in all of them.
        Assert.Equal(mode == "ai", rank.ActiveSelf);
        if (mode == "ai") Assert.Equal(GameManagerSerplex.instance.myPlayerRank.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Find("PlayerRankTxt")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_minimap_shows_in_every_mode_only_when_asked(bool asked, bool shown)
    {
        // The preference is written before the scene loads. The other case writes nothing, so it
        // checks that the minimap is off by default.
        using var host = MatchHost.Start("ai", beforeLoad: () => { if (asked) PlayerPrefs.SetInt("minimapEveryMode", 1); });
        host.Step(2);
        Assert.Equal(shown, host.Find("MiniMapHolder")!.ActiveSelf);
        if (!shown) return;
        // The normal arena is wider than the battle's: the panel takes its proportions.
        var map = (RectTransform)host.Find("MiniMap")!.Transform;
        Assert.Equal(MathF.Round(MatchTuning.RangeX / MatchTuning.NormalRangeZ, 2), MathF.Round(map.SizeDelta.X / map.SizeDelta.Y, 2));
    }
}
