/*
 * Checks that documents and pictures from one start serve later ones when the server is away,
 * unchanged or changed. FirstStart fills the cache in a temporary data folder, then each test
 * starts new hosts on that same folder with another scripted transport. Only the folder links the
 * starts, since each gets new preferences. A host that wrote copies must wait for those writes
 * before the next one starts, or the next may find old files or none.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

/// <summary>The last good documents and pictures, kept in the data folder between starts.</summary>
public sealed class RemoteCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder
    /// and starts with an empty cache.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "serplex-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder that was never created is no error here; other failures to delete still show.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    private static string MenuDoc => $"<games><common mimg=\"{MenuPicture}\" linkto=\"https://c.test/\" MgLink=\"https://c.test/mg\" exitLink=\"https://c.test/exit\" /></games>";
    private static readonly string Doc = CommonDoc(("moregames", "<moregames mgImgLink1=\"http://pics.test/a.png\" mgLinkto1=\"https://a.test/\" />"));

    /// <summary>
    /// Returns a new store on each call with only the welcome gift marked as received, so a value
    /// seen in a later start cannot have come from saved preferences.
    /// </summary>
    private static MemoryPrefsStore LaterRun()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetString(PrefKeys.IsGotWelcomeGift.Name, "true");
        return prefs;
    }

    /// <summary>A start with the server up: both documents and both pictures come, with ETags.</summary>
    private void FirstStart()
    {
        var http = new ScriptedTransport().AddTagged(Common, Doc, "\"c1\"").AddTagged(MenuAd, MenuDoc, "\"m1\"")
            .AddTagged(MenuPicture, PngBytes, "\"p1\"").AddTagged("http://pics.test/a.png", PngBytes, "\"a1\"");
        using var host = Start(http, prefs: LaterRun(), dataDir: dir);
        host.RunUntil(() => host.ActiveSceneName == "Menu" && LCMoreGames.instance!.IsCreatedMGList, 1, "the first start");
        // Copies are written in the background, so the host is kept until they are on disk. The
        // ten seconds are only an upper limit; running past them fails the test.
        Assert.True(host.World.Find("AdManager")!.GetComponent<XMLReader>()!.Cache.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Checks values from both documents and both pictures; the text in how names the failing case.
    /// The sizes are those of the test picture, so a slot that merely holds some other picture does
    /// not pass.
    /// </summary>
    private static void AssertServerValues(HeadlessHost host, string how)
    {
        Assert.True(Ad.RateCoins == 150 && Ad.ShareUrl == "https://share.test/s" && Ad.ExitLink == "https://c.test/exit", how);
        Assert.True(Ad.menuAdImg is { Width: 4, Height: 3 } && Ad.MgImgList is [{ Width: 4 }], how);
        Assert.Equal("Menu", host.ActiveSceneName);
    }

    /// <summary>
    /// Runs both cases on the copies of a single first start: with no network at all, and with a
    /// network where each address refuses. No start frames are played beforehand, so the 0.5 s
    /// limit for reaching the menu covers the whole start.
    /// </summary>
    [Fact]
    public void A_start_without_the_server_uses_the_kept_documents_and_pictures_and_opens_the_menu_at_once()
    {
        FirstStart();
        foreach (var (how, online) in new[] { ("offline", false), ("server refusing", true) })
        {
            var http = new ScriptedTransport().AddError(Common, "refused").AddError(MenuAd, "refused")
                .AddError(MenuPicture, "refused").AddError("http://pics.test/a.png", "refused");
            using var host = Start(http, online: online, prefs: LaterRun(), dataDir: dir, startFrames: 0);
            host.RunUntil(() => host.ActiveSceneName == "Menu", 0.5, how);
            host.Step(2);
            AssertServerValues(host, how);
            Assert.Contains(host.LogLines, l => l.StartsWith("common document: using the copy kept ", StringComparison.Ordinal));
            Assert.True(host.World.Platform.Notifications.IsInitialized, how);
        }
    }

    /// <summary>
    /// The second server has the same tags as the first, so a request carrying the kept tag can be
    /// answered as unchanged, and the values must then come from the folder.
    /// </summary>
    [Fact]
    public void Kept_copies_are_asked_for_again_only_if_changed_and_an_unchanged_answer_uses_them()
    {
        FirstStart();
        var http = new ScriptedTransport().AddTagged(Common, Doc, "\"c1\"").AddTagged(MenuAd, MenuDoc, "\"m1\"")
            .AddTagged(MenuPicture, PngBytes, "\"p1\"").AddTagged("http://pics.test/a.png", PngBytes, "\"a1\"");
        using var host = Start(http, prefs: LaterRun(), dataDir: dir);
        host.RunUntil(() => LCMoreGames.instance!.IsCreatedMGList, 1, "the second start");
        host.Step(2);
        AssertServerValues(host, "not changed");
        // Single fails if a request carries no tag or more than one. The tags are sorted because
        // the order in which requests go out is not part of the rule.
        Assert.Equal(["\"a1\"", "\"c1\"", "\"m1\"", "\"p1\""],
            http.Sent.Select(s => s.Headers.Single(h => h.Name == "If-None-Match").Value).Order(StringComparer.Ordinal));
        Assert.Contains(host.LogLines, l => l.StartsWith("common document: not changed since the copy kept ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_changed_document_replaces_the_kept_one_and_a_broken_or_foreign_copy_is_passed_over()
    {
        FirstStart();
        // Only the common document is served, with a new tag and 70 coins instead of 150. The
        // offline start that follows must give 70 too, which proves that the new copy took the old
        // one's place on disk.
        var changed = new ScriptedTransport().AddTagged(Common, CommonDoc(("Coins", "<Coins RateCoins=\"70\" ShareCoins=\"10\" />")), "\"c2\"");
        using (var host = Start(changed, prefs: LaterRun(), dataDir: dir))
        {
            host.Step(2);
            Assert.Equal(70, Ad.RateCoins);
            Assert.True(host.World.Find("AdManager")!.GetComponent<XMLReader>()!.Cache.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        using (var host = Start(new ScriptedTransport(), online: false, prefs: LaterRun(), dataDir: dir))
        {
            host.Step(2);
            Assert.Equal(70, Ad.RateCoins);
        }

        // A torn copy fails its check; so does one kept for another address.
        string file = Path.Combine(dir, XMLReader.CacheFolder, XMLReader.CommonCopy + HttpCache.Extension);
        var bytes = File.ReadAllBytes(file);
        // Flips one bit near the end and keeps the length, so only a check of the content can
        // notice. The coins then fall back to 0, while the menu-ad document, kept as its own copy,
        // still gives its exit link.
        bytes[^3] ^= 0x20;
        File.WriteAllBytes(file, bytes);
        using (var host = Start(new ScriptedTransport(), online: false, prefs: LaterRun(), dataDir: dir))
        {
            host.Step(2);
            Assert.Equal(0, Ad.RateCoins);
            Assert.Equal("https://c.test/exit", Ad.ExitLink);
        }
        // The folder still holds a good menu-ad copy, but it was fetched from another address than
        // the one now set, so its exit link must not be used.
        using (var host = Start(new ScriptedTransport(), online: false, prefs: LaterRun(), dataDir: dir,
            beforeStart: () => SerplexSettings.Current = new SerplexSettings { MenuAdUrl = "http://other.test/menuad.xml" }))
        {
            host.Step(2);
            Assert.Equal("", Ad.ExitLink);
        }
    }
}
