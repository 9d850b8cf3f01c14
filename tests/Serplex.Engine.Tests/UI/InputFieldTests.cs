/*
 * Checks text fields: who gets the keyboard, how keys edit the text, and when the edit events,
 * caret and placeholder change. Host builds a form with two fields over a full-screen panel and
 * logs the end and submit events of the name field. Tests queue clicks, keys and text on
 * host.Input, and the next host.Step plays them in order, so a click can focus a field before text
 * queued after it arrives. While a field has focus, the game's own input reads as empty.
 */
using System.Numerics;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests.UI;

public class InputFieldTests
{
    // Screen at 1280 x 720 (scale 1): "name" is centred at (640, 260), "city" at (640, 460).
    private static InputField Field(string name, Transform parent, float y)
    {
        var f = UiKit.Panel(name, parent, new Vector2(0, y), new Vector2(300, 50)).GameObject.AddComponent<InputField>();
        var text = new GameObject(name + "Text", rectTransform: true);
        text.Transform.SetParent(f.Transform, false);
        text.Rt().FillParent();
        f.TextComponent = text.AddComponent<Text>();
        return f;
    }

    private sealed class Form
    {
        public InputField Name = null!, City = null!;
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Hands ownership of the host to the caller, which has to dispose it; the tests do so with
    /// "using var _ = host".
    /// </summary>
    private static (HeadlessHost, Form) Host()
    {
        var form = new Form();
        var host = UiKit.Host(_ =>
        {
            var c = UiKit.Canvas("form");
            UiKit.Panel("back", c.Transform, Vector2.Zero, new Vector2(1280, 720));
            form.Name = Field("name", c.Transform, 100);
            form.City = Field("city", c.Transform, -100);
            form.Name.OnEndEdit.AddListener(t => form.Log.Add("end:" + t));
            form.Name.OnSubmit.AddListener(t => form.Log.Add("submit:" + t));
        });
        return (host, form);
    }

