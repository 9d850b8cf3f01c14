namespace Serplex.Engine;

/// <summary>
/// An on / off switch: a click flips it. The tick <see cref="Graphic"/> shows while it is on. In a
/// <see cref="ToggleGroup"/> it is one of a set of choices: turning it on turns the others off, and
/// clicking the one that is on keeps it on (unless the group allows none).
/// </summary>
public sealed class Toggle : Control, IPointerClickHandler
{
    private ToggleGroup? group;
    private Graphic? graphic;

    public Toggle()
    {
        Value = new ObservableValue<bool>(false);
        OnValueChanged = new UiEvent<bool> { owner = this, what = "OnValueChanged" };
        Value.Changed += on =>
        {
            Applied(on);
            OnValueChanged.Invoke(on);
        };
    }

    /// <summary>The state; pages may subscribe to its <see cref="ObservableValue{T}.Changed"/> directly.</summary>
    public ObservableValue<bool> Value { get; }

    /// <summary>Called with the new state after each change.</summary>
    public UiEvent<bool> OnValueChanged { get; }

    public bool IsOn
    {
        get => Value.Value;
        set
        {
            if (!value && group != null && !group.AllowSwitchOff && group.ActiveToggle == this) return;
            Value.Value = value;
        }
    }

    /// <summary>Sets the state without calling the listeners (loading a saved choice); the group still keeps one on.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        if (!on && group != null && !group.AllowSwitchOff && group.ActiveToggle == this) return;
        Value.SetWithoutNotify(on);
        Applied(on, notify: false);
    }

    // The group turning this one off as another comes on, with no listeners told.
    internal void SwitchOffQuietly()
    {
        Value.SetWithoutNotify(false);
        ShowTick();
    }

    /// <summary>The tick: shown when on, hidden when off.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowTick(); }
    }

    /// <summary>The set this toggle is one choice of, or null.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            var old = group;
            group = null;
            old?.Unregister(this);
            group = value;
            value?.Register(this);
        }
    }

    private void Applied(bool on, bool notify = true)
    {
        ShowTick();
        if (on) group?.TurnedOn(this, notify);
    }

    private void ShowTick()
    {
        if (graphic != null) graphic.Enabled = Value.Value;
    }

    protected internal override void OnDestroy() => Group = null;

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}

/// <summary>
/// A set of toggles of which exactly one is on at any time (none allowed only with
/// <see cref="AllowSwitchOff"/>). The first toggle to join an empty group is turned on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();
    private bool allowSwitchOff;

    /// <summary>Toggles in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null (only when switching off is allowed or the group is empty).</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    /// <summary>May every toggle be off (clicking the one that is on turns it off).</summary>
    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set { allowSwitchOff = value; EnsureOneOn(); }
    }

    internal void Register(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        // The newest choice wins; an empty set gets its first choice.
        if (t.IsOn) TurnedOn(t, notify: false);
        else EnsureOneOn();
    }

    internal void Unregister(Toggle t)
    {
        if (toggles.Remove(t)) EnsureOneOn();
    }

    internal void TurnedOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.Value.Value = false;
            else t.SwitchOffQuietly();
        }
    }

    private void EnsureOneOn()
    {
        if (allowSwitchOff || toggles.Count == 0 || ActiveToggle != null) return;
        toggles[0].SetIsOnWithoutNotify(true);
    }
}
