/*
 * Checks the menu's rules: which names are accepted, which modes are open, when the video offer,
 * the help page or the skin page comes first, and what the menu shows and resets. Most tests seed
 * preferences or GameManagerSerplex statics in the before callback, because the menu reads them
 * while it opens. Statics outlive a scene load, so loading "Menu" again stands for coming back
 * from a match. The last class plays the round trip with the full scene list instead of an empty
 * match scene.
 */
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Menus;

/// <summary>
/// Objects found in a menu scene belong to that load, so tests that reload the menu look them up
/// again by name.
/// </summary>
public class MenuPageTests
{
    /// <summary>
    /// Only the length counts: three spaces pass, two letters do not.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("ab", false)]
    [InlineData("   ", true)]
    [InlineData("", false)]
    public void A_name_of_three_characters_or_more_starts_the_match(string name, bool accepted)
    {
        using var host = MenuHost.Start();
        host.TypeName(name);
        host.Click("PlayChallengeBtn");
        host.Step();
        Assert.Equal(accepted ? "GameScene" : "Menu", host.ActiveSceneName);
        // A refused name is not stored either.
        Assert.Equal(accepted ? name : "", PlayerPrefs.GetString("myName", ""));
        if (!accepted) Assert.True(host.Shown("Entername"));
    }

    [Fact]
    public void The_field_takes_fourteen_characters_and_enter_plays_what_is_open()
    {
        using var host = MenuHost.Start(before: () => PlayerPrefs.SetString("myName", "Kept"));
        var field = host.Find("NameEntry")!.GetComponent<InputField>()!;
        Assert.Equal("Kept", field.Text);
        host.TypeName("Slithering_Sam_the_Great");
        // The typed name is cut after 14 characters: "Slithering" is 10, the underscore 11 and
        // "Sam" fills it to 14.
        Assert.Equal("Slithering_Sam", field.Text);
        // The endless button is locked at start, so Enter plays the challenge.
        host.Input.KeyDown(Key.Enter);
        host.Step(2);
        Assert.Equal("GameScene", host.ActiveSceneName);
        Assert.Equal("Slithering_Sam", PlayerPrefs.GetString("myName", ""));
        Assert.Equal(1, GameManagerSerplex.challengeModeType);
    }

