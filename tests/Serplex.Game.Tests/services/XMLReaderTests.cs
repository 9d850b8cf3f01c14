/*
 * Feeds scripted documents to the services and checks what the ad manager, the more-games list and
 * the notifications hold afterwards. The common document is read in order: a missing or unreadable
 * value ends the reading, while a number out of range is logged, keeps its built-in value and lets
 * the reading go on. The other tests cover picture downloads, refused input and the choice of
 * element in the menu-ad document. Most take a document from CommonDoc with one row changed, start
 * a host and step a few frames for the answers to arrive.
 */
using Serplex.Engine;
using Serplex.Game;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

public class XMLReaderTests
{
    [Fact]
    public void A_whole_common_document_is_applied_and_pages_1_2_keeps_the_other_positions()
    {
        var http = new ScriptedTransport().Add(Common, 200, CommonDoc(("AdIn", "<AdIn pages=\"1_2\" />")));
        using var host = Start(http);
        host.Step(2);
        var ad = Ad;
        Assert.Equal([3, 5], ad.RatingPopInLevels);
        Assert.Equal([3, 7], ad.SharingPopInLevels);
        Assert.Equal([2, 3], ad.RotationAdsList);
        Assert.Equal([3, 1], ad.RotationVideoAdsList);
        Assert.Equal((150, 100, "Rate us", "Share us"), (ad.RateCoins, ad.ShareCoins, ad.RateDesc, ad.ShareDesc));
        // The last shown time is the negative of the delay, so a delay of 30 gives -30.
        Assert.Equal((1.5f, 2f, 0.5f, 3f, 30, -30f), (ad.LcAdDelay, ad.LfAdDelay, ad.PreLfAdDelay, ad.LsAdDelay, ad.AdDelay, ad.LastAdShownTime));
        Assert.Equal("https://share.test/s", ad.ShareUrl);
        // Pages are written by position over the built-in 1, 0, 0, 4, 0, 6. Two values replace the
        // first two places and leave the other four.
        Assert.Equal([1, 2, 0, 4, 0, 6], ad.AdInPages);
        Assert.Equal(("app-1", "123456789012"), (NotificationController.instance!.PushAppID, NotificationController.instance.GoogleProjectID));
    }

