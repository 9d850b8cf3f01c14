/*
 * Checks WebRequest from the call to the finished value, over two kinds of transport. Tests that
 * call Host() with no argument talk over real sockets to LoopbackServer, which picks its answer by
 * path, and use WaitForRequests to let real time pass. Tests with a ScriptedTransport stay in game
 * time and move on by host.Step. Across both, failures must show up in Error and not as
 * exceptions.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

/// <summary>A tiny HTTP server on 127.0.0.1 with an ephemeral port. "/hang" accepts and never answers.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keeps "/hang" connections open until Dispose, since a closed one would give the client an
    /// error other than a timeout. Answer runs on pool threads, hence the lock around each use.
    /// </summary>
    private readonly List<TcpClient> held = new();
    /// <summary>
    /// Holds bytes that are not valid UTF-8, so a body that went through text decoding would not
    /// compare equal.
    /// </summary>
    public static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255];

    public LoopbackServer()
    {
        // The real port is known only once the listener has started, so this must come before any
        // call to Url.
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// Accepts until Dispose cancels the token or stops the listener; either makes the accept
    /// throw, which ends the loop. Each connection gets its own task, so a slow answer does not
    /// hold up the next client.
    /// </summary>
    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(c));
        }
    }

    private async Task Answer(TcpClient c)
    {
        var s = c.GetStream();
        var buf = new byte[4096];
        var req = new StringBuilder();
        // Reads until the blank line that ends the headers. The last read may also bring the start
        // of the body, which Echo picks out of the same string; Latin-1 maps each byte to one
        // character, so nothing is lost on the way.
        while (!req.ToString().Contains("\r\n\r\n"))
        {
            int n = await s.ReadAsync(buf);
            if (n == 0) return;
            req.Append(Encoding.Latin1.GetString(buf, 0, n));
        }
        string head0 = req.ToString();
        // The second word of the request line: "GET /text HTTP/1.1" gives "/text".
        string path = head0.Split(' ')[1];
        if (path == "/echo") { await Echo(c, s, head0, whole: false); return; }
        if (path == "/echo-all") { await Echo(c, s, head0, whole: true); return; }
        if (path == "/tagged")
        {
            // Unchanged for a request that names its ETag; else the body with its validators.
            bool same = head0.Contains("\r\nIf-None-Match: \"v1\"\r\n", StringComparison.OrdinalIgnoreCase);
            string answer = same ? "HTTP/1.1 304 Not Modified\r\nETag: \"v1\"\r\nConnection: close\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nETag: \"v1\"\r\nLast-Modified: Mon, 04 Jan 2027 10:00:00 GMT\r\nContent-Length: 8\r\nConnection: close\r\n\r\n<games/>";
            await s.WriteAsync(Encoding.ASCII.GetBytes(answer));
            c.Dispose();
            return;
        }
        string encoding = path.StartsWith("/gzip", StringComparison.Ordinal) ? "Content-Encoding: gzip\r\n" : "";
        (int code, byte[] body) = path switch
        {
            // 3 MiB of zeros packs into a few kilobytes.
            "/gzip-bomb" => (200, Gzip(new byte[3 << 20])),
            "/gzip-small" => (200, Gzip(Encoding.UTF8.GetBytes("<GameData/>"))),
            "/big" => (200, new byte[(1 << 20) + 1]),
            "/text" => (200, Encoding.UTF8.GetBytes("\uFEFF<games common=\"ok\">\u00e9</games>")),
            "/picture" => (200, Picture),
            "/hang" => (0, []),
            _ => (404, Encoding.UTF8.GetBytes("no such page")),
        };
        // Code 0 marks "/hang": the connection is kept and nothing is written.
        if (code == 0) { lock (held) held.Add(c); return; }
        // For the gzip paths the length is that of the packed body, so a client cannot judge the
        // unpacked size from this header.
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} X\r\nContent-Length: {body.Length}\r\n{encoding}Connection: close\r\n\r\n");
        await s.WriteAsync(head);
        await s.WriteAsync(body);
        c.Dispose();
    }

    private static byte[] Gzip(byte[] data)
    {
        using var ms = new MemoryStream();
        // The inner using closes the gzip stream before ToArray, because its last block is written
        // only on closing. ToArray still works on the MemoryStream closed along with it.
        using (var gz = new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Optimal)) gz.Write(data);
        return ms.ToArray();
    }

    /// <summary>Answers a POST with its own content type line (or, <paramref name="whole"/>, every header line) and body.</summary>
    private static async Task Echo(TcpClient c, NetworkStream s, string received, bool whole)
    {
        int split = received.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        string headers = received[..split];
        // Skips the 15 characters of "Content-Length:". A request without that header makes First
        // throw, so Echo suits only posts that state their length.
        int length = int.Parse(headers.Split("\r\n").First(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))[15..].Trim());
        var body = new MemoryStream();
        // Starts with the body bytes that arrived along with the headers; split + 4 steps over the
        // blank line. The loop below fetches the rest.
        body.Write(Encoding.Latin1.GetBytes(received[(split + 4)..]));
        var buf = new byte[4096];
        while (body.Length < length)
        {
            int n = await s.ReadAsync(buf);
            if (n == 0) break;
            body.Write(buf, 0, n);
        }
        string type = whole ? headers : headers.Split("\r\n").First(l => l.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase));
        // The header text comes first, then a line feed, then the body bytes untouched, so one
        // response lets a test check both.
        var answer = Encoding.Latin1.GetBytes(type + "\n").Concat(body.ToArray()).ToArray();
        await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {answer.Length}\r\nConnection: close\r\n\r\n"));
        await s.WriteAsync(answer);
        c.Dispose();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}

public class WebRequestTests
{
    /// <summary>
    /// With http left null the requests go out over real sockets.
    /// </summary>
    private static HeadlessHost Host(IHttpTransport? http = null) =>
        new(new SceneList().Add("Empty", _ => { }), new HostOptions { Http = http });

    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public WebRequest? Request;
        public string? Got;
        /// <summary>
        /// Runs in the first host.Step, not in AddComponent, so a test can still set Url after
        /// adding the component.
        /// </summary>
        protected override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            Request = WebRequest.GetText(Url, 5);
            // The coroutine goes on in a frame after the request is done, so Got is filled one
            // Step after WaitForRequests.
            yield return Request;
            Got = Request.Error ?? Request.Text;
        }
    }

    [Fact]
    public void Without_an_override_the_first_question_already_gets_the_systems_answer()
    {
        using var host = Host();
        host.World.Net.ReachabilityOverride = null;
        // Works out the expected answer from the machine itself, so the test holds both with and
        // without a network: any interface that is up and not loopback counts as connected.
        bool up = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(ni =>
            ni.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
            && ni.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
        Assert.Equal(up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, host.World.Net.Reachability);
    }

    [Fact]
    public void Loopback_text_reaches_a_coroutine_and_bytes_arrive_intact()
    {
        using var server = new LoopbackServer();
        using var host = Host();
        var f = new GameObject("f").AddComponent<Fetcher>();
        f.Url = server.Url("/text");
        host.Step();
        Assert.False(f.Request!.IsDone);
        host.WaitForRequests(10);
        host.Step();
        // The server's body starts with a byte order mark, and the expected text has none: Text
        // must drop it.
        Assert.Equal("<games common=\"ok\">\u00e9</games>", f.Got);
        Assert.Equal(200, f.Request.StatusCode);

        var pic = WebRequest.GetBytes(server.Url("/picture"), 5);
        host.RunUntil(() => pic.IsDone, 5, "picture");
        Assert.Null(pic.Error);
        Assert.Equal(LoopbackServer.Picture, pic.Bytes);
    }

    [Fact]
    public void Loopback_failures_are_values()
    {
        using var server = new LoopbackServer();
        using var host = Host();
        int closedPort;
        {
            // Opens and closes a listener to learn a port number on which nothing listens any
            // more, so that connecting to it is refused.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            closedPort = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        var missing = WebRequest.GetText(server.Url("/missing"), 5);
        var refused = WebRequest.GetText($"http://127.0.0.1:{closedPort}/x", 5);
        var clock = Stopwatch.StartNew();
        var hang = WebRequest.GetText(server.Url("/hang"), 0.3f);
        // Returns when all three requests are done, so the clock read below covers the full 0.3 s
        // of the hanging one.
        host.WaitForRequests(10);

        Assert.Equal(("HTTP 404", 404, "no such page"), (missing.Error, missing.StatusCode, missing.Text));
        Assert.Equal(("refused", 0), (refused.Error, refused.StatusCode));
        Assert.Equal("timeout", hang.Error);
        // The lower bound shows that the timeout was really waited for; the upper one leaves room
        // for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("")]
    public void Only_http_and_https_are_fetched(string url)
    {
        var scripted = new ScriptedTransport();
        using var host = Host(scripted);
        var r = WebRequest.GetText(url);
        // Done without a Step: the address is turned down inside GetText, before the transport is
        // asked.
        Assert.True(r.IsDone);
        Assert.Equal("unsupported URL", r.Error);
        Assert.Empty(scripted.Requested);
    }

    [Fact]
    public void Scripted_answers_come_after_their_latency_in_game_time()
    {
        var scripted = new ScriptedTransport()
            .Add("http://cfg.test/ads.xml", 200, "<ads/>", latency: 0.5)
            .Add("http://cfg.test/down", 503, "busy", latency: 0.1)
            .AddSilence("http://cfg.test/silent");
        using var host = Host(scripted);
        Time.TimeScale = 0f; // the network does not pause with the game
        var ok = WebRequest.GetText("http://cfg.test/ads.xml");
        var down = WebRequest.GetText("http://cfg.test/down");
        var unknown = WebRequest.GetText("http://cfg.test/nothing");
        var silent = WebRequest.GetText("http://cfg.test/silent", 2f);

        host.Step();
        Assert.Equal(("HTTP 404", false, false), (unknown.Error, ok.IsDone, down.IsDone));
        // A step is 1/60 s, so 0.5 s is 30 steps. This makes 29, one short for ads.xml and well
        // past the 6 steps of the 0.1 s answer; the next Step completes it.
        host.Step(28);
        Assert.False(ok.IsDone);
        Assert.Equal(("HTTP 503", 503, "busy"), (down.Error, down.StatusCode, down.Text));
        host.Step();
        Assert.True(ok.IsDone);
        Assert.Equal((null, "<ads/>"), (ok.Error, ok.Text));
        // 30 + 89 = 119 steps, one short of the 2 s timeout at step 120.
        host.Step(89);
        Assert.False(silent.IsDone);
        host.Step();
        Assert.Equal("timeout", silent.Error);
        Assert.Equal(["http://cfg.test/ads.xml", "http://cfg.test/down", "http://cfg.test/nothing", "http://cfg.test/silent"], scripted.Requested);
    }

    [Fact]
    public void A_kept_copy_is_asked_for_again_only_if_changed_and_unusable_validators_are_left_out()
    {
        using var server = new LoopbackServer();
        using var host = Host();
        var first = WebRequest.GetIfChanged(server.Url("/tagged"), WebRequest.DocumentLimit, 5, null, null);
        host.WaitForRequests(10);
        Assert.Equal((200, "<games/>", "\"v1\"", "Mon, 04 Jan 2027 10:00:00 GMT"), (first.StatusCode, first.Text, first.ETag, first.LastModified));

        var again = WebRequest.GetIfChanged(server.Url("/tagged"), WebRequest.DocumentLimit, 5, first.ETag, first.LastModified);
        // Had this value been sent as it stands, the server would have seen a matching
        // If-None-Match line and answered 304. Getting the full body shows that the validator was
        // left out.
        var forged = WebRequest.GetIfChanged(server.Url("/tagged"), WebRequest.DocumentLimit, 5, "\"v1\"\r\nX-Evil: 1", null);
        host.WaitForRequests(10);
        // An unchanged answer has empty Bytes, not null; the caller has to supply its kept copy.
        Assert.Equal((true, 0), (again.NotModified, again.Bytes.Length));
        Assert.Equal((false, "<games/>"), (forged.NotModified, forged.Text));
    }

    private sealed class BrokenTransport : IHttpTransport
    {
        /// <summary>
        /// Throws straight from the call, before there is an exchange to poll, so the request must
        /// already be done when GetText returns.
        /// </summary>
        public IHttpExchange Get(Uri url, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers) => throw new InvalidOperationException("boom");
        public IHttpExchange Post(Uri url, MultipartForm form, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_transport_gives_an_error_value_not_an_exception()
    {
        using var host = Host(new BrokenTransport());
        var r = WebRequest.GetText("https://example.test/");
        Assert.True(r.IsDone);
        Assert.StartsWith("error", r.Error);
    }

    [Theory]
    [InlineData("/gzip-bomb", "too large")]
    [InlineData("/big", "too large")]
    [InlineData("/gzip-small", null)]
    public void Bodies_are_read_up_to_the_document_limit_counting_unpacked_bytes(string path, string? error)
    {
        using var server = new LoopbackServer();
        using var host = Host();
        var r = WebRequest.GetText(server.Url(path), 5);
        host.WaitForRequests(10);
        // "/big" is 1048577 bytes, one more than 1 MiB. The bomb is a few kilobytes on the wire
        // and 3 MiB unpacked, so it fails only if unpacked bytes are counted.
        Assert.Equal(error, r.Error);
        if (error == null) Assert.Equal("<GameData/>", r.Text);
        else Assert.Empty(r.Bytes);
    }

    [Fact]
    public void A_multipart_post_carries_text_and_file_parts()
    {
        using var server = new LoopbackServer();
        using var host = Host();
        // Ends in a line break of its own (13, 10) and holds a zero, so the check on the echoed
        // file fails if the part is trimmed or treated as text.
        byte[] file = [0x89, 0x50, 0x4E, 0x47, 0, 255, 13, 10];
        var form = new MultipartForm().AddField("frameCount", "42").AddBinaryData("file", file, "abc.png", "image/png");
        var r = WebRequest.Post(server.Url("/echo"), form, 5);
        host.WaitForRequests(10);
        Assert.Null(r.Error);
        string echoed = Encoding.Latin1.GetString(r.Bytes);
        Assert.StartsWith("Content-Type: multipart/form-data; boundary=", echoed);
        Assert.Contains("name=frameCount", echoed);
        Assert.Contains("\r\n\r\n42\r\n", echoed);
        Assert.Contains("name=file; filename=abc.png", echoed);
        Assert.Contains("Content-Type: image/png\r\n", echoed);
        Assert.Contains("\r\n\r\n" + Encoding.Latin1.GetString(file) + "\r\n--", echoed);
    }

    [Fact]
    public void A_produced_file_is_made_off_the_game_thread_and_frames_go_on_meanwhile()
    {
        using var server = new LoopbackServer();
        using var host = Host();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // madeOn starts as the game thread, so the later NotEqual also fails if the maker never
        // ran.
        int gameThread = Environment.CurrentManagedThreadId, madeOn = gameThread;
        byte[] file = [1, 2, 3, 250];
        // The maker stores its thread before it sets started, so the test reads madeOn only after
        // that write. Its wait for release is bounded, so a failing test cannot hold the worker
        // for good.
        var form = new MultipartForm().AddField("frameCount", "7").AddBinaryData("file", () =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            started.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return file;
        }, "abc.png", "image/png");
        var r = WebRequest.Post(server.Url("/echo-all"), form, 10, [new HttpHeader("X-Serplex-Test", "abc_-123")]);
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the file was never made");
        // The maker is still busy, and the game's frames are not held by it.
        host.Step(30);
        Assert.False(r.IsDone);
        Assert.NotEqual(gameThread, madeOn);
        release.Set();
        host.WaitForRequests(10);
        Assert.Null(r.Error);
        string echoed = Encoding.Latin1.GetString(r.Bytes);
        Assert.Contains("\r\nX-Serplex-Test: abc_-123", echoed);
        Assert.Contains("\r\n\r\n" + Encoding.Latin1.GetString(file) + "\r\n--", echoed);
    }

    [Fact]
    public void A_header_value_with_a_line_break_fails_the_request_as_a_value()
    {
        using var server = new LoopbackServer();
        using var host = Host();
        // Sent raw, the value would add a second Host line to the request. The request has to end
        // with an error value, and nothing may reach the world's exception count.
        var r = WebRequest.GetText(server.Url("/text"), 5, [new HttpHeader("X-Serplex-Test", "a\r\nHost: evil.test")]);
        host.WaitForRequests(10);
        Assert.StartsWith("error", r.Error);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void The_scripted_transport_keeps_posts_and_applies_the_limit()
    {
        // The huge body is 8388609 bytes, one over 8 MiB, and is turned down even though the
        // transport already holds it in memory.
        var scripted = new ScriptedTransport().Add("http://up.test/save", 200, "ok").Add("http://up.test/huge", 200, new byte[(8 << 20) + 1]);
        using var host = Host(scripted);
        var post = WebRequest.Post("http://up.test/save", new MultipartForm().AddField("a", "1"));
        var huge = WebRequest.GetBytes("http://up.test/huge");
        host.Step();
        Assert.Equal((null, "ok"), (post.Error, post.Text));
        Assert.Equal("too large", huge.Error);
        // Single passes because the huge request was a GET, and Posted takes only posts.
        Assert.Equal("1", Assert.Single(scripted.Posted).Form.Find("a")!.Text);
    }
}
