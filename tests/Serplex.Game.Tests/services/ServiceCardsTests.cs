/*
 * Plays the first scene and its service overlays through a headless host, as a player would with
 * pointer and back key. A test builds a host over scripted HTTP answers and in-memory preferences,
 * moves time on by frames or seconds, clicks objects by name, and then reads scene state, opened
 * addresses or coins. The managers and pages are reached through static instances, and Ad, Coins
 * and PlayerPrefs are static too, so a host has to be running before a test touches them. Time is
 * the host's own, which is why tests can check just before and just after a delay. The second
 * class covers a first start, where the welcome gift comes before the menu.
 */
using System.Globalization;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Engine.Platform;
using Serplex.Game;
using Serplex.Game.Scenes;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

/// <summary>The services as the player meets them: the real first scene, its cards, pointer and back key.</summary>
public class ServiceCardsTests
{
    /// <summary>
    /// The document holds a common element alone, so the game falls back to it whatever its own
    /// identifier is.
    /// </summary>
    private static string MenuDoc(string picture) =>
        $"<games><common mimg=\"{picture}\" linkto=\"https://c.test/\" MgLink=\"https://c.test/mg\" exitLink=\"https://c.test/exit\" /></games>";

    /// <summary>Records whether anything after the overlays saw the back key.</summary>
    private sealed class BackProbe : Behaviour
    {
        /// <summary>
        /// Counts frames with the key down, so one press stepped through one frame adds one.
        /// </summary>
        public int Seen;
        protected override void Update() { if (Input.BackPressed) Seen++; }
    }

