namespace Serplex.Engine;

/// <summary>
/// A one-line text field. A press on it gives it keyboard focus; a press elsewhere, Escape or Enter
/// takes focus away. While focused it takes every key and typed letter (the game sees none): letters
/// of Latin-1 and Latin Extended-A (U+0020..U+017F, no control characters), Left / Right / Home / End
/// (Shift extends the selection), Backspace / Delete (the selection first), Ctrl+A / C / X / V through
/// the host's clipboard, Enter to submit.
/// </summary>
public sealed class InputField : Control, IKeyboardHandler
{
    /// <summary>Seconds the caret stays shown, then hidden, while blinking (unscaled time: it blinks when paused too).</summary>
    public const float BlinkHalfPeriod = 0.53f;

    private Text? textComponent, placeholder;
    private int limit, caret, anchor;
    private double blinkStart;

    public InputField()
    {
        Value = new ObservableValue<string>("");
        OnValueChanged = new UiEvent<string> { owner = this, what = "OnValueChanged" };
        OnEndEdit = new UiEvent<string> { owner = this, what = "OnEndEdit" };
        OnSubmit = new UiEvent<string> { owner = this, what = "OnSubmit" };
        Value.Changed += text =>
        {
            caret = Math.Min(caret, text.Length);
            anchor = Math.Min(anchor, text.Length);
            Refresh();
            OnValueChanged.Invoke(text);
        };
    }

    /// <summary>The text; pages may subscribe to its <see cref="ObservableValue{T}.Changed"/> directly.</summary>
    public ObservableValue<string> Value { get; }

    /// <summary>The text (never null); a longer text than <see cref="CharacterLimit"/> is cut to it.</summary>
    public string Text
    {
        get => Value.Value;
        set => Value.Value = Fit(value ?? "");
    }

