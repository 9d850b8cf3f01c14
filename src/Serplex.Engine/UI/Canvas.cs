using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// A screen overlay that user-interface objects are laid out on. Put it on a root object made with
/// <c>new GameObject(name, rectTransform: true)</c>; its children are laid out in reference pixels.
/// <para>
/// Scale: one reference pixel is <see cref="ScaleFactor"/> = min(width / 1280, height / 720) screen
/// pixels, so the whole reference layout always fits the window; the extra room on the longer side
/// goes to the anchors (a bottom-left joystick stays in the corner). The root box covers the window
/// (size = window / scale, pivot at its centre).
/// </para>
/// Canvases are drawn in ascending <see cref="SortOrder"/> (ties: creation order) and hit in reverse,
/// so the highest order is on top. A canvas below another RectTransform is just a container.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;
    private Vector2 referenceResolution = new(1280f, 720f);
    private int syncedWidth = -1, syncedHeight = -1;
    private Vector2 syncedReference;
    internal long seq;

    /// <summary>Draw and hit order among canvases: higher is on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder == value) return; sortOrder = value; if (IsAttached) GameObject.World.Ui.CanvasOrderChanged(); }
    }

    /// <summary>Size in reference pixels the layout is made for (1280 x 720).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    /// <summary>Screen pixels per reference pixel for the current window.</summary>
    public float ScaleFactor { get { Sync(); return scale; } }
    private float scale = 1f;

    /// <summary>The canvas's own box, which covers the window.</summary>
    public RectTransform RectTransform => (Engine.RectTransform)Transform;

    internal override void OnAttached()
    {
        if (GameObject.Transform is not Engine.RectTransform)
            throw new InvalidOperationException($"canvas on \"{GameObject.Name}\" needs a RectTransform: create it with new GameObject(name, rectTransform: true)");
        GameObject.World.Ui.Register(this);
        Sync();
    }

    internal override void OnRemoved() => GameObject.World.Ui.Unregister(this);

    /// <summary>Fits the root box to the window when the window or reference size changed.</summary>
    internal void Sync()
    {
        if (!IsAttached || Transform is not Engine.RectTransform rt || rt.Parent is Engine.RectTransform) return;
        var world = GameObject.World;
        int w = Math.Max(1, world.ScreenWidth), h = Math.Max(1, world.ScreenHeight);
        if (w == syncedWidth && h == syncedHeight && syncedReference == referenceResolution) return;
        syncedWidth = w; syncedHeight = h; syncedReference = referenceResolution;
        scale = MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(w / scale, h / scale);
        rt.AnchoredPosition = Vector2.Zero;
        // Layout space is y-up; the flip to the y-down screen lives here, at the root.
        rt.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, 0f);
        rt.LocalRotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(scale, -scale, 1f);
    }
}

/// <summary>
/// Fades and locks a whole subtree: alphas multiply down the tree, and a group that does not block
/// raycasts (or is not interactable) makes everything below it so too.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float alpha = 1f;

    /// <summary>Opacity multiplier for the subtree, 0..1. A group at 0 still blocks raycasts unless <see cref="BlocksRaycasts"/> is off.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Buttons below it take clicks (false: they show their disabled tint and ignore clicks).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below it can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
