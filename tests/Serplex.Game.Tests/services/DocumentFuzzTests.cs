/*
 * Feeds damaged XML to the game's own reading coroutines and compares the fields they leave with
 * what a separate model predicts. For each run Fields restores the managers, Mutator builds the
 * bytes from a seeded generator, the reader works through them in the one shared host, and Model
 * computes the expected state from the state before the run. Observed turns the real state into
 * text under the same keys that Model writes, so a comparison of strings decides the run. Two
 * smaller theories use hosts of their own for DTDs, outside references and broken XML
 * declarations.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Xunit.Abstractions;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

/// <summary>
/// Mangles the server's two sample documents (and sends plain random bytes) through the whole
/// download and reading path, and checks each result against a model of the reading rules: every
/// row before the first one that fails is applied, nothing from there on changes, and nothing throws.
/// SERPLEX_FUZZ_RUNS and SERPLEX_FUZZ_SEED pick a longer or another run.
/// </summary>
public class DocumentFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// NumberStyles.None takes bare digits only, so an unset variable, "-5", " 7" or "abc" gives
    /// the fallback, and so does "0" because of the n &gt; 0 test. A seed of 0 can therefore not be
    /// chosen this way.
    /// </summary>
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    private const string PictureHost = "http://pics.test";

    private static string Sample(string file) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "documents", file)).Replace("{server}", PictureHost);

    [Fact]
    public void Mangled_documents_and_random_bytes_are_read_up_to_their_first_fault_and_never_throw()
    {
        int runs = Env("SERPLEX_FUZZ_RUNS", 2000), seed = Env("SERPLEX_FUZZ_SEED", 12);
        string[] samples = [Sample("allcomman.xml"), Sample("menuad.xml")];
        var http = new ScriptedTransport();
        using var host = Start(http, online: true);
        // Each run is judged by the lines it logged, so none may roll off.
        host.World.MaxLogLines = int.MaxValue;
        host.Step(2);
        var reader = host.World.Find("AdManager")!.GetComponent<XMLReader>()!;
        // Set before the baseline is saved, so each restore brings this known value back.
        NotificationController.instance!.PushAppID = "base-app";
        var baseline = Fields.Save();
        var rng = new Random(seed);
        var stats = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        for (int i = 0; i < runs; i++)
        {
            // This draw and those inside Make come from one generator, so a run depends on the
            // draws of all runs before it. To repeat run i, keep the seed and let the run count
            // exceed i.
            bool common = rng.Next(2) == 0;
            byte[] body = Mutator.Make(rng, samples[common ? 0 : 1], out string how);
            Fields.Restore(baseline);
            // The empty log range makes the three log markers start as "no". The snapshot has to
            // follow the restore, since Model builds its expectation on top of it.
            var before = Observed(host, 0, 0);
            int logFrom = host.LogLines.Count;
            // The reply is queued before the coroutine starts, so the request finds it waiting.
            http.Add(common ? Common : MenuAd, 200, body);
            reader.StartCoroutine(common ? reader.LoadAllCommonXML() : reader.LoadMenuAdXML());
            // The routine and the picture downloads it starts run out within a few frames.
            host.Step();
            // The cap of 40 frames keeps a download that never finishes from hanging the test; the
            // comparison below then judges whatever state was reached.
            for (int f = 0; f < 40 && host.World.Net.InFlightCount > 0; f++) host.Step();

            var got = Observed(host, logFrom, host.LogLines.Count);
            var (want, stop) = common ? Model.Common(before, body) : Model.MenuAd(before, body);
            // Model starts from a copy of the earlier state, so want holds the untouched fields
            // too, and a field that changed when it should not have is reported like a wrong
            // value.
            var wrong = want.Where(kv => got[kv.Key] != kv.Value).Select(kv => $"{kv.Key}: want {kv.Value}, got {got[kv.Key]}").ToList();
            if (wrong.Count > 0 || host.World.ExceptionCount > 0)
                Assert.Fail($"run {i} (seed {seed}, {how}, stopped at {stop}):\n{string.Join("\n", wrong)}\n" +
                            $"exceptions: {host.World.ExceptionCount}\ndocument:\n{Encoding.UTF8.GetString(body)}");
            // Counting runs by document and stopping point shows how deep the damaged documents
            // get; a tally with nearly everything under "unparsable" or "no GameData" would mean
            // the rows are hardly tried.
            string key = (common ? "common" : "menu-ad") + ", " + stop;
            stats[key] = stats.GetValueOrDefault(key) + 1;
        }
        // Reached only when no run failed, because Assert.Fail throws; that is why the two zeros
        // can be plain text.
        output.WriteLine($"fuzz: {runs} documents, seed {seed}, {clock.Elapsed.TotalSeconds:F1} s, 0 exceptions, 0 broken rules");
        foreach (var (k, n) in stats) output.WriteLine($"fuzz:   {k}: {n}");
    }

    /// <summary>
    /// The first four templates carry a DOCTYPE and are refused. The last has only a stylesheet
    /// instruction and an XInclude element, which are ordinary XML to a plain parser, so it loads
    /// without an error but must not cause a fetch either.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE GameData SYSTEM \"{evil}/game.dtd\"><GameData/>", true)]
    [InlineData("<!DOCTYPE GameData [<!ENTITY x SYSTEM \"{evil}/x\">]><GameData><Desc RateDesc=\"&x;\"/></GameData>", true)]
    [InlineData("<!DOCTYPE GameData [<!ENTITY % p SYSTEM \"{evil}/p\"> %p;]><GameData/>", true)]
    [InlineData("<!DOCTYPE GameData [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><GameData><Desc RateDesc=\"&c;&c;&c;&c;\"/></GameData>", true)]
    [InlineData("<?xml-stylesheet href=\"{evil}/s.xsl\"?><GameData xmlns:xi=\"http://www.w3.org/2001/XInclude\"><xi:include href=\"{evil}/rows.xml\"/></GameData>", false)]
    public void Documents_with_a_dtd_or_outside_references_are_refused_and_fetch_nothing(string template, bool refused)
    {
        using var evil = new HostileServer();
        string doc = template.Replace("{evil}", evil.Url(""), StringComparison.Ordinal);
        // Both downloads get the same content. Replacing GameData with games renames the root and
        // the DOCTYPE name together, and a refused template is thus expected to log two errors,
        // one for each document.
        using var host = Start(new ScriptedTransport().Add(Common, 200, doc).Add(MenuAd, 200, doc.Replace("GameData", "games", StringComparison.Ordinal)));
        host.StepSeconds(0.5);
        Assert.Equal(refused ? 2 : 0, host.LogLines.Count(l => l.StartsWith("----------------Error loading :", StringComparison.Ordinal)));
        // Holds for the accepted template too: it has no PopUpLvls element, which is the first row
        // read, so reading stops before the descriptions and coins.
        Assert.Equal(("", 0), (Ad.RateDesc, Ad.RateCoins));
        Assert.Equal(0, evil.Hits);
    }

    [Theory]
    [InlineData("1.0a")]
    [InlineData("")]
    public void A_document_with_a_broken_declaration_counts_as_unparsable(string version)
    {
        // The root, the common element and its four link attributes are all in order, so only the
        // declaration can keep this document from being read.
        string doc = $"<?xml version=\"{version}\"?><games><common mimg=\"\" linkto=\"a\" MgLink=\"b\" exitLink=\"c\" /></games>";
        using var host = Start(new ScriptedTransport().Add(MenuAd, 200, doc));
        host.Step(2);
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.Contains(host.LogLines, l => l.StartsWith("----------------Error loading :", StringComparison.Ordinal));
        // An unparsable menu-ad document still starts the notifications, and sets nothing.
        Assert.True(host.World.Platform.Notifications.IsInitialized);
        Assert.Equal("", Ad.MenuAdLinkTo);
    }

    /// <summary>What a reading can change, each as text; the markers come from the routine's log lines.</summary>
    internal static Dictionary<string, string> Observed(HeadlessHost host, int logFrom, int logTo)
    {
        var ad = Ad;
        var nc = NotificationController.instance!;
        // Only the lines of the current run count; a marker left by an earlier run would otherwise
        // read as "yes". The indexes stay valid only while the log drops no lines.
        var log = host.LogLines.Skip(logFrom).Take(logTo - logFrom).ToList();
        // The keys are a contract with Model. A key that Model writes and this table lacks makes
        // the lookup in the fuzz loop throw, and a field missing here is not checked at all.
        return new Dictionary<string, string>
        {
            ["RatingPopInLevels"] = Model.Join(ad.RatingPopInLevels),
            ["SharingPopInLevels"] = Model.Join(ad.SharingPopInLevels),
            ["RateCoins"] = Model.Text(ad.RateCoins),
            ["ShareCoins"] = Model.Text(ad.ShareCoins),
            ["RotationAdsList"] = Model.Join(ad.RotationAdsList),
            ["RotationVideoAdsList"] = Model.Join(ad.RotationVideoAdsList),
            ["rotation reset"] = log.Contains("---- SetInitialAdIndex") ? "yes" : "no",
            ["RateDesc"] = ad.RateDesc,
            ["ShareDesc"] = ad.ShareDesc,
            ["LcAdDelay"] = Model.Text(ad.LcAdDelay),
            ["LfAdDelay"] = Model.Text(ad.LfAdDelay),
            ["PreLfAdDelay"] = Model.Text(ad.PreLfAdDelay),
            ["LsAdDelay"] = Model.Text(ad.LsAdDelay),
            ["AdDelay"] = Model.Text(ad.AdDelay),
            ["LastAdShownTime"] = Model.Text(ad.LastAdShownTime),
            ["ShareUrl"] = ad.ShareUrl,
            ["AdInPages"] = Model.Join(ad.AdInPages),
            ["PushAppID"] = nc.PushAppID,
            ["GoogleProjectID"] = nc.GoogleProjectID,
            ["MgImgLinkList"] = string.Join(" ", ad.MgImgLinkList),
            ["MgLinkToList"] = string.Join(" ", ad.MgLinkToList),
            ["MgImgList slots"] = Model.Text(ad.MgImgList.Count),
            ["MenuAdImgLink"] = ad.MenuAdImgLink,
            ["MenuAdLinkTo"] = ad.MenuAdLinkTo,
            ["MgLink"] = ad.MgLink,
            ["ExitLink"] = ad.ExitLink,
            // Every picture request fails here, so a tried menu picture always leaves this line.
            ["menu picture tried"] = log.Exists(l => l.StartsWith("menuAd not loaded=", StringComparison.Ordinal)) ? "yes" : "no",
            ["notifications started"] = log.Exists(l => l.StartsWith("------ notifications: started", StringComparison.Ordinal)) ? "yes" : "no",
        };
    }

    /// <summary>Puts the reader's targets back as they were before a run.</summary>
    private static class Fields
    {
        /// <summary>
        /// Reflection picks up each public instance field of AdManager, so a new one is restored
        /// without a change here. The two notification ids are saved by hand, and a further one
        /// would have to be added in both methods.
        /// </summary>
        public static (Dictionary<System.Reflection.FieldInfo, object?> Ad, string App, string Project) Save() =>
            (typeof(AdManager).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .ToDictionary(f => f, f => Copy(f.GetValue(Ad))), NotificationController.instance!.PushAppID, NotificationController.instance.GoogleProjectID);

        public static void Restore((Dictionary<System.Reflection.FieldInfo, object?> Ad, string App, string Project) saved)
        {
            // Copied again on the way back, because a run that changed a restored list in place
            // would otherwise change the baseline for the runs after it.
            foreach (var (f, v) in saved.Ad) f.SetValue(Ad, Copy(v));
            NotificationController.instance!.PushAppID = saved.App;
            NotificationController.instance.GoogleProjectID = saved.Project;
        }

        /// <summary>
        /// Copies the container but not the pictures in it. A mutable type not listed here is
        /// passed on by reference, so a new kind of list field needs its own case.
        /// </summary>
        private static object? Copy(object? v) => v switch
        {
            List<int> l => new List<int>(l),
            List<string> l => new List<string>(l),
            List<Picture?> l => new List<Picture?>(l),
            int[] a => a.Clone(),
            _ => v,
        };
    }
}

/// <summary>The reading rules of the two documents, written out on their own for the fuzzer to compare with.</summary>
internal static class Model
{
    public static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The round-trip format gives different floats different text, so comparing the strings is as
    /// strict as comparing the numbers.
    /// </summary>
    public static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    public static string Join(IEnumerable<int> v) => string.Join("_", v.Select(Text));

    /// <summary>The document as the game sees it, or null when it does not parse.</summary>
    public static XmlDocument? Parse(byte[] body)
    {
        // GetString would keep a byte order mark as a U+FEFF character in front of the text, so
        // its three bytes are cut off before decoding.
        var span = body.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            // Prohibit makes any DOCTYPE throw, which counts as not parsing. Invalid UTF-8 does
            // not throw: GetString puts U+FFFD in its place, so a body with flipped bits may still
            // parse.
            using var r = XmlReader.Create(new StringReader(Encoding.UTF8.GetString(span)), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(r);
            return doc;
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Integer style allows a leading sign and surrounding spaces: "+7" and " 12 " pass, while
    /// "1.5", "0x10" and "2147483648" (one above the int maximum) fail.
    /// </summary>
    private static bool Int(string? v, out int n) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    /// <summary>
    /// One bad item fails the whole list. Split turns "" into a single empty item, so an empty
    /// value fails just as "1__2" and "_1" do.
    /// </summary>
    private static bool List(string? v, out List<int> list)
    {
        list = new List<int>();
        if (v == null) return false;
        foreach (var item in v.Split('_'))
        {
            if (!Int(item, out int n)) return false;
            list.Add(n);
        }
        return true;
    }

    /// <summary>
    /// GetAttribute returns "" for a missing attribute as well, so HasAttribute is asked first:
    /// null means missing and stops the reading, while "" is a value that a text row accepts.
    /// </summary>
    private static string? Attr(XmlElement? e, string name) => e != null && e.HasAttribute(name) ? e.GetAttribute(name) : null;

    /// <summary>The state after reading the common document over <paramref name="s"/>, and where the reading stopped.</summary>
    public static (Dictionary<string, string>, string) Common(Dictionary<string, string> before, byte[] body)
    {
        var s = new Dictionary<string, string>(before);
        var root = Parse(body)?.DocumentElement;
        // Broken XML and a wrong root share one label, and both leave the state as it was.
        if (root?.Name != "GameData") return (s, "no GameData");

        // Each row: its element, its attribute, and how its value applies (false: reading stops).
        (string El, string At, Func<string, bool> Apply)[] rows =
        [
            ("PopUpLvls", "RateInLvls", v => ListTo(v, "RatingPopInLevels", 100)),
            ("PopUpLvls", "ShareInLvls", v => ListTo(v, "SharingPopInLevels", 100)),
            ("Coins", "RateCoins", v => IntTo(v, "RateCoins", 100_000)),
            ("Coins", "ShareCoins", v => IntTo(v, "ShareCoins", 100_000)),
            ("AdType", "RotationType", v => ListTo(v, "RotationAdsList", 16)),
            ("AdType", "RotationRewardType", v => ListTo(v, "RotationVideoAdsList", 16) && Set("rotation reset", "yes")),
            ("Desc", "RateDesc", v => Set("RateDesc", v)),
            ("Desc", "ShareDesc", v => Set("ShareDesc", v)),
            ("Addelay", "lcaddelay", v => FloatTo(v, "LcAdDelay")),
            ("Addelay", "lfaddelay", v => FloatTo(v, "LfAdDelay")),
            ("Addelay", "prelfdelay", v => FloatTo(v, "PreLfAdDelay")),
            ("Addelay", "upldelay", v => FloatTo(v, "LsAdDelay")),
            ("Addelay", "Addelay", v => IntTo(v, "AdDelay", 86_400) && Set("LastAdShownTime", Text((float)-int.Parse(s["AdDelay"], NumberStyles.Integer, CultureInfo.InvariantCulture)))),
            ("shareLink", "urlFB", v => Set("ShareUrl", v)),
            ("AdIn", "pages", Pages),
        ];
        // Rows that were applied stay applied when a later one fails. With a good RateInLvls and a
        // ShareInLvls of "1__2", RatingPopInLevels is new and the stop is PopUpLvls/ShareInLvls.
        // The Addelay row derives LastAdShownTime from the value now in the state, so with 30 from
        // before, an out-of-range 99999 keeps 30 and gives -30.
        foreach (var (el, at, apply) in rows)
            if (Attr(root[el], at) is not { } v || !apply(v)) return (s, el + "/" + at);

        // The element may be missing, but once present it needs an onesignal value with at least
        // two items; otherwise reading stops here and moregames is not reached.
        if (root["Notification"] is { } note && !(Attr(note, "onesignal") is { } ids && PushIds(ids))) return (s, "Notification");
        if (root["moregames"] is { } mg)
        {
            // Gaps in the numbering close up, and links are looked up only as far as the number of
            // pictures. With mgImgLink1 and mgImgLink3 there are two pictures, so mgLinkto1 and
            // mgLinkto2 are read and mgLinkto3 is not.
            var pictures = Enumerable.Range(1, 10).Select(n => Attr(mg, "mgImgLink" + n)).OfType<string>().ToList();
            var links = Enumerable.Range(1, pictures.Count).Select(k => Attr(mg, "mgLinkto" + k)).OfType<string>().ToList();
            // A moregames element without pictures empties both lists; a document without the
            // element keeps them.
            s["MgImgLinkList"] = string.Join(" ", pictures);
            s["MgLinkToList"] = string.Join(" ", links);
            s["MgImgList slots"] = Text(pictures.Count);
        }
        return (s, "end");

        // Returns true so that it can close a && chain, where true means that reading goes on.
        bool Set(string key, string v)
        {
            s[key] = v;
            return true;
        }
        // Numbers outside their range keep the value from before (the built-in one).
        bool IntTo(string v, string key, int max) => Int(v, out int n) && (n < 0 || n > max || Set(key, Text(n)));
        // False means the text is no number, which stops the reading. "NaN", "Infinity" and "-1"
        // do parse; they are skipped and the next row is read. "1e3" is taken as 1000, "1,5"
        // fails.
        bool FloatTo(string v, string key) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            && (!float.IsFinite(f) || f < 0 || f > 86_400 || Set(key, Text(f)));
        // An overlong list keeps the old value and reading goes on; only an unreadable item stops
        // it.
        bool ListTo(string v, string key, int most) => List(v, out var l) && (l.Count > most || Set(key, Join(l)));
        bool Pages(string v)
        {
            // Stricter than ListTo: more than six pages stops the reading instead of being
            // skipped.
            if (!List(v, out var l) || l.Count > 6) return false;
            // Only the leading entries are replaced: "1_2" over 0_0_0_0_0_0 gives 1_2_0_0_0_0.
            // This relies on the earlier state holding at least as many pages as the new list.
            var pages = s["AdInPages"].Split('_').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            for (int k = 0; k < l.Count; k++) pages[k] = l[k];
            return Set("AdInPages", Join(pages));
        }
        bool PushIds(string v)
        {
            // "a_b_c" uses a and b and ignores the rest. "_" splits into two empty items and
            // passes, setting both ids to empty text, while "only-one" fails before either is set.
            var items = v.Split('_');
            return items.Length >= 2 && Set("PushAppID", items[0]) && Set("GoogleProjectID", items[1]);
        }
    }

    /// <summary>The state after reading the menu-ad document, and where the reading stopped.</summary>
    public static (Dictionary<string, string>, string) MenuAd(Dictionary<string, string> before, byte[] body)
    {
        var s = new Dictionary<string, string>(before);
        var doc = Parse(body);
        // Every reading of the menu-ad document ends with the reminders scheduled, whatever it held.
        s["notifications started"] = "yes";
        var root = doc?.DocumentElement;
        if (root?.Name != "games") return (s, doc == null ? "unparsable" : "no games");

        // The element named after the game's own identifier wins over common, and there is no
        // falling back: if it lacks an attribute, common is not consulted. Push ids are taken from
        // this element only; an onesignal on common is ignored.
        var chosen = root[AppState.DefaultIdentifier];
        if (chosen != null)
        {
            if (chosen.HasAttribute("onesignal"))
            {
                var items = chosen.GetAttribute("onesignal").Split('_');
                if (items.Length < 2) return (s, "own onesignal");
                s["PushAppID"] = items[0];
                s["GoogleProjectID"] = items[1];
            }
        }
        else if ((chosen = root["common"]) == null) return (s, "no element");

        // Applied in this order up to the first missing one. Without linkto, the new MenuAdImgLink
        // stays and the other three keep their old values.
        foreach (var (at, key) in new[] { ("mimg", "MenuAdImgLink"), ("linkto", "MenuAdLinkTo"), ("MgLink", "MgLink"), ("exitLink", "ExitLink") })
        {
            if (Attr(chosen, at) is not { } v) return (s, at);
            s[key] = v;
        }
        // Reached only when all four attributes were present, so a document lacking exitLink tries
        // no picture even though its mimg was applied. An empty mimg asks for none.
        if (s["MenuAdImgLink"].Length > 0) s["menu picture tried"] = "yes";
        s["notifications started"] = "yes";
        return (s, "end");
    }
}

/// <summary>Makes hostile variants of a sample document from a seeded generator.</summary>
internal static class Mutator
{
    /// <summary>
    /// Picked around the edges of the rules: both sides of the int limits, six and seven pages,
    /// empty list items, and digits outside ASCII, which int.TryParse refuses. Entities stand here
    /// as written, so the parser is what decodes "&amp;lt;b&amp;gt;" and rejects "&amp;#0;".
    /// </summary>
    private static readonly string[] Values =
    [
        "", " ", "_", "__", "1_", "_1", "1__2", "-1", "+7", " 12 ", "0x10", "1e3", "1.5", "1,5", "NaN", "Infinity", "-0",
        "2147483647", "2147483648", "-2147483649", "99999999999999999999", "1_2_3_4_5_6_7", "0_0_0_0_0_0", "٣", "１２",
        "&lt;b&gt;", "&#0;", "&#x1F40D;", "\u00e9t\u00e9", "only-one", "a_b_c", new string('9', 400), new string('x', 5000),
    ];

    /// <summary>
    /// Mostly pieces that break the markup wherever they land. The lone surrogate cannot be encoded
    /// and reaches the body as the bytes of U+FFFD. The repeated tag opens 200 levels that nothing
    /// closes.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "<", ">", "\"", "'", "&", "&x;", "]]>", "<!--", "-->", "<![CDATA[", "<?pi?>", "\0", "\uFFFE", "\uD800",
        "<!DOCTYPE GameData [<!ENTITY x \"xx\">]>", "<!DOCTYPE games SYSTEM \"http://127.0.0.1:9/evil.dtd\">",
        "<!ENTITY % p SYSTEM \"file:///etc/passwd\">", "<GameData>", "</GameData>", "<games>", "</games>",
        "<common mimg=\"\" />", "<Notification />", "<AdIn pages=\"1\" />", "<moregames mgImgLink1=\"x\" />",
        string.Concat(Enumerable.Repeat("<a>", 200)),
    ];

    /// <summary>
    /// Names from both documents share one list, so a pick may not occur in the sample at hand;
    /// Mutate then truncates instead.
    /// </summary>
    private static readonly string[] Names =
    [
        "PopUpLvls", "Coins", "AdType", "Desc", "Addelay", "shareLink", "AdIn", "Notification", "moregames",
        "com.serplex.game", "common", "GameData", "games",
    ];

    public static byte[] Make(Random rng, string sample, out string how)
    {
        // One run in twenty is pure noise, one is noise inside a proper root, and the other
        // eighteen edit the sample.
        int pick = rng.Next(20);
        if (pick == 0)
        {
            how = "random bytes";
            var b = new byte[rng.Next(0, 3000)];
            rng.NextBytes(b);
            return b;
        }
        if (pick == 1)
        {
            how = "random bytes in a root";
            var b = new byte[rng.Next(0, 300)];
            rng.NextBytes(b);
            string root = sample.Contains("<GameData>", StringComparison.Ordinal) ? "GameData" : "games";
            return [.. Encoding.UTF8.GetBytes($"<{root}>"), .. b, .. Encoding.UTF8.GetBytes($"</{root}>")];
        }
        var text = new StringBuilder(sample);
        var done = new List<string>();
        // One or two edits, the second working on the result of the first; the count is drawn
        // once, in the initializer.
        for (int n = 1 + rng.Next(2); n > 0; n--) done.Add(Mutate(rng, text));
        how = string.Join(", ", done);
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        // Now and then a few raw bytes are hit as well, so the text need not be valid UTF-8.
        if (rng.Next(10) == 0)
        {
            // Flips one bit in each of one to three randomly chosen bytes. The length check
            // matters because truncation can leave no bytes at all, and there would be nothing to
            // index.
            for (int k = rng.Next(1, 4); k > 0 && bytes.Length > 0; k--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
            how += ", bit flips";
        }
        return bytes;
    }

    /// <summary>
    /// Edits the builder in place and returns a label for the failure message. Half of the draws
    /// swap a value. A case that finds nothing to work on jumps to the default, so truncation
    /// happens more often than its one draw in twelve.
    /// </summary>
    private static string Mutate(Random rng, StringBuilder t)
    {
        string s = t.ToString();
        // Most changes keep the document well formed, so the reading itself is what gets tried.
        switch (rng.Next(12))
        {
            case 0 or 1 or 2 or 3 or 4 or 5:
                {
                    // An attribute value swapped for a hostile one.
                    var spans = Quoted(s);
                    if (spans.Count == 0) goto default;
                    var (start, length) = spans[rng.Next(spans.Count)];
                    string v = Values[rng.Next(Values.Length)];
                    // Double quotes are escaped so that the value cannot end its own attribute;
                    // ampersands are left alone so that entities reach the parser.
                    t.Remove(start, length).Insert(start, v.Replace("\"", "&quot;", StringComparison.Ordinal));
                    return "value " + (v.Length > 20 ? v[..20] + "..." : v);
                }
            case 6:
                {
                    // An attribute dropped.
                    var spans = Quoted(s);
                    if (spans.Count == 0) goto default;
                    var (start, length) = spans[rng.Next(spans.Count)];
                    int nameStart = s.LastIndexOf(' ', start);
                    if (nameStart < 0) goto default;
                    // Removes from the space before the name through the closing quote. For a="xy"
                    // with that space at 10, the value starts at 14 with length 2, so 14 + 2 + 1 -
                    // 10 = 7 characters go.
                    t.Remove(nameStart, start + length + 1 - nameStart);
                    return "attribute dropped";
                }
            case 7 or 8:
                {
                    // An element renamed, so it is missing.
                    string name = Names[rng.Next(Names.Length)];
                    // Finds the first start tag that begins with the name and renames only that.
                    // An element with a separate end tag then no longer matches it, and the
                    // document stops being well formed.
                    int at = s.IndexOf("<" + name, StringComparison.Ordinal);
                    if (at < 0) goto default;
                    t.Remove(at + 1, name.Length).Insert(at + 1, name + "X");
                    return "element renamed " + name;
                }
            case 9:
                {
                    // The extra 1 lets the token land after the last character too.
                    int at = rng.Next(s.Length + 1);
                    string tok = Tokens[rng.Next(Tokens.Length)];
                    t.Insert(at, tok);
                    return "token inserted";
                }
            case 10:
                {
                    // An earlier edit may have emptied the text; Next(0) then gives 0, the length
                    // comes out as 0, and both branches do nothing.
                    int at = rng.Next(s.Length);
                    int len = Math.Min(s.Length - at, rng.Next(1, 60));
                    if (rng.Next(2) == 0) t.Remove(at, len);
                    else t.Insert(at, s.Substring(at, len));
                    return "span cut or doubled";
                }
            default:
                // Can cut to nothing, or keep the full length and so change nothing.
                t.Length = rng.Next(t.Length + 1);
                return "truncated";
        }
    }

    // Where attribute values sit: start and length inside the quotes.
    private static List<(int, int)> Quoted(string s)
    {
        var spans = new List<(int, int)>();
        // In a="xy" the match is at 1 and the closing quote at 5, giving start 3 and length 2. The
        // search resumes just past the opening quote, and a value that is not closed ends the
        // scan. Values in single quotes are not found.
        for (int i = s.IndexOf("=\"", StringComparison.Ordinal); i >= 0; i = s.IndexOf("=\"", i + 2, StringComparison.Ordinal))
        {
            int end = s.IndexOf('"', i + 2);
            if (end < 0) break;
            spans.Add((i + 2, end - i - 2));
        }
        return spans;
    }
}
