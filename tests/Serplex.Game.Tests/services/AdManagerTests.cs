/*
 * Checks the start-up flow, the advertising and the rewards on a host with scripted web answers
 * and an ad service whose loads can be made to fail. The first tests follow the way from the scene
 * First to Menu, which depends on the welcome gift, the menu picture, the saved preferences and a
 * longest wait, AdManager.MenuWait. The later ones cover the ad rotation, the interstitial gate
 * and its retries, paid videos, prompts and delayed coins. Most of them step time to just before
 * and just after a limit, so a changed delay shows up as a failure on one side.
 */
using Serplex.Engine;
using Serplex.Engine.Platform;
using Serplex.Game;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>
    /// The smallest menu document these tests need; an empty picture address stands for a menu
    /// without a picture.
    /// </summary>
    private static string MenuDoc(string picture) =>
        $"<games><common mimg=\"{picture}\" linkto=\"https://c.test/\" MgLink=\"https://c.test/mg\" exitLink=\"https://c.test/exit\" /></games>";

    [Fact]
    public void First_run_shows_the_gift_and_a_picture_arriving_meanwhile_opens_the_menu_only_after_the_claim()
    {
        var http = new ScriptedTransport().Add(MenuAd, 200, MenuDoc(MenuPicture)).Add(MenuPicture, 200, PngBytes, latency: 1);
        using var host = Start(http, giftPage: true);
        Assert.True(WelcomeGiftPage.instance!.IsShowing);
        // Long enough for the picture, which takes 1 second, and for MenuWait too, so neither of
        // them may open the menu while the gift is unclaimed.
        host.StepSeconds(10);
        Assert.NotNull(Ad.menuAdImg);
        Assert.Equal("First", host.ActiveSceneName);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.IsGotWelcomeGift.Name));

        WelcomeGiftPage.instance.claimBtnClick();
        Assert.Equal((500, "true"), (Coins, PlayerPrefs.GetString(PrefKeys.IsGotWelcomeGift.Name, "")));
        Assert.False(CoinsAddedPopUp.instance!.IsShowing);
        // The picture is already in, so the claim needs just two frames to reach the menu.
        host.Step(2);
        Assert.Equal("Menu", host.ActiveSceneName);
        // A second claim must pay nothing: the coins stay at 500.
        WelcomeGiftPage.instance.claimBtnClick();
        Assert.Equal(500, Coins);
    }

    /// <summary>
    /// The store starts out not yet read and then turns ready or unreadable. The gift and the start
    /// counter must wait for it, because acting on missing values would pay a returning player
    /// again and restart the count at 1.
    /// </summary>
    [Theory]
    [InlineData(PrefsLoad.Ready, 3)]
    [InlineData(PrefsLoad.Unreadable, -1)]
    public void No_first_run_gift_nor_start_count_on_values_not_yet_read(PrefsLoad later, int launching)
    {
        var prefs = new LateStore();
        using var host = Start(online: false, prefs: prefs, giftPage: true, extra: w =>
        {
            var review = new GameObject("Review");
            // The review object has to outlive the change to Menu, since in the unreadable case
            // the start is counted after it.
            w.DontDestroyOnLoad(review);
            review.AddComponent<MyReviewManager>();
        });
        var status = new GameObject("Status", true).AddComponent<Text>();
        var overlay = Ad.Loading = new GameObject("Loading");
        var progress = overlay.AddComponent<Serplex.Game.Scenes.LoadingProgress>();
        progress.Status = status;
        host.StepSeconds(5);
        Assert.False(WelcomeGiftPage.instance!.IsShowing);
        Assert.Equal("Reading your saved progress...", status.Value);
        // Asked of the inner store, which shows what was really written while the values were
        // still on their way.
        Assert.False(prefs.Inner.HasKey("Launching"));

        // The saved values say the gift was given, two starts ago.
        if (later == PrefsLoad.Ready)
        {
            prefs.Inner.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
            prefs.Inner.SetInt("Launching", 2);
        }
        prefs.Load = later;
        host.StepSeconds(AdManager.MenuWait + 0.1);
        Assert.False(WelcomeGiftPage.instance.IsShowing);
        Assert.Equal("Menu", host.ActiveSceneName);
        // -1 means the key is not there: with an unreadable store the menu opens but nothing is
        // counted.
        Assert.Equal(launching, prefs.Inner.GetInt("Launching", -1));
        Assert.Equal(0, Coins);
        // Values that come in late are the saved ones: the start is counted on them.
        prefs.Load = PrefsLoad.Ready;
        host.Step();
        // The saved 2 became 3 earlier and must not be counted twice. In the other case the store
        // held no count, so the late reading gives 1.
        Assert.Equal(launching == -1 ? 1 : 3, prefs.Inner.GetInt("Launching", -1));
    }

    [Fact]
    public void A_gift_claimed_while_the_picture_is_still_on_its_way_opens_the_menu_after_eight_seconds()
    {
        // The picture request gets no answer at all, neither data nor an error, so just the wait
        // can open the menu.
        var http = new ScriptedTransport().Add(MenuAd, 200, MenuDoc(MenuPicture)).AddSilence(MenuPicture);
        using var host = Start(http, giftPage: true);
        WelcomeGiftPage.instance!.claimBtnClick();
        // 7.9 seconds in, the menu must still be closed; at 8.1 it must be open.
        host.StepSeconds(AdManager.MenuWait - 0.1);
        Assert.Equal("First", host.ActiveSceneName);
        host.StepSeconds(0.2);
        Assert.Equal("Menu", host.ActiveSceneName);
    }

    [Fact]
    public void On_a_later_run_the_picture_at_three_seconds_opens_the_menu_then_and_the_eight_second_wait_does_nothing()
    {
        var prefs = new MemoryPrefsStore();
        // The stored flag makes this a later run, so no gift page holds the menu back.
        prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        var http = new ScriptedTransport().Add(MenuAd, 200, MenuDoc(MenuPicture)).Add(MenuPicture, 200, PngBytes, latency: 3);
        int loads = 0;
        // Counts how often Menu is loaded, to catch a second load when the longer wait runs out.
        using var host = Start(http, prefs: prefs, giftPage: true, extra: w => w.SceneLoaded += (n, _) => { if (n == "Menu") loads++; });
        Assert.False(WelcomeGiftPage.instance!.IsShowing);
        host.StepSeconds(2.9);
        Assert.Equal("First", host.ActiveSceneName);
        host.StepSeconds(0.2);
        Assert.Equal("Menu", host.ActiveSceneName);
        // Takes the clock past MenuWait, where a wait still running would load the menu again.
        host.StepSeconds(8);
        Assert.Equal(1, loads);
        Assert.True(Ad.IsMenuLoaded);
    }

    /// <summary>
    /// The server is given as a function, so each case sets up a fresh transport of its own.
    /// </summary>
    public static TheoryData<string, Func<ScriptedTransport, ScriptedTransport>, bool, bool> NoPicture => new()
    {
        // how the start goes, the server, online, a first run (the gift claimed at once)
        { "offline", h => h, false, false },
        { "offline, gift claimed", h => h, false, true },
        { "both documents refused", h => h.AddError(Common, "refused", 0.07).AddError(MenuAd, "refused", 0.07), true, false },
        { "both documents refused, gift claimed", h => h.AddError(Common, "refused", 0.07).AddError(MenuAd, "refused", 0.07), true, true },
        { "menu picture refused", h => h.Add(MenuAd, 200, MenuDoc(MenuPicture)).AddError(MenuPicture, "refused", 0.5), true, false },
        { "no menu picture named", h => h.Add(MenuAd, 200, MenuDoc("")), true, true },
    };

    [Theory]
    [MemberData(nameof(NoPicture))]
    public void With_no_picture_left_to_come_the_menu_opens_at_once_and_the_reminders_are_scheduled(string how,
        Func<ScriptedTransport, ScriptedTransport> server, bool online, bool firstRun)
    {
        var http = server(new ScriptedTransport());
        var prefs = new MemoryPrefsStore();
        if (!firstRun) prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        // No frames are run by the helper, so the time limit below covers the whole start.
        using var host = Start(http, online: online, prefs: prefs, giftPage: true, startFrames: 0);
        if (firstRun)
        {
            // The gift page needs these frames to come up before it can be claimed.
            host.Step(2);
            WelcomeGiftPage.instance!.claimBtnClick();
        }
        // Start-up takes a frame to build and one to start; the answers come in 0.5 s at most.
        host.RunUntil(() => host.ActiveSceneName == "Menu", 0.6, how);
        // Reaching this line within 0.6 seconds shows that the menu did not sit out the
        // eight-second wait.
        Assert.True(host.World.Platform.Notifications.IsInitialized, how);
        if (!online)
        {
            Assert.Empty(http.Requested);
            // One line for each of the two documents, and no request goes out for either.
            Assert.Equal(2, host.LogLines.Count(l => l == "No Internet Connection to get XML data"));
        }
    }

    /// <summary>
    /// A 0 in the list is an empty slot. For { 0, 2, 0 } the reset lands on index 1; after the ad
    /// the index moves over 2 and 0 back to 1, which is three steps. With { 0, 0 } the search gives
    /// up after three, going 1, 0, 1. With { 1, 2, 3 } the next slot is filled, so one step is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 0 }, 1, 1, 3, "----------- network 2 interstitial")]
    [InlineData(new[] { 0, 0 }, 0, 1, 3, "----------- Ads Not Activated")]
    [InlineData(new[] { 1, 2, 3 }, 0, 1, 1, "----------- network 1 interstitial")]
    public void The_rotation_skips_empty_slots_in_at_most_three_steps(int[] list, int afterReset, int afterShow, int steps, string shown)
    {
        using var host = Start();
        var ad = Ad;
        ad.RotationAdsList = list.ToList();
        ad.SetInitialAdIndex();
        Assert.Equal(afterReset, ad.AdIndexAtRAdsList);
        ad.ShowAd();
        Assert.Contains(shown, host.LogLines);
        Assert.Equal((afterShow, steps), (ad.AdIndexAtRAdsList, ad.RotationAdCheckCount));
    }

    [Fact]
    public void Two_level_complete_pages_thirty_seconds_apart_show_one_rotation_interstitial()
    {
        using var host = Start();
        var ad = Ad;
        ad.AdInPages[3] = 4;
        // Without the page's own delay, the two frames below are enough for the first ad.
        ad.LcAdDelay = 0;
        ad.RunActions(AdManager.PageType.LC, 1, 0);
        host.Step(2);
        float first = ad.LastAdShownTime;
        Assert.True(first >= 0);
        host.StepSeconds(30);
        ad.RunActions(AdManager.PageType.LC, 2, 0);
        host.Step(2);
        // An unchanged time means the second page showed no ad: 30 seconds is too soon after the
        // first.
        Assert.Equal(first, ad.LastAdShownTime);
        Assert.Contains("------- Wait for addelay or Ads Not Activated", host.LogLines);
    }

    [Fact]
    public void The_interstitial_gate_is_shut_for_forty_seconds_after_launch_and_after_each_request()
    {
        using var host = Start();
        var home = HomeScreen.instance!;
        var ads = Ads(host);
        host.StepSeconds(10);
        // Asked while the gate is shut. This must not start the forty seconds again, or the gate
        // would still be shut at 45.
        home.ShowInterstitial();
        Assert.False(home.Showad);
        host.StepSeconds(35);
        Assert.True(home.Showad);
        // At 45 s with nothing loaded: the chance is used up, nothing shows, the next comes at 85 s.
        ads.FailNextLoads(AdFormat.Interstitial, 0);
        // Read before the request, because showing an ad may use it up. An ad must be on screen
        // afterwards exactly if one was ready.
        bool wasReady = ads.IsReady(AdFormat.Interstitial, SerplexSettings.Current.InterstitialUnitId);
        home.ShowInterstitial();
        Assert.False(home.Showad);
        Assert.Equal(wasReady, ads.Current != null);
        // Counted from the request at 45 seconds: shut at 84.9 and open at 85.1.
        host.StepSeconds(39.9);
        Assert.False(home.Showad);
        host.StepSeconds(0.2);
        Assert.True(home.Showad);
    }

    [Fact]
    public void Interstitial_load_failures_back_off_2_4_8_16_32_seconds_and_a_success_resets_it()
    {
        using var host = Start();
        var ads = Ads(host);
        ads.FailNextLoads(AdFormat.Interstitial, 5);
        // The waits add up to 62 seconds, which leaves 13 for the six loads themselves.
        host.StepSeconds(75);
        var tries = ads.LoadLog.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.At).ToList();
        // Each gap runs from the start of one load to the start of the next, so the load time is
        // taken off to leave the wait. Five failures and the success after them make six tries and
        // five gaps.
        var gaps = tries.Zip(tries.Skip(1), (a, b) => Math.Round(b - a - ads.LoadDelay)).Take(5).ToList();
        Assert.Equal([2.0, 4, 8, 16, 32], gaps);
        Assert.Equal(0, HomeScreen.instance!.interstitialRetryAttempt);
        Assert.True(ads.IsReady(AdFormat.Interstitial, SerplexSettings.Current.InterstitialUnitId));
        Assert.Equal(5, host.LogLines.Count(l => l.StartsWith("Interstitial failed to load with error code: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Kind 1 continues the match and kind 2 starts a new one at a big size, and both set the key
    /// back to 0. Kinds 3 and 4 pay 500 coins, with the popup for 3 alone, and 7 pays nothing;
    /// these three leave the key as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "continued")]
    [InlineData(2, 0, 0, "GameScene")]
    [InlineData(3, 3, 500, "popup")]
    [InlineData(4, 4, 500, "")]
    [InlineData(7, 7, 0, "")]
    public void A_completed_video_pays_by_the_stored_reward_kind(int kind, int keyAfter, int coins, string effect)
    {
        // The resume page stays while the start-up goes on to the menu.
        using var host = Start(extra: w => w.DontDestroyOnLoad(new GameObject("Resume").AddComponent<ResumePage>().GameObject));
        string seen = "";
        var ads = Ads(host);
        // Gives the video time to load, as it can only be shown once it is ready.
        host.StepSeconds(ads.LoadDelay + 0.5);
        PlayerPrefs.SetInt(PrefKeys.Rewardvideo.Name, kind);
        // A continue is only ever asked for from the open resume page.
        if (kind == 1) ResumePage.instance!.Open();
        HomeScreen.instance!.ShowRewardedAd();
        // The game stands still and silent while the video plays; both values must be back at 1
        // afterwards.
        Assert.Equal((0f, 0f), (Time.TimeScale, AudioListener.Volume));
        host.StepSeconds(ads.RewardedSeconds + 0.1);
        // One more frame lets a scene change asked for by the reward take place.
        host.Step();
        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));
        Assert.Equal((keyAfter, coins), (PlayerPrefs.GetInt(PrefKeys.Rewardvideo.Name, -1), Coins));
        if (ResumePage.instance!.IsWatchToContinueClicked) seen = "continued";
        if (CoinsAddedPopUp.instance!.IsShowing) seen = "popup";
        if (host.ActiveSceneName == "GameScene") seen = "GameScene";
        Assert.Equal(effect, seen);
        Assert.Equal(kind == 2, GameManagerSerplex.startWithBigSize);
    }

    /// <summary>
    /// Level 3 is in both lists, so the stored IsRated text decides: the rating comes first, and
    /// the share once it reads "true".
    /// </summary>
    [Theory]
    [InlineData("false", "rate")]
    [InlineData("true", "share")]
    public void A_level_in_both_prompt_lists_asks_for_a_rating_until_rated_then_for_a_share(string rated, string prompt)
    {
        using var host = Start();
        var ad = Ad;
        ad.RatingPopInLevels = [3];
        ad.SharingPopInLevels = [3];
        PlayerPrefs.SetString("IsRated", rated);
        var opened = new List<string>();
        ad.PromptOpened += opened.Add;
        Assert.True(ad.CheckAndDisplayPopUp(3));
        // A level in neither list returns false and opens nothing, so the single prompt at the end
        // belongs to level 3.
        Assert.False(ad.CheckAndDisplayPopUp(4));
        // The prompt comes about a second after the call: not yet at 0.9, but there at 1.1.
        host.StepSeconds(0.9);
        Assert.Empty(opened);
        host.StepSeconds(0.2);
        Assert.Equal([prompt], opened);
    }

    [Fact]
    public void Delayed_coins_arrive_after_the_wait_with_the_coins_added_popup()
    {
        using var host = Start();
        // The wait is a coroutine on the manager, so the coins come only as the host steps: none
        // at 1.9 seconds, 150 at 2.1.
        Ad.StartCoroutine(Ad.AddCoinsWithDelay(2f, 150, AdManager.RewardDescType.Rating));
        host.StepSeconds(1.9);
        Assert.Equal(0, Coins);
        host.StepSeconds(0.2);
        Assert.Equal(150, Coins);
        Assert.Equal(("Thank you for Rating!", "Your reward 150 Coins"), (CoinsAddedPopUp.instance!.Desc!.Value, CoinsAddedPopUp.instance.RewardDesc!.Value));
    }
}
