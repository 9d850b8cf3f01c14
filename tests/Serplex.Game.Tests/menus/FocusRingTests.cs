/*
 * Drives keyboard focus with Tab, arrows and Enter and reads the selected control's name after
 * each step. The settings page shows that focus stays within the open page and wraps at its ends.
 * The match shows that arrows select nothing during play and move between buttons once the result
 * page is up.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Menus;

public class FocusRingTests
{
    /// <summary>
    /// Null when no control has the focus.
    /// </summary>
    private static string? On(Engine.Hosting.HeadlessHost host) => host.World.Ui.Focus.Selected?.GameObject.Name;

    /// <summary>
    /// Presses Tab count times with one frame for each and notes where the focus lands. A "-" marks
    /// a press that left nothing selected, so the list keeps its length.
    /// </summary>
    private static List<string> TabRound(Engine.Hosting.HeadlessHost host, int count, KeyModifiers mods = KeyModifiers.None)
    {
        var seen = new List<string>();
        for (int i = 0; i < count; i++)
        {
            host.Input.KeyDown(Key.Tab, mods);
            host.Step();
            seen.Add(On(host) ?? "-");
        }
        return seen;
    }

    [Fact]
    public void Tab_walks_the_settings_page_in_reading_order_and_leaves_the_menu_below_out()
    {
        using var host = MenuHost.Start();
        host.Click("SettingsBtn");
        host.StepSeconds(1.5);
        var order = host.World.Ui.Focus.Order().Select(c => c.GameObject.Name).ToList();
        Assert.Equal(["SettingsCloseBtn", "SoundBtn", "LeftHandToggle", "RightHandToggle", "FloatingHandToggle", "MouseToggle", "MinimapToggle", "PrivacyPolicyBtn", "PromoBtn"], order);

        Assert.Equal(["SettingsCloseBtn", "SoundBtn", "LeftHandToggle"], TabRound(host, 3));
        // Starts from LeftHandToggle, where the forward round stopped: two steps back reach the
        // first control and the third wraps to the last.
        Assert.Equal(["SoundBtn", "SettingsCloseBtn", "PromoBtn"], TabRound(host, 3, KeyModifiers.Shift));

        // Arrows go to the nearest control that way; Enter presses it.
        host.Input.KeyDown(Key.Up);
        host.Step();
        // Up from PromoBtn skips PrivacyPolicyBtn, its neighbour in Tab order, because arrows go
        // by position on the page.
        Assert.Equal("MinimapToggle", On(host));
        host.Input.KeyDown(Key.Enter);
        host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt("minimapEveryMode", 0));

        // A pointer press puts the ring away.
        host.Input.Click(5, 5);
        host.Step();
        Assert.Null(On(host));
    }

    [Fact]
    public void The_result_page_takes_the_focus_and_the_arrows_steer_while_the_match_is_played()
    {
        using var host = MatchHost.Start("ai");
        host.StepSeconds(1.5);
        host.Input.KeyDown(Key.Left);
        host.Step();
        // During play the left arrow belongs to the snake, so no button may take the focus.
        Assert.Null(On(host));

        GameManagerSerplex.instance!.pauseYesClick();
        host.StepSeconds(1);
        var order = host.World.Ui.Focus.Order().Select(c => c.GameObject.Name).ToList();
        // No ad services in this match: the video, rating and sharing buttons stay hidden.
        Assert.Equal(["ResultRetryBtn", "ResultNextBtn"], order);
        host.Input.KeyDown(Key.Down);
        host.Step();
        // With nothing selected yet, the first arrow lands on the first control of the page; the
        // next one moves from there.
        Assert.Equal("ResultRetryBtn", On(host));
        host.Input.KeyDown(Key.Right);
        host.Step();
        Assert.Equal("ResultNextBtn", On(host));
    }
}
