using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// Something the desktop host draws in the world. Every renderer is listed in its world's
/// <see cref="VisibilitySystem.Renderers"/> from the moment it is attached until its object is destroyed,
/// active or not. Visibility is worked out by the engine once per frame, after LateUpdate
/// (see <see cref="VisibilitySystem"/>), so <see cref="IsVisible"/> and the
/// OnBecameVisible / OnBecameInvisible calls work without a window.
/// </summary>
public abstract class Renderer : Component, IColored
{
    private bool enabled = true;
    private Material? sharedMaterial;
    private bool ownsMaterial;
    private Color color = Color.White;
    private Bounds bounds;
    private long boundsKey = long.MinValue;

    internal int registryIndex = -1;
    internal ulong cameraMask;      // bit i: camera slot i of this frame's pass sees it
    internal bool visible, owesInvisible;
    internal bool live;             // enabled and on an object active in the hierarchy
    internal VisibilitySystem? owner;
    internal bool queued;           // waiting in the owner's list of changed renderers
    internal Renderer? gridNext, gridPrev;   // neighbours in its grid cell
    internal int gridSlot = -1;     // its grid cell, or its place in the list of big renderers
    internal bool big;
    internal int layerBit;          // 1 << its object's layer, kept by the object

    // Whatever may move the bounds or switch the renderer on or off goes through here.
    internal void MarkChanged()
    {
        boundsFresh = false;
        owner?.Changed(this);
    }

    // True from a first move's box until the pass places the renderer, unless anything else changed it
    // meanwhile: the pass then takes the box as it is, without asking the transform again.
    internal bool boundsFresh;

    /// <summary>A disabled renderer is not drawn and becomes invisible at the next visibility pass.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            live = value && IsAttached && GameObject.ActiveInHierarchy;
            if (!value) DropVisibility();
            MarkChanged();
        }
    }

    /// <summary>
    /// The material as shared with other renderers (may be null: drawn as a plain shape in <see cref="Color"/>).
    /// Setting it makes this renderer use that material by reference.
    /// </summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: on first read a shared material is copied once, so that changes
    /// touch this renderer alone. Setting it makes the given material this renderer's own.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (sharedMaterial != null && !ownsMaterial)
            {
                sharedMaterial = new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set { sharedMaterial = value; ownsMaterial = value != null; }
    }

    /// <summary>Coarse draw order: floor, food, bodies, heads, labels, effects.</summary>
    public DrawLayer DrawLayer { get; set; }

    /// <summary>Order within the draw layer, lower drawn first; ties fall back to height, then to creation order.</summary>
    public int Order { get; set; }

    /// <summary>Tint multiplied with the material's colour (white by default); tweens drive it.</summary>
    public Color Color { get => color; set => color = value; }

    /// <summary>The colour to draw with: the material's colour times the tint.</summary>
    public Color FinalColor => sharedMaterial == null ? color : sharedMaterial.Color * color;

    /// <summary>True when some enabled camera whose culling mask holds this object's layer saw this
    /// renderer at the last visibility pass (false at once when disabled or deactivated).</summary>
    public bool IsVisible => visible;

    /// <summary>Whether the given camera saw this renderer at the last visibility pass.</summary>
    public bool IsVisibleTo(Camera camera)
    {
        int slot = camera.passSlot;
        return visible && slot >= 0 && slot < 64 && (cameraMask & (1UL << slot)) != 0;
    }

    /// <summary>Axis-aligned world box around what is drawn, in world units.</summary>
    public Bounds Bounds
    {
        get
        {
            long key = TransformKey();
            if (key != boundsKey)
            {
                bounds = ComputeBounds();
                boundsKey = key;
            }
            boxStale = false;
            return bounds;
        }
    }

    // Told by its transform. The first move of a frame works the box out at once (a segment moves
    // once a frame and its transform is in the cache now); a later one leaves it to the pass.
    // A move that keeps the box in its grid cell is not queued at all: the pass learns nothing from it
    // that the cell's own marking does not already tell it. A sprite knows its cell and an upper bound of
    // its size from its place and scale alone, so its box is left for whoever asks (few do).
    internal void Moved(bool settle)
    {
        var o = owner;
        if (o == null) return;
        if (!queued && settle && live)
        {
            bool known = TryReach(out Vector3 centre, out float reach);
            if (!known)
            {
                var b = Bounds;
                centre = b.Center;
                reach = MathF.Max(b.Extents.X, b.Extents.Z);
            }
            if (o.KeepsCell(this, centre, reach))
            {
                if (known) boxStale = true;
                return;
            }
            if (known) _ = Bounds;
            o.Changed(this);
            boundsFresh = true;
            return;
        }
        o.Changed(this);
        boundsFresh = false;
    }

    // Moved within its cell since its box was last worked out: the box is read anew when asked for.
    internal bool boxStale;

    /// <summary>The box's centre and a bound of its larger half extent, when both come cheaper than the box.</summary>
    private protected virtual bool TryReach(out Vector3 centre, out float reach)
    {
        centre = default;
        reach = 0f;
        return false;
    }

    // The box as last worked out, without asking the transform.
    internal Bounds LastBounds => bounds;

    // For the visibility pass: a renderer on the grid that has not changed since it was placed keeps
    // the bounds it was placed with, so the walk up its parents can be skipped.
    internal Bounds PassBounds => queued || gridSlot < 0 || boxStale ? Bounds : bounds;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>World bounds from the transform and the renderer's own settings.</summary>
    protected abstract Bounds ComputeBounds();

    /// <summary>Call from setters of values that change <see cref="ComputeBounds"/>.</summary>
    protected void InvalidateBounds()
    {
        boundsKey = long.MinValue;
        MarkChanged();
    }

    /// <summary>Heading about the vertical axis in degrees (0 = +Z, positive turns toward +X).</summary>
    public float Yaw => YawOf(Transform.Rotation);

    internal static float YawOf(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-8f)
        {
            // Facing straight up or down: the object's up vector carries the heading.
            Vector3 u = Vector3.Transform(Vector3.UnitY, q);
            f = f.Y < 0f ? u : -u;
        }
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    // Changes whenever this transform or one above it changes (versions only grow).
    private long TransformKey()
    {
        return Transform.WorldVersion;
    }

    internal void DropVisibility()
    {
        if (!visible) return;
        visible = false;
        cameraMask = 0;
        owesInvisible = true;
        owner?.Owes(this);
    }

    internal override void OnAttached()
    {
        layerBit = 1 << GameObject.Layer;
        owner = GameObject.World.Visibility;
        owner.Add(this);
        Transform.Watch(this);
        MarkChanged();
    }

    internal override void OnActiveChanged(bool active)
    {
        live = active && enabled;
        if (!active) DropVisibility();
        MarkChanged();
    }

    internal override void OnRemoved()
    {
        visible = false;
        owesInvisible = false;
        Transform.Unwatch(this);
        GameObject.World.Visibility.Remove(this);
        owner = null;
    }

}

