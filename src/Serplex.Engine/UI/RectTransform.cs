using System.Numerics;

namespace Serplex.Engine;

/// <summary>Axis of a <see cref="RectTransform"/> for size helpers.</summary>
public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// Layout box of a user-interface object, relative to its parent rectangle.
/// <para>
/// Layout space is y-up, in reference pixels of the canvas: anchor (0, 0) is the parent's
/// bottom-left corner, (1, 1) its top-right, and a positive <see cref="AnchoredPosition"/>.Y moves up.
/// Screen space (pointer, <see cref="ScreenRect"/>, <see cref="GetWorldCorners(Span{Vector2})"/>) is
/// pixels with the origin top-left and y down. A UI object's <see cref="Transform.Position"/> is its
/// pivot in screen pixels, so <c>Position = (pointer.X, pointer.Y, 0)</c> puts it under the pointer.
/// </para>
/// <para>
/// Under another RectTransform, <see cref="Transform.LocalPosition"/> is derived from the anchors and
/// <see cref="AnchoredPosition"/> (setting it sets the anchored position). Set layout after parenting.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    private Vector2 sizeDelta = new(100f, 100f), anchoredPosition;
    private float localZ;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0..1 each axis, y-up).</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Version++; } }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0..1 each axis, y-up).</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Version++; } }

    /// <summary>Point of the box that sits at the anchor reference point, as a fraction of its size (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; Version++; } }

    /// <summary>Size in reference pixels beyond the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Version++; } }

    /// <summary>Pivot's offset from the anchor reference point, reference pixels, y-up.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Version++; } }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            Version++;
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            Version++;
        }
    }

    /// <summary>The box in its own layout space (reference pixels, y-up, origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            Layout(ParentRect(), parent is RectTransform, out var r, out _);
            return r;
        }
    }

    /// <summary>Screen-space axis-aligned bounds of the box: pixels, X/Y the top-left corner, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// The four corners in screen pixels (y down): bottom-left, top-left, top-right, bottom-right of
    /// the box as laid out (so "bottom" is the larger screen y unless the box is turned or mirrored).
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        ComputeChain(out var m, out var r);
        Corners(m, r, corners);
    }

    /// <summary>The four corners in screen pixels (z = 0), in the order of <see cref="GetWorldCorners(Span{Vector2})"/>.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(fourCorners));
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        for (int i = 0; i < 4; i++) fourCorners[i] = new Vector3(c[i], 0f);
    }

    /// <summary>The root canvas this box is drawn on, or null.</summary>
    public Canvas? Canvas => TopRect.GameObject.GetComponent<Canvas>();

    /// <summary>Sets the size along one axis, keeping the anchors (reference pixels).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Rect pr = ParentRect();
        int i = (int)axis;
        float parentSize = i == 0 ? pr.Width : pr.Height;
        float span = parentSize * (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y);
        if (i == 0) sizeDelta.X = size - span; else sizeDelta.Y = size - span;
        Version++;
    }

    /// <summary>Stretches the box over its whole parent (anchors 0..1, no offsets).</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        Version++;
    }

    // ------------------------------------------------------------------ layout
    private protected override Vector3 GetLocalPosition()
    {
        if (parent is not RectTransform) return base.GetLocalPosition();
        Layout(ParentRect(), true, out _, out var pos);
        return new Vector3(pos, localZ);
    }

    private protected override void SetLocalPosition(Vector3 value)
    {
        if (parent is not RectTransform) { base.SetLocalPosition(value); return; }
        Vector2 anchorRef = AnchorReference(ParentRect());
        anchoredPosition = new Vector2(value.X, value.Y) - anchorRef;
        localZ = value.Z;
    }

    private Rect ParentRect() => parent is RectTransform p ? p.Rect : default;

    // The top box of this chain: a canvas root, normally at the top of the scene.
    internal RectTransform TopRect
    {
        get
        {
            RectTransform t = this;
            while (t.parent is RectTransform p) t = p;
            return t;
        }
    }

    private Vector2 AnchorReference(in Rect parentRect)
    {
        var pMin = new Vector2(parentRect.X, parentRect.Y);
        var pSize = new Vector2(parentRect.Width, parentRect.Height);
        Vector2 aMin = pMin + anchorMin * pSize, aMax = pMin + anchorMax * pSize;
        return aMin + (aMax - aMin) * pivot;
    }

    /// <summary>Own rectangle and pivot position in the parent's layout space.</summary>
    internal void Layout(in Rect parentRect, bool underRect, out Rect rect, out Vector2 pivotPos)
    {
        Vector2 size;
        if (underRect)
        {
            var pSize = new Vector2(parentRect.Width, parentRect.Height);
            var pMin = new Vector2(parentRect.X, parentRect.Y);
            Vector2 aMin = pMin + anchorMin * pSize, aMax = pMin + anchorMax * pSize;
            size = aMax - aMin + sizeDelta;
            pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        }
        else
        {
            size = sizeDelta;
            var lp = base.GetLocalPosition();
            pivotPos = new Vector2(lp.X, lp.Y);
        }
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Own layout space to screen pixels, given the pivot position in the parent's space.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotPos)
    {
        Vector3 s = LocalScale;
        Quaternion q = LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotPos);
        return m;
    }

    /// <summary>Screen matrix and own rectangle, walking up to the canvas root.</summary>
    internal void ComputeChain(out Matrix3x2 m, out Rect rect)
    {
        if (parent is RectTransform p)
        {
            p.ComputeChain(out var pm, out var pr);
            Layout(pr, true, out rect, out var pos);
            m = LocalMatrix(pos) * pm;
        }
        else
        {
            GameObject.GetComponent<Canvas>()?.Sync();
            Layout(default, false, out rect, out var pos);
            m = LocalMatrix(pos);
        }
    }

    internal static void Corners(in Matrix3x2 m, in Rect r, Span<Vector2> c)
    {
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    internal static bool Contains(in Matrix3x2 m, in Rect r, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        return r.Contains(Vector2.Transform(screenPoint, inv));
    }
}
