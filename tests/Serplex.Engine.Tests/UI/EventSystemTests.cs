/*
 * Checks how pointer input finds its target and which events the target receives. Raycasts run
 * against the fixed Arena scene, while the press, button and exception tests build small scenes of
 * their own. Pointer calls on host.Input are queued, and host.Step delivers them in order. A press
 * stays with the object that took it until release, and a click follows only when the release is
 * over that object. Handlers and listeners that throw end up in the log without stopping the
 * frame.
 */
using System.Numerics;

namespace Serplex.Engine.Tests.UI;

public class EventSystemTests
{
    // Screen at 1280 x 720 (scale 1); the canvas centre is (640, 360).
    private static World Arena(World w)
    {
        var low = UiKit.Canvas("low", sortOrder: 0);
        UiKit.Panel("back", low.Transform, Vector2.Zero, new Vector2(1280, 720));
        UiKit.Panel("left", low.Transform, new Vector2(-200, 0), new Vector2(200, 200));
        UiKit.Panel("leftOnTop", low.Transform, new Vector2(-150, 0), new Vector2(100, 100));   // later sibling: drawn over "left"
        UiKit.Panel("glass", low.Transform, new Vector2(-200, 0), new Vector2(50, 50)).RaycastTarget = false;
        var high = UiKit.Canvas("high", sortOrder: 5);
        // Covers x 740 to 940 and y 260 to 460 on screen. The three panels after it share its
        // centre and are drawn later, so each would win the hit at (840, 360) if its own reason
        // for being skipped were ignored.
        UiKit.Panel("dialog", high.Transform, new Vector2(200, 0), new Vector2(200, 200));
        var ghost = UiKit.Panel("ghost", high.Transform, new Vector2(200, 0), new Vector2(80, 80));
        ghost.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var off = UiKit.Panel("off", high.Transform, new Vector2(200, 0), new Vector2(60, 60));
        off.GameObject.SetActive(false);
        var hiddenImage = UiKit.Panel("disabledImage", high.Transform, new Vector2(200, 0), new Vector2(40, 40));
        hiddenImage.Enabled = false;
        // Created first, but its sort order puts it under everything.
        var under = UiKit.Canvas("under", sortOrder: -1);
        UiKit.Panel("underPanel", under.Transform, new Vector2(-200, 0), new Vector2(300, 300));
        return w;
    }