    /// <summary>The game's first scene with a stand-in menu; a later run unless <paramref name="firstRun"/>.</summary>
    private static HeadlessHost FirstScene(ScriptedTransport? http = null, bool firstRun = false)
    {
        // With no start scene named in the options the host begins with the first one added, so
        // the first scene must stay on top of this list.
        var scenes = new SceneList()
            .Add(Serplex.Game.Scenes.FirstScene.Name, Serplex.Game.Scenes.FirstScene.Build)
            .Add("Menu", _ => new GameObject("BackProbe").AddComponent<BackProbe>());
        // The store is filled before the host exists because the first scene decides about the
        // welcome gift as it starts. Without the flag the gift page would come up first.
        var prefs = new MemoryPrefsStore();
        if (!firstRun) prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        var host = new HeadlessHost(scenes, new HostOptions
        {
            Http = http ?? new ScriptedTransport(),
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
            Prefs = prefs,
        });
        // One frame builds the scene and the next starts it; before that the static instances used
        // by the tests are not ready.
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The menu opens when the picture arrives or when MenuWait runs out, whichever is first. In
    /// the first row the picture takes 3 seconds, so the scene is still loading at 2.8 and has
    /// changed by 3.2. In the second the picture never answers, and the same 0.2 second margins lie
    /// around MenuWait.
    /// </summary>
    [Theory]
    [InlineData(3.0, 3.0)]
    [InlineData(null, AdManager.MenuWait)]
    public void The_loading_overlay_fills_until_the_menu_opens_at_the_picture_or_after_eight_seconds(double? pictureAt, double menuAt)
    {
        var http = new ScriptedTransport().Add(MenuAd, 200, MenuDoc(MenuPicture));
        // Silence is not an error: the request stays open, so nothing but the time limit can end
        // the wait.
        if (pictureAt is double at) http.Add(MenuPicture, 200, PngBytes, latency: at);
        else http.AddSilence(MenuPicture);
        using var host = FirstScene(http);
        var loading = host.Find("LoadingOverlay")!;
        var fill = host.Find("LoadingFill")!.GetComponent<Image>()!;
        host.StepSeconds(menuAt - 0.2);
        Assert.Equal((Serplex.Game.Scenes.FirstScene.Name, true), (host.ActiveSceneName, loading.ActiveSelf));
        // The range is wide because the same bounds serve both rows; it proves that the bar has
        // moved and is not yet full just before the menu opens.
        Assert.InRange(fill.FillAmount, 0.2f, 0.95f);
        host.StepSeconds(0.4);
        Assert.Equal(("Menu", false), (host.ActiveSceneName, loading.ActiveSelf));
    }

    [Fact]
    public void The_menu_picture_shows_a_second_after_the_menu_and_its_close_works_only_after_two_and_a_half_seconds()
    {
        var http = new ScriptedTransport().Add(MenuAd, 200, MenuDoc(MenuPicture)).Add(MenuPicture, 200, PngBytes, latency: 1);
        using var host = FirstScene(http);
        // The 5 seconds are a limit for the test, not a wait: stepping ends as soon as the menu is
        // active, about a second in, when the picture lands.
        host.RunUntil(() => host.ActiveSceneName == "Menu", 5, "menu opened");
        var page = MenuAdPage.instance!;
        host.StepSeconds(1.1);
        Assert.True(page.IsShowing);
        // Comparing keys shows that the page carries the downloaded picture and not just any
        // sprite.
        Assert.Equal(Ad.menuAdImg!.Key, page.MenuAdImg!.SpriteKey);
        // Click throws when its target cannot be clicked, so the exception itself is the proof
        // that closing is still barred.
        Assert.ThrowsAny<Exception>(() => host.Click("MenuAdCloseBtn"));
        // The page takes the back key without closing. The probe's count at the end shows that the
        // press did not leak to the menu either.
        host.Input.Back();
        host.Step();
        Assert.True(page.IsShowing);
        // The page has now been up for about 3 seconds, past the two and a half that its close
        // button needs.
        host.StepSeconds(3);
        host.Click("MenuAdCloseBtn");
        Assert.False(page.IsShowing);
        Assert.Equal(0, host.World.FindObjectOfType<BackProbe>()!.Seen);
    }

    [Fact]
    public void The_menu_picture_waits_for_the_help_page_ignores_its_first_clicks_and_comes_once_a_run()
    {
        var http = new ScriptedTransport().Add(MenuAd, 200, MenuDoc(MenuPicture)).Add(MenuPicture, 200, PngBytes, latency: 0.5);
        var prefs = new MemoryPrefsStore();
        prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        using var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            Http = http,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
            Prefs = prefs,
        });
        host.RunUntil(() => host.ActiveSceneName == "Menu", 5, "menu opened");
        var page = MenuAdPage.instance!;
        // A first visit: the help page is up, and the picture waits behind it.
        host.StepSeconds(3);
        // Three seconds are well past the usual one second delay, so it is the help page that
        // holds the picture back.
        Assert.Equal((true, false), (host.Find("StartPage")!.ActiveSelf, page.IsShowing));
        host.Click("ConquerBtn");
        host.RunUntil(() => page.IsShowing, 2, "the menu picture");

        // A click that lands at once (as the picture starts to fade in) was meant for the page below.
        host.Step(3);
        // The page has been up for a few frames, less than DeafSeconds, so the click must neither
        // close it nor open its link.
        host.Click("MenuAdImg");
        Assert.Equal((true, 0), (page.IsShowing, host.OpenedUrls.Count));
        host.StepSeconds(MenuAdPage.DeafSeconds);
        // The same click after the deaf time does both: the page closes and one address is opened.
        host.Click("MenuAdImg");
        Assert.Equal((false, 1), (page.IsShowing, host.OpenedUrls.Count));

