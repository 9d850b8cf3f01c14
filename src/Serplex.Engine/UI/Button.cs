namespace Serplex.Engine;

/// <summary>
/// Base of the widgets the player works (buttons, toggles, text fields): the interactable flag and
/// the state tint of a target graphic: normal, pressed (while held) or disabled; the tint
/// multiplies the graphic's own colour.
/// </summary>
public abstract class Control : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private bool targetSet, pressed;

    /// <summary>Takes the pointer; false shows the disabled tint and ignores it.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Tint while the mouse is over the widget and it is not pressed (white: no change).</summary>
    public Color HighlightedColor { get; set; } = Color.White;

    /// <summary>Graphic the state tint goes to; defaults to the graphic on the widget's own object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetSet && IsAttached) OfferGraphic(GameObject.GetComponent<Graphic>());
            return targetGraphic;
        }
        set { targetSet = true; Bind(value); }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => pressed;

    /// <summary>Own flag, enabled, active, and every canvas group above interactable.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The pointer is over this widget (or a part of it) and nothing above covers it.</summary>
    public bool IsHovered => IsAttached && GameObject.World.Ui.HoverObject is { } h && h.Transform.IsChildOf(Transform);

    internal virtual Color CurrentTint => !IsInteractable ? DisabledColor : pressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    private void Bind(Graphic? g)
    {
        if (targetGraphic != null && targetGraphic.tintSource == this) targetGraphic.tintSource = null;
        targetGraphic = g;
        if (g != null) g.tintSource = this;
    }

    internal override void OnAttached() => _ = TargetGraphic;

    // A graphic added to the widget's object after the widget becomes its default target.
    internal void OfferGraphic(Graphic? g)
    {
        if (targetSet || g == null) return;
        targetSet = true;
        Bind(g);
    }

    protected internal override void OnDisable() => pressed = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _ = TargetGraphic;
        pressed = IsInteractable;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pressed = false;
}

/// <summary>
/// A clickable control. Clicks (pointer released over the object it was pressed on) call
/// <see cref="OnClick"/> while <see cref="Control.IsInteractable"/>.
/// </summary>
public sealed class Button : Control, IPointerClickHandler
{
    public Button()
    {
        OnClick = new UiEvent { owner = this, what = "OnClick" };
    }

    /// <summary>Called on each click.</summary>
    public UiEvent OnClick { get; }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
