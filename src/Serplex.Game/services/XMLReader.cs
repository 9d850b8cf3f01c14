using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Xml;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Reads the two remote documents at start-up into the scheduler: the common one (ad rotation and
/// delays, prompt levels, rewards, share link, more-games pictures) and the menu-ad one (the menu
/// picture and the web-view links for this game). The last good copy of each document and picture
/// is kept in the data folder and asked for again only if changed; a start without the server
/// reads the kept copies. Numbers are held to the ranges of <see cref="RemoteNumbers"/>, and the
/// downloaded pictures share one memory budget.
/// </summary>
public class XMLReader : Behaviour
{
    /// <summary>Seconds a document or picture download may take: the host's to set.</summary>
    private static float Timeout => World.Current.Net.DownloadTimeout;

    /// <summary>The kept copies' folder inside the data folder, and its size cap.</summary>
    public const string CacheFolder = "remote-cache";
    public const long CacheLimit = 32L << 20;
    // The kept copies' names: fixed, never taken from a document.
    public const string CommonCopy = "common-document", MenuAdCopy = "menu-ad-document", MenuPictureCopy = "menu-picture";
    public static string MoreGamesCopy(int index) => "more-games-" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Root of the common document; null when parsing failed or the root is not GameData, which
    /// makes ReadAllCommonXmlData stop at once.
    /// </summary>
    public XmlElement? MainNode;
    public XmlElement? MainMenuAdNode;
    public XmlElement? MoreGamesNode;
    /// <summary>
    /// Index after the picture last begun by DownloadImg. It decides whether the chain goes on or
    /// the list is built.
    /// </summary>
    public int NextMGIndex;

    /// <summary>The kept copies (made on first use, in the data folder).</summary>
    public HttpCache Cache => cache ??= new HttpCache(Path.Combine(Application.PersistentDataPath, CacheFolder),
        WebRequest.PictureLimit, CacheLimit, cacheProblems.Enqueue);
    /// <summary>What the downloaded pictures may take, all together.</summary>
    public PictureBudget Pictures { get; } = new();

    private HttpCache? cache;
    // Problems of the cache's writer thread, logged here on the game's thread.
    private readonly ConcurrentQueue<string> cacheProblems = new();

    protected override void Start()
    {
        // Neither coroutine waits for the other, so the documents may arrive in either order.
        StartCoroutine(LoadAllCommonXML());
        StartCoroutine(LoadMenuAdXML());
    }

    protected override void Update()
    {
        while (cacheProblems.TryDequeue(out var line)) Debug.LogWarning(line);
    }

    // ------------------------------------------------------------------ fetching
    public IEnumerator LoadAllCommonXML()
    {
        if (AdManager.instance is not { } ad) yield break;
        yield return Fetch(ad.AllCommonUrl, "common document", CommonCopy, text =>
        {
            var doc = Parse(text, out _);
            MainNode = doc?.DocumentElement is { Name: "GameData" } root ? root : null;
            return ReadAllCommonXmlData();
        });
    }

    public IEnumerator LoadMenuAdXML()
    {
        if (AdManager.instance is not { } ad) yield break;
        // The reminders are scheduled once in every run: after the document, or from the built-in
        // values when none could be read.
        bool pushStarted = false;
        void StartPush()
        {
            if (pushStarted) return;
            pushStarted = true;
            NotificationController.instance?.initPushServiceLocally();
        }
        bool pictureAsked = false;
        yield return Fetch(ad.MenuAdUrl, "menu-ad document", MenuAdCopy, text =>
        {
            var doc = Parse(text, out bool failed);
            if (failed) StartPush();
            MainMenuAdNode = doc?.DocumentElement is { Name: "games" } root ? root : null;
            bool whole = ReadMenuAdXmlData(out pictureAsked);
            if (whole) pushStarted = true; // the reading started them
            return whole;
        });
        StartPush();
        // No picture can come now unless its download was started.
        if (!pictureAsked) ad.MenuPictureExpected = false;
    }

    /// <summary>
    /// Gets a document, or its kept copy when the server is out of reach, fails, or says it has not
    /// changed. <paramref name="read"/> applies a text and tells whether it was read to its end: only
    /// such a document is kept.
    /// </summary>
    private IEnumerator Fetch(string url, string what, string copy, Func<string, bool> read)
    {
        var kept = Cache.Get(copy, url);
        if (!AdManager.isWifi_OR_Data_Availble())
        {
            Debug.LogDebug(LogCategory.Net, "No Internet Connection to get XML data");
            if (kept != null) ReadKept(kept, what, read);
            yield break;
        }
        var req = WebRequest.GetIfChanged(url, WebRequest.DocumentLimit, Timeout, kept?.ETag, kept?.LastModified);
        yield return req;
        if (req.NotModified && kept != null)
        {
            Debug.LogDebug(LogCategory.Net, $"{what}: not changed since the copy kept {Kept(kept)}");
            read(Text(kept.Body));
            yield break;
        }
        if (req.Error != null)
        {
            Debug.LogDebug(LogCategory.Net, what + ": " + req.Error);
            if (kept != null) ReadKept(kept, what, read);
            yield break;
        }
        if (read(req.Text)) Cache.Put(copy, url, Encoding.UTF8.GetBytes(req.Text), req.ETag, req.LastModified);
    }

    private static void ReadKept(HttpCache.Entry kept, string what, Func<string, bool> read)
    {
        Debug.LogDebug(LogCategory.Net, $"{what}: using the copy kept {Kept(kept)}");
        read(Text(kept.Body));
    }

    private static string Kept(HttpCache.Entry e) =>
        e.SavedUtc.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    private static string Text(byte[] b) => Encoding.UTF8.GetString(b);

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

    /// <summary>Applies the common document; true when it was read to its end.</summary>
    public bool ReadAllCommonXmlData()
    {
        var ad = AdManager.instance;
        if (ad == null) return false;
        try
        {
            var root = MainNode ?? throw new StopReading("no GameData element");
            var pop = Child(root, "PopUpLvls");
            ad.RatingPopInLevels = IntList(pop, "RateInLvls", RemoteNumbers.PromptLevels, ad.RatingPopInLevels);
            ad.SharingPopInLevels = IntList(pop, "ShareInLvls", RemoteNumbers.PromptLevels, ad.SharingPopInLevels);

            var coins = Child(root, "Coins");
            ad.RateCoins = Int(coins, "RateCoins", RemoteNumbers.Amount, ad.RateCoins);
            ad.ShareCoins = Int(coins, "ShareCoins", RemoteNumbers.Amount, ad.ShareCoins);

            var type = Child(root, "AdType");
            ad.RotationAdsList = IntList(type, "RotationType", RemoteNumbers.Rotation, ad.RotationAdsList);
            ad.RotationVideoAdsList = IntList(type, "RotationRewardType", RemoteNumbers.Rotation, ad.RotationVideoAdsList);
            ad.SetInitialAdIndex();

            var desc = Child(root, "Desc");
            ad.RateDesc = Attr(desc, "RateDesc");
            ad.ShareDesc = Attr(desc, "ShareDesc");

            var delay = Child(root, "Addelay");
            ad.LcAdDelay = Float(delay, "lcaddelay", RemoteNumbers.Delay, ad.LcAdDelay);
            ad.LfAdDelay = Float(delay, "lfaddelay", RemoteNumbers.Delay, ad.LfAdDelay);
            ad.PreLfAdDelay = Float(delay, "prelfdelay", RemoteNumbers.Delay, ad.PreLfAdDelay);
            ad.LsAdDelay = Float(delay, "upldelay", RemoteNumbers.Delay, ad.LsAdDelay);
            ad.AdDelay = Int(delay, "Addelay", RemoteNumbers.Delay, ad.AdDelay);
            ad.LastAdShownTime = -ad.AdDelay;

            ad.ShareUrl = Attr(Child(root, "shareLink"), "urlFB");

            var pages = Ints(Child(root, "AdIn"), "pages");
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
            return true;
        }
        catch (StopReading e)
        {
            Debug.LogWarning("common document: reading stopped: " + e.Message);
            return false;
        }
    }

    // ------------------------------------------------------------------ the menu-ad document
    /// <summary>Applies the menu-ad document; true when it was read to its end.</summary>
    private bool ReadMenuAdXmlData(out bool pictureAsked)
    {
        pictureAsked = false;
        var ad = AdManager.instance;
        if (ad == null) return false;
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
            if (ad.MenuAdImgLink.Length > 0)
            {
                pictureAsked = true;
                StartCoroutine(LoadMenuAd());
            }
            NotificationController.instance?.initPushServiceLocally();
            return true;
        }
        catch (StopReading e)
        {
            Debug.LogWarning("menu-ad document: reading stopped: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Splits "app_project" into the application identifier and the project number; items after the
    /// second are ignored. The format is checked before the controller is looked up, so a malformed
    /// value stops the reading even when there is no controller to receive it.
    /// </summary>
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
            Picture? pic = null;
            string? why = null;
            yield return GetPicture(url, MoreGamesCopy(Index), (p, e) => { pic = p; why = e; });
            // A failed download leaves its slot empty.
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

    /// <summary>
    /// Gets a picture, or its kept copy when the network is out, the download fails or brings no
    /// usable picture, or the server says it has not changed; decoded within <see cref="Pictures"/>.
    /// </summary>
    private IEnumerator GetPicture(string url, string copy, Action<Picture?, string?> done)
    {
        var kept = Cache.Get(copy, url);
        string? why;
        if (AdManager.isWifi_OR_Data_Availble())
        {
            var req = WebRequest.GetIfChanged(url, WebRequest.PictureLimit, Timeout, kept?.ETag, kept?.LastModified);
            yield return req;
            if (req.NotModified && kept != null) why = "not changed";
            else if ((why = req.Error) == null)
            {
                var fresh = Pictures.Decode(req.Bytes, out why);
                if (fresh != null)
                {
                    Cache.Put(copy, url, req.Bytes, req.ETag, req.LastModified);
                    done(fresh, null);
                    yield break;
                }
            }
        }
        else why = "offline";
        if (kept == null)
        {
            done(null, why);
            yield break;
        }
        var pic = Pictures.Decode(kept.Body, out string? keptWhy);
        done(pic, pic == null ? $"{why}; the kept copy: {keptWhy}" : null);
    }

    /// <summary>
    /// Finds another slot with the same address whose picture is already loaded, or gives -1. For
    /// links A, B, A, index 2 returns 0 once picture 0 is in; if picture 0 failed, its slot is null
    /// and the result is -1, so the address is tried again.
    /// </summary>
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
        Picture? pic = null;
        string? why = null;
        yield return GetPicture(ad.MenuAdImgLink, MenuPictureCopy, (p, e) => { pic = p; why = e; });
        ad.MenuPictureExpected = false;
        if (pic == null)
        {
            Debug.LogDebug(LogCategory.Net, "menuAd not loaded=" + why);
            yield break;
        }
        ad.menuAdImg = pic;
        MenuAdPage.instance?.SetMenuAdTexture();
        bool giftShowing = WelcomeGiftPage.instance is { IsShowing: true };
        if (!giftShowing && PrefKeys.IsGotWelcomeGift.HoldsMark)
            ad.StartCoroutine(ad.OpenMenuScene(0f, true));
    }

    // ------------------------------------------------------------------ reading helpers
    private static XmlElement Child(XmlElement parent, string name) =>
        parent[name] ?? throw new StopReading($"no \"{name}\" element");

    /// <summary>
    /// Separates a missing attribute, which stops the reading, from an empty one, which is returned
    /// as an empty string.
    /// </summary>
    private static string Attr(XmlElement e, string name) =>
        e.HasAttribute(name) ? e.GetAttribute(name) : throw new StopReading($"no \"{name}\" on \"{e.Name}\"");

    private static int ParseInt(string v, string name) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new StopReading($"\"{name}\" is not a whole number: {v}");

    // A number that parses but lies outside its range is logged and the built-in value kept.
    private static int Int(XmlElement e, string name, RemoteNumbers.Range range, int builtIn)
    {
        int n = ParseInt(Attr(e, name), name);
        return range.Holds(n) ? n : Refused(name, n.ToString(CultureInfo.InvariantCulture), range, builtIn);
    }

    private static float Float(XmlElement e, string name, RemoteNumbers.Range range, float builtIn)
    {
        string v = Attr(e, name);
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) throw new StopReading($"\"{name}\" is not a number: {v}");
        return range.Holds(f) ? f : Refused(name, v, range, builtIn);
    }

    private static List<int> Ints(XmlElement e, string name) =>
        Attr(e, name).Split('_').Select(item => ParseInt(item, name)).ToList();

    private static List<int> IntList(XmlElement e, string name, RemoteNumbers.Range count, List<int> builtIn)
    {
        var list = Ints(e, name);
        return count.Holds(list.Count) ? list : Refused(name, $"{list.Count} items", count, builtIn);
    }

    private static T Refused<T>(string name, string value, RemoteNumbers.Range range, T builtIn)
    {
        Debug.LogWarning($"common document: \"{name}\" of {Printable.Of(value, 40)} is outside {range}; the built-in value stays");
        return builtIn;
    }
}
