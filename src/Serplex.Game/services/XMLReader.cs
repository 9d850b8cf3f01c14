using System.Collections;
using System.Globalization;
using System.Xml;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Reads the two remote documents at start-up into the scheduler: the common one (ad rotation and
/// delays, prompt levels, rewards, share link, more-games pictures) and the menu-ad one (the menu
/// picture and the web-view links for this game).
/// </summary>
public class XMLReader : Behaviour
{
    /// <summary>Seconds a document or picture download may take.</summary>
    public const float DefaultTimeout = 10f;

    /// <summary>The download time-out in use (tests shorten it to try slow servers).</summary>
    public static float Timeout { get; set; } = DefaultTimeout;

    static XMLReader() => EngineStatics.Register(() => Timeout = DefaultTimeout);

    public XmlElement? MainNode;
    public XmlElement? MainMenuAdNode;
    public XmlElement? MoreGamesNode;
    public int NextMGIndex;

    protected override void Start()
    {
        StartCoroutine(LoadAllCommonXML());
        StartCoroutine(LoadMenuAdXML());
    }

    // ------------------------------------------------------------------ fetching
    public IEnumerator LoadAllCommonXML()
    {
        if (AdManager.instance is not { } ad) yield break;
        yield return Fetch(ad.AllCommonUrl, "common document", text =>
        {
            var doc = Parse(text, out _);
            MainNode = doc?.DocumentElement is { Name: "GameData" } root ? root : null;
            ReadAllCommonXmlData();
        });
    }

    public IEnumerator LoadMenuAdXML()
    {
        if (AdManager.instance is not { } ad) yield break;
        yield return Fetch(ad.MenuAdUrl, "menu-ad document", text =>
        {
            var doc = Parse(text, out bool failed);
            if (failed) NotificationController.instance?.initPushServiceLocally();
            MainMenuAdNode = doc?.DocumentElement is { Name: "games" } root ? root : null;
            ReadMenuAdXmlData();
        });
    }

    /// <summary>Downloads a document when the network is there; <paramref name="got"/> gets its text.</summary>
    private static IEnumerator Fetch(string url, string what, Action<string> got)
    {
        if (!AdManager.isWifi_OR_Data_Availble())
        {
            Debug.LogDebug(LogCategory.Net, "No Internet Connection to get XML data");
            yield break;
        }
        var req = WebRequest.GetText(url, Timeout);
        yield return req;
        if (req.Error != null)
        {
            Debug.LogDebug(LogCategory.Net, what + ": " + req.Error);
            yield break;
        }
        got(req.Text);
    }

    /// <summary>
    /// Parses a downloaded document with no DTD and nothing fetched from outside it. A failure is
    /// logged and gives null.
    /// </summary>
    public static XmlDocument? Parse(string text, out bool failed)
    {
        failed = false;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = WebRequest.DocumentLimit,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
        };
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text ?? ""), settings);
            doc.Load(reader);
            return doc;
        }
        // Not only XmlException: a declaration such as version="1." fails with an ArgumentException.
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException)
        {
            Debug.LogDebug(LogCategory.Net, "----------------Error loading :\n" + e.Message);
            failed = true;
            return null;
        }
    }

    // ------------------------------------------------------------------ the common document
    /// <summary>A required element or attribute is missing, or a value does not parse: reading stops here.</summary>
    private sealed class StopReading(string why) : Exception(why);

    public void ReadAllCommonXmlData()
    {
        var ad = AdManager.instance;
        if (ad == null) return;
        try
        {
            var root = MainNode ?? throw new StopReading("no GameData element");
            var pop = Child(root, "PopUpLvls");
            ad.RatingPopInLevels = IntList(pop, "RateInLvls");
            ad.SharingPopInLevels = IntList(pop, "ShareInLvls");

            var coins = Child(root, "Coins");
            ad.RateCoins = Int(coins, "RateCoins");
            ad.ShareCoins = Int(coins, "ShareCoins");

            var type = Child(root, "AdType");
            ad.RotationAdsList = IntList(type, "RotationType");
            ad.RotationVideoAdsList = IntList(type, "RotationRewardType");
            ad.SetInitialAdIndex();

            var desc = Child(root, "Desc");
            ad.RateDesc = Attr(desc, "RateDesc");
            ad.ShareDesc = Attr(desc, "ShareDesc");

            var delay = Child(root, "Addelay");
            ad.LcAdDelay = Float(delay, "lcaddelay");
            ad.LfAdDelay = Float(delay, "lfaddelay");
            ad.PreLfAdDelay = Float(delay, "prelfdelay");
            ad.LsAdDelay = Float(delay, "upldelay");
            ad.AdDelay = Int(delay, "Addelay");
            ad.LastAdShownTime = -ad.AdDelay;

            ad.ShareUrl = Attr(Child(root, "shareLink"), "urlFB");

            var pages = IntList(Child(root, "AdIn"), "pages");
            if (pages.Count > ad.AdInPages.Length) throw new StopReading($"\"pages\" holds {pages.Count} items, at most {ad.AdInPages.Length}");
            for (int k = 0; k < pages.Count; k++) ad.AdInPages[k] = pages[k];

            if (root["Notification"] is { } note) ApplyPushIds(Attr(note, "onesignal"));

            if (root["moregames"] is { } mg)
            {
                MoreGamesNode = mg;
                ad.MgImgLinkList.Clear();
                for (int n = 1; n <= 10; n++)
                    if (mg.HasAttribute("mgImgLink" + n)) ad.MgImgLinkList.Add(mg.GetAttribute("mgImgLink" + n));
                ad.MgLinkToList.Clear();
                for (int k = 1; k <= ad.MgImgLinkList.Count; k++)
                    if (mg.HasAttribute("mgLinkto" + k)) ad.MgLinkToList.Add(mg.GetAttribute("mgLinkto" + k));
                ad.MgImgList.Clear();
                foreach (var _ in ad.MgImgLinkList) ad.MgImgList.Add(null);
                if (ad.MgImgLinkList.Count > 0) StartCoroutine(DownloadImg(ad.MgImgLinkList[0], 0));
            }
        }
        catch (StopReading e)
        {
            Debug.LogWarning("common document: reading stopped: " + e.Message);
        }
    }

    // ------------------------------------------------------------------ the menu-ad document
    public void ReadMenuAdXmlData()
    {
        var ad = AdManager.instance;
        if (ad == null) return;
        try
        {
            var root = MainMenuAdNode ?? throw new StopReading("no games element");
            var own = root[Application.Identifier];
            XmlElement chosen;
            if (own != null)
            {
                Debug.LogDebug(LogCategory.Net, "---------- found");
                if (own.HasAttribute("onesignal")) ApplyPushIds(own.GetAttribute("onesignal"));
                chosen = own;
            }
            else
            {
                Debug.LogDebug(LogCategory.Net, "not found");
                chosen = Child(root, "common");
            }
            ad.MenuAdImgLink = Attr(chosen, "mimg");
            ad.MenuAdLinkTo = Attr(chosen, "linkto");
            ad.MgLink = Attr(chosen, "MgLink");
            ad.ExitLink = Attr(chosen, "exitLink");

            WebViewController.instance?.LoadDummyUrls();
            if (ad.MenuAdImgLink.Length > 0) StartCoroutine(LoadMenuAd());
            NotificationController.instance?.initPushServiceLocally();
        }
        catch (StopReading e)
        {
            Debug.LogWarning("menu-ad document: reading stopped: " + e.Message);
        }
    }

    private static void ApplyPushIds(string value)
    {
        var items = value.Split('_');
        if (items.Length < 2) throw new StopReading("\"onesignal\" needs two items joined by _");
        var nc = NotificationController.instance;
        if (nc == null) return;
        nc.PushAppID = items[0];
        nc.GoogleProjectID = items[1];
    }

    // ------------------------------------------------------------------ pictures
    public IEnumerator DownloadImg(string url, int Index)
    {
        var ad = AdManager.instance;
        if (ad == null) yield break;
        int j = IsFoundMGLink(Index);
        NextMGIndex = Index + 1;
        if (j != -1)
        {
            ad.MgImgList[Index] = ad.MgImgList[j];
        }
        else
        {
            var req = WebRequest.GetBytes(url, Timeout);
            yield return req;
            // A failed download leaves its slot empty.
            string? why = req.Error;
            var pic = why == null ? Png.Decode(req.Bytes, out why) : null;
            if (pic == null) Debug.LogDebug(LogCategory.Net, $"more-games picture {Index}: {why}");
            if (Index < ad.MgImgList.Count) ad.MgImgList[Index] = pic;
        }
        // The list is made once the last picture is in, so no entry waits on a download still under way.
        var mg = LCMoreGames.instance;
        if (NextMGIndex >= ad.MgImgList.Count)
        {
            if (mg != null && !mg.IsCreatedMGList) mg.CreateMGList(ad.MgImgList.Count);
        }
        else if (NextMGIndex < ad.MgLinkToList.Count)
        {
            StartCoroutine(DownloadImg(ad.MgImgLinkList[NextMGIndex], NextMGIndex));
        }
    }

    public int IsFoundMGLink(int Index)
    {
        var ad = AdManager.instance;
        if (ad == null || Index < 0 || Index >= ad.MgImgLinkList.Count) return -1;
        for (int i = 0; i < ad.MgImgLinkList.Count; i++)
            if (i != Index && ad.MgImgLinkList[i] == ad.MgImgLinkList[Index] && i < ad.MgImgList.Count && ad.MgImgList[i] != null) return i;
        return -1;
    }

    public IEnumerator LoadMenuAd()
    {
        var ad = AdManager.instance;
        if (ad == null) yield break;
        var req = WebRequest.GetBytes(ad.MenuAdImgLink, Timeout);
        yield return req;
        string? why = req.Error;
        var pic = why == null ? Png.Decode(req.Bytes, out why) : null;
        if (pic == null)
        {
            Debug.LogDebug(LogCategory.Net, "menuAd not loaded=" + why);
            yield break;
        }
        ad.menuAdImg = pic;
        MenuAdPage.instance?.SetMenuAdTexture();
        bool giftShowing = WelcomeGiftPage.instance is { IsShowing: true };
        if (!giftShowing && PlayerPrefs.GetString(AdManager.WelcomeGiftKey, "false") == "true")
            ad.StartCoroutine(ad.OpenMenuScene(0f, true));
    }

    // ------------------------------------------------------------------ reading helpers
    private static XmlElement Child(XmlElement parent, string name) =>
        parent[name] ?? throw new StopReading($"no \"{name}\" element");

    private static string Attr(XmlElement e, string name) =>
        e.HasAttribute(name) ? e.GetAttribute(name) : throw new StopReading($"no \"{name}\" on \"{e.Name}\"");

    private static int Int(XmlElement e, string name) => ParseInt(Attr(e, name), name);

    private static float Float(XmlElement e, string name)
    {
        string v = Attr(e, name);
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw new StopReading($"\"{name}\" is not a number: {v}");
    }

    private static List<int> IntList(XmlElement e, string name) =>
        Attr(e, name).Split('_').Select(item => ParseInt(item, name)).ToList();

    private static int ParseInt(string v, string name) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new StopReading($"\"{name}\" is not a whole number: {v}");
}
