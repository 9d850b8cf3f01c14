/*
 * Builds the small world that the service tests run in and the documents they feed to it. Start
 * makes a host on an empty boot scene, lets the caller prepare, then loads a scene with the
 * service objects and steps until they have started. The scripted answers are matched by address,
 * so tests register them under the constants here. Ad and Coins read static state of the running
 * game and mean something only after Start.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Engine.Platform;
using Serplex.Game;

namespace Serplex.Game.Tests.Services;

/// <summary>A first scene with the service holder (and, when asked, a welcome gift and coins-added popup), then an empty "Menu" and "GameScene".</summary>
internal static class ServicesHost
{
    public const string Common = SerplexSettings.DefaultServer + "/ads2018/allcomman.xml";
    public const string MenuAd = SerplexSettings.DefaultServer + "/ads2018/menuad.xml";
    public const string MenuPicture = "http://pics.test/menu.png";

    /// <summary>
    /// A real encoded picture, so that downloads pass through the actual decoder.
    /// </summary>
    public static readonly byte[] PngBytes = new Picture(4, 3).EncodeToPNG();

    /// <summary>
    /// What is left null gets a harmless default: no scripted answers and an empty preference
    /// store. The caller's two hooks differ in time: beforeStart runs when the host exists but no
    /// service does, extra at the end of building the first scene, when the service objects can be
    /// found.
    /// </summary>
    public static HeadlessHost Start(IHttpTransport? http = null, bool online = true, IPrefsStore? prefs = null,
        bool giftPage = false, Action<World>? extra = null, Action? beforeStart = null, int startFrames = 2, string? dataDir = null,
        float? downloadTimeout = null)
    {
        var scenes = new SceneList()
            .Add("First", w =>
            {
                ServiceObjects.Create(w);
                var popups = new GameObject("Popups");
                // The popups have to outlive the change to the menu, as a reward may be shown
                // after the first scene is gone.
                w.DontDestroyOnLoad(popups);
                var coins = popups.AddComponent<CoinsAddedPopUp>();
                // No layout is loaded here, so the text fields the popup writes to are made and
                // assigned by hand.
                coins.Desc = new GameObject("Desc", true).AddComponent<Text>();
                coins.RewardDesc = new GameObject("RewardDesc", true).AddComponent<Text>();
                if (giftPage) popups.AddComponent<WelcomeGiftPage>();
                extra?.Invoke(w);
            })
            .Add("Menu", _ => { })
            .Add("GameScene", _ => { })
            .Add("Boot", _ => { });
        // Starting on the empty scene leaves a moment with a live host and no services, which
        // beforeStart needs.
        var host = new HeadlessHost(scenes, new HostOptions
        {
            Http = http ?? new ScriptedTransport(),
            Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            Prefs = prefs ?? new MemoryPrefsStore(),
            DataDir = dataDir,
            DownloadTimeout = downloadTimeout,
            StartScene = "Boot",
        });
        beforeStart?.Invoke();
        host.LoadScene("First");
        // One frame builds the scene, the next starts it.
        host.Step(startFrames);
        return host;
    }

    public static AdManager Ad => AdManager.instance!;

    /// <summary>The common document with its rows; a row given in <paramref name="replace"/> (element name) is swapped for that text.</summary>
    public static string CommonDoc(params (string Element, string Xml)[] replace)
    {
        // Order matters: reading stops at a row that is missing or unreadable, and the values
        // after it keep their defaults.
        var rows = new List<(string, string)>
        {
            ("PopUpLvls", "<PopUpLvls RateInLvls=\"3_5\" ShareInLvls=\"3_7\" />"),
            ("Coins", "<Coins RateCoins=\"150\" ShareCoins=\"100\" />"),
            ("AdType", "<AdType RotationType=\"2_3\" RotationRewardType=\"3_1\" />"),
            ("Desc", "<Desc RateDesc=\"Rate us\" ShareDesc=\"Share us\" />"),
            ("Addelay", "<Addelay lcaddelay=\"1.5\" lfaddelay=\"2\" prelfdelay=\"0.5\" upldelay=\"3\" Addelay=\"30\" />"),
            ("shareLink", "<shareLink urlFB=\"https://share.test/s\" />"),
            ("AdIn", "<AdIn pages=\"1_2_3_4_5_6\" />"),
            ("Notification", "<Notification onesignal=\"app-1_123456789012\" />"),
        };
        foreach (var (el, xml) in replace)
        {
            // A known row is swapped in place and keeps its turn in the reading. An unknown name,
            // such as moregames, is added at the end. Passing other text for a known name removes
            // that row.
            int i = rows.FindIndex(r => r.Item1 == el);
            if (i >= 0) rows[i] = (el, xml);
            else rows.Add((el, xml));
        }
        return "<GameData>" + string.Concat(rows.Select(r => r.Item2)) + "</GameData>";
    }

    public static HouseAdService Ads(HeadlessHost host) => (HouseAdService)host.World.Platform.Ads;

    public static int Coins => PlayerPrefs.GetInt("STORECOINS", 0);
}
