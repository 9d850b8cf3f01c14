/*
 * Checks the helpers that build the user interface: cutting text, number strings, popups, scroll
 * lists and toggle groups. The text and number tests call the helpers directly. The others build a
 * small canvas in a fixture host, step a frame and click objects by name, where a refused click
 * throws an exception that says why.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Scenes;

public class UiKitTests
{
    [Theory]
    [InlineData(null, 10, 0, "")]
    [InlineData("exactly10!", 10, 0, "exactly10!")]
    [InlineData("a name far too long", 10, 0, "a name ...")]
    [InlineData("https://c.test/a/very/long/page", 16, 5, "https://.../page")]
    public void Outside_text_is_cut_to_its_box_with_an_ellipsis(string? text, int max, int tail, string shown) =>
        Assert.Equal(shown, ShownText.Cap(text, max, tail));

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(1000)]
    [InlineData(UiFx.CachedNumbers - 1)]
    [InlineData(UiFx.CachedNumbers)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Numbers_read_as_their_decimal_text_and_cached_ones_are_made_once(int n)
    {
        string before = UiFx.Number(n);
        // Called after a first read on purpose: a number in the cached range must keep the string
        // already handed out, which the Same check below proves. Numbers outside the range are
        // compared by value alone.
        UiFx.MakeNumbers();
        string after = UiFx.Number(n);
        Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), after);
        Assert.Equal(before, after);
        if (n is >= 0 and < UiFx.CachedNumbers) Assert.Same(before, after);
    }

    [Fact]
    public void A_popup_takes_the_pointer_and_its_buttons_click_after_the_theme_sound()
    {
        var calls = new List<string>();
        using var host = MatchHost.Fixture(_ =>
        {
            // The theme sound and the button actions write to one list, so their order can be
            // checked.
            Theme.ClickSound = () => calls.Add("click");
            var canvas = UiKit.Canvas("Canvas", 0);
            UiKit.Button(canvas, "Under", "Under", Place.Center(), new Vector2(300f, 300f), onClick: () => calls.Add("under"));
            // Made after the button Under on the same canvas, so the popup lies on top of it.
            var pop = UiKit.Popup(canvas, "Pop", new Vector2(500f, 300f), "Title");
            UiKit.Button(pop.Panel, "Ok", "OK", Place.Bottom(0f, 60f), new Vector2(180f, 64f), icon: "icon_check", onClick: () => calls.Add("ok"));
            var off = UiKit.Button(pop.Panel, "Off", "Off", Place.Top(0f, -60f), new Vector2(180f, 64f), onClick: () => calls.Add("off"));
            off.Interactable = false;
        });
        host.Step();
        host.Click("Ok");
        Assert.Equal(["click", "ok"], calls);
        // The backdrop covers the button beneath; a disabled button refuses.
        Assert.Contains("covered", Assert.Throws<InvalidOperationException>(() => host.Click("Under")).Message);
        Assert.Contains("not interactable", Assert.Throws<InvalidOperationException>(() => host.Click("Off")).Message);
        // The button also has an icon, and the label must still be found.
        Assert.Equal("OK", UiKit.LabelOf(host.Find("Ok")!.GetComponent<Button>()!)!.Value);
    }

    [Fact]
    public void List_rows_stack_grow_the_content_and_rows_past_the_frame_cannot_be_pressed()
    {
        ScrollRect? list = null;
        ToggleGroup? group = null;
        int clicked = -1;
        using var host = MatchHost.Fixture(_ =>
        {
            var canvas = UiKit.Canvas("Canvas", 0);
            list = UiKit.ScrollList(canvas, "List", Place.Center(), new Vector2(400f, 200f));
            for (int i = 0; i < 6; i++)
            {
                var row = UiKit.AddRow(list, "Row" + i, 50f);
                // A copy for each pass: the lambdas would otherwise share i and report 6, its
                // value after the loop.
                int n = i;
                UiKit.Button(row, "RowBtn" + i, "Row " + i, Place.Center(), new Vector2(380f, 44f), onClick: () => clicked = n);
            }
            var holder = UiKit.Box(canvas, "Choices", Place.Top(0f, -60f), new Vector2(600f, 60f));
            group = UiKit.ToggleGroup(holder);
            // The last of the three starts switched on, so the group has an active toggle before
            // any click.
            for (int i = 0; i < 3; i++) UiKit.Toggle(holder, "Choice" + i, "Choice " + i, Place.Left(100f + i * 200f), new Vector2(180f, 52f), group, on: i == 2);
        });
        host.Step();
        // Six rows of 50 with no gap make 300. The frame is 200 high, so at the top it shows rows
        // 0 to 3, and row 5, at 250 to 300, is clipped.
        Assert.Equal(300f, list!.Content!.SizeDelta.Y);
        host.Click("RowBtn3");
        Assert.Equal(3, clicked);
        Assert.Contains("clipped", Assert.Throws<InvalidOperationException>(() => host.Click("RowBtn5")).Message);
        // At the end the frame covers 100 to 300 of the content, which brings row 5 into view.
        list.VerticalNormalizedPosition = 0f;   // scrolled to the end
        host.Step();
        host.Click("RowBtn5");
        Assert.Equal(5, clicked);

        Assert.Equal("Choice2", group!.ActiveToggle!.GameObject.Name);
        host.Click("Choice0");
        Assert.Equal("Choice0", group.ActiveToggle!.GameObject.Name);
        // Choosing one toggle must switch the earlier one off.
        Assert.Single(group.Toggles, t => t.IsOn);
    }
}
