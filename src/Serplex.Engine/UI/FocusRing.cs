using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// Moving between the buttons and switches of a page without a pointer: Tab and Shift+Tab step through
/// them in reading order (rows top to bottom, each left to right), the arrow keys go to the nearest one
/// that way, Enter presses the one in focus. Only what a click could reach takes part, so a popup's
/// backdrop keeps the page below out. A pointer press puts the ring away; hosts draw it round
/// <see cref="Selected"/>.
/// </summary>
public sealed class FocusRing
{
    /// <summary>Controls whose centres lie within this many pixels up or down share a row.</summary>
    public const float RowBand = 24f;

    private readonly World world;
    private readonly UiSystem ui;
    private readonly List<Control> all = new(), reachable = new();
    private Control? selected;

    internal FocusRing(World world, UiSystem ui)
    {
        this.world = world;
        this.ui = ui;
    }

    /// <summary>The control the ring is on, or null when none is (or it went away).</summary>
    public Control? Selected => selected != null && Reachable(selected) ? selected : null;

    /// <summary>
    /// Whether an arrow key may bring the ring out when none is shown (a match steers with the
    /// arrows and says no while it is played). Null: always.
    /// </summary>
    public Func<bool>? ArrowsMayStart { get; set; }

    /// <summary>Puts the ring on a control (null: away).</summary>
    public void Select(Control? c) => selected = c;

    /// <summary>The reachable controls in Tab order.</summary>
    public IReadOnlyList<Control> Order()
    {
        all.Clear();
        reachable.Clear();
        world.FindObjectsOfType(all);
        foreach (var c in all) if (Reachable(c)) reachable.Add(c);
        reachable.Sort(static (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > RowBand) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
        return reachable;
    }

    /// <summary>A key for the ring; true when it used the key.</summary>
    internal bool OnKey(Key key, KeyModifiers mods)
    {
        switch (key)
        {
            case Key.Tab:
                Step((mods & KeyModifiers.Shift) != 0 ? -1 : 1);
                return true;
            case Key.Left: return Toward(new Vector2(-1f, 0f));
            case Key.Right: return Toward(new Vector2(1f, 0f));
            case Key.Up: return Toward(new Vector2(0f, -1f));
            case Key.Down: return Toward(new Vector2(0f, 1f));
            case Key.Enter:
                var s = Selected;
                if (s is not IPointerClickHandler) return false;
                world.Dispatch(s, "OnPointerClick", static (b, e) => ((IPointerClickHandler)b).OnPointerClick(e), ui.Pointer);
                return true;
            default: return false;
        }
    }

    private void Step(int by)
    {
        var order = Order();
        if (order.Count == 0) { selected = null; return; }
        int at = selected == null ? -1 : IndexOf(order, selected);
        selected = at < 0 ? order[by > 0 ? 0 : order.Count - 1] : order[(at + by + order.Count) % order.Count];
    }

    private bool Toward(Vector2 way)
    {
        var from = Selected;
        if (from == null)
        {
            if (ArrowsMayStart != null && !ArrowsMayStart()) return false;
            Step(1);
            return selected != null;
        }
        var p = Centre(from);
        Control? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in Order())
        {
            if (c == from) continue;
            var d = Centre(c) - p;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // The next row or column that way comes first; off to the side counts half.
            float score = along + 0.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) selected = best;
        return true;
    }

    private static int IndexOf(IReadOnlyList<Control> list, Control c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        return -1;
    }

    private bool Reachable(Control c) =>
        !c.destroyed && c.IsActiveAndEnabled && c is IPointerClickHandler && c.IsInteractable
        && ui.TryGetClickPoint(c.GameObject, out _, out _);

    private static Vector2 Centre(Control c) => c.Transform is RectTransform rt ? rt.ScreenRect.Center : default;
}