/// <summary>
/// A flat sprite lying on the ground: its width is the object's x scale times <see cref="Size"/>.X,
/// its length the z scale times <see cref="Size"/>.Y, turned by the object's yaw, centred on the object.
/// The texture comes from the material's key.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 size = Vector2.One;

    /// <summary>Base width (x) and length (along the object's forward) in world units at scale 1.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; InvalidateBounds(); }
    }

    /// <summary>Drawn width and length in world units (lossy scale applied).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X) * size.X, MathF.Abs(s.Z) * size.Y);
        }
    }

    // The box is centred on the object and no half of it is wider than half the width plus half the length.
    private protected override bool TryReach(out Vector3 centre, out float reach)
    {
        centre = Transform.Position;
        var ws = WorldSize;
        reach = (ws.X + ws.Y) * 0.5f * 1.0001f;
        return true;
    }

    protected override Bounds ComputeBounds()
    {
        var p = Transform.Position;
        var ws = WorldSize;
        // |cos| and |sin| of the yaw straight from the ground heading, without the angle.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        float len = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        float c, s;
        if (len > 1e-4f) { c = MathF.Abs(f.Z) / len; s = MathF.Abs(f.X) / len; }
        else
        {
            float yaw = Yaw * Mathf.Deg2Rad;
            c = MathF.Abs(MathF.Cos(yaw)); s = MathF.Abs(MathF.Sin(yaw));
        }
        float ex = c * ws.X * 0.5f + s * ws.Y * 0.5f;
        float ez = s * ws.X * 0.5f + c * ws.Y * 0.5f;
        return new Bounds(p, new Vector3(ex * 2f, 0f, ez * 2f));
    }
}

/// <summary>
/// Text drawn in the world at the object's position, always facing the camera (upright on screen).
/// The text colour is the renderer's <see cref="Renderer.Color"/>.
/// </summary>
public sealed class TextLabel3D : Renderer
{
    // Either the string shown, or (after SetText) the characters, the string made only when read.
    private string? text = "";
    private char[] chars = [];
    private int length;
    private float fontSize = 4f;

    public TextLabel3D() => DrawLayer = DrawLayer.Labels;

    /// <summary>The string shown (never null); new lines start new lines.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            text = value ?? "";
            Counted(text);
        }
    }

    /// <summary>The characters shown (no copy).</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>
    /// Shows the parts one after the other without joining them into a new string (a name and its
    /// size change in play): the label keeps its own characters, and <see cref="Text"/> makes the
    /// string only when something reads it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> first, ReadOnlySpan<char> second, ReadOnlySpan<char> third = default)
    {
        int n = first.Length + second.Length + third.Length;
        if (chars.Length < n) chars = new char[Math.Max(n, Math.Max(2 * chars.Length, 48))];
        first.CopyTo(chars);
        second.CopyTo(chars.AsSpan(first.Length));
        third.CopyTo(chars.AsSpan(first.Length + second.Length));
        length = n;
        text = null;
        Counted(chars.AsSpan(0, n));
    }

    // Lines and the longest one are counted once here, not on every move of the label.
    private void Counted(ReadOnlySpan<char> shown)
    {
        lines = 1; longest = 0;
        int run = 0;
        foreach (char ch in shown)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        InvalidateBounds();
    }
    private int lines = 1, longest;

    /// <summary>Height of one line in world units, before the object's scale.</summary>
    public float FontSize
    {
        get => fontSize;
        set { fontSize = value; InvalidateBounds(); }
    }

    /// <summary>Where the object's position sits on the text's box (centre by default).</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Extra space between lines as a fraction of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline colour; drawn when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units (0 = none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Drawn line height in world units (font size times the object's x scale).</summary>
    public float WorldFontSize => fontSize * MathF.Abs(Transform.LossyScale.X);

    protected override Bounds ComputeBounds()
    {
        // Rough box: the host measures the real glyphs; visibility only needs a fair size.
        float h = WorldFontSize;
        float w = longest * h * 0.6f;
        float tall = h * (1 + (lines - 1) * LineSpacing);
        return new Bounds(Transform.Position, new Vector3(MathF.Max(w, h), 0f, tall));
    }
}
