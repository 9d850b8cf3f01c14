/*
 * Checks, over real loopback HTTP, how the server guards uploaded pictures, limits its callers,
 * cleans up leftovers, names its own address, answers caches and logs requests. Most tests start
 * their own TestServer, change its options through a callback, send requests with its helpers and
 * then look at both the status codes and the files in the uploads folder. ManualClock lets hours
 * pass without waiting, and LogSink gathers log lines to assert on. StalledUpload and Until work
 * as a pair: one holds a raw socket open in mid-upload, the other polls until the effect shows on
 * disk.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Serplex.Engine;

namespace Serplex.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Time stands still between assignments, so a limit measured with this clock runs out only
    /// when a test moves it.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Log lines kept in memory.</summary>
public sealed class LogSink : ILoggerProvider
{
    /// <summary>
    /// The list is its own lock: Log adds to it under that lock from whichever server thread is
    /// logging.
    /// </summary>
    public List<string> Lines { get; } = [];
    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);
    public void Dispose() { }

    private sealed class Sink(LogSink owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts each level here; the logging framework still applies its own level filters
        /// before it calls Log.
        /// </summary>
        public bool IsEnabled(LogLevel level) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
        {
            // The category goes in front so that a test can pick out one logger's lines by prefix.
            // Requests are served on several threads, hence the lock around the add.
            lock (owner.Lines) owner.Lines.Add(category + ": " + format(state, e));
        }
    }
}

/// <summary>What a server on the internet must hold: owners, limits, leftovers, addresses and caching.</summary>
public class InternetTests
{
    /// <summary>
    /// Both are well formed to the server and differ in a single letter, so a refusal of B is about
    /// ownership (403) and not about form (400).
    /// </summary>
    private const string A = "device-a-secret-0123456789abcdefghijklmnopq", B = "device-b-secret-0123456789abcdefghijklmnopq";
    /// <summary>
    /// Two sizes give two different byte arrays, so reading a picture back tells whether a
    /// replacement took place.
    /// </summary>
    private static readonly byte[] Png = new Picture(8, 6).EncodeToPNG(), Other = new Picture(9, 7).EncodeToPNG();

    /// <summary>
    /// Takes the task rather than the response, so a whole request can stand inside an assertion.
    /// </summary>
    private static async Task<int> Code(Task<HttpResponseMessage> r) => (int)(await r).StatusCode;

    [Fact]
    public async Task Only_the_device_that_uploaded_a_picture_can_replace_or_delete_it()
    {
        await using var s = await TestServer.StartAsync();
        // The first upload under an identifier makes its sender the owner; the attempts below
        // depend on it.
        Assert.Equal(200, await Code(s.UploadAsync(Png, "mine-1", A)));
        // (who tries, with which secret, what it answers)
        var attempts = new (string What, Func<Task<HttpResponseMessage>> Send, int Code)[]
        {
            ("replace without a secret", () => s.UploadAsync(Other, "mine-1"), 403),
            ("replace with another secret", () => s.UploadAsync(Other, "mine-1", B), 403),
            ("delete without a secret", () => s.DeleteAsync("mine-1"), 403),
            ("delete with another secret", () => s.DeleteAsync("mine-1", B), 403),
            ("replace with a malformed secret", () => s.UploadAsync(Other, "mine-1", "short"), 400),
            ("delete with a malformed secret", () => s.DeleteAsync("mine-1", A + "!"), 400),
        };
        // The lambdas send nothing until they are called here, so the attempts run one at a time
        // and each is judged before the next begins.
        foreach (var (what, send, code) in attempts)
        {
            // Assert.True carries the attempt's description, which would otherwise be lost in a
            // loop of equal-looking codes.
            Assert.True(code == await Code(send()), what);
            // Read back after each attempt, so a request that is answered with a refusal but still
            // changes the file is pinned to the attempt that did it.
            Assert.Equal(Png, await s.Client.GetByteArrayAsync(s.Url + "/uploads/mine-1.png"));
        }
        // The secret itself is kept nowhere, only its hash.
        foreach (var f in Directory.GetFiles(s.Uploads))
            Assert.DoesNotContain(A, await File.ReadAllTextAsync(f, Encoding.Latin1));
        // The hash lies beside the picture under the same identifier with the ending .owner; Trim
        // lets the file end in a newline.
        Assert.Equal(OwnerSecret.Hash(A), (await File.ReadAllTextAsync(Path.Combine(s.Uploads, "mine-1.owner"))).Trim());

        Assert.Equal(200, await Code(s.UploadAsync(Other, "mine-1", A)));
        Assert.Equal(Other, await s.Client.GetByteArrayAsync(s.Url + "/uploads/mine-1.png"));
        Assert.Equal(200, await Code(s.DeleteAsync("mine-1", A)));
        Assert.Equal(404, await Code(s.Client.GetAsync(s.Url + "/uploads/mine-1.png")));
        // Deleting has to take the .owner file along with the picture: either one left behind
        // fails this.
        Assert.Empty(Directory.GetFiles(s.Uploads));

        // A picture sent without a secret is taken once and then belongs to nobody.
        Assert.Equal(200, await Code(s.UploadAsync(Png, "anon-1")));
        // A well-formed secret can't claim an ownerless picture afterwards.
        Assert.Equal(403, await Code(s.UploadAsync(Other, "anon-1", A)));
        // Nor does a missing secret match a missing owner, so a second anonymous upload is refused
        // as well.
        Assert.Equal(403, await Code(s.UploadAsync(Other, "anon-1")));
        Assert.Equal(403, await Code(s.DeleteAsync("anon-1", A)));
        Assert.Equal(Png, await s.Client.GetByteArrayAsync(s.Url + "/uploads/anon-1.png"));
    }

    [Fact]
    public async Task Each_address_is_held_to_its_request_and_upload_rates()
    {
        // TestServer's other limits are far higher, so a 429 here can only come from the count of
        // uploads per minute.
        await using var s = await TestServer.StartAsync(o => o.UploadsPerMinute = 3);
        var uploads = new List<HttpResponseMessage>();
        // Sent one after another, so it is certain which one goes over the limit: the fourth,
        // rate-3.
        for (int i = 0; i < 4; i++) uploads.Add(await s.UploadAsync(Png, $"rate-{i}", A));
        Assert.Equal([200, 200, 200, 429], uploads.Select(r => (int)r.StatusCode));
        // A missing Retry-After header makes Delta null, and null > zero is false, so this checks
        // both presence and value.
        Assert.True(uploads[3].Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.False(File.Exists(Path.Combine(s.Uploads, "rate-3.png")));
        // A caller who has used up the uploads can still read: the two rates are counted apart.
        Assert.Equal(200, await Code(s.Client.GetAsync(s.Url + "/ads2018/allcomman.xml")));

        // A second server starts with its counts at zero, so the uploads above don't eat into the
        // four requests allowed here.
        await using var reading = await TestServer.StartAsync(o => o.RequestsPerMinute = 4);
        var reads = new List<int>();
        for (int i = 0; i < 5; i++) reads.Add(await Code(reading.Client.GetAsync(reading.Url + "/ads2018/allcomman.xml")));
        Assert.Equal([200, 200, 200, 200, 429], reads);
    }

    [Fact]
    public async Task Each_device_has_an_hourly_upload_quota_and_the_oldest_pictures_expire_past_the_total()
    {
        var clock = new ManualClock();
        byte[] big = new Picture(200, 200).EncodeToPNG();
        // With big as the unit, a device may send 2 an hour and the store may hold 3, with 100
        // bytes to spare. A fourth picture therefore goes over the total whatever its name.
        await using var s = await TestServer.StartAsync(o => (o.DeviceQuotaBytes, o.TotalBytes) = (big.Length * 2, big.Length * 3 + 100), clock: clock);
        Assert.Equal(200, await Code(s.UploadAsync(big, "quota-1", A)));
        Assert.Equal(200, await Code(s.UploadAsync(big, "quota-1", A)));
        // The same identifier was sent each time, so only one picture is stored, yet the third
        // upload is refused: the quota counts bytes sent, not bytes kept. Two uploads used 2 ×
        // big, and a third would make 3 × big.
        Assert.Equal(429, await Code(s.UploadAsync(big, "quota-1", A)));
        // Another device, and a device without a secret (counted by its address), have their own.
        Assert.Equal(200, await Code(s.UploadAsync(big, "quota-2", B)));
        Assert.Equal(200, await Code(s.UploadAsync(big, "quota-3")));
        // Exactly one hour has to be enough to free the quota of device A.
        clock.Now += TimeSpan.FromHours(1);
        Assert.Equal(200, await Code(s.UploadAsync(big, "quota-1", A)));

        // Three fit in the total: a fourth picture expires the oldest one.
        File.SetLastWriteTimeUtc(Path.Combine(s.Uploads, "quota-2.png"), DateTime.UtcNow.AddHours(-2));
        // The store holds 3 × big and this upload would make 4 × big, so one has to go. Quota-2
        // was just dated two hours back, which makes it the oldest by file time, and it is the one
        // missing below.
        Assert.Equal(200, await Code(s.UploadAsync(big, "quota-4", B)));
        // GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(["quota-1.png", "quota-3.png", "quota-4.png"], Directory.GetFiles(s.Uploads, "*.png").Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task A_cut_upload_leaves_nothing_and_a_start_removes_what_a_killed_copy_left()
    {
        // The test makes the root itself because the leftovers must lie there before the server
        // starts. TestServer doesn't delete a root that was passed in, so the finally block does.
        string root = Directory.CreateTempSubdirectory("serplex-server-").FullName;
        try
        {
            string uploads = Path.Combine(root, "uploads");
            Directory.CreateDirectory(uploads);
            // A part file from an upload that never finished: identifier, hexadecimal characters,
            // then .part.
            await File.WriteAllBytesAsync(Path.Combine(uploads, "old-1.0123456789abcdef.part"), new byte[1000]);
            // An owner file without its picture, which has to go; the complete pair kept-1 below
            // has to stay.
            await File.WriteAllTextAsync(Path.Combine(uploads, "lost-1.owner"), OwnerSecret.Hash(A));
            await File.WriteAllBytesAsync(Path.Combine(uploads, "kept-1.png"), Png);
            await File.WriteAllTextAsync(Path.Combine(uploads, "kept-1.owner"), OwnerSecret.Hash(A));
            // Disposed at the end of the try block, so the server has stopped before the finally
            // block removes its folder.
            await using var s = await TestServer.StartAsync(root: root);
            // Looked at as soon as StartAsync returns, so the cleanup must be finished by then and
            // not run later in the background.
            Assert.Equal(["kept-1.owner", "kept-1.png"], Directory.GetFiles(uploads).Select(Path.GetFileName).Order());

            // The start of an upload, then the connection drops.
            using (await StalledUpload(s.Url, "cut-1"))
                await Until(() => Directory.GetFiles(uploads, "cut-1*.part").Length == 1, "the upload's part file while it comes in");
            // Leaving the using block closed the socket long before the announced length was sent.
            // The server notices this in its own time, so the test polls instead of looking once.
            await Until(() => Directory.GetFiles(uploads, "cut-1*").Length == 0, "nothing left of the cut upload");
            // The picture that survived the start is still guarded: another device's secret is
            // refused.
            Assert.Equal(403, await Code(s.DeleteAsync("kept-1", B)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Old_form_buffers_in_the_temporary_folder_are_removed_and_fresh_ones_kept()
    {
        var dir = Directory.CreateTempSubdirectory("serplex-tmp-");
        try
        {
            var clock = new ManualClock();
            // One file is old with the right prefix, one has the prefix but is fresh, and one is
            // old with another prefix, so age and name are each tested alone.
            foreach (var (name, minutes) in new[] { ("ASPNETCORE_old.tmp", 60), ("ASPNETCORE_fresh.tmp", 1), ("other_old.tmp", 60) })
            {
                string f = Path.Combine(dir.FullName, name);
                File.WriteAllBytes(f, new byte[10]);
                // Ages are set against the manual clock, not the system's, because that clock is
                // the one handed to CleanFormBuffers.
                File.SetLastWriteTimeUtc(f, clock.Now.UtcDateTime.AddMinutes(-minutes));
            }
            // The limit is 10 minutes: 60 is past it and 1 is not, and other_old.tmp lacks the
            // prefix, so the count returned is 1.
            Assert.Equal(1, SerplexServer.CleanFormBuffers(dir.FullName, TimeSpan.FromMinutes(10), clock));
            Assert.Equal(["ASPNETCORE_fresh.tmp", "other_old.tmp"], dir.GetFiles().Select(f => f.Name).Order());
            // A folder that doesn't exist counts as nothing to remove and must not throw.
            Assert.Equal(0, SerplexServer.CleanFormBuffers(Path.Combine(dir.FullName, "missing"), TimeSpan.Zero, clock));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>An upload that sends its head and the start of its picture, then waits: it holds its place until closed.</summary>
    private static async Task<TcpClient> StalledUpload(string url, string id)
    {
        var uri = new Uri(url);
        var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        // The boundary is the single letter b. The empty line ends the headers of this part, so
        // the bytes that follow are the picture's.
        byte[] head = Encoding.ASCII.GetBytes($"--b\r\nContent-Disposition: form-data; name=\"file\"; filename=\"{id}.png\"\r\n\r\n");
        // Written by hand on a socket because the request must stay unfinished. It announces
        // 100000 bytes, far more than the part header and the small picture sent below, so the
        // server goes on waiting for the rest.
        await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"POST {TestServer.UploadPath} HTTP/1.1\r\nHost: {uri.Authority}\r\n" +
            "Content-Type: multipart/form-data; boundary=b\r\nContent-Length: 100000\r\n\r\n"));
        await tcp.GetStream().WriteAsync(head.Concat(Png).ToArray());
        // The caller owns the socket, and disposing it is what cuts the upload off.
        return tcp;
    }

    /// <summary>
    /// Polls about every 10 ms, up to 500 times, so it gives up after some 5 seconds or a little
    /// more. The condition is tried before each delay, so one that already holds costs no wait, and
    /// once more at the end to fail with the description.
    /// </summary>
    private static async Task Until(Func<bool> done, string what)
    {
        for (int i = 0; i < 500 && !done(); i++) await Task.Delay(10);
        Assert.True(done(), what);
    }

    [Fact]
    public async Task Uploads_past_the_parallel_limit_are_told_to_come_back_and_taken_once_others_end()
    {
        await using var s = await TestServer.StartAsync(o => o.ParallelUploads = 2);
        using (var one = await StalledUpload(s.Url, "slow-1"))
        using (var two = await StalledUpload(s.Url, "slow-2"))
        {
            // Both are being received: each has its part file.
            await Until(() => Directory.GetFiles(s.Uploads, "slow-*.part").Length == 2, "two uploads in progress");
            // Sent while both sockets are still open; after the using block the two places would
            // be free and the upload could pass.
            Assert.Equal(429, await Code(s.UploadAsync(Png, "third-1", A)));
        }
        // Cut off, they leave nothing and make room.
        await Until(() => Directory.GetFiles(s.Uploads).Length == 0, "the cut uploads cleaned up");
        int code = 0;
        // The files can be gone a moment before the places are free again, so a 429 is still
        // allowed here. Up to 100 tries with 20 ms between them give the server about 2 seconds.
        for (int i = 0; i < 100 && code != 200; i++)
        {
            code = await Code(s.UploadAsync(Png, "third-1", A));
            if (code != 200) await Task.Delay(20);
        }
        Assert.Equal(200, code);
    }

    /// <summary>
    /// In .NET regular expressions $ also matches just before a final newline, so a check built on
    /// it would let "evil\n" through. These rows demand that the identifier ends where the string
    /// does, and that it isn't empty.
    /// </summary>
    [Theory]
    [InlineData("abc-123", true)]
    [InlineData("evil\n", false)]
    [InlineData("evil\r\n", false)]
    [InlineData("", false)]
    [InlineData("a_b", false)]
    public void Identifiers_end_where_the_text_ends(string id, bool ok) => Assert.Equal(ok, SerplexServer.IsId(id));

    [Fact]
    public async Task A_newline_after_an_identifier_is_refused_everywhere()
    {
        await using var s = await TestServer.StartAsync();
        // %0A is a percent-encoded newline. The routes take the identifier from the path, from idd
        // and from imgid, so each way in is tried.
        foreach (var path in new[] { "/uploads/evil%0A.png", "/kelvo/saveimage/imageremove.php?idd=evil%0A", "/snakefb/forAllLevels.php?imgid=evil%0A" })
            Assert.Equal(400, await Code(s.Client.GetAsync(s.Url + path)));
        Assert.Empty(Directory.GetFiles(s.Uploads));
    }

    [Fact]
    public async Task Documents_name_the_configured_address_whatever_the_Host_header_says()
    {
        await using var s = await TestServer.StartAsync(o => o.PublicUrl = "https://play.serplex.test/");
        var req = new HttpRequestMessage(HttpMethod.Get, s.Url + "/ads2018/allcomman.xml");
        // Changes only the header; the connection still goes to the loopback address in the
        // request's URL.
        req.Headers.Host = "evil.example";
        string doc = await (await s.Client.SendAsync(req)).Content.ReadAsStringAsync();
        // The setting ends in a slash, yet a single slash is expected before the path, so joining
        // the two must not double it.
        Assert.Contains("https://play.serplex.test/snakefb/forAllLevels.php", doc);
        Assert.DoesNotContain("evil.example", doc);
        // The placeholder must not survive in a served document.
        Assert.DoesNotContain("{server}", doc);

        // Without a setting: the address the server listens on.
        await using var plain = await TestServer.StartAsync();
        Assert.Contains(plain.Url + "/games", await plain.Client.GetStringAsync(plain.Url + "/ads2018/menuad.xml"));
        Assert.Equal("http://127.0.0.1:5080", SerplexServer.PublicUrl(null, ["http://0.0.0.0:5080"]));
        // A blank setting counts as none, and the slash at the end of the listening address is
        // dropped.
        Assert.Equal("http://127.0.0.1:80", SerplexServer.PublicUrl(" ", ["http://+:80/"]));
    }

    [Fact]
    public async Task Documents_and_pictures_carry_caching_headers_and_answer_HEAD_and_revalidation()
    {
        await using var s = await TestServer.StartAsync();
        Assert.Equal(200, await Code(s.UploadAsync(Png, "cached-1", A)));
        // Two documents, a picture of the server's own and an uploaded one, so that each source of
        // content is held to the same rules.
        foreach (var path in new[] { "/ads2018/allcomman.xml", "/ads2018/menuad.xml", "/pictures/mg1.png", "/uploads/cached-1.png" })
        {
            var get = await s.Client.GetAsync(s.Url + path);
            Assert.Equal(HttpStatusCode.OK, get.StatusCode);
            Assert.Equal("nosniff", get.Headers.GetValues("X-Content-Type-Options").Single());
            Assert.True(get.Headers.CacheControl is { Public: true, MaxAge: not null }, path);
            var tag = get.Headers.ETag!;
            var again = new HttpRequestMessage(HttpMethod.Get, s.Url + path);
            // Sending the tag back asks whether the copy in hand is still current; 304 says yes
            // without sending the body again.
            again.Headers.IfNoneMatch.Add(tag);
            Assert.Equal(HttpStatusCode.NotModified, (await s.Client.SendAsync(again)).StatusCode);
            var head = await s.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, s.Url + path));
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            // HEAD has to announce the length that GET would send, although its own body is empty.
            Assert.Equal(get.Content.Headers.ContentLength, head.Content.Headers.ContentLength);
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        }
        // A replaced picture gets a new tag.
        var first = (await s.Client.GetAsync(s.Url + "/uploads/cached-1.png")).Headers.ETag;
        Assert.Equal(200, await Code(s.UploadAsync(Other, "cached-1", A)));
        // With an unchanged tag, a client that revalidates would be told 304 and would go on
        // showing the replaced picture.
        Assert.NotEqual(first, (await s.Client.GetAsync(s.Url + "/uploads/cached-1.png")).Headers.ETag);
    }

    [Theory]
    [InlineData("/healthz", "ok")]
    [InlineData("/privacy.html", "Serplex privacy")]
    [InlineData("/games", "More Serplex games")]
    [InlineData("/games/exit", "More Serplex games")]
    public async Task The_health_games_and_privacy_pages_are_served(string path, string text)
    {
        await using var s = await TestServer.StartAsync();
        var r = await s.Client.GetAsync(s.Url + path);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Contains(text, await r.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await s.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, s.Url + path))).StatusCode);
    }

    [Fact]
    public async Task A_lost_uploads_folder_shows_in_the_health_check_and_uploads_say_the_store_failed()
    {
        await using var s = await TestServer.StartAsync();
        // Pulls the folder away from under the running server. The root above it stays, so
        // disposing the server can still delete that.
        Directory.Delete(s.Uploads, true);
        Assert.Equal(503, await Code(s.Client.GetAsync(s.Url + "/healthz")));
        var up = await s.UploadAsync(Png, "lost-1", A);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, up.StatusCode);
        Assert.Equal("picture store unavailable", await up.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_uploads_folder_given_with_a_trailing_slash_works()
    {
        string root = Directory.CreateTempSubdirectory("serplex-server-").FullName;
        try
        {
            // Names the folder TestServer would use anyway, but with a slash at the end. Upload,
            // download, share page and delete follow, since each has to find the file in that
            // folder.
            await using var s = await TestServer.StartAsync(root: root, args: ["--uploads", Path.Combine(root, "uploads") + "/"]);
            Assert.Equal(200, await Code(s.UploadAsync(Png, "slash-1", A)));
            Assert.Equal(Png, await s.Client.GetByteArrayAsync(s.Url + "/uploads/slash-1.png"));
            Assert.Equal(200, await Code(s.Client.GetAsync(s.Url + "/snakefb/forAllLevels.php?imgid=slash-1")));
            Assert.Equal(200, await Code(s.DeleteAsync("slash-1", A)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// A relative value is treated like a missing one and falls back to the home folder, so the
    /// result doesn't hang on the directory the server was started from.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/p", "/data/serplex-server/uploads")]
    [InlineData("rel-data", "/home/p", "/home/p/.local/share/serplex-server/uploads")]
    [InlineData(null, "/home/p", "/home/p/.local/share/serplex-server/uploads")]
    public void The_default_uploads_folder_is_always_absolute(string? xdg, string home, string expected) =>
        Assert.Equal(expected, ServerOptions.DefaultUploads(xdg, home));

    [Fact]
    public async Task The_request_log_has_one_escaped_line_per_request_and_never_the_owner_secret()
    {
        var sink = new LogSink();
        // The sink is added through the configure callback, which works on the builder, so it is
        // in place before the application exists.
        await using var s = await TestServer.StartAsync(args: ["--request-log"], configure: b => b.Logging.AddProvider(sink));
        Assert.Equal(200, await Code(s.UploadAsync(Png, "logged-1", A)));
        // Written out raw, the newline in imgid would put FORGED at the start of a log line of its
        // own.
        Assert.Equal(400, await Code(s.Client.GetAsync(s.Url + "/snakefb/forAllLevels.php?imgid=x%0AFORGED")));
        string[] lines;
        // Copied under the lock the sink writes with, because the server may still be logging. The
        // category prefix leaves out the framework's own lines.
        lock (sink.Lines) lines = sink.Lines.Where(l => l.StartsWith("Serplex.Server.Requests", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        // The two requests were awaited in turn, so the upload's line comes first.
        Assert.Contains("POST /kelvo/saveimage_snake/imagesave.php 200", lines[0]);
        // Covers the lines of all categories, not only the request log, so the secret can't slip
        // out through the framework's logging either.
        Assert.DoesNotContain(sink.Lines, l => l.Contains(A, StringComparison.Ordinal) || l.Contains('\n'));
    }
}