        // Going to the game and back stays within one run of the host. Four seconds in the menu
        // would be enough for the picture, so its absence shows that it was used up.
        host.LoadScene("GameScene");
        host.StepSeconds(2);
        host.LoadScene("Menu");
        host.StepSeconds(4);
        Assert.False(page.IsShowing);
    }

    /// <summary>
    /// Both rows start the same 5 second video. Closing it after 2 seconds leaves the coins at 0,
    /// while 5.2 seconds lets it run out and pays 500.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 500)]
    public void A_video_closed_on_its_card_pays_nothing_and_one_watched_to_the_end_pays(bool closeEarly, int coins)
    {
        using var host = FirstScene();
        var ads = Ads(host);
        // The length is set before the video starts, so that 2 seconds fall inside it and 5.2
        // beyond it.
        ads.RewardedSeconds = 5f;
        host.StepSeconds(2);
        PlayerPrefs.SetInt(PrefKeys.Rewardvideo.Name, 4);
        HomeScreen.instance!.ShowRewardedAd();
        host.Step();
        Assert.True(host.Find("AdCard")!.ActiveSelf);
        // The game stands still while the card is up, yet the video below still runs to its end,
        // so its clock must not depend on the time scale.
        Assert.Equal(0f, Time.TimeScale);
        host.StepSeconds(closeEarly ? 2 : 5.2);
        if (closeEarly) host.Click("AdCloseBtn");
        host.Step();
        Assert.False(host.Find("AdCard")!.ActiveSelf);
        // The time scale has to return to 1 on both ways out, or the game would stay frozen after
        // an early close.
        Assert.Equal((coins, 1f), (Coins, Time.TimeScale));
    }

    [Fact]
    public void The_back_key_closes_the_card_on_top_and_the_scene_never_sees_it()
    {
        using var host = FirstScene();
        host.RunUntil(() => host.ActiveSceneName == "Menu", 10, "menu opened");
        // The probe is made by the menu scene, so it can be looked up only after that scene has
        // opened.
        var probe = host.World.FindObjectOfType<BackProbe>()!;
        host.StepSeconds(2);

        // Two cards are open at once, the rate page and the house ad. The presses below take them
        // away one at a time, the ad first.
        Ad.ShowRatePopUp();
        HomeScreen.instance!.Booltrue();
        HomeScreen.instance.ShowInterstitial();
        host.Step();
        Assert.True(Ads(host).Current != null && RatePage.instance!.IsShowing);
        // The house ad can be left only after a moment; until then the key is taken and does nothing.
        Assert.False(host.Find("AdCloseBtn")!.ActiveSelf);
        host.Input.Back();
        host.Step();
        Assert.True(Ads(host).Current != null);
        // Once AdCloseAfter has passed the close button appears, and from then on the back key
        // works on the ad as well.
        host.StepSeconds(ServiceOverlays.AdCloseAfter);
        Assert.True(host.Find("AdCloseBtn")!.ActiveSelf);
        host.Input.Back();
        host.Step();
        // One press closes one card: the ad goes and the rate page under it stays.
        Assert.Equal((false, true), (Ads(host).Current != null, RatePage.instance.IsShowing));
        host.Input.Back();
        host.Step();
        Assert.False(RatePage.instance.IsShowing);
        // Three presses have been made by now, one ignored by the ad and two closing cards, and
        // the scene has counted none.
        Assert.Equal(0, probe.Seen);

        // With nothing of the services open, the key goes on to the scene.
        host.Input.Back();
        host.Step();
        Assert.Equal(1, probe.Seen);
    }

    [Fact]
    public void Rating_five_then_two_stars_keeps_the_stars_and_offers_thanks_and_five_stars_rate_pays_later()
    {
        using var host = FirstScene();
        // The values the common document would bring are set by hand, before the popup opens and
        // reads its text.
        Ad.RateCoins = 150;
        Ad.RateDesc = "Rate us, please";
        Ad.ShowRatePopUp();
        host.StepSeconds(0.5);
        var page = RatePage.instance!;
        Assert.Equal("Rate us, please", page.Desc!.Value);
        // The stars only ever fill here, but the button follows the last click. After five and
        // then two, all five stay lit while the thanks button replaces the rate button.
        host.Click("RateStar5");
        host.Click("RateStar2");
        Assert.Equal([true, true, true, true, true], page.FillStars.Select(s => s.ActiveSelf));
        Assert.Equal((false, true), (page.RateBtn!.ActiveSelf, page.ThankYouBtn!.ActiveSelf));

        // Five stars must be clicked again, because the two-star click has hidden the rate button
        // needed next.
        host.Click("RateStar5");
        host.Click("RateBtn");
        Assert.Equal([SerplexSettings.DefaultServer + "/games/" + Application.Identifier], host.OpenedUrls);
        Assert.Equal(("true", false), (PlayerPrefs.GetString("IsRated", ""), page.IsShowing));
        // The reward comes about 2 seconds after rating: at 1.9 there is nothing, at 2.1 the 150
        // coins set above are in.
        host.StepSeconds(1.9);
        Assert.Equal(0, Coins);
        host.StepSeconds(0.2);
        Assert.Equal(150, Coins);
    }

    [Fact]
    public void Follow_buttons_offer_the_next_unfollowed_channel_and_pay_once()
    {
        using var host = FirstScene();
        // With Facebook and Twitter marked as used, Youtube is the first channel left to offer,
        // and the stored button type is then 2.
        PlayerPrefs.SetString("FacebookUsed", "true");
        PlayerPrefs.SetString("TwitterUsed", "true");
        Ad.ShowSocialBtns();
        var c = SocialBtnsController.instance!;
        Assert.Equal((false, true, false, false), (c.FacebookBtn!.ActiveSelf, c.YoutubeBtn!.ActiveSelf, c.TwitterBtn!.ActiveSelf, c.InstagramBtn!.ActiveSelf));
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.ScocialBtnType.Name, 0));
        host.StepSeconds(0.5);
        // Instagram was hidden a moment ago, so its click can land only because following Youtube
        // brought it up as the next offer.
        host.Click("YoutubeBtn");
        host.Click("InstagramBtn");
        Assert.All(new[] { c.FacebookBtn, c.YoutubeBtn, c.TwitterBtn, c.InstagramBtn }, b => Assert.False(b.ActiveSelf));
        // Both rewards are paid after a delay, and the sum shows that neither was lost or paid
        // twice.
        host.StepSeconds(2.1);
        Assert.Equal(c.YoutubeRewardCoins + c.InstagramRewardCoins, Coins);
    }

    [Fact]
    public void Clicking_a_delivered_reminder_opens_it_and_pays_its_coins()
    {
        using var host = FirstScene();
        var notes = (LocalNotificationService)host.World.Platform.Notifications;
        // The service is started first, since the message below is addressed with its user id.
        NotificationController.instance!.initPushServiceWithDisID("app", "123456789012");
        // A time one minute back makes the message due at once. The invariant culture keeps the
        // machine's own date signs out of the text.
        string past = DateTime.UtcNow.AddMinutes(-1).ToString(LocalNotificationService.SendAfterPattern, CultureInfo.InvariantCulture);
        // The coins travel as text inside the data object. The error callback throws, so a refused
        // message fails the test here and not later as a missing card.
        notes.PostNotification(
            $"{{\"contents\":{{\"en\":\"Come back!\"}},\"include_player_ids\":[\"{notes.UserId}\"],\"send_after\":\"{past}\",\"data\":{{\"coins\":\"250\"}}}}",
            _ => { }, e => throw new InvalidOperationException(e));
        host.Step(2);
        Assert.True(host.Find("NotificationCard")!.ActiveSelf);
        Assert.Equal("Come back!", host.Find("NotificationText")!.GetComponent<Text>()!.Value);
        host.Click("NotificationCard");
        host.Step();
        Assert.Equal(250, Coins);
        // Opening the reminder also takes it out of the tray, so the same coins cannot be claimed
        // from it again.
        Assert.Empty(notes.Tray);
        Assert.False(host.Find("NotificationCard")!.ActiveSelf);
    }

    [Fact]
    public void The_exit_view_shows_its_address_and_one_of_the_other_games_and_its_buttons_work()
    {
        using var host = FirstScene();
        Ad.ExitLink = "https://c.test/exit";
        // Pictures and link targets are parallel lists: entry 0 shows the first picture and opens
        // the first link, so one must be added to both before the list of one is made.
        Ad.MgImgList.Add(new Picture(8, 4));
        Ad.MgLinkToList.Add("market://details?id=com.serplex.arena");
        LCMoreGames.instance!.CreateMGList(1);
        WebViewController.instance!.BackPressedAction();
        host.Step();
        Assert.Equal("https://c.test/exit", host.Find("WebViewUrl")!.GetComponent<Text>()!.Value);
        Assert.True(host.Find("MoreGamesEntry0")!.ActiveInHierarchy);
        host.Click("MoreGamesEntry0");
        host.Click("WebViewBrowserBtn");
        // The store link is turned into a page on the default server with the same package name,
        // while the browser button opens the exit link unchanged.
        Assert.Equal([SerplexSettings.DefaultServer + "/games/com.serplex.arena", "https://c.test/exit"], host.OpenedUrls);

        host.Click("WebViewCloseBtn");
        host.Step();
        // Overlay and controller flag must fall together; with a stale flag the next back press
        // would hide the view instead of opening it.
        Assert.Equal((false, false), (host.Find("WebViewOverlay")!.ActiveSelf, WebViewController.instance.showExitView));
        WebViewController.instance.BackPressedAction();
        host.Step();
        host.Click("WebViewExitBtn");
        Assert.True(host.World.App.QuitRequested);
    }

    /// <summary>
    /// The shown text is exactly AddressChars long with the dots counted in. The middle is dropped,
    /// so the host at the start and the last words stay readable.
    /// </summary>
    [Fact]
    public void An_exit_link_of_a_thousand_words_is_shown_cut_to_its_start_and_end()
    {
        using var host = FirstScene();
        Ad.ExitLink = "https://c.test/exit?" + string.Join(" ", Enumerable.Range(0, 1000).Select(i => "word" + i));
        WebViewController.instance!.BackPressedAction();
        host.Step();
        string shown = host.Find("WebViewUrl")!.GetComponent<Text>()!.Value;
        Assert.Equal(Serplex.Game.Scenes.ShownText.AddressChars, shown.Length);
        Assert.StartsWith("https://c.test/exit?word0 word1", shown);
        Assert.EndsWith("... word997 word998 word999", shown);
    }

    [Fact]
    public void The_review_dialog_comes_on_the_second_start_and_takes_stars_from_the_pointer()
    {
        var prefs = new MemoryPrefsStore();
        // One earlier launch is stored, so this start counts as the second, the one that brings
        // the dialog.
        prefs.SetInt(PrefKeys.Launching.Name, 1);
        prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        var scenes = new SceneList().Add(Serplex.Game.Scenes.FirstScene.Name, Serplex.Game.Scenes.FirstScene.Build).Add("Menu", _ => { });
        // The menu-ad document never answers, so the first scene waits out its time for the picture.
        using var host = new HeadlessHost(scenes, new HostOptions
        {
            Prefs = prefs,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
            Http = new ScriptedTransport().AddSilence(MenuAd),
        });
        host.Step(3);
        var review = (ReviewDialog)host.World.Platform.Review;
        // Not over the loading screen: it waits for the menu.
        Assert.Equal((Serplex.Game.Scenes.FirstScene.Name, false), (host.ActiveSceneName, host.Find("ReviewDialog")!.ActiveSelf));
        // The extra second is slack over the longest wait the first scene allows itself for its
        // picture.
        host.RunUntil(() => host.ActiveSceneName == "Menu", AdManager.MenuWait + 1, "the menu");
        host.Step(2);
        Assert.True(host.Find("ReviewDialog")!.ActiveSelf);
        // One click both records the rating and closes the dialog; there is no separate button to
        // confirm.
        host.Click("ReviewStar4");
        host.Step();
        Assert.Equal([4], review.Ratings);
        Assert.False(host.Find("ReviewDialog")!.ActiveSelf);
    }

    /// <summary>
    /// A line break either replaces a space or is added inside a link, so no visible letter is
    /// lost. In the second row the 39 characters from the question mark and the next 38 do not
    /// share a line, while the last two parameters do. In the fourth the link has no place to
    /// break, so it moves whole to its own line.
    /// </summary>
    [Theory]
    [InlineData("Please check your internet connection..", "Please check your internet connection..")]
    [InlineData("Link copied: http://127.0.0.1:5080/snakefb/forAllLevels.php?imgid=0123456789abcdef0123456789abcdef&msg=Grow+to+become+the+biggest+snake!&name=Serplex",
        "Link copied: http://127.0.0.1:5080/snakefb/forAllLevels.php\n?imgid=0123456789abcdef0123456789abcdef\n&msg=Grow+to+become+the+biggest+snake!&name=Serplex")]
    [InlineData("Nothing can open this page on this computer, so the link was put on the clipboard for you to paste",
        "Nothing can open this page on this computer, so the link was put on the\nclipboard for you to paste")]
    [InlineData("Link copied: https://x.test/" + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        "Link copied:\nhttps://x.test/" + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_toast_keeps_every_letter_on_lines_a_link_broken_before_its_query_marks(string toast, string shown)
        => Assert.Equal(shown, ServiceOverlays.ToastLines(toast));

    [Fact]
    public void A_share_link_toast_shows_the_whole_link_in_a_box_that_grows_for_it()
    {
        using var host = FirstScene();
        host.Step();
        string link = "http://127.0.0.1:5080/snakefb/forAllLevels.php?imgid=0123456789abcdef0123456789abcdef&msg=Grow+to+become+the+biggest+snake!&name=Serplex";
        // Sharing copies the link to the clipboard and announces it in a toast; both are checked
        // below.
        host.World.Platform.WebView.CallStatic("FBShare", link);
        host.Step();
        var text = host.Find("ToastText")!.GetComponent<Text>()!;
        var box = (RectTransform)host.Find("ToastBox")!.Transform;
        Assert.Equal("Link copied: " + link, text.Value.Replace("\n", ""));
        // The link takes three lines, as in the matching row of the theory above, so the height is
        // the padding plus three line heights.
        Assert.Equal((ServiceOverlays.ToastWideWidth, ServiceOverlays.ToastPad + 3 * ServiceOverlays.ToastLineHeight), (box.SizeDelta.X, box.SizeDelta.Y));
        Assert.Equal(link, host.World.Platform.Clipboard.GetText());

        // The same text and box objects are used again, so this proves that the box shrinks back
        // after a wide toast.
        host.World.Platform.WebView.CallStatic("ShowToastMessage", "Please Enter Nickname");
        host.Step();
        Assert.Equal(("Please Enter Nickname", ServiceOverlays.ToastWidth), (text.Value, box.SizeDelta.X));
    }
}

/// <summary>
/// Starts with nothing stored, so the gift page comes up and has to be claimed before the menu can
/// follow.
/// </summary>
public class FirstRunTests
{
    [Fact]
    public void The_first_run_claims_the_gift_then_opens_the_real_menu_with_the_services_and_the_exit_view_on_the_back_key()
    {
        // The help flag is set before the first scene so that the help page does not cover the
        // menu, where the back key is to open the exit view.
        using var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
            Http = new ScriptedTransport(),
            BeforeFirstScene = _ => PlayerPrefs.SetString("HelpFirstTime", "true"),
        });
        host.Step(2);
        Assert.True(WelcomeGiftPage.instance!.IsShowing);
        host.StepSeconds(1);
        host.Click("ClaimBtn");
        Assert.Equal(AdManager.instance!.WelcomeGiftReward, PlayerPrefs.GetInt("STORECOINS", 0));
        host.RunUntil(() => host.ActiveSceneName == "Menu", AdManager.MenuWait + 1, "the menu");
        host.StepSeconds(2);
        host.Input.Back();
        host.Step();
        // The activity reports the exit view in the frame of the press; the overlay is checked one
        // frame later, when it has followed.
        Assert.Equal(WebViewKind.Exit, ((WebViewActivity)host.World.Platform.WebView).Showing);
        host.Step();
        Assert.True(host.Find("WebViewOverlay")!.ActiveSelf);
    }
}
