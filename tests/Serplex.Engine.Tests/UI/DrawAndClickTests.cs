/*
 * Checks what the UI hands to the renderer and how a host click on a named object is resolved. The
 * first test builds two canvases and compares the collected draw list with hand-worked order,
 * alpha and rectangles. The click tests share the Menu scene, where each object is either
 * clickable or blocked for one particular reason. Its buttons write their names to the static
 * Clicks list, so a test must clear that list before it builds its host.
 */
using System.Numerics;

namespace Serplex.Engine.Tests.UI;

public class DrawAndClickTests
{
    [Fact]
    public void Draw_list_is_in_canvas_then_tree_order_with_group_alpha_and_button_tint()
    {
        using var host = UiKit.Host(_ =>
        {
            // Created before "hud" but with the higher sort order, so its panel has to come last
            // in the draw list.
            var top = UiKit.Canvas("top", sortOrder: 2);
            UiKit.Panel("topPanel", top.Transform, Vector2.Zero, new Vector2(10, 10));
            var hud = UiKit.Canvas("hud");
            var outer = UiKit.Box("outer", hud.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
            outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = UiKit.Panel("inner", outer.Transform, Vector2.Zero, new Vector2(200, 200));
            inner.Color = new Color(1, 0, 0, 0.8f);
            inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var label = new GameObject("label", rectTransform: true);
            label.Transform.SetParent(inner.Transform, false);
            label.AddComponent<Text>().Value = "12";
            // A fully transparent graphic is left out of the draw list. "outer" is missing from it
            // too, as it carries only a group and no graphic.
            UiKit.Panel("invisible", outer.Transform, Vector2.Zero, new Vector2(5, 5)).Color = Color.Clear;
            UiKit.Button("locked", outer.Transform, new Vector2(0, -150), new Vector2(100, 40)).Interactable = false;
        });
        var items = new List<UiDrawItem>();
        host.World.Ui.CollectDrawList(items);

        Assert.Equal(["inner", "label", "locked", "topPanel"], items.Select(i => i.Graphic.GameObject.Name));
        Assert.Equal(0.2f, items[0].Color.A, 5);      // 0.8 * 0.5 * 0.5
        // The label lies inside both groups, so its own alpha of 1 becomes 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, items[1].Color.A, 5);
        // A fresh Button supplies the default colour, so the test keeps working if that default
        // changes. "locked" lies in one group only, hence the single factor of 0.5.
        var disabled = new Button().DisabledColor;
        Assert.Equal(disabled.R, items[2].Color.R, 5);
        Assert.Equal(disabled.A * 0.5f, items[2].Color.A, 5);
        // The panel is 200 x 200 around the screen centre (640, 360), which puts its top-left
        // corner at (540, 260).
        Assert.Equal(new Rect(540, 260, 200, 200), items[0].ScreenRect);
        Assert.Equal((1f, 0f), (items[0].ScaleX, items[0].RotationDegrees));
    }

    private static readonly List<string> Clicks = new();

    private static void Menu(World w)
    {
        var c = UiKit.Canvas("menu");
        UiKit.Button("play", c.Transform, new Vector2(0, 100), new Vector2(200, 60), Clicks);
        var child = UiKit.Button("withLabel", c.Transform, new Vector2(0, 200), new Vector2(200, 60), Clicks);
        var label = new GameObject("withLabelText", rectTransform: true);
        label.Transform.SetParent(child.Transform, false);
        // The label fills its button, so a click in the middle of the button lands on the label
        // first.
        label.Rt().FillParent();
        label.AddComponent<Text>().Value = "Go";
        UiKit.Button("locked", c.Transform, new Vector2(0, 0), new Vector2(200, 60), Clicks).Interactable = false;
        UiKit.Button("covered", c.Transform, new Vector2(0, -100), new Vector2(200, 60), Clicks);
        // Added after "covered" at the same place and larger, so it is drawn over that button and
        // takes its hits.
        UiKit.Panel("cover", c.Transform, new Vector2(0, -100), new Vector2(300, 100));
        UiKit.Button("hidden", c.Transform, new Vector2(300, 0), new Vector2(100, 60), Clicks).GameObject.SetActive(false);
        var panel = UiKit.Box("lockedPanel", c.Transform, new Vector2(0.5f), new Vector2(-400, 0), new Vector2(200, 200));
        panel.AddComponent<CanvasGroup>().Interactable = false;
        UiKit.Button("inLockedPanel", panel.Transform, Vector2.Zero, new Vector2(100, 60), Clicks);
        var faded = UiKit.Box("fadedPanel", c.Transform, new Vector2(0.5f), new Vector2(400, 200), new Vector2(200, 200));
        faded.AddComponent<CanvasGroup>().Alpha = 0f;
        UiKit.Button("inFadedPanel", faded.Transform, Vector2.Zero, new Vector2(100, 60), Clicks);
        UiKit.Box("bare", c.Transform, new Vector2(0.5f), new Vector2(400, -200), new Vector2(100, 60));
    }

    [Fact]
    public void Host_click_goes_through_the_event_system()
    {
        Clicks.Clear();
        using var host = UiKit.Host(Menu);
        host.Click("play");
        host.Click("withLabel");      // its label takes the hit and the click bubbles up
        Assert.Equal(["play", "withLabel"], Clicks);
    }

    [Theory]
    [InlineData("locked", "not interactable (Button.Interactable is false)")]
    [InlineData("inLockedPanel", "not interactable (the canvas group on \"lockedPanel\" is not interactable)")]
    [InlineData("covered", "covered by \"cover\"")]
    [InlineData("hidden", "inactive")]
    [InlineData("inFadedPanel", "hidden (canvas group alpha is 0)")]
    [InlineData("bare", "no raycast target")]
    public void Host_click_says_why_an_object_cannot_be_clicked(string name, string reason)
    {
        Clicks.Clear();
        using var host = UiKit.Host(Menu);
        // A click that cannot land throws instead of doing nothing, so a test script fails at the
        // click itself. The message must name the cause, and no button in the scene may have
        // fired.
        var e = Assert.Throws<InvalidOperationException>(() => host.Click(name));
        Assert.Contains(reason, e.Message);
        Assert.Empty(Clicks);
    }
}
