namespace Serplex.Engine;

/// <summary>
/// A list of parameterless callbacks (a button's click). Listeners run in the order added; one that
/// throws is logged with the owner's name and the rest still run. Adding or removing during a call
/// takes effect from the next call.
/// </summary>
public sealed class UiEvent
{
    private static readonly Action[] None = [];
    private Action[] listeners = None;
    internal Behaviour? owner;
    internal string what = "event";

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last registration of this listener, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = None;

    public void Invoke()
    {
        var now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try { now[i](); }
            catch (Exception e)
            {
                if (owner != null && owner.IsAttached) owner.GameObject.World.LogException(owner, what, e);
                else if (World.HasCurrent) World.Current.LogError($"exception in {what} listener: {e}");
                else throw;
            }
        }
    }
}

/// <summary>
/// A clickable control. Clicks (pointer released over the object it was pressed on) call
/// <see cref="OnClick"/> while <see cref="IsInteractable"/>. The target graphic is tinted by state:
/// normal, pressed (while held) or disabled; the tint multiplies the graphic's own colour.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? targetGraphic;
    private bool targetSet, pressed;

    public Button()
    {
        OnClick = new UiEvent { owner = this, what = "OnClick" };
    }

    /// <summary>Takes clicks; false shows the disabled tint and ignores them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Called on each click.</summary>
    public UiEvent OnClick { get; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Graphic the state tint goes to; defaults to the graphic on the button's own object.</summary>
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

    internal Color CurrentTint => !IsInteractable ? DisabledColor : pressed ? PressedColor : NormalColor;

    private void Bind(Graphic? g)
    {
        if (targetGraphic != null && targetGraphic.tintSource == this) targetGraphic.tintSource = null;
        targetGraphic = g;
        if (g != null) g.tintSource = this;
    }

    internal override void OnAttached() => _ = TargetGraphic;

    // A graphic added to the button's object after the button becomes its default target.
    internal void OfferGraphic(Graphic? g)
    {
        if (targetSet || g == null) return;
        targetSet = true;
        Bind(g);
    }

    protected internal override void OnDisable() => pressed = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        _ = TargetGraphic;
        pressed = IsInteractable;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => pressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
