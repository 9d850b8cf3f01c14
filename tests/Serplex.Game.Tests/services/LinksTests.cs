/*
 * Tests what happens when the game sends the player to a browser or copies a share link, and that
 * coins are paid only after that worked. FirstScene starts a headless host with a HandOpener in
 * place of the real browser; the tests then click buttons, step simulated time and read the saved
 * flags, the coins and the toasts. Links.ForDesktop, which turns an address into one a desktop may
 * open, is tested directly.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Engine.Platform;
using Serplex.Game;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

/// <summary>Links that open on a desktop, and rewards that wait for them to open.</summary>
public class LinksTests
{
    /// <summary>An opener whose answers the test gives: at once, or later by hand.</summary>
    private sealed class HandOpener(bool? answer) : IUrlOpener
    {
        public readonly List<UrlOpening> Asked = new();
        /// <summary>
        /// With true or false the opening is already decided when the caller gets it; with null it
        /// stays pending until the test calls Succeed or Fail on the entry in Asked. Callers must
        /// therefore cope with both an immediate and a late answer.
        /// </summary>
        public UrlOpening Open(string url)
        {
            var o = new UrlOpening(url);
            if (answer == true) o.Succeed();
            if (answer == false) o.Fail("no browser");
            Asked.Add(o);
            return o;
        }
    }

    /// <summary>
    /// Builds the first scene with an empty Menu scene beside it and a transport without scripted
    /// answers. The welcome gift is marked as already received, and the tests count coins from 0.
    /// Two frames are played before the host is handed over.
    /// </summary>
    private static HeadlessHost FirstScene(IUrlOpener opener, bool online = true)
    {
        var scenes = new SceneList()
            .Add(Serplex.Game.Scenes.FirstScene.Name, Serplex.Game.Scenes.FirstScene.Build)
            .Add("Menu", _ => { });
        var prefs = new MemoryPrefsStore();
        prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        var host = new HeadlessHost(scenes, new HostOptions
        {
            Http = new ScriptedTransport(),
            Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            Prefs = prefs,
            UrlOpener = opener,
        });
        host.Step(2);
        return host;
    }

    private static WebViewActivity Web(HeadlessHost host) => (WebViewActivity)host.World.Platform.WebView;

    /// <summary>
    /// A null expectation means the address must not be opened. A store link becomes the store page
    /// plus the id, with one slash whether or not the page ends in one. An id with other
    /// characters, a store link without an id, and a store page that is itself not a web address
    /// all give null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.serplex.arena", "https://store.test/apps", "https://store.test/apps/com.serplex.arena")]
    [InlineData("market://details?id=com.serplex.arena", "https://store.test/apps/", "https://store.test/apps/com.serplex.arena")]
    [InlineData("https://c.test/page?x=1", "https://store.test/apps", "https://c.test/page?x=1")]
    [InlineData("market://details?id=x;reboot", "https://store.test/apps", null)]
    [InlineData("market://search?q=snake", "https://store.test/apps", null)]
    [InlineData("market://details?id=com.serplex.arena", "market://details?id=com.other", null)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", "https://store.test/apps", null)]
    [InlineData("javascript:alert(1)", "https://store.test/apps", null)]
    [InlineData("", "https://store.test/apps", null)]
    public void A_desktop_opens_web_addresses_as_they_are_store_links_as_the_store_web_page_and_nothing_else(string url, string storePage, string? opened)
    {
        Assert.Equal(opened, Links.ForDesktop(url, storePage));
    }

    /// <summary>
    /// The opener answers at once here. The 2.5 s step passes the two-second wait before the coins,
    /// so a 0 in the failing case means they were refused and not merely late. The popup closes
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(true, "true", 150, null)]
    [InlineData(false, "false", 0, "No browser could open the store page")]
    public void Rating_pays_and_marks_rated_only_when_the_store_page_opened(bool opens, string rated, int coins, string? toast)
    {
        using var host = FirstScene(new HandOpener(opens));
        Ad.RateCoins = 150;
        int raised = 0;
        RatePage.RateSuccessCallBack += () => raised++;
        Ad.ShowRatePopUp();
        host.StepSeconds(0.5);
        host.Click("RateStar5");
        host.Click("RateBtn");
        host.StepSeconds(2.5);
        Assert.Equal((rated, coins, opens ? 1 : 0), (PlayerPrefs.GetString("IsRated", "false"), Coins, raised));
        Assert.False(RatePage.instance!.IsShowing);
        Assert.Equal(toast, Web(host).ToastLog.LastOrDefault(t => t.StartsWith("No browser", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_slow_opener_is_waited_for_and_the_coins_come_two_seconds_after_it_answered()
    {
        var opener = new HandOpener(null);
        using var host = FirstScene(opener);
        Ad.RateCoins = 150;
        Ad.ShowRatePopUp();
        host.StepSeconds(0.5);
        host.Click("RateStar4");
        host.Click("RateBtn");
        // Three seconds is longer than the payout delay, so still having no coins shows that the
        // delay does not start at the click.
        host.StepSeconds(3);
        Assert.Equal(("false", 0), (PlayerPrefs.GetString("IsRated", "false"), Coins));
        // Single also checks that one click asked for just one opening.
        opener.Asked.Single().Succeed();
        host.Step();
        Assert.Equal("true", PlayerPrefs.GetString("IsRated", "false"));
        // The flag is set on the frame after the answer, but the coins wait: at about 1.9 s there
        // are still 0, and at about 2.1 s there are 150.
        host.StepSeconds(1.9);
        Assert.Equal(0, Coins);
        host.StepSeconds(0.2);
        Assert.Equal(150, Coins);

        // A second rating whose opener fails late pays nothing more.
        PlayerPrefs.SetString("IsRated", "false");
        Ad.ShowRatePopUp();
        host.StepSeconds(0.5);
        host.Click("RateStar5");
        host.Click("RateBtn");
        // The second rating is the second entry in Asked. Its failure must leave the flag at
        // "false" and the coins at the 150 already earned.
        opener.Asked[1].Fail("no browser");
        host.StepSeconds(3);
        Assert.Equal(("false", 150), (PlayerPrefs.GetString("IsRated", "false"), Coins));
    }

    /// <summary>
    /// The opener would succeed if asked, so an empty Asked list shows that the offline check comes
    /// before it. The rate button and the pressed game each add one toast, which is why the same
    /// text is expected twice.
    /// </summary>
    [Fact]
    public void Offline_the_buttons_that_need_a_browser_say_so_and_open_nothing()
    {
        var opener = new HandOpener(true);
        using var host = FirstScene(opener, online: false);
        Ad.ShowRatePopUp();
        host.StepSeconds(0.5);
        host.Click("RateStar5");
        host.Click("RateBtn");
        WebViewController.instance!.ShowMoreGames();
        host.Step();
        Web(host).PressGame("com.serplex.arena");
        Assert.Empty(opener.Asked);
        Assert.Equal(["You are offline: the store page needs the internet", "You are offline: the store page needs the internet"],
            Web(host).ToastLog.Where(t => t.StartsWith("You are offline", StringComparison.Ordinal)));
        Assert.Equal("false", PlayerPrefs.GetString("IsRated", "false"));
    }

    /// <summary>
    /// Runs the same button twice: first with no address, where the opener is not the reason for
    /// failing, then with a good address and an opener that fails. Each cause has its own toast,
    /// and their order is checked.
    /// </summary>
    [Fact]
    public void Open_in_browser_without_a_usable_address_or_browser_says_so()
    {
        using var host = FirstScene(new HandOpener(false));
        Ad.ExitLink = "";
        WebViewController.instance!.BackPressedAction();
        host.Step();
        host.Click("WebViewBrowserBtn");
        Ad.ExitLink = "https://c.test/exit";
        WebViewController.instance.apphideWebView("");
        WebViewController.instance.BackPressedAction();
        host.Step();
        host.Click("WebViewBrowserBtn");
        Assert.Equal(["Cannot open this page: no usable address", "No browser could open this page"], Web(host).ToastLog.TakeLast(2));
    }

    /// <summary>
    /// Accepts text without an error and then gives back nothing, so a failed copy can be noticed
    /// only by reading the clipboard again.
    /// </summary>
    private sealed class BrokenClipboard : IClipboard
    {
        public string GetText() => "";
        public void SetText(string text) { }
    }

    /// <summary>
    /// Sharing follows the same rule as rating, with the clipboard in place of the browser: 100
    /// coins and the flag come only after a real copy. The step of 2.5 s leaves time for a delayed
    /// payout before the coins are checked.
    /// </summary>
    [Theory]
    [InlineData(true, "true", 100)]
    [InlineData(false, "false", 0)]
    public void Sharing_pays_and_marks_shared_only_when_the_link_was_copied(bool clipboardWorks, string shared, int coins)
    {
        using var host = FirstScene(new HandOpener(true));
        if (!clipboardWorks) host.World.App.Clipboard = new BrokenClipboard();
        Ad.ShareCoins = 100;
        Ad.ShareUrl = "https://share.test/s";
        SharePage.instance!.Open();
        host.StepSeconds(0.5);
        SharePage.instance.ShareClick();
        host.StepSeconds(2.5);
        Assert.Equal((shared, coins), (PlayerPrefs.GetString("IsFBShared", "false"), Coins));
        // The toast must appear when the copy failed and must be absent when it worked.
        Assert.Equal(!clipboardWorks, Web(host).ToastLog.Contains("Could not copy the link: nothing was shared"));
    }
}