    /// <summary>
    /// A stop can fall inside a row. With ShareCoins as "lots", RateCoins of 150 from the same row
    /// is already in, but the rotation list in the next row keeps 1, 2, 3. Seven pages for six
    /// places also stop the reading, and then none of the seven is applied.
    /// </summary>
    public static TheoryData<string, string, Func<AdManager, object>, object, Func<AdManager, object>, object> Stops => new()
    {
        // row replaced, its text, a value read before the stop, its value, a value after it, its default
        { "Coins", "<Coins RateCoins=\"150\" ShareCoins=\"lots\" />", a => a.RateCoins, 150, a => a.RotationAdsList, new List<int> { 1, 2, 3 } },
        { "PopUpLvls", "<PopUpLvls RateInLvls=\"3_5\" ShareInLvls=\"\" />", a => a.RatingPopInLevels, new List<int> { 3, 5 }, a => a.SharingPopInLevels, new List<int>() },
        { "Desc", "<Nothing />", a => a.RotationVideoAdsList, new List<int> { 3, 1 }, a => a.LcAdDelay, 0f },
        { "Addelay", "<Addelay lcaddelay=\"1,5\" />", a => a.RateDesc, "Rate us", a => a.AdDelay, 90 },
        { "AdIn", "<AdIn pages=\"1_2_3_4_5_6_7\" />", a => a.ShareUrl, "https://share.test/s", a => a.AdInPages, new[] { 1, 0, 0, 4, 0, 6 } },
        { "Notification", "<Notification onesignal=\"only-one\" />", a => a.AdInPages[1], 2, a => a.MgImgLinkList.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_missing_or_unreadable_value_stops_the_reading_there(string element, string xml,
        Func<AdManager, object> before, object beforeValue, Func<AdManager, object> after, object afterDefault)
    {
        // The moregames row is appended last, so a stop anywhere before it must leave its picture
        // list empty.
        var doc = CommonDoc((element, xml), ("moregames", "<moregames mgImgLink1=\"http://pics.test/a.png\" mgLinkto1=\"https://a.test/\" />"));
        using var host = Start(new ScriptedTransport().Add(Common, 200, doc).Add("http://pics.test/a.png", 200, PngBytes));
        host.Step(3);
        Assert.Equal(beforeValue, before(Ad));
        Assert.Equal(afterDefault, after(Ad));
        Assert.Contains(host.LogLines, l => l.StartsWith("common document: reading stopped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values are not pulled to the nearest limit. A delay of 86400 is taken, but 86401 falls back
    /// to the built-in 90, and 100000 coins pass where a larger number gives 0. Numbers are judged
    /// one by one, so a bad one does not spoil its neighbour. Lists that are too long, 101 levels
    /// or 17 rotation entries, are dropped whole.
    /// </summary>
    public static TheoryData<string, string, Func<AdManager, object>, object> Clamps => new()
    {
        // row replaced, its text, the value read, what it holds after
        { "Coins", "<Coins RateCoins=\"2147483647\" ShareCoins=\"100000\" />", a => (a.RateCoins, a.ShareCoins), (0, 100_000) },
        { "Coins", "<Coins RateCoins=\"-5\" ShareCoins=\"0\" />", a => (a.RateCoins, a.ShareCoins), (0, 0) },
        { "Addelay", "<Addelay lcaddelay=\"NaN\" lfaddelay=\"-1\" prelfdelay=\"Infinity\" upldelay=\"86400\" Addelay=\"30\" />",
            a => (a.LcAdDelay, a.LfAdDelay, a.PreLfAdDelay, a.LsAdDelay), (0f, 0f, 0f, 86_400f) },
        { "Addelay", "<Addelay lcaddelay=\"1e9\" lfaddelay=\"-Infinity\" prelfdelay=\"0.5\" upldelay=\"3\" Addelay=\"-30\" />",
            a => (a.LcAdDelay, a.LfAdDelay, a.AdDelay, a.LastAdShownTime), (0f, 0f, 90, -90f) },
        { "Addelay", "<Addelay lcaddelay=\"1\" lfaddelay=\"1\" prelfdelay=\"1\" upldelay=\"1\" Addelay=\"86401\" />", a => a.AdDelay, 90 },
        { "PopUpLvls", $"<PopUpLvls RateInLvls=\"{string.Join("_", Enumerable.Range(1, 101))}\" ShareInLvls=\"3\" />",
            a => (a.RatingPopInLevels.Count, a.SharingPopInLevels[0]), (0, 3) },
        { "AdType", $"<AdType RotationType=\"{string.Join("_", Enumerable.Repeat(1, 17))}\" RotationRewardType=\"3\" />",
            a => (string.Join("_", a.RotationAdsList), a.RotationVideoAdsList[0]), ("1_2_3", 3) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Numbers_outside_their_range_are_logged_and_keep_the_built_in_value_and_reading_goes_on(string element, string xml, Func<AdManager, object> read, object expected)
    {
        using var host = Start(new ScriptedTransport().Add(Common, 200, CommonDoc((element, xml))));
        host.Step(2);
        Assert.Equal(expected, read(Ad));
        // Reading went on to the end: the rows after this one are in.
        Assert.Equal([1, 2, 3, 4, 5, 6], Ad.AdInPages);
        // The log line is part of the rule: a value that was passed over must leave a trace.
        Assert.Contains(host.LogLines, l => l.StartsWith("common document: \"", StringComparison.Ordinal) && l.EndsWith("the built-in value stays", StringComparison.Ordinal));
    }

    [Fact]
    public void A_menu_picture_claiming_more_pixels_than_the_budget_is_refused_unread_and_the_menu_opens_at_once()
    {
        // A tiny picture gets a false size in its header. Width and height are four bytes each,
        // highest first, from offset 16, so 0x20 in the third byte gives 0x2000, or 8192.
        byte[] png = new Picture(1, 1).EncodeToPNG();
        png[16] = 0; png[17] = 0; png[18] = 0x20; png[19] = 0; // 8192 wide
        png[20] = 0; png[21] = 0; png[22] = 0x20; png[23] = 0; // 8192 high
        var menu = $"<games><common mimg=\"{MenuPicture}\" linkto=\"https://c.test/\" MgLink=\"https://c.test/mg\" exitLink=\"https://c.test/exit\" /></games>";
        var prefs = new MemoryPrefsStore();
        prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        using var host = Start(new ScriptedTransport().Add(MenuAd, 200, menu).Add(MenuPicture, 200, png), prefs: prefs);
        // The limit of 0.1 seconds is the point of the test: a refused picture must end the wait
        // at once and not run down MenuWait.
        host.RunUntil(() => host.ActiveSceneName == "Menu", 0.1, "the menu");
        Assert.Null(Ad.menuAdImg);
        Assert.Contains("menuAd not loaded=PNG of 8192x8192 refused: at most 4096x4096", host.LogLines);
    }

    [Fact]
    public void A_document_with_a_dtd_is_refused_and_changes_nothing()
    {
        // The entity is used in the Desc row, which comes after Coins. A reader that merely
        // stopped there would have stored 150 coins, so the 0 below shows that the document was
        // refused as a whole.
        string doc = "<?xml version=\"1.0\"?><!DOCTYPE GameData [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" + CommonDoc(("Desc", "<Desc RateDesc=\"&x;\" ShareDesc=\"\" />"));
        using var host = Start(new ScriptedTransport().Add(Common, 200, doc));
        host.Step(2);
        Assert.Equal(0, Ad.RateCoins);
        Assert.Contains(host.LogLines, l => l.StartsWith("----------------Error loading :", StringComparison.Ordinal));
    }

    /// <summary>
    /// CommonDoc has no moregames row of its own, so this one lands at the end, after rows that all
    /// read well.
    /// </summary>
    private static string MoreGames(string attrs) => CommonDoc(("moregames", $"<moregames {attrs} />"));

    [Fact]
    public void More_games_with_two_equal_addresses_download_once_and_share_the_picture()
    {
        var http = new ScriptedTransport()
            .Add(Common, 200, MoreGames("mgImgLink1=\"http://pics.test/a.png\" mgImgLink2=\"http://pics.test/a.png\" mgLinkto1=\"https://a.test/\" mgLinkto2=\"https://b.test/\""))
            .Add("http://pics.test/a.png", 200, PngBytes, latency: 0.5);
        using var host = Start(http);
        // The picture takes 0.5 seconds. At 0.4 the list must not exist yet, and at 0.7 it must.
        host.StepSeconds(0.4);
        Assert.False(LCMoreGames.instance!.IsCreatedMGList);
        host.StepSeconds(0.3);
        Assert.Single(http.Requested, u => u.StartsWith("http://pics.test/", StringComparison.Ordinal));
        Assert.NotNull(Ad.MgImgList[0]);
        // Both entries hold the very same object, so one download fills two places in the list.
        Assert.Same(Ad.MgImgList[0], Ad.MgImgList[1]);
        Assert.Equal((true, 2), (LCMoreGames.instance.IsCreatedMGList, LCMoreGames.instance.MgListCount));
    }

    [Fact]
    public void More_games_with_fewer_link_targets_than_pictures_never_fetch_the_rest_nor_make_the_list()
    {
        // Three pictures but two targets, with number 3 left out. The gap does not end the
        // reading, so the third address is collected, but it has no target to go with it and is
        // not fetched.
        var http = new ScriptedTransport()
            .Add(Common, 200, MoreGames("mgImgLink1=\"http://pics.test/a.png\" mgImgLink2=\"http://pics.test/b.png\" mgImgLink4=\"http://pics.test/c.png\" mgLinkto1=\"https://a.test/\" mgLinkto2=\"https://b.test/\""))
            .Add("http://pics.test/a.png", 200, PngBytes).Add("http://pics.test/b.png", 200, PngBytes).Add("http://pics.test/c.png", 200, PngBytes);
        using var host = Start(http);
        host.StepSeconds(1);
        Assert.Equal(["http://pics.test/a.png", "http://pics.test/b.png", "http://pics.test/c.png"], Ad.MgImgLinkList);
        Assert.DoesNotContain("http://pics.test/c.png", http.Requested);
        // Two pictures did arrive, yet the list waits for as many as there are addresses, so it is
        // not made.
        Assert.False(LCMoreGames.instance!.IsCreatedMGList);
    }

    [Fact]
    public void The_more_games_list_is_made_only_when_its_last_picture_is_in()
    {
        var http = new ScriptedTransport()
            .Add(Common, 200, MoreGames("mgImgLink1=\"http://pics.test/a.png\" mgImgLink2=\"http://pics.test/b.png\" mgLinkto1=\"https://a.test/\" mgLinkto2=\"https://b.test/\""))
            .Add("http://pics.test/a.png", 200, PngBytes).Add("http://pics.test/b.png", 200, PngBytes, latency: 2);
        // The entries must be in place before the pictures arrive, because the list is filled
        // once, when the last one lands.
        using var host = Start(http, extra: w =>
        {
            var mg = w.Find("AdManager")!.GetComponent<LCMoreGames>()!;
            for (int i = 0; i < 2; i++) mg.MGList.Add(new GameObject("entry" + i, true) { }.AddComponentThen<Image>());
        });
        host.StepSeconds(1);
        Assert.False(LCMoreGames.instance!.IsCreatedMGList);
        // This brings the time to about 2.5 seconds, past the 2 that the second picture needs.
        host.StepSeconds(1.5);
        Assert.True(LCMoreGames.instance.IsCreatedMGList);
        // Entry and picture must match by position, or a picture would sit over another game's
        // link.
        Assert.Equal([Ad.MgImgList[0]!.Key, Ad.MgImgList[1]!.Key], LCMoreGames.instance.MGList.Select(e => e.GetComponent<Image>()!.SpriteKey));
    }

    /// <summary>
    /// The element is named after the game's own identifier, which is how the reader finds it. Only
    /// this one carries push identifiers.
    /// </summary>
    private const string OwnElement = "<com.serplex.game onesignal=\"own-app_111111111111\" mimg=\"\" linkto=\"https://own.test/\" MgLink=\"https://own.test/mg\" exitLink=\"https://own.test/exit\" />";
    private const string CommonElement = "<common mimg=\"\" linkto=\"https://c.test/\" MgLink=\"https://c.test/mg\" exitLink=\"https://c.test/exit\" />";

    /// <summary>
    /// The own element wins even with common beside it, and another game's element is passed over.
    /// When neither fits, link and push identifier stay empty.
    /// </summary>
    [Theory]
    [InlineData("<games>" + OwnElement + CommonElement + "</games>", "https://own.test/", "own-app", true)]
    [InlineData("<games><com.other.game mimg=\"\" linkto=\"x\" MgLink=\"x\" exitLink=\"x\" />" + CommonElement + "</games>", "https://c.test/", "", true)]
    [InlineData("<games><com.other.game mimg=\"\" linkto=\"x\" MgLink=\"x\" exitLink=\"x\" /></games>", "", "", false)]
    public void The_menu_ad_document_uses_the_games_own_element_else_common_else_nothing(string doc, string linkTo, string pushApp, bool applied)
    {
        using var host = Start(new ScriptedTransport().Add(MenuAd, 200, doc));
        host.Step(2);
        Assert.Equal((linkTo, pushApp), (Ad.MenuAdLinkTo, NotificationController.instance!.PushAppID));
        // The reminders come either way, from the built-in identifiers when nothing was applied.
        Assert.True(host.World.Platform.Notifications.IsInitialized);
        // In both elements the exit link is the menu link plus "exit", so one expression serves
        // both rows. When nothing was applied, no exit page is loaded ahead.
        var web = (Serplex.Engine.Platform.WebViewActivity)host.World.Platform.WebView;
        Assert.Equal(applied ? linkTo + "exit" : "", web.PreloadedExitUrl);
    }
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Returns the object and not the new component, so that an entry can be made and added to a
    /// list in one expression.
    /// </summary>
    public static GameObject AddComponentThen<T>(this GameObject go) where T : Component, new()
    {
        go.AddComponent<T>();
        return go;
    }
}