    /// <summary>Most characters the field holds (0 = no limit); typing and paste stop there.</summary>
    public int CharacterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
#pragma warning disable CA2245 // the text held is cut to the new limit by its own setter
            Text = Text;
#pragma warning restore CA2245
        }
    }

    /// <summary>Called with the text after each change.</summary>
    public UiEvent<string> OnValueChanged { get; }
    /// <summary>Called with the text when editing ends: focus lost, Escape or Enter.</summary>
    public UiEvent<string> OnEndEdit { get; }
    /// <summary>Called with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; }

    /// <summary>Shows the text (kept on one line); its <see cref="Engine.Text.EditedBy"/> points back here.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            if (textComponent != null && textComponent.EditedBy == this) textComponent.EditedBy = null;
            textComponent = value;
            if (value != null) { value.EditedBy = this; value.Wrap = false; }
            Refresh();
        }
    }

    /// <summary>Shown while the field is empty and not focused.</summary>
    public Text? Placeholder
    {
        get => placeholder;
        set
        {
            if (placeholder != null && placeholder.EditedBy == this) placeholder.EditedBy = null;
            placeholder = value;
            if (value != null) value.EditedBy = this;
            Refresh();
        }
    }

    public bool IsFocused => IsAttached && GameObject.World.Ui.HasFocus(this);

    /// <summary>Where the caret stands: characters before it (0..Text.Length).</summary>
    public int CaretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, Text.Length); RestartBlink(); }
    }

    /// <summary>The other end of the selection; the selection is between it and the caret (none when equal).</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, Text.Length);
    }

    public bool HasSelection => caret != anchor;

    /// <summary>The caret is drawn this frame (focused, in the shown half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            double t = GameObject.World.Time.UnscaledTime - blinkStart;
            return t % (2.0 * BlinkHalfPeriod) < BlinkHalfPeriod;
        }
    }

    /// <summary>Gives the field keyboard focus (when it is interactable), caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable || IsFocused) return;
        caret = anchor = Text.Length;
        GameObject.World.Ui.SetFocus(this);
        RestartBlink();
        Refresh();
    }

    /// <summary>Takes keyboard focus away; <see cref="OnEndEdit"/> is called.</summary>
    public void DeactivateInputField()
    {
        if (IsAttached && GameObject.World.Ui.HasFocus(this)) GameObject.World.Ui.SetFocus(null);
    }

    void IKeyboardHandler.OnFocusLost()
    {
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ActivateInputField();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    /// <summary>The letters a field takes: the fonts carry U+0020..U+017F.</summary>
    public static bool IsTypable(char c) => c >= ' ' && c <= '\u017F' && !char.IsControl(c);

    void IKeyboardHandler.OnCharTyped(char c)
    {
        if (!StillEditable()) return;
        if (IsTypable(c)) Insert(c.ToString());
    }

    void IKeyboardHandler.OnKeyDown(Key key, KeyModifiers mods)
    {
        if (!StillEditable()) return;
        bool shift = (mods & KeyModifiers.Shift) != 0, ctrl = (mods & KeyModifiers.Ctrl) != 0;
        int len = Text.Length;
        switch (key)
        {
            case Key.Left: Move(!shift && HasSelection ? SelStart : caret - 1, shift); break;
            case Key.Right: Move(!shift && HasSelection ? SelEnd : caret + 1, shift); break;
            case Key.Home: Move(0, shift); break;
            case Key.End: Move(len, shift); break;
            case Key.Backspace:
                if (HasSelection) Insert("");
                else if (caret > 0) { anchor = caret - 1; Insert(""); }
                break;
            case Key.Delete:
                if (HasSelection) Insert("");
                else if (caret < len) { anchor = caret + 1; Insert(""); }
                break;
            case Key.Enter:
                OnSubmit.Invoke(Text);
                DeactivateInputField();
                break;
            case Key.Escape: DeactivateInputField(); break;
            case Key.A when ctrl: anchor = 0; caret = len; RestartBlink(); break;
            case Key.C when ctrl: Copy(); break;
            case Key.X when ctrl: if (HasSelection) { Copy(); Insert(""); } break;
            case Key.V when ctrl: Insert(Clean(GameObject.World.App.Clipboard.GetText() ?? "")); break;
        }
    }

    private int SelStart => Math.Min(caret, anchor);
    private int SelEnd => Math.Max(caret, anchor);

    private bool StillEditable()
    {
        if (IsInteractable) return true;
        DeactivateInputField();
        return false;
    }

    private void Move(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, Text.Length);
        if (!extend) anchor = caret;
        RestartBlink();
    }

    private void Copy()
    {
        if (HasSelection) GameObject.World.App.Clipboard.SetText(Text[SelStart..SelEnd]);
    }

    // Replaces the selection (or inserts at the caret); what does not fit under the limit is dropped.
    private void Insert(string s)
    {
        string text = Text;
        int start = SelStart, end = SelEnd;
        if (limit > 0)
        {
            int room = limit - (text.Length - (end - start));
            if (room < s.Length) s = s[..Math.Max(0, room)];
        }
        if (s.Length == 0 && start == end) return;
        caret = anchor = start + s.Length;
        RestartBlink();
        Value.Value = string.Concat(text.AsSpan(0, start), s, text.AsSpan(end));
    }

    // Pasted text keeps to one line and to the letters the fonts carry.
    private static string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r' && i + 1 < s.Length && s[i + 1] == '\n') continue;
            if (c is '\n' or '\r' or '\t') sb.Append(' ');
            else if (IsTypable(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private string Fit(string s) => limit > 0 && s.Length > limit ? s[..limit] : s;

    private void RestartBlink()
    {
        if (IsAttached) blinkStart = GameObject.World.Time.UnscaledTime;
    }

    private void Refresh()
    {
        if (textComponent != null) textComponent.Value = Text;
        if (placeholder != null) placeholder.Enabled = Text.Length == 0 && !IsFocused;
    }
}
