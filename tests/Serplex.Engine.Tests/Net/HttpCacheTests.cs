/*
 * Checks HttpCache against a real temporary folder: what it gives back, what it refuses to keep
 * and which names it accepts. Writes finish in the background, so a test calls Written after Put
 * before it looks at files or opens a second cache on the same folder. Refusals arrive as text in
 * problems, not as exceptions.
 */
using System.Collections.Concurrent;

namespace Serplex.Engine.Tests;

public sealed class HttpCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "serplex-httpcache-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> problems = new();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    private HttpCache Cache() => new(dir, maxEntryBytes: 100, maxTotalBytes: 400, problems.Enqueue);

    private static void Written(HttpCache c) => Assert.True(c.WaitForWrites(TimeSpan.FromSeconds(10)));

    [Fact]
    public void A_copy_comes_back_whole_for_its_own_address_only_and_survives_a_killed_write()
    {
        var c = Cache();
        c.Put("doc", "http://a.test/doc", [1, 2, 3], "\"e1\"", "Mon, 04 Jan 2027 10:00:00 GMT");
        Written(c);
        // A write cut short by a kill leaves its part file beside the old copy; the next start removes it.
        File.WriteAllBytes(Path.Combine(dir, "doc.cache.part-dead"), [9, 9]);
        var again = Cache();
        var e = again.Get("doc", "http://a.test/doc")!;
        Assert.Equal([1, 2, 3], e.Body);
        Assert.Equal(("\"e1\"", "Mon, 04 Jan 2027 10:00:00 GMT"), (e.ETag, e.LastModified));
        Assert.Null(again.Get("doc", "http://b.test/doc"));
        Assert.Null(again.Get("other", "http://a.test/doc"));
        Assert.Equal(["doc.cache"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Copies_over_the_entry_or_folder_cap_are_not_kept_and_names_are_only_the_callers_own()
    {
        var c = Cache();
        c.Put("big", "http://a.test/big", new byte[101], null, null);
        // Each body fits the 100-byte entry cap, but five of 90 make 450 bytes, so the 400-byte
        // folder cap has to refuse something.
        for (int i = 0; i < 5; i++) c.Put("part-" + i, "http://a.test/" + i, new byte[90], null, null);
        Written(c);
        Assert.Null(c.Get("big", "http://a.test/big"));
        long total = Directory.GetFiles(dir).Sum(f => new FileInfo(f).Length);
        Assert.InRange(total, 1, 400);
        Assert.Contains(problems, p => p.StartsWith("cache: big not kept", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("would pass 400 bytes", StringComparison.Ordinal));
        // A name becomes a file name, as "doc" gives doc.cache, so separators, dots, capitals,
        // empty and 41-character names must throw.
        foreach (string bad in new[] { "../evil", "a/b", "Doc", "", "x.cache", new string('a', 41) })
            Assert.Throws<ArgumentException>(() => c.Get(bad, "http://a.test/"));
    }
}