    [Fact]
    public void Endless_and_battle_open_only_after_a_kill_challenge()
    {
        // A stored name gets the later click past the name check, so only the locks decide.
        using var host = MenuHost.Start(before: () => PlayerPrefs.SetString("myName", "Sam"));
        var ai = host.Find("PlayAIBtn")!.GetComponent<Button>()!;
        Assert.False(ai.Interactable);
        Assert.False(host.Find("PlayBattleBtnchild")!.GetComponent<Button>()!.Interactable);
        Assert.True(host.Shown("HintText"));

        // Back from a match of the third challenge: both open.
        GameManagerSerplex.challengeModeType = 3;
        // The locks are worked out when the menu opens, so it must be loaded again to see the new
        // challenge type.
        host.LoadScene("Menu");
        host.StepSeconds(1.5);
        ai = host.Find("PlayAIBtn")!.GetComponent<Button>()!;
        Assert.True(ai.Interactable);
        Assert.False(host.Shown("HintText"));

        // An endless match locks them again.
        host.Click("PlayAIBtn");
        host.Step();
        Assert.Equal("GameScene", host.ActiveSceneName);
        // Starting an endless match sets the challenge type back to 0, which is why both modes are
        // locked on the next return.
        Assert.Equal((0, false), (GameManagerSerplex.challengeModeType, GameManagerSerplex.isBattleMode));
        host.LoadScene("Menu");
        host.StepSeconds(1.5);
        Assert.False(host.Find("PlayAIBtn")!.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// At a count of 4 the endless button brings the offer, at 3 it does not. The challenge button
    /// also needs level 4: level 3 goes straight to the match. The battle case skips the offer even
    /// at level 9.
    /// </summary>
    [Theory]
    [InlineData("PlayAIBtn", 4, 1, true)]
    [InlineData("PlayAIBtn", 3, 1, false)]
    [InlineData("PlayChallengeBtn", 4, 3, false)]
    [InlineData("PlayChallengeBtn", 4, 4, true)]
    [InlineData("PlayBattleBtn", 4, 9, false)]
    public void Every_fourth_match_the_offer_comes_first(string button, int playedForVideo, int level, bool offer)
    {
        using var host = MenuHost.Start(before: () =>
        {
            PlayerPrefs.SetString("myName", "Sam");
            PlayerPrefs.SetInt("playedCountForVideo", playedForVideo);
            PlayerPrefs.SetInt("PlayerLevel", level);
            // Opens endless and battle, whose buttons would otherwise be locked and ignore the
            // click.
            GameManagerSerplex.challengeModeType = 3;
        });
        host.Click(button);
        host.Step();
        Assert.Equal(offer, host.Shown("WatchVideoPop"));
        Assert.Equal(offer ? "Menu" : "GameScene", host.ActiveSceneName);
        // Showing the offer resets the counter to 0; without it the count is left alone. The
        // default of -1 tells a missing key from a reset one.
        Assert.Equal(offer ? 0 : playedForVideo, PlayerPrefs.GetInt("playedCountForVideo", -1));
        if (!offer) return;
        // No thanks: the chosen mode at normal size.
        host.StepSeconds(1);
        host.Click("WatchVideoNoBtn");
        host.Step();
        Assert.Equal("GameScene", host.ActiveSceneName);
        Assert.False(GameManagerSerplex.startWithBigSize);
    }

    [Fact]
    public void The_first_visit_shows_the_help_once()
    {
        using var host = MenuHost.Start(helpSeen: false);
        Assert.True(host.Shown("StartPage"));
        Assert.False(host.Shown("MenuPage"));
        // The flag is stored as soon as the help is shown, before the player closes it.
        Assert.Equal("true", PlayerPrefs.GetString("HelpFirstTime", ""));
        host.Click("ConquerBtn");
        Assert.False(host.Shown("StartPage"));
        Assert.True(host.Shown("MenuPage"));

        host.LoadScene("Menu");
        host.StepSeconds(1.5);
        Assert.False(host.Shown("StartPage"));
        Assert.True(host.Shown("MenuPage"));
    }

    /// <summary>
    /// The skin page opens at a count of 5, or at 2 when two matches have been played in all. A
    /// count of 2 after three matches, or of 4, leaves the menu up.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(4, 2, false)]
    public void Now_and_then_the_skin_page_opens_instead_of_the_menu(int playedForUpgrade, int played, bool skins)
    {
        using var host = MenuHost.Start(before: () =>
        {
            PlayerPrefs.SetInt("playedCountForUpgrade", playedForUpgrade);
            PlayerPrefs.SetInt("playedCount", played);
        });
        Assert.Equal(skins, host.Shown("UpgradePage"));
        // One page at a time: the skin page opened in place hides the menu.
        Assert.Equal(!skins, host.Shown("MenuPage"));
        Assert.Equal(skins ? 0 : playedForUpgrade, PlayerPrefs.GetInt("playedCountForUpgrade", -1));
        // The menu copies the number of played matches into levelNumber, whichever page opens.
        Assert.Equal(played, GameManagerSerplex.levelNumber);
        if (!skins) return;
        // Its back button leaves for the menu.
        host.Click("BackBtn");
        host.Step();
        Assert.Equal("Menu", host.ActiveSceneName);
        Assert.False(host.Shown("UpgradePage"));
    }

    /// <summary>
    /// The 100 coins are a starting balance, not a bonus: with a gift of 500 the total stays 500
    /// and does not become 600.
    /// </summary>
    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 500)]
    public void A_fresh_install_starts_with_100_coins_unless_a_gift_came_first(bool gift, int coins)
    {
        using var host = MenuHost.Start(before: () => { if (gift) StoreManager.AddCoins(500); });
        Assert.Equal(coins, StoreManager.GetCoins());
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Find("MenuCoinsValue")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_page_shows_level_and_sizes_and_copies_the_stored_choices()
    {
        using var host = MenuHost.Start(before: () =>
        {
            PlayerPrefs.SetInt("PlayerLevel", 4);
            PlayerPrefs.SetInt("spinner", 6);
            PlayerPrefs.SetInt("joystickType", 2);
            GameManagerSerplex.myPlayerMass = 840;
            GameManagerSerplex.startWithBigSize = true;
        });
        string T(string n) => host.Find(n)!.GetComponent<Text>()!.Value;
        Assert.True(host.Shown("TitleParticle"));
        Assert.False(host.Shown("PlayOnlineBtn") || host.Shown("LBBtn") || host.Shown("LeaderBoardObj") || host.Shown("LoadingImg"));
        // No best size is stored here, so the last size of 840 appears as the best one too.
        Assert.Equal(("Level 4", "Your final size was: 840", "840"), (T("PlayerLevelTxt"), T("FinalScore"), T("BestScore")));
        // The size and the big start are used up once the menu has shown them, while skin 6 and
        // layout 2 are copied from the preferences.
        Assert.Equal((0, 6, 2, false), (GameManagerSerplex.myPlayerMass, GameManagerSerplex.selectedSnakeIndex, GameManagerSerplex.joyStickType, GameManagerSerplex.startWithBigSize));
    }

    [Fact]
    public void The_menu_music_starts_again_from_the_top_on_every_return()
    {
        using var host = MenuHost.Start();
        // Fetched once and read again after the reload, so the music source has to outlive the
        // scene.
        var music = BGSoundManager.Instance.Source;
        Assert.Equal(("BG", true, 1f), (music.Clip!.Name, music.Loop, music.Volume));
        host.StepSeconds(2);
        // The music must be well past its start, or the restart checked below could not be told
        // from playing on.
        Assert.True(music.Time > 1f);
        host.LoadScene("Menu");
        host.Step(2);
        Assert.True(music.Time < 0.1f, $"music at {music.Time} s");
        Assert.Equal(8, AudioClipManager.Instance!.Sounds.Length);
        Assert.All(AudioClipManager.Instance.Sounds, c => Assert.NotNull(c));
    }
}

public class MenuRoundTripTests
{
    /// <summary>
    /// Uses the real scenes from SerplexScenes.Create, so a match is really built and torn down
    /// between the two menu visits.
    /// </summary>
    [Fact]
    public void From_the_menu_into_a_real_match_and_back()
    {
        using var host = new Engine.Hosting.HeadlessHost(Serplex.Game.Scenes.SerplexScenes.Create(), new Engine.Hosting.HostOptions
        {
            StartScene = "Menu",
            BeforeFirstScene = _ => PlayerPrefs.SetString("HelpFirstTime", "true"),
        });
        Assert.Equal("Menu", host.ActiveSceneName);
        host.StepSeconds(1.5);
        host.TypeName("Sam");
        host.Click("PlayChallengeBtn");
        // Waits for the manager as well as the scene name, since the steps that follow need a
        // match that is set up.
        host.RunUntil(() => host.ActiveSceneName == "GameScene" && GameManagerSerplex.instance != null, 5, "the match");
        host.StepSeconds(2);
        Assert.Equal("Sam", PlayerPrefs.GetString("myName", ""));

        SceneExits.LoadMenu();
        host.RunUntil(() => host.ActiveSceneName == "Menu", 2, "back at the menu");
        host.StepSeconds(1.5);
        Assert.True(host.Shown("MenuPage"));
        Assert.Equal("Sam", host.Find("NameEntry")!.GetComponent<InputField>()!.Text);
        Assert.Equal("BG", BGSoundManager.Instance.Source.Clip!.Name);
        Assert.NotNull(BackButton.Instance);
        // Passes only if Create hands out the same clip object again, so a return to the menu must
        // reuse the clips and not build new ones.
        Assert.Same(Serplex.Game.Scenes.MenuClips.Create()[0], BGSoundManager.Instance.Source.Clip);
    }
}
