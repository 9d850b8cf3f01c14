/*
 * Checks observable values, UI events, toggles, buttons, scroll lists and masks against a headless
 * 1280 x 720 screen. Most UI tests build a canvas through UiKit, queue pointer input on
 * host.Input, and call Step to have it handled before they assert. Screen y grows downwards while
 * anchored y grows upwards, so expected positions flip sign between the two. MakeToggle and List
 * build the arrangements that tests reuse, and List's geometry is what the scrolling numbers are
 * worked out from.
 */
using System.Numerics;

namespace Serplex.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Observable_value_tells_only_real_changes()
    {
        var v = new ObservableValue<int>(3);
        var seen = new List<int>();
        // Starting at 3, only the first change to 5 and the first Reset back to 3 are announced.
        // Setting an equal value, SetWithoutNotify(7) and the second Reset stay silent, which
        // leaves [5, 3].
        v.Changed += seen.Add;
        v.Value = 3;
        v.Value = 5;
        v.Value = 5;
        v.SetWithoutNotify(7);
        v.Reset();
        v.Reset();
        Assert.Equal([5, 3], seen);
        Assert.Equal((3, 3), (v.Value, v.Default));
    }

    [Fact]
    public void Valued_event_runs_every_listener_once_and_logs_a_throwing_one()
    {
        using var host = UiKit.Host(_ => UiKit.Canvas("c"));
        var e = new UiEvent<string>();
        var seen = new List<string>();
        Action<string> late = s => seen.Add("late:" + s);
        // This listener adds another one while the event is running. The expected list has no
        // "late:x", so a listener added during Invoke must not run in that same Invoke.
        e.AddListener(s => { seen.Add("a:" + s); e.AddListener(late); });
        // Placed between the two recording listeners: "b:x" shows that the exception does not stop
        // those after it, and the host's log shows that it was not swallowed.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(s => seen.Add("b:" + s));
        e.Invoke("x");
        Assert.Equal(["a:x", "b:x"], seen);
        Assert.Contains(host.LogLines, l => l.Contains("boom"));
    }

    private static Toggle MakeToggle(string name, Transform parent, float x, ToggleGroup? group, List<string> log)
    {
        var t = UiKit.Panel(name, parent, new Vector2(x, 0), new Vector2(80, 80)).GameObject.AddComponent<Toggle>();
        t.Graphic = UiKit.Panel(name + "Tick", t.Transform, Vector2.Zero, new Vector2(40, 40));
        // The tick lies over the middle of the toggle, so it is taken out of hit testing and
        // clicks there reach the toggle's own panel.
        t.Graphic.RaycastTarget = false;
        t.Group = group;
        // Attached after the group is assigned, so a change of value made by that assignment does
        // not show up in the log.
        t.OnValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
        return t;
    }

    [Fact]
    public void Toggle_group_keeps_exactly_one_on()
    {
        var log = new List<string>();
        Toggle a = null!, b = null!, c = null!;
        ToggleGroup group = null!;
        using var host = UiKit.Host(_ =>
        {
            var canvas = UiKit.Canvas("canvas");
            group = canvas.GameObject.AddComponent<ToggleGroup>();
            // Screen x of their centres: 440, 640, 840.
            a = MakeToggle("a", canvas.Transform, -200, group, log);
            b = MakeToggle("b", canvas.Transform, 0, group, log);
            c = MakeToggle("c", canvas.Transform, 200, group, log);
        });
        bool[] States() => [a.IsOn, b.IsOn, c.IsOn];
        Assert.Equal([true, false, false], States());        // the first to join is the choice
        Assert.True(a.Graphic!.Enabled);

        // The old choice reports "off" before the new one reports "on", and the tick graphics
        // follow the values.
        host.Click("c");
        Assert.Equal([false, false, true], States());
        Assert.Equal(["a:off", "c:on"], log);
        Assert.Equal((false, true), (a.Graphic.Enabled, c.Graphic!.Enabled));

        host.Click("c");                                       // clicking the one that is on keeps it
        // While switching off is not allowed, turning off the only toggle that is on has no effect
        // and sends no event. The silent switch to b then also turns c off silently, so the log
        // stays as it was.
        c.IsOn = false;
        b.SetIsOnWithoutNotify(true);
        Assert.Equal([false, true, false], States());
        Assert.Equal(b, group.ActiveToggle);
        Assert.Equal(["a:off", "c:on"], log);

        // Two quick clicks within one frame turn a toggle on and off again.
        group.AllowSwitchOff = true;
        // This point is the centre of b, the current choice, so with switching off allowed the
        // click leaves none on.
        host.Input.Click(640, 360);
        host.Step();
        Assert.Equal([false, false, false], States());
        // Three clicks on a in one frame go on, off, on, so a ends up on. The two on c that follow
        // turn it on, which turns a off, and then off again, leaving none.
        host.Input.Click(440, 360);
        host.Input.Click(440, 360);
        host.Input.Click(440, 360);
        host.Step();
        Assert.Equal([true, false, false], States());
        host.Input.Click(840, 360);
        host.Input.Click(840, 360);
        host.Step();
        Assert.Equal([false, false, false], States());

        // Taking the choice out of the group leaves another one on.
        group.AllowSwitchOff = false;
        // All three were off just before switching off was forbidden again. Only the end result is
        // checked: once a has left, exactly one of the remaining members is on, whichever it is.
        a.Group = null;
        Assert.Single(group.Toggles, t => t.IsOn);
    }

    [Fact]
    public void Press_and_release_in_one_frame_is_one_click_and_two_quick_clicks_are_two()
    {
        var clicks = new List<string>();
        using var host = UiKit.Host(_ => UiKit.Button("ok", UiKit.Canvas("c").Transform, Vector2.Zero, new Vector2(200, 60), clicks));
        host.Input.Click(640, 360);
        host.Step();
        Assert.Single(clicks);
        host.Input.Click(640, 360);
        host.Input.Click(640, 360);
        host.Step();
        // One click from before plus two in this frame make three; quick clicks are not merged
        // into one.
        Assert.Equal(3, clicks.Count);
        // Pressed on the button, let go off it: no click.
        host.Input.PointerDown(640, 360);
        host.Input.PointerUp(100, 100);
        host.Step();
        Assert.Equal(3, clicks.Count);
    }

    // A 200 x 200 list centred on screen (x 540..740, y 260..460) with ten 100-high rows.
    private static (ScrollRect, List<string>) List(Transform canvas)
    {
        var clicks = new List<string>();
        var view = UiKit.Panel("list", canvas, Vector2.Zero, new Vector2(200, 200));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Anchor and pivot both sit at the top centre, so an anchored y of 0 lines the content's
        // top up with the frame's, and a positive y moves the content up by that much.
        var content = UiKit.Box("content", view.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200, 1000), new Vector2(0.5f, 1f));
        scroll.Content = content.Rt();
        for (int i = 0; i < 10; i++)
        {
            var row = UiKit.Button("row" + i, content.Transform, new Vector2(0, -50 - 100 * i), new Vector2(200, 100), clicks);
            // Button anchors a row at the content's centre. Moving the anchors to the top edge
            // makes the offset count from there, so row i spans 100 * i to 100 * (i + 1) below the
            // top; otherwise row 0 would be centred 550 down.
            row.GameObject.Rt().AnchorMin = row.GameObject.Rt().AnchorMax = new Vector2(0.5f, 1f);
        }
        return (scroll, clicks);
    }

    [Fact]
    public void Wheel_and_drag_scroll_the_list_within_its_extent()
    {
        ScrollRect scroll = null!;
        List<string> clicks = null!;
        using var host = UiKit.Host(_ => (scroll, clicks) = List(UiKit.Canvas("c").Transform));
        var moves = new List<float>();
        scroll.OnValueChanged.AddListener(p => moves.Add(p.Y));
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        host.Input.PointerMove(640, 360);
        host.Input.Wheel(0, -2);                       // towards the player: further down the list
        host.Step();
        // The content can travel 1000 - 200 = 800 units. Two wheel steps move it 80, so the
        // normalized position, which is 1 at the top, falls to 0.9.
        Assert.Equal(1f - 80f / 800f, scroll.NormalizedPosition.Y, 4);
        host.Input.Wheel(0, -100);
        host.Step();
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 4);
        // A hundred steps would ask for far more than is left; the position stops at the full
        // travel of 800 instead of running past the end.
        Assert.Equal(800f, scroll.Content!.AnchoredPosition.Y, 3);
        host.Input.Wheel(0, 100);
        host.Step();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 4);
        Assert.Equal(3, moves.Count);

        // Both wheel events go into one frame with a pointer move between them, so each has to be
        // judged by where the pointer was when it came. Neither may raise OnValueChanged.
        host.Input.Wheel(0, 1);                         // already at the top: nothing moves
        host.Input.PointerMove(100, 100);
        host.Input.Wheel(0, -1);                        // not over the list
        host.Step();
        Assert.Equal(3, moves.Count);

        // Dragging by a row scrolls; letting go does not press the row.
        host.Input.PointerDown(640, 400);
        host.Input.PointerMove(640, 350);
        host.Input.PointerMove(640, 250);
        host.Input.PointerUp(640, 250);
        host.Step();
        // The pointer goes from y 400 to y 250, and the content follows by the whole 150; no part
        // of the drag is lost before scrolling starts.
        Assert.Equal(150f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Empty(clicks);
        Assert.False(scroll.Horizontal);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X);

        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400f, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_row_scrolled_out_of_its_frame_cannot_be_pressed()
    {
        ScrollRect scroll = null!;
        List<string> clicks = null!;
        using var host = UiKit.Host(_ => (scroll, clicks) = List(UiKit.Canvas("c").Transform));
        // Row 2 lies at y 460..560 on screen, below the frame; its centre is outside the list.
        var e = Assert.Throws<InvalidOperationException>(() => host.Click("row2"));
        Assert.Contains("clipped away", e.Message);
        Assert.Contains("\"list\"", e.Message);
        // This is the centre of row 2's unclipped box, so the raw click shows that hit testing
        // respects the frame too, not just the click by name.
        host.Input.Click(640, 510);
        host.Step();
        Assert.Empty(clicks);

        // Half scrolled into view: the click lands on the visible half.
        scroll.Content!.AnchoredPosition = new Vector2(0, 50);
        Assert.True(host.World.Ui.TryGetClickPoint(host.Find("row2")!, out var p, out _));
        // Moved up by 50, the row spans y 410..510. The frame ends at 460, and the middle of the
        // visible part 410..460 is 435.
        Assert.Equal(new Vector2(640, 435), p);
        host.Click("row2");
        Assert.Equal(["row2"], clicks);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_for_drawing_and_hits()
    {
        using var host = UiKit.Host(_ =>
        {
            var c = UiKit.Canvas("c");
            var outer = UiKit.Panel("outer", c.Transform, Vector2.Zero, new Vector2(400, 400));      // x 440..840, y 160..560
            outer.GameObject.AddComponent<RectMask>();
            var inner = UiKit.Box("inner", outer.Transform, new Vector2(0.5f), new Vector2(200, 0), new Vector2(200, 200));   // x 740..940
            inner.AddComponent<RectMask>();
            UiKit.Panel("leaf", inner.Transform, Vector2.Zero, new Vector2(300, 100)).RaycastTarget = true;              // x 690..990
            UiKit.Panel("gone", inner.Transform, new Vector2(0, 300), new Vector2(50, 50));
        });
        var items = new List<UiDrawItem>();
        host.World.Ui.CollectDrawList(items);
        // "inner" is missing as well, because Box gives it no graphic to draw.
        Assert.Equal(["outer", "leaf"], items.Select(i => i.Graphic.GameObject.Name));     // "gone" is outside both
        Assert.Equal(new Rect(440, 160, 400, 400), items[0].Clip);
        // The masks overlap in x 740..840 and y 260..460, which gives a clip 100 wide and 200
        // high.
        Assert.Equal(new Rect(740, 260, 100, 200), items[1].Clip);

        Assert.Equal("leaf", host.World.Ui.Raycast(new Vector2(800, 360))?.Name);
        Assert.Null(host.World.Ui.Raycast(new Vector2(900, 360)));                    // inside the inner mask, outside the outer
        Assert.Equal("outer", host.World.Ui.Raycast(new Vector2(720, 360))?.Name);    // leaf's own box, left of the inner mask
        Assert.True(host.World.Ui.TryGetClickPoint(host.Find("leaf")!, out var p, out _));
        // The leaf spans x 690..990 but only 740..840 is visible, so the click point is at x 790
        // and not at the leaf's own centre, 840.
        Assert.Equal(new Vector2(790, 360), p);
    }
}
