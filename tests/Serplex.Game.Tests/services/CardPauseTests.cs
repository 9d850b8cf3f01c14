/*
 * Runs the game in a headless host and checks how overlay cards freeze the match clock and give it
 * back, plus a few rules on what the ads, the continue page and the result page show. Each test
 * gets its host from Match, steps time by hand, then reads Time, scene objects or a service's log.
 * OpenCard hides how each kind of card is raised and hands back the action that closes it, so one
 * theory covers several kinds. The managers are reached through static instances, so the host is
 * created before any of them is used.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Engine.Platform;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Services;

/// <summary>The platform's cards over a match stop it as the phone's own dialogs stop the app.</summary>
public class CardPauseTests
{
    /// <summary>
    /// The fixed seed keeps runs alike. The online flag changes only the reported reachability; the
    /// transport has no scripted replies in either case.
    /// </summary>
    private static HeadlessHost Match(bool online = true)
    {
        var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            StartScene = "GameScene",
            Seed = 3,
            Http = new ScriptedTransport(),
            Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            Prefs = new MemoryPrefsStore(),
            // A player past the help page of the first visit.
            BeforeFirstScene = w =>
            {
                // Written inside the hook so that the value is already in place when GameScene
                // starts.
                PlayerPrefs.SetString("HelpFirstTime", "true");
                SerplexScenes.ApplyMode("ai");
                SerplexScenes.StartServicesWithoutFirstScene(w);
            },
        });
        host.StepSeconds(3);
        return host;
    }

    private static HouseAdService Ads(HeadlessHost host) => (HouseAdService)host.World.Platform.Ads;

    /// <summary>Opens a card of one kind; returns how the player closes it.</summary>
    private static Action OpenCard(HeadlessHost host, string kind)
    {
        switch (kind)
        {
            case "interstitial":
                HomeScreen.instance!.Booltrue();
                HomeScreen.instance.ShowInterstitial();
                // The close button is clicked only after AdCloseAfter seconds have been stepped,
                // so the closing action itself takes host time.
                return () => { host.StepSeconds(ServiceOverlays.AdCloseAfter); host.Click("AdCloseBtn"); };
            case "review":
                MyReviewManager.instance!.ShowTheReview();
                host.RunUntil(() => true, 1);
                return () => host.Click("ReviewLaterBtn");
            case "rating":
                AdManager.instance!.ShowRatePopUp();
                return () => host.Click("RateCloseBtn");
            case "sharing":
                AdManager.instance!.ShowSharePopUp();
                return () => { host.StepSeconds(3.5); host.Click("ShareCloseBtn"); };
            // Reached by "reminder". The send time lies one minute in the past, so the reminder is
            // already due when it is posted, and a refused post throws instead of leaving the test
            // without a card.
            default:
                var notes = (LocalNotificationService)host.World.Platform.Notifications;
                NotificationController.instance!.initPushServiceWithDisID("app", "123456789012");
                string past = DateTime.UtcNow.AddMinutes(-1).ToString(LocalNotificationService.SendAfterPattern, System.Globalization.CultureInfo.InvariantCulture);
                notes.PostNotification(
                    $"{{\"contents\":{{\"en\":\"Come back!\"}},\"include_player_ids\":[\"{notes.UserId}\"],\"send_after\":\"{past}\",\"data\":{{}}}}",
                    _ => { }, e => throw new InvalidOperationException(e));
                return () => host.Click("NotificationDismissBtn");
        }
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rating")]
    [InlineData("sharing")]
    [InlineData("reminder")]
    public void A_card_over_a_running_match_stops_it_and_the_match_goes_on_when_it_closes(string kind)
    {
        using var host = Match();
        // Far longer than the second or so stepped before close() runs, so the ad should not end
        // by itself during the frozen-clock check.
        Ads(host).InterstitialSeconds = 30f;
        host.StepSeconds(2);
        var close = OpenCard(host, kind);
        host.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        // The frozen reading serves twice: a stepped second must leave it exactly equal, and after
        // closing the clock must go on from it. Half a second is stepped then and more than 0.4
        // demanded, which leaves room for frame rounding.
        float at = Time.Now;
        host.StepSeconds(1);
        Assert.Equal(at, Time.Now);

        close();
        host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        host.StepSeconds(0.5);
        Assert.True(Time.Now > at + 0.4f, $"the match clock went on from {at} to {Time.Now}");
    }

    [Fact]
    public void A_card_over_the_pause_question_leaves_the_match_paused()
    {
        using var host = Match();
        Ads(host).InterstitialSeconds = 30f;
        host.StepSeconds(2);
        HomeScreen.instance!.Booltrue();
        host.Click("PauseBtn");
        host.Step(2);
        // Without an ad on screen the checks below would pass without testing anything.
        Assert.True(Ads(host).Current != null);
        host.StepSeconds(ServiceOverlays.AdCloseAfter);
        host.Click("AdCloseBtn");
        host.Step(2);
        // Two things hold the clock here, the ad and the pause question. Closing the ad must leave
        // the scale at 0 with the question still up; answering No then sets it to 1 with no
        // further step.
        Assert.Equal((0f, true), (Time.TimeScale, host.Find("PausePop")!.ActiveInHierarchy));
        host.Click("PauseNoBtn");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_review_dialog_never_opens_over_a_match()
    {
        using var host = Match();
        MyReviewManager.instance!.ShowTheReview();
        host.StepSeconds(2);
        Assert.Equal((false, 1f), (host.Find("ReviewDialog")!.ActiveSelf, Time.TimeScale));
        // ShowTheReview is not called again, so the dialog seen in the menu comes from the request
        // made during the match.
        host.LoadScene("Menu");
        host.StepSeconds(2);
        Assert.True(host.Find("ReviewDialog")!.ActiveSelf);
    }

    [Fact]
    public void The_continue_offer_dims_the_arena_instead_of_blacking_it_out()
    {
        using var host = Match();
        ResumePage.instance!.Open();
        host.StepSeconds(1);
        float alpha = host.Find("ResumeBG")!.GetComponent<Image>()!.Color.A;
        Assert.InRange(alpha, 0.3f, 0.8f);
    }

    [Fact]
    public void House_ads_offer_only_what_the_player_can_open()
    {
        using var host = Match();
        var ads = Ads(host);
        // Half a second of ad against the full second stepped at the end of each round, so one ad
        // is over before the next is loaded.
        ads.InterstitialSeconds = 0.5f;
        var titles = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // Rounds 0 to 3 run before the unlock and rounds 4 to 7 after it, which is where
            // Take(4) and Skip(4) split the titles.
            if (i == 4) GameManagerSerplex.challengeModeType = 3;
            ads.Load(AdFormat.Interstitial, "house");
            host.StepSeconds(ads.LoadDelay + 0.1);
            ads.Show(AdFormat.Interstitial, "house");
            host.Step();
            titles.Add(host.Find("AdTitle")!.GetComponent<Text>()!.Value);
            host.StepSeconds(1);
        }
        // Locked until a match of the third challenge, then offered in turn.
        Assert.DoesNotContain("Battle mode", titles.Take(4));
        Assert.Contains("Battle mode", titles.Skip(4));
    }

    [Fact]
    public void A_video_button_without_a_video_says_so()
    {
        // Being offline is what leaves the button without a video to play.
        using var host = Match(online: false);
        GameManagerSerplex.instance!.openResultPage();
        host.StepSeconds(1);
        host.Click("ResultVideoBtn");
        host.Step();
        Assert.Contains(HomeScreen.NoVideoToast, ((WebViewActivity)host.World.Platform.WebView).ToastLog);
        Assert.True(host.Find("ToastBox")!.ActiveSelf);
    }
}