    [Fact]
    public void Keys_go_only_to_the_focused_field_and_the_game_sees_none_meanwhile()
    {
        var (host, form) = Host();
        using var _ = host;
        var input = host.Input;
        var game = host.World.Input;
        // The axis and the button are held and never released in this test. That is why they read
        // 1 and true again further down, once the field has lost focus, without any new input.
        input.SetAxis("Horizontal", 1f);
        input.Press("Jump");
        host.Step();
        Assert.Equal((1f, true), (game.GetAxis("Horizontal"), game.GetButton("Jump")));

        input.Click(640, 260);
        input.Type("Zoë Ñ");
        host.Step();
        Assert.Equal(form.Name.GameObject, host.World.Ui.FocusedObject);
        Assert.Equal(("Zoë Ñ", ""), (form.Name.Text, form.City.Text));
        Assert.Equal((0f, false, ""), (game.GetAxis("Horizontal"), game.GetButton("Jump"), game.TypedText));
        Assert.Equal(0f, CrossPlatformInput.GetAxis("Horizontal"));

        // Escape only leaves the field: no back key for the game.
        input.KeyDown(Key.Escape);
        host.Step();
        // The Escape that leaves the field is used up by it. Only the second one, pressed with
        // nothing focused, reaches the game as back.
        Assert.False(game.BackPressed);
        Assert.Null(host.World.Ui.FocusedObject);
        Assert.Equal(["end:Zoë Ñ"], form.Log);
        input.KeyDown(Key.Escape);
        host.Step();
        Assert.Equal((1f, true, true), (game.GetAxis("Horizontal"), game.GetButton("Jump"), game.BackPressed));

        // Focus moves from field to field, and a press elsewhere clears it.
        input.Click(640, 260);
        // Both clicks and the text are played in one frame. The name field gains and loses focus
        // within it, which logs a second end event although its text did not change, and the
        // letters go to the city field.
        input.Click(640, 460);
        input.Type("Łódź");
        host.Step();
        Assert.Equal(("Zoë Ñ", "Łódź"), (form.Name.Text, form.City.Text));
        Assert.Equal(["end:Zoë Ñ", "end:Zoë Ñ"], form.Log);
        input.Click(100, 100);
        host.Step();
        input.Type("x");
        host.Step();
        Assert.Null(host.World.Ui.FocusedObject);
        Assert.Equal("Łódź", form.City.Text);
        Assert.Equal("x", game.TypedText);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_once()
    {
        var (host, form) = Host();
        using var _ = host;
        form.Name.ActivateInputField();
        host.Input.Type("Ana");
        host.Input.KeyDown(Key.Enter);
        host.Step();
        // Submit comes before end. Losing focus because of Enter must not log a second end.
        Assert.Equal(["submit:Ana", "end:Ana"], form.Log);
        Assert.False(form.Name.IsFocused);
    }

    // Script: plain text is typed; <Key> or <S-Key> / <C-Key> presses a key with Shift / Ctrl.
    [Theory]
    [InlineData("", "<Backspace>", "", 0)]                                  // nothing to delete at the start
    [InlineData("abc", "<Home> <Backspace>", "abc", 0)]
    [InlineData("abc", "<Home> x", "xabc", 1)]
    [InlineData("abc", "<Home> <End> y", "abcy", 4)]
    [InlineData("abc", "<Left> <Delete>", "ab", 2)]
    [InlineData("abc", "<End> <Delete>", "abc", 3)]
    [InlineData("hello", "<S-Left> <S-Left> p", "help", 4)]                // typing replaces the selection
    [InlineData("hello", "<S-Home> <Backspace>", "", 0)]
    [InlineData("hello", "<S-Left> <S-Left> <Left> X", "helXlo", 4)]       // Left ends the selection at its start
    [InlineData("hello", "<C-A> Ñandú", "Ñandú", 5)]
    [InlineData("ab", "\u20AC\u0007\u0150", "ab\u0150", 3)]                 // the euro sign and a bell are not in the fonts
    [InlineData("hello", "<Home> <S-Right> <S-Right> <C-X> <End> <C-V>", "llohe", 5)]
    public void Editing_keys(string start, string script, string text, int caret)
    {
        var (host, form) = Host();
        using var _ = host;
        form.Name.Text = start;
        // Puts the caret at the end of the text, which the rows rely on: "abc" with Left and
        // Delete removes the "c".
        form.Name.ActivateInputField();
        foreach (var token in script.Split(' '))
        {
            // Needs at least one character between the brackets; any other token is typed as it
            // stands.
            if (token.Length > 2 && token[0] == '<')
            {
                var mods = KeyModifiers.None;
                string name = token[1..^1];
                if (name.StartsWith("S-")) { mods = KeyModifiers.Shift; name = name[2..]; }
                if (name.StartsWith("C-")) { mods = KeyModifiers.Ctrl; name = name[2..]; }
                host.Input.KeyDown(Enum.Parse<Key>(name), mods);
            }
            else host.Input.Type(token);
        }
        host.Step();
        Assert.Equal((text, caret), (form.Name.Text, form.Name.CaretPosition));
        // Anchor and caret at the same index mean that no selection is left over.
        Assert.Equal(caret, form.Name.SelectionAnchor);
    }

    [Fact]
    public void Character_limit_holds_for_typing_paste_and_set()
    {
        var (host, form) = Host();
        using var _ = host;
        var changes = new List<string>();
        form.Name.CharacterLimit = 5;
        form.Name.OnValueChanged.AddListener(changes.Add);
        form.Name.Text = "abc";
        host.World.App.Clipboard.SetText("Łódź\r\nWrocław");
        form.Name.ActivateInputField();
        host.Input.KeyDown(Key.V, KeyModifiers.Ctrl);
        host.Input.Type("z");
        host.Step();
        // "abc" leaves room for two characters, so only the start of the clipboard text fits, and
        // the "z" typed afterwards is dropped.
        Assert.Equal("abcŁó", form.Name.Text);
        Assert.Equal(5, form.Name.CaretPosition);

        // Pasting over a selection has the selection's room too; newlines become spaces.
        host.Input.KeyDown(Key.Left, KeyModifiers.Shift);
        host.Input.KeyDown(Key.Left, KeyModifiers.Shift);
        host.Input.KeyDown(Key.Left, KeyModifiers.Shift);
        host.World.App.Clipboard.SetText("x\ny");
        host.Input.KeyDown(Key.V, KeyModifiers.Ctrl);
        host.Step();
        Assert.Equal("abx y", form.Name.Text);

        form.Name.Text = "much too long";
        Assert.Equal("much ", form.Name.Text);
        // One entry per actual change. The rejected "z" adds none, and setting Text from code
        // counts as a change, reported after it is cut to the limit.
        Assert.Equal(["abc", "abcŁó", "abx y", "much "], changes);
    }

    [Fact]
    public void Caret_blinks_on_unscaled_time_and_placeholder_shows_only_when_empty_and_unfocused()
    {
        var (host, form) = Host();
        using var _ = host;
        var hint = new GameObject("hint", rectTransform: true);
        hint.Transform.SetParent(form.Name.Transform, false);
        form.Name.Placeholder = hint.AddComponent<Text>();
        Assert.True(form.Name.Placeholder.Enabled);

        // Stops scaled time, so the caret can only blink if it runs on unscaled time.
        host.World.Time.TimeScale = 0f;
        host.Input.Click(640, 260);
        host.Step();
        // The field is still empty here, so focus alone is enough to hide the placeholder.
        Assert.False(form.Name.Placeholder.Enabled);
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // Sampled before each half period passes, so the first value is the state just after
            // focus, which must be visible.
            seen.Add(form.Name.CaretVisible);
            host.StepSeconds(InputField.BlinkHalfPeriod);
        }
        Assert.Equal([true, false, true, false], seen);

        host.Input.Type("a");
        host.Step();
        Assert.True(form.Name.CaretVisible);       // typing shows the caret at once
        form.Name.Text = "";
        form.Name.DeactivateInputField();
        Assert.True(form.Name.Placeholder.Enabled);
        Assert.False(form.Name.CaretVisible);
    }

    [Fact]
    public void A_field_that_is_disabled_or_not_interactable_lets_go_of_the_keyboard()
    {
        var (host, form) = Host();
        using var _ = host;
        form.Name.ActivateInputField();
        host.Step();
        form.Name.GameObject.SetActive(false);
        // Checked without a step in between: deactivating the object drops the focus at once and
        // ends the edit with the empty text.
        Assert.Null(host.World.Ui.FocusedObject);
        Assert.Equal(["end:"], form.Log);

        form.City.Interactable = false;
        host.Input.Click(640, 460);
        host.Input.SetAxis("Vertical", 1f);
        host.Step();
        // The click on the locked field must not take focus, so the axis set in the same frame
        // still reaches the game.
        Assert.Null(host.World.Ui.FocusedObject);
        Assert.Equal(1f, host.World.Input.GetAxis("Vertical"));
    }
}
