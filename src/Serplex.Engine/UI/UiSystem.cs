using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// One graphic ready to draw, as <see cref="UiSystem.CollectDrawList"/> gives it. Screen pixels,
/// origin top-left, y down.
/// </summary>
public struct UiDrawItem
{
    /// <summary>The graphic (an <see cref="Image"/> or <see cref="Text"/>); read its own settings from it.</summary>
    public Graphic Graphic;
    /// <summary>Corners: bottom-left, top-left, top-right, bottom-right of the box as laid out.</summary>
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    /// <summary>Axis-aligned bounds of the corners (exact when <see cref="RotationDegrees"/> is 0).</summary>
    public Rect ScreenRect;
    /// <summary>Turn of the box on screen, degrees clockwise.</summary>
    public float RotationDegrees;
    /// <summary>Size of the box before turning, screen pixels.</summary>
    public Vector2 Size;
    /// <summary>Screen pixels per reference pixel along the box's width and height (font size, radius, outline).</summary>
    public float ScaleX, ScaleY;
    /// <summary>Colour to draw with: the graphic's colour times its button tint, alpha times every canvas group's alpha.</summary>
    public Color Color;
    /// <summary>Area the graphic may draw in: the window, narrowed by every <see cref="RectMask"/> above it.</summary>
    public Rect Clip;
    /// <summary>Sort order of the canvas it belongs to.</summary>
    public int CanvasSortOrder;
}