    /// <summary>
    /// The point (420, 360) lies in "left" and "glass" but short of "leftOnTop", which begins at x
    /// = 440. At (490, 360) "left" and "leftOnTop" overlap. The point (100, 100) is outside
    /// everything but "back".
    /// </summary>
    [Theory]
    [InlineData(420, 360, "left")]       // "glass" above it takes no hits
    [InlineData(490, 360, "leftOnTop")]  // last in draw order wins
    [InlineData(840, 360, "dialog")]     // higher canvas wins; group without raycasts, inactive and disabled graphics ignored
    [InlineData(100, 100, "back")]
    public void Topmost_raycast_target_wins(float x, float y, string expected)
    {
        using var host = UiKit.Host(w => Arena(w));
        Assert.Equal(expected, host.World.Ui.Raycast(new Vector2(x, y))?.Name);
        // Canvases are listed by sort order -1, 0, 5 and not by creation, as Arena creates "under"
        // last.
        Assert.Equal(["under", "low", "high"], host.World.Ui.Canvases.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Press_captures_the_pointer_until_release_and_clicks_only_over_the_pressed_object()
    {
        // Filled in by the setup callback, which has run by the time UiKit.Host returns.
        PointerLog log = null!, other = null!;
        using var host = UiKit.Host(_ =>
        {
            var c = UiKit.Canvas("c");
            var stick = UiKit.Panel("stick", c.Transform, new Vector2(-300, 0), new Vector2(200, 200));
            log = stick.GameObject.AddComponent<PointerLog>();
            // The pressed child has no handler: the press bubbles up to the stick.
            UiKit.Panel("knob", stick.Transform, Vector2.Zero, new Vector2(50, 50));
            other = UiKit.Panel("other", c.Transform, new Vector2(300, 0), new Vector2(200, 200)).GameObject.AddComponent<PointerLog>();
        });
        var input = host.Input;

        input.PointerDown(340, 360);
        host.Step();
        Assert.Equal("stick", host.World.Ui.PressedObject?.Name);
        // Five pixels are enough to start a drag. The frame reports both the begin and a first
        // drag at the same position.
        input.PointerMove(345, 360);
        host.Step();
        input.PointerMove(940, 360);      // over "other" now
        host.Step();
        host.Step();                      // no movement, no drag
        input.PointerUp(940, 360);
        host.Step();

        // After the press, "stick" gets the events even while the pointer is over "other". The
        // release there yields up and end but no click, and "other" sees nothing at all.
        Assert.Equal(["down@340,360", "begin@345,360", "drag@345,360", "drag@940,360", "up@940,360", "end@940,360"], log.Events);
        Assert.Empty(other.Events);
        Assert.Null(host.World.Ui.PressedObject);

        log.Events.Clear();
        input.PointerDown(340, 360);
        input.PointerUp(350, 370);        // down, move and up in one frame, each at its own place
        host.Step();
        // The release brings its own movement, so a drag begins and ends within the frame. The
        // click still comes, between up and end, because (350, 370) is over the pressed object;
        // having dragged does not cancel it.
        Assert.Equal(["down@340,360", "begin@350,370", "drag@350,370", "up@350,370", "click@350,370", "end@350,370"], log.Events);
    }

    [Fact]
    public void Button_clicks_respect_interactable_and_canvas_groups_and_survive_a_throwing_listener()
    {
        var clicks = new List<string>();
        Button ok = null!;
        CanvasGroup group = null!;
        using var host = UiKit.Host(_ =>
        {
            var c = UiKit.Canvas("c");
            var panel = UiKit.Box("panel", c.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
            group = panel.AddComponent<CanvasGroup>();
            ok = UiKit.Button("ok", panel.Transform, Vector2.Zero, new Vector2(100, 40), clicks);
        });
        // Steps once after the press and once after the release, so the two fall in different
        // frames as with a real finger.
        void Tap(float x, float y) { host.Input.PointerDown(x, y); host.Step(); host.Input.PointerUp(x, y); host.Step(); }

        Tap(640, 360);
        Assert.Equal(["ok"], clicks);

        // Released off the button: no click.
        host.Input.PointerDown(640, 360); host.Step();
        Assert.True(ok.IsPressed);
        host.Input.PointerUp(100, 100); host.Step();
        Assert.False(ok.IsPressed);
        Assert.Single(clicks);

        // Blocks the button by its own flag first and then by its group with the flag restored, so
        // each is shown to be enough alone.
        ok.Interactable = false;
        Tap(640, 360);
        ok.Interactable = true;
        group.Interactable = false;
        Tap(640, 360);
        Assert.Single(clicks);

        group.Interactable = true;
        // The listener that throws sits between the recording one and "after". The list below ends
        // in "after" only if the remaining listeners still run.
        ok.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        ok.OnClick.AddListener(() => clicks.Add("after"));
        Tap(640, 360);
        Assert.Equal(["ok", "ok", "after"], clicks);
        Assert.Contains(host.LogLines, l => l.StartsWith("exception in ok (Button.OnClick)") && l.Contains("boom"));
    }

    /// <summary>
    /// The expected log line contains this type's name and its method's name, so renaming either
    /// breaks the test that uses it.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("down boom");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        int updates = 0;
        using var host = UiKit.Host(_ =>
        {
            var c = UiKit.Canvas("c");
            UiKit.Panel("bad", c.Transform, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Thrower>();
            new GameObject("counter").AddComponent<Counter>().Tick = () => updates++;
        });
        host.Input.PointerDown(640, 360);
        host.Step();
        // One step must give one update: the exception in the pointer handler may not cut off the
        // behaviours that update in that frame.
        Assert.Equal(1, updates);
        Assert.Contains(host.LogLines, l => l.StartsWith("exception in bad (Thrower.OnPointerDown)"));
    }

    private sealed class Counter : Behaviour
    {
        public Action Tick = () => { };
        protected override void Update() => Tick();
    }
}
