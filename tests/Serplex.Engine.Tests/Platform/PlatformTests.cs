/*
 * Drives the ad, notification and web view services of a headless world and checks what they
 * report. The tests build a host through Host, cast the platform service to its concrete class,
 * and then either step the host's frames or call the service directly. Events are collected as
 * strings in a list, so one comparison covers both their content and their order. Time comes from
 * stepping the host or from a replaced UtcNow, not from real waiting.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Engine.Platform;

namespace Serplex.Engine.Tests;

public class PlatformTests
{
    /// <summary>
    /// Each call makes a new MemoryPrefsStore, so what two hosts share has to travel through
    /// dataDir.
    /// </summary>
    private static HeadlessHost Host(NetworkReachability net = NetworkReachability.ReachableViaLocalAreaNetwork, string? dataDir = null) =>
        new(new SceneList().Add("Empty", _ => { }), new HostOptions { Reachability = net, DataDir = dataDir, Prefs = new MemoryPrefsStore() });

    [Fact]
    public void House_ads_load_after_a_delay_fail_offline_and_pay_a_video_when_its_countdown_ends()
    {
        using var host = Host();
        var ads = (HouseAdService)host.World.Platform.Ads;
        var events = new List<string>();
        ads.Loaded += (f, _) => events.Add("loaded " + f);
        ads.LoadFailed += (f, _, code) => events.Add($"failed {f} {code}");
        ads.Displayed += (f, _) => events.Add("shown " + f);
        ads.Hidden += (f, _) => events.Add("hidden " + f);
        ads.RewardReceived += (_, _, _) => events.Add("reward");

        ads.Load(AdFormat.Rewarded, "r");
        // Stops 0.1 s short of LoadDelay; the next step ends 0.1 s past it, so the two checks
        // bracket the delay.
        host.StepSeconds(ads.LoadDelay - 0.1);
        Assert.False(ads.IsReady(AdFormat.Rewarded, "r"));
        host.StepSeconds(0.2);
        Assert.True(ads.IsReady(AdFormat.Rewarded, "r"));

        ads.Show(AdFormat.Rewarded, "r");
        Assert.Equal(AdFormat.Rewarded, ads.Current!.Format);
        host.World.Time.TimeScale = 0; // the countdown runs on the unscaled clock
        host.StepSeconds(ads.RewardedSeconds + 0.1);
        Assert.Null(ads.Current);

        // Closed early: no reward.
        ads.Load(AdFormat.Rewarded, "r");
        // TimeScale is still 0 here, so this second load also shows that the load delay ignores
        // scaled time.
        host.StepSeconds(ads.LoadDelay + 0.1);
        ads.Show(AdFormat.Rewarded, "r");
        // This has to stay shorter than RewardedSeconds, or the countdown would end by itself and
        // pay a second reward.
        host.StepSeconds(1);
        ads.Close();

        host.World.Net.ReachabilityOverride = NetworkReachability.NotReachable;
        ads.Load(AdFormat.Interstitial, "i");
        host.StepSeconds(ads.LoadDelay + 0.1);
        // The reward comes before the hidden event, and only the first showing has one.
        Assert.Equal(["loaded Rewarded", "shown Rewarded", "reward", "hidden Rewarded", "loaded Rewarded", "shown Rewarded",
            "hidden Rewarded", $"failed Interstitial {HouseAdService.NoNetworkError}"], events);
    }

    [Fact]
    public void Local_notifications_wait_in_the_data_folder_for_their_time_and_only_reach_this_installation()
    {
        string dir = Directory.CreateTempSubdirectory("serplex-notify-").FullName;
        try
        {
            // 1 March plus 48 hours is 3 March, a Sunday. The fixed instant lets the formatted
            // text be checked literally.
            var now = new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc);
            string user;
            using (var host = Host(dataDir: dir))
            {
                host.World.App.UtcNow = () => now;
                var n = (LocalNotificationService)host.World.Platform.Notifications;
                user = n.UserId;
                // The invariant culture keeps day and month names in English whatever the
                // machine's language.
                string when = now.AddHours(48).ToString(LocalNotificationService.SendAfterPattern, System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal("Sunday, 03 March 2024 10:00:00", when);
                var results = new List<string>();
                // With three dollar signs only triple braces interpolate, so the single and double
                // braces of the JSON stay literal.
                n.PostNotification($$$"""{"contents":{"en":"Come back"},"include_player_ids":["{{{user}}}"],"send_after":"{{{when}}}","data":{"coins":"250"}}""",
                    ok => results.Add("ok"), e => results.Add(e));
                n.PostNotification($$$"""{"contents":{"en":"x"},"include_player_ids":["someone-else"],"send_after":"{{{when}}}"}""",
                    ok => results.Add("ok"), e => results.Add(e));
                // The recipient is valid here, so the unreadable date alone causes the error.
                n.PostNotification("""{"contents":{"en":"x"},"include_player_ids":["?"],"send_after":"tomorrow"}""".Replace("?", user),
                    ok => results.Add("ok"), e => results.Add(e));
                // No frame is stepped before this check, so the callbacks have to run inside
                // PostNotification.
                Assert.Equal(["ok", "unknown recipient", "bad send_after: tomorrow"], results);
            }
            // A new run of the game finds the request and delivers it once its time has passed.
            using (var host = Host(dataDir: dir))
            {
                host.World.App.UtcNow = () => now.AddHours(47);
                var n = (LocalNotificationService)host.World.Platform.Notifications;
                // The preferences are new, so an equal id shows that it was kept in the data
                // folder.
                Assert.Equal(user, n.UserId);
                host.Step();
                Assert.Empty(n.Tray);
                // Exactly 48 hours is the due moment itself, and it already counts as passed.
                // Delivery happens in the Step that follows, not when the clock changes.
                host.World.App.UtcNow = () => now.AddHours(48);
                host.Step();
                var got = Assert.Single(n.Tray);
                Assert.Equal(("Come back", "250"), (got.Body, got.AdditionalData!["coins"]));
                DeliveredNotification? opened = null;
                n.Opened += x => opened = x;
                n.Open(got);
                Assert.Same(got, opened);
                Assert.Empty(n.Tray);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_web_view_stand_in_tracks_views_copies_shared_links_and_calls_back()
    {
        using var host = Host();
        var web = (WebViewActivity)host.World.Platform.WebView;
        var back = new List<string>();
        web.Callback += (m, a) => back.Add($"{m}:{a}");
        // Methods are picked by name at run time, so a misspelt name shows up only as the
        // MissingMethodException checked at the end.
        web.CallStatic("showExitView", "https://exit.test/", "com.serplex.game");
        Assert.Equal((WebViewKind.Exit, "https://exit.test/"), (web.Showing, web.ShowingUrl));
        web.PressOpenInBrowser();
        web.PressExit();
        web.PressClose();
        web.CallStatic("FBShare", "https://share.test/x");
        // Opening the browser and sharing a link raise no callback; their effects show in
        // OpenedUrls, the clipboard and the toasts. Nothing follows the colon because both
        // callbacks carry an empty argument.
        Assert.Equal(["ExitApp:", "apphideWebView:"], back);
        Assert.Equal(["https://exit.test/"], host.OpenedUrls);
        Assert.Equal("https://share.test/x", host.World.Platform.Clipboard.GetText());
        Assert.Contains("Link copied: https://share.test/x", web.Toasts);
        Assert.Throws<MissingMethodException>(() => web.CallStatic("noSuchMethod"));
    }
}