/// <summary>
/// The user-interface system of a world: the canvases, pointer hits, the event system and the
/// draw list. Topmost = highest canvas sort order, then last in depth-first draw order.
/// <para>
/// Pointer routing: a press goes to the topmost raycast target under the pointer, bubbling up to the
/// nearest ancestor with a handler (active and enabled behaviours only). Drag, end-drag and up events
/// go to the handlers found at the press until release, wherever the pointer goes. A click is sent on
/// release when the click handler under the pointer is the one found at the press. Handler exceptions
/// are logged with the object's name and the frame goes on.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<Canvas> all = new();
    private readonly List<Canvas> sorted = new();
    private bool orderDirty;
    private long nextSeq;

    private readonly PointerEventData pointer = new(0);
    private Behaviour? downTarget, upTarget, dragTarget, beginDragTarget, endDragTarget, clickTarget;
    private Behaviour? focused;
    private bool held;
    private Vector2 lastPosition;

    // Walk state (one walk at a time; walks never call game code).
    private enum WalkMode { Draw, Raycast }
    private WalkMode mode;
    private List<UiDrawItem>? drawInto;
    private Vector2 hitPoint;
    private GameObject? hitObject;
    private Rect screenClip;
    private int walkSortOrder;

    internal UiSystem(World world)
    {
        this.world = world;
        Focus = new FocusRing(world, this);
    }

    /// <summary>Moving between a page's buttons with Tab, the arrows and Enter.</summary>
    public FocusRing Focus { get; }

    /// <summary>Root canvases in draw order (ascending sort order, ties by creation).</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return sorted; } }

    /// <summary>The pointer's state (position, press, pressed object) as of this frame's input.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Object holding the current press, or null when the pointer is up.</summary>
    public GameObject? PressedObject => held ? pointer.PressedObject : null;

    internal void Register(Canvas c)
    {
        c.seq = nextSeq++;
        all.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        all.Remove(c);
        orderDirty = true;
    }

    internal void CanvasOrderChanged() => orderDirty = true;

    private void SortCanvases()
    {
        // Parenting can change which canvases are roots, so the list is rebuilt whenever it is asked for
        // after a change; cheap for the handful of canvases a scene has.
        if (!orderDirty && !RootsChanged()) return;
        orderDirty = false;
        sorted.Clear();
        foreach (var c in all) if (c.Transform.Parent is not RectTransform) sorted.Add(c);
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.seq < b.seq;

    private bool RootsChanged()
    {
        int roots = 0;
        foreach (var c in all)
        {
            if (c.Transform.Parent is RectTransform) continue;
            if (roots >= sorted.Count || !sorted.Contains(c)) return true;
            roots++;
        }
        return roots != sorted.Count;
    }

    // ------------------------------------------------------------------ walks
    private void Walk()
    {
        SortCanvases();
        screenClip = new Rect(0, 0, world.ScreenWidth, world.ScreenHeight);
        if (mode == WalkMode.Draw)
        {
            for (int i = 0; i < sorted.Count; i++) WalkCanvas(sorted[i]);
        }
        else
        {
            // Highest canvas first; the first canvas with a hit wins.
            for (int i = sorted.Count - 1; i >= 0 && hitObject == null; i--) WalkCanvas(sorted[i]);
        }
    }

    private void WalkCanvas(Canvas c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        c.Sync();
        walkSortOrder = c.SortOrder;
        Rect none = default;
        Node((RectTransform)c.Transform, Matrix3x2.Identity, none, false, 1f, true, screenClip);
    }

    private void Node(RectTransform rt, in Matrix3x2 parentM, in Rect parentRect, bool underRect, float alpha, bool blocks, Rect clip)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        rt.Layout(parentRect, underRect, out var rect, out var pos);
        Matrix3x2 m = rt.LocalMatrix(pos) * parentM;

        Graphic? graphic = null;
        bool masks = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is CanvasGroup g) { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
            else if (comp is RectMask) masks = true;
            else if (graphic == null && comp is Graphic gr) graphic = gr;
        }
        if (masks)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            RectTransform.Corners(m, rect, corners);
            clip = RectMask.Intersect(clip, Bounds(corners));
        }
        // Nothing below a mask that shows nothing can be seen or pressed.
        if (RectMask.IsEmpty(clip)) return;

        if (graphic != null && graphic.Enabled)
        {
            if (mode == WalkMode.Draw) AddDrawItem(graphic, m, rect, alpha, clip);
            else if (blocks && graphic.RaycastTarget && clip.Contains(hitPoint) && RectTransform.Contains(m, rect, hitPoint)) hitObject = go;
        }

        var ch = rt.children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i] is RectTransform c) Node(c, m, rect, true, alpha, blocks, clip);
    }

    private void AddDrawItem(Graphic g, in Matrix3x2 m, in Rect rect, float alpha, in Rect clip)
    {
        Color col = g.Color * g.StateTint;
        col.A *= alpha;
        if (col.A <= 0f && !(g is Text t && t.OutlineWidth > 0f && t.OutlineColor.A * alpha > 0f)) return;
        var item = new UiDrawItem { Graphic = g, Color = col, Clip = clip, CanvasSortOrder = walkSortOrder };
        Span<Vector2> c = stackalloc Vector2[4];
        RectTransform.Corners(m, rect, c);
        item.BottomLeft = c[0]; item.TopLeft = c[1]; item.TopRight = c[2]; item.BottomRight = c[3];
        item.ScreenRect = Bounds(c);
        // Rows of a long list scrolled out of their frame cost nothing to draw.
        if (RectMask.IsEmpty(RectMask.Intersect(item.ScreenRect, clip)) && item.ScreenRect.Width > 0f && item.ScreenRect.Height > 0f) return;
        item.ScaleX = new Vector2(m.M11, m.M12).Length();
        item.ScaleY = new Vector2(m.M21, m.M22).Length();
        item.Size = new Vector2(rect.Width * item.ScaleX, rect.Height * item.ScaleY);
        // Angle of the box's top edge on the y-down screen: positive turns clockwise.
        Vector2 top = item.TopRight - item.TopLeft;
        item.RotationDegrees = top.LengthSquared() > 0f ? MathF.Atan2(top.Y, top.X) * Mathf.Rad2Deg : 0f;
        drawInto!.Add(item);
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every visible graphic in draw order: canvases
    /// by ascending sort order, each depth-first (parents before children, siblings in order). Fully
    /// transparent graphics are left out. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        mode = WalkMode.Draw;
        drawInto = into;
        try { Walk(); }
        finally { drawInto = null; }
    }

    /// <summary>Topmost raycast target under a screen point (pixels, y down), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        mode = WalkMode.Raycast;
        hitPoint = screenPoint;
        hitObject = null;
        Walk();
        var hit = hitObject;
        hitObject = null;
        return hit;
    }

    /// <summary>Some raycast target is under the screen point (the pointer is over the UI there).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) != null;

    // ------------------------------------------------------------------ focus
    /// <summary>The object whose widget has keyboard focus (a text field being typed in), or null.</summary>
    public GameObject? FocusedObject => Live(focused) ? focused!.GameObject : null;

    /// <summary>The widget holding keyboard focus, or null.</summary>
    public Behaviour? Focused => Live(focused) ? focused : null;

    /// <summary>
    /// Gives keyboard focus to a widget (null: to nobody). The widget that had it is told first
    /// (<see cref="IKeyboardHandler.OnFocusLost"/>). While a widget that takes keys has focus, the game's
    /// keyboard input reads as nothing.
    /// </summary>
    public void SetFocus(Behaviour? target)
    {
        if (target != null && !Live(target)) target = null;
        if (focused == target) return;
        var old = focused;
        focused = target;
        if (old is IKeyboardHandler && !old.destroyed)
            world.Dispatch(old, "OnFocusLost", static (b, _) => ((IKeyboardHandler)b).OnFocusLost(), 0);
        if (focused is IKeyboardHandler) world.Input.KeyboardCaptured = true;
    }

    // The widget holds focus, also while it is being disabled.
    internal bool HasFocus(Behaviour b) => focused == b;

    // ------------------------------------------------------------------ events
    /// <summary>
    /// Hands this frame's queued input to the widgets in the order it happened: pointer presses,
    /// moves and releases, wheel steps, keys and typed characters.
    /// </summary>
    internal void ProcessInput()
    {
        var input = world.Input;
        if (focused != null && !Live(focused)) SetFocus(null);
        // Keys of a frame in which a field had focus at any moment stay away from the game.
        input.KeyboardCaptured = focused is IKeyboardHandler;
        var events = input.Events;
        bool pointerEvents = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            pointerEvents |= e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Focus.Select(null);
                    MoveTo(e.Position);
                    if (held) Release();
                    Press(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    MoveTo(e.Position);
                    if (held && pointer.Delta != Vector2.Zero) Drag();
                    break;
                case InputEventKind.PointerUp:
                    MoveTo(e.Position);
                    if (held && pointer.Delta != Vector2.Zero) Drag();
                    if (held) Release();
                    break;
                case InputEventKind.Wheel:
                    Scroll(e.Wheel);
                    break;
                case InputEventKind.KeyDown:
                    if (Live(focused) && focused is IKeyboardHandler)
                        world.Dispatch(focused!, "OnKeyDown", static (b, ev) => ((IKeyboardHandler)b).OnKeyDown(ev.Key, ev.Modifiers), e);
                    else Focus.OnKey(e.Key, e.Modifiers);
                    break;
                case InputEventKind.Char:
                    if (Live(focused) && focused is IKeyboardHandler)
                        world.Dispatch(focused!, "OnCharTyped", static (b, ev) => ((IKeyboardHandler)b).OnCharTyped(ev.Char), e);
                    break;
            }
        }
        pointer.Delta = Vector2.Zero;
        // What the mouse is over, for hover tints; looked up again only when the pointer did something.
        if (pointerEvents || (hover != null && (hover.IsDestroyed || !hover.ActiveInHierarchy))) hover = Raycast(pointer.Position);
    }

    private GameObject? hover;

    /// <summary>Topmost raycast target under the pointer as of its last event this frame (null over empty screen).</summary>
    public GameObject? HoverObject => hover;

    private void MoveTo(Vector2 pos)
    {
        pointer.Delta = pos - lastPosition;
        pointer.Position = pos;
        lastPosition = pos;
    }

    private void Press(Vector2 pos)
    {
        held = true;
        pointer.IsPressed = true;
        pointer.Dragging = false;
        pointer.PressPosition = pos;
        pointer.Delta = Vector2.Zero;
        var hit = Raycast(pos);
        pointer.HitObject = hit;
        // A press anywhere but on the focused widget takes focus away from it.
        if (Live(focused) && (hit == null || !hit.Transform.IsChildOf(focused!.Transform))) SetFocus(null);
        downTarget = FindHandler<IPointerDownHandler>(hit);
        upTarget = FindHandler<IPointerUpHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        beginDragTarget = FindHandler<IBeginDragHandler>(hit);
        endDragTarget = FindHandler<IEndDragHandler>(hit);
        pointer.PressedObject = downTarget?.GameObject ?? clickTarget?.GameObject ?? hit;
        if (downTarget != null)
            world.Dispatch(downTarget, "OnPointerDown", static (b, e) => ((IPointerDownHandler)b).OnPointerDown(e), pointer);
    }

    private void Drag()
    {
        if (dragTarget == null && beginDragTarget == null) return;
        pointer.HitObject = Raycast(pointer.Position);
        if (!pointer.Dragging)
        {
            pointer.Dragging = true;
            if (Live(beginDragTarget))
                world.Dispatch(beginDragTarget!, "OnBeginDrag", static (b, e) => ((IBeginDragHandler)b).OnBeginDrag(e), pointer);
        }
        if (Live(dragTarget))
            world.Dispatch(dragTarget!, "OnDrag", static (b, e) => ((IDragHandler)b).OnDrag(e), pointer);
    }

    /// <summary>How far (screen pixels) a press may travel in a scrolling list and still be a click.</summary>
    public float ClickSlop { get; set; } = 12f;

    private void Release()
    {
        held = false;
        pointer.IsPressed = false;
        var hit = Raycast(pointer.Position);
        pointer.HitObject = hit;
        if (Live(upTarget))
            world.Dispatch(upTarget!, "OnPointerUp", static (b, e) => ((IPointerUpHandler)b).OnPointerUp(e), pointer);
        // Dragging a list by one of its rows scrolls it; letting go must not also press the row.
        bool scrolled = pointer.Dragging && dragTarget is ScrollRect && Vector2.Distance(pointer.PressPosition, pointer.Position) > ClickSlop;
        if (!scrolled && clickTarget != null && Live(clickTarget) && FindHandler<IPointerClickHandler>(hit) == clickTarget)
            world.Dispatch(clickTarget, "OnPointerClick", static (b, e) => ((IPointerClickHandler)b).OnPointerClick(e), pointer);
        if (pointer.Dragging && Live(endDragTarget))
            world.Dispatch(endDragTarget!, "OnEndDrag", static (b, e) => ((IEndDragHandler)b).OnEndDrag(e), pointer);
        pointer.Dragging = false;
        downTarget = upTarget = clickTarget = dragTarget = beginDragTarget = endDragTarget = null;
    }

    private void Scroll(Vector2 steps)
    {
        var hit = Raycast(pointer.Position);
        var target = FindHandler<IScrollHandler>(hit);
        if (target == null) return;
        pointer.HitObject = hit;
        pointer.ScrollDelta = steps;
        world.Dispatch(target, "OnScroll", static (b, e) => ((IScrollHandler)b).OnScroll(e), pointer);
        pointer.ScrollDelta = Vector2.Zero;
    }

    private static bool Live(Behaviour? b) => b != null && !b.destroyed && b.IsActiveAndEnabled;

    /// <summary>Nearest live behaviour implementing T on the object or its ancestors.</summary>
    private static Behaviour? FindHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour b && Live(b)) return b;
        }
        return null;
    }

    // ------------------------------------------------------------------ clicking for tests and tools
    /// <summary>
    /// The screen point that clicks this object (the centre of the visible part of its raycast target),
    /// or false with the reason it cannot be clicked: destroyed, inactive, not on a canvas, no raycast
    /// target, raycasts blocked by a canvas group, not interactable, hidden or fully transparent,
    /// clipped away by a mask, off screen, or covered by another raycast target at that point.
    /// </summary>
    public bool TryGetClickPoint(GameObject go, out Vector2 point, out string why)
    {
        ArgumentNullException.ThrowIfNull(go);
        point = default;
        if (go.IsDestroyed) { why = "it is destroyed"; return false; }
        if (!go.ActiveInHierarchy)
        {
            var off = go.Transform;
            while (off.GameObject.ActiveSelf && off.Parent != null) off = off.Parent;
            why = off.GameObject == go ? "it is inactive" : $"it is inactive (\"{off.GameObject.Name}\" is inactive)";
            return false;
        }
        if (go.Transform is not RectTransform rt || rt.Canvas == null) { why = "it is not on a canvas"; return false; }

        var target = FindRaycastTarget(go);
        if (target == null) { why = "it has no raycast target (no enabled graphic with RaycastTarget on it or below it)"; return false; }

        float alpha = 1f;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var tgo = t.GameObject;
            var g = tgo.GetComponent<CanvasGroup>();
            if (g != null)
            {
                if (!g.BlocksRaycasts) { why = $"the canvas group on \"{tgo.Name}\" does not block raycasts"; return false; }
                if (!g.Interactable) { why = $"it is not interactable (the canvas group on \"{tgo.Name}\" is not interactable)"; return false; }
                alpha *= g.Alpha;
            }
            var b = tgo.GetComponent<Control>();
            if (b != null && (tgo == go || FindHandler<IPointerClickHandler>(go) == b) && !b.Interactable)
            {
                why = tgo == go ? $"it is not interactable ({b.GetType().Name}.Interactable is false)" : $"it is not interactable ({b.GetType().Name}.Interactable is false on \"{tgo.Name}\")";
                return false;
            }
        }
        if (alpha <= 0f) { why = "it is hidden (canvas group alpha is 0)"; return false; }
        if (!AnyVisible(go.Transform)) { why = "it is fully transparent (no visible graphic on it or below it)"; return false; }

        Rect r = target.RectTransform.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) { why = $"its raycast target \"{target.GameObject.Name}\" has no size"; return false; }
        // Only the part inside every mask above it can be pressed (a row scrolled out of its list cannot).
        Rect visible = r;
        for (Transform? t = target.Transform; t != null; t = t.Parent)
        {
            if (t is not RectTransform mrt || t.GameObject.GetComponent<RectMask>() == null) continue;
            visible = RectMask.Intersect(visible, mrt.ScreenRect);
            if (RectMask.IsEmpty(visible)) { why = $"it is clipped away (outside the frame of \"{t.GameObject.Name}\")"; return false; }
        }
        point = visible.Center;
        if (point.X < 0 || point.Y < 0 || point.X >= world.ScreenWidth || point.Y >= world.ScreenHeight)
        {
            why = $"its centre ({point.X:0.#}, {point.Y:0.#}) is off screen";
            return false;
        }
        var hit = Raycast(point);
        if (hit == null || !hit.Transform.IsChildOf(go.Transform))
        {
            why = hit == null
                ? $"nothing takes the pointer at its centre ({point.X:0.#}, {point.Y:0.#})"
                : $"it is covered by \"{hit.Name}\" at ({point.X:0.#}, {point.Y:0.#})";
            return false;
        }
        why = "";
        return true;
    }

    private static Graphic? FindRaycastTarget(GameObject go)
    {
        var own = go.GetComponent<Graphic>();
        if (own != null && own.Enabled && own.RaycastTarget) return own;
        foreach (var ch in go.Transform.children)
        {
            if (!ch.GameObject.ActiveSelf) continue;
            var g = FindRaycastTarget(ch.GameObject);
            if (g != null) return g;
        }
        return null;
    }

    private static bool AnyVisible(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        var g = go.GetComponent<CanvasGroup>();
        if (g != null && g.Alpha <= 0f) return false;
        var gr = go.GetComponent<Graphic>();
        if (gr != null && gr.Enabled && (gr.Color * gr.StateTint).A > 0f) return true;
        foreach (var ch in t.children) if (AnyVisible(ch)) return true;
        return false;
    }
}
