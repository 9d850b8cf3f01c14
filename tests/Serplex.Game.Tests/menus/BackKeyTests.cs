/*
 * Presses the back key on menu, skin and match pages and checks what closes and what appears.
 * Pages are opened by a click or through their static instances, then given simulated time for
 * their entry animations before the key is sent. Visibility is read by object name through
 * MenuHost.Shown, and scene changes by the active scene's name. Most tests also check that one
 * press does one thing: closing a page must not raise the exit question as well.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Menus;

/// <summary>The back key closes the page on top wherever it is, and asks to leave only on the bare menu.</summary>
public class BackKeyTests
{
    /// <summary>
    /// One frame lets the game handle the key. Where a press leads to another scene, the tests step
    /// further before they look.
    /// </summary>
    private static void Back(HeadlessHost host)
    {
        host.Input.Back();
        host.Step();
    }

    /// <summary>
    /// The first string selects a case in OpenPage, the second is the object name looked up by
    /// Shown. A row without a matching case opens nothing and fails at the first Shown assert.
    /// </summary>
    public static TheoryData<string, string> MenuPages => new()
    {
        { "settings", "SettingsPage" },
        { "offer", "WatchVideoPop" },
        { "coins", "CoinsAddedPop" },
        { "leaderboard", "LeaderBoardObj" },
    };

    /// <summary>
    /// Uses a click only for the settings; the other pages are opened by direct calls, so the test
    /// does not depend on a visible button for them.
    /// </summary>
    private static void OpenPage(HeadlessHost host, string which)
    {
        switch (which)
        {
            case "settings": host.Click("SettingsBtn"); break;
            case "offer": watchVideoPop2.mee!.open(); break;
            case "coins": CoinsAddedPopUp.instance!.Open(500, 1); break;
            case "leaderboard": menuPageHandler.mee!.leaderBoardClick(); break;
        }
    }

    [Theory]
    [MemberData(nameof(MenuPages))]
    public void Back_closes_a_page_of_the_menu_and_brings_the_menu_back_without_the_exit_question(string which, string page)
    {
        using var host = MenuHost.Start();
        OpenPage(host, which);
        // Past every entry animation, the coins-added close button included.
        host.StepSeconds(3.5);
        Assert.True(host.Shown(page));
        Back(host);
        Assert.False(host.Shown(page));
        Assert.True(host.Shown("MenuPage"));
        Assert.False(host.Shown("ExitInNoNet"));
        // Nothing may stay registered as open, or the next press would go to that page instead of
        // raising the exit question.
        Assert.Null(BackButton.TopShown());

        // On the bare menu the key asks to leave.
        Back(host);
        Assert.True(host.Shown("ExitInNoNet"));
    }

    [Fact]
    public void Back_waits_for_the_close_button_of_the_coins_added_popup()
    {
        using var host = MenuHost.Start();
        CoinsAddedPopUp.instance!.Open(500, 1);
        host.StepSeconds(1);
        // One second in, the close button is not ready. The key must neither close the popup nor
        // fall through to the exit question; at 3.5 s the same key closes it.
        Back(host);
        Assert.True(host.Shown("CoinsAddedPop"));
        Assert.False(host.Shown("ExitInNoNet"));
        host.StepSeconds(2.5);
        Back(host);
        Assert.False(host.Shown("CoinsAddedPop"));
    }

    [Fact]
    public void Back_on_the_help_page_of_a_first_visit_opens_the_menu()
    {
        using var host = MenuHost.Start(helpSeen: false);
        Assert.True(host.Shown("StartPage"));
        Back(host);
        // Compares all three at once: the press that closes the help page opens the menu and must
        // not count as a press on the bare menu too.
        Assert.Equal((false, true, false), (host.Shown("StartPage"), host.Shown("MenuPage"), host.Shown("ExitInNoNet")));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("UpgradePage")]
    public void Back_on_the_skin_page_goes_to_the_menu(string from)
    {
        // From the menu the page opens in place (every fifth match); the skin scene opens it by itself.
        using var host = MenuHost.Start(from, before: () => { if (from == "Menu") PlayerPrefs.SetInt("playedCountForUpgrade", 5); });
        Assert.True(host.Shown("UpgradePage"));
        Back(host);
        // Gives the menu time to load and finish its entry animations, since the key may lead
        // through a scene load.
        host.StepSeconds(1.5);
        Assert.Equal("Menu", host.ActiveSceneName);
        Assert.Equal((true, false, false), (host.Shown("MenuPage"), host.Shown("UpgradePage"), host.Shown("ExitInNoNet")));
    }

    [Fact]
    public void Two_pages_close_top_first()
    {
        using var host = MenuHost.Start();
        host.Click("SettingsBtn");
        // Opened second, so it lies on top of the settings and must take the first press.
        CoinsAddedPopUp.instance!.Open(100, 3);
        host.StepSeconds(3.5);
        Back(host);
        Assert.Equal((false, true), (host.Shown("CoinsAddedPop"), host.Shown("SettingsPage")));
        Back(host);
        Assert.Equal((false, true), (host.Shown("SettingsPage"), host.Shown("MenuPage")));
    }

    [Fact]
    public void A_page_gone_with_its_scene_does_not_swallow_the_key()
    {
        using var host = MenuHost.Start();
        settingsPage.mee!.open();
        host.LoadScene("Menu");
        host.StepSeconds(1.5);
        // Reloading the scene destroyed the settings page, yet CurrentPopup still refers to it.
        // The key handling has to test for a destroyed page, not just for null.
        Assert.True(BackButton.CurrentPopup!.IsDestroyed);
        Back(host);
        Assert.True(host.Shown("ExitInNoNet"));
    }

    [Fact]
    public void Back_on_the_match_pages_declines_the_continue_then_goes_home()
    {
        using var host = MatchHost.Start("ai", otherScenes: ["Menu", "UpgradePage"]);
        host.StepSeconds(2);
        // Opened directly, without a death, so the first press acts as No Thanks and the second
        // leaves from the result page.
        ResumePage.instance!.Open();
        host.StepSeconds(1);
        Back(host);
        Assert.True(host.Shown("ResultPage"));
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(1);
        Back(host);
        host.Step();
        Assert.Equal("Menu", host.ActiveSceneName);
    }

    [Fact]
    public void Back_on_the_level_up_popup_claims_its_coins()
    {
        using var host = MatchHost.Start("challenge1", otherScenes: ["Menu", "UpgradePage"]);
        host.StepSeconds(2);
        // Read first so that the assert measures only what the claim adds.
        int before = StoreManager.GetCoins();
        LevelUpPop.mee!.Open();
        host.StepSeconds(1);
        Back(host);
        host.Step();
        Assert.Equal(("Menu", before + LevelUpPop.ClaimCoins), (host.ActiveSceneName, StoreManager.GetCoins()));
    }
}
