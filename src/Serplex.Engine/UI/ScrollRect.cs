using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// A frame its content slides in: drag it or turn the wheel over it, and the content moves, kept
/// within its own extent (no gap opens above the first row or below the last). The content is
/// clipped to the viewport, which gets a <see cref="RectMask"/> if it has none. The content should
/// be a child of the viewport at scale 1; make it as tall (wide) as what it holds.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 dragStartLocal, dragStartContent;
    private bool dragging;

    public ScrollRect()
    {
        OnValueChanged = new UiEvent<Vector2> { owner = this, what = "OnValueChanged" };
    }

    /// <summary>What slides: a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The frame the content shows through (its own box unless set).</summary>
    public RectTransform? Viewport
    {
        get => viewport ?? Transform as RectTransform;
        set { viewport = value; EnsureMask(); }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Called with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; }

    internal override void OnAttached() => EnsureMask();

    private void EnsureMask()
    {
        var v = Viewport;
        if (v != null && v.GameObject.GetComponent<RectMask>() == null) v.GameObject.AddComponent<RectMask>();
    }

    /// <summary>
    /// Where the view stands in the content, 0..1 on each axis: x 0 = left edge, 1 = right edge;
    /// y 1 = top, 0 = bottom. An axis whose content fits in the frame reads 0 (x) or 1 (y).
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return new Vector2(0f, 1f);
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            float x = hx > 0f ? Math.Clamp((view.X - content.X) / hx, 0f, 1f) : 0f;
            float y = hy > 0f ? Math.Clamp((view.Y - content.Y) / hy, 0f, 1f) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            if (!Bounds(out var view, out var content) || Content == null) return;
            float hx = MathF.Max(0f, content.Width - view.Width), hy = MathF.Max(0f, content.Height - view.Height);
            float nx = Math.Clamp(value.X, 0f, 1f), ny = Math.Clamp(value.Y, 0f, 1f);
            var shift = new Vector2(view.X - nx * hx - content.X, view.Y - ny * hy - content.Y);
            MoveContent(Content.AnchoredPosition + shift);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    // Viewport and content boxes in the viewport's own layout space (reference pixels, y up).
    private bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        var v = Viewport;
        var c = Content;
        if (v == null || c == null || !IsAttached) return false;
        view = v.Rect;
        var r = c.Rect;
        var p = c.LocalPosition;
        content = new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
        return true;
    }

    // Puts the content at an anchored position, held inside its extent on the axes that scroll.
    private void MoveContent(Vector2 wanted)
    {
        var c = Content;
        if (c == null || !Bounds(out var view, out var content)) return;
        Vector2 current = c.AnchoredPosition;
        Vector2 d = wanted - current;
        if (!Horizontal) d.X = 0f;
        if (!Vertical) d.Y = 0f;
        d.X = Clamp(content.X + d.X, content.Width, view.X, view.Width, alignStart: true) - content.X;
        d.Y = Clamp(content.Y + d.Y, content.Height, view.Y, view.Height, alignStart: false) - content.Y;
        if (d == Vector2.Zero) return;
        c.AnchoredPosition = current + d;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // Lowest edge of the content on one axis, kept so the view stays inside it. Content smaller than
    // the view sits at the view's left (x) or top (y).
    private static float Clamp(float min, float size, float viewMin, float viewSize, bool alignStart)
    {
        if (size <= viewSize) return alignStart ? viewMin : viewMin + viewSize - size;
        return Math.Clamp(min, viewMin + viewSize - size, viewMin);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        var v = Viewport;
        if (v == null || Content == null) return;
        dragging = RectTransformUtility.ScreenPointToLocalPointInRectangle(v, e.PressPosition, out dragStartLocal);
        dragStartContent = Content.AnchoredPosition;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        var v = Viewport;
        if (!dragging || v == null || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(v, e.Position, out var local)) return;
        MoveContent(dragStartContent + (local - dragStartLocal));
    }

    void IScrollHandler.OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        Vector2 steps = e.ScrollDelta;
        // A plain wheel over a sideways list moves it sideways.
        if (Horizontal && !Vertical && steps.X == 0f) steps = new Vector2(-steps.Y, 0f);
        // Wheel away from the player shows what is above (content moves down) or to the left.
        var move = new Vector2(-steps.X, -steps.Y) * ScrollSensitivity;
        MoveContent(Content.AnchoredPosition + move);
    }
}
