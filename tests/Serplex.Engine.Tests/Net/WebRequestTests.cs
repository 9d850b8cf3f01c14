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
    private readonly List<TcpClient> held = new();
    public static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255];

    public LoopbackServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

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
        while (!req.ToString().Contains("\r\n\r\n"))
        {
            int n = await s.ReadAsync(buf);
            if (n == 0) return;
            req.Append(Encoding.ASCII.GetString(buf, 0, n));
        }
        string path = req.ToString().Split(' ')[1];
        (int code, byte[] body) = path switch
        {
            "/text" => (200, Encoding.UTF8.GetBytes("\uFEFF<games common=\"ok\">\u00e9</games>")),
            "/picture" => (200, Picture),
            "/hang" => (0, []),
            _ => (404, Encoding.UTF8.GetBytes("no such page")),
        };
        if (code == 0) { lock (held) held.Add(c); return; }
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} X\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(head);
        await s.WriteAsync(body);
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
    private static HeadlessHost Host(IHttpTransport? http = null) =>
        new(new SceneList().Add("Empty", _ => { }), new HostOptions { Http = http });

    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public WebRequest? Request;
        public string? Got;
        protected override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            Request = WebRequest.GetText(Url, 5);
            yield return Request;
            Got = Request.Error ?? Request.Text;
        }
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
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            closedPort = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        var missing = WebRequest.GetText(server.Url("/missing"), 5);
        var refused = WebRequest.GetText($"http://127.0.0.1:{closedPort}/x", 5);
        var clock = Stopwatch.StartNew();
        var hang = WebRequest.GetText(server.Url("/hang"), 0.3f);
        host.WaitForRequests(10);

        Assert.Equal(("HTTP 404", 404, "no such page"), (missing.Error, missing.StatusCode, missing.Text));
        Assert.Equal(("refused", 0), (refused.Error, refused.StatusCode));
        Assert.Equal("timeout", hang.Error);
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
        host.Step(28);
        Assert.False(ok.IsDone);
        Assert.Equal(("HTTP 503", 503, "busy"), (down.Error, down.StatusCode, down.Text));
        host.Step();
        Assert.True(ok.IsDone);
        Assert.Equal((null, "<ads/>"), (ok.Error, ok.Text));
        host.Step(89);
        Assert.False(silent.IsDone);
        host.Step();
        Assert.Equal("timeout", silent.Error);
        Assert.Equal(["http://cfg.test/ads.xml", "http://cfg.test/down", "http://cfg.test/nothing", "http://cfg.test/silent"], scripted.Requested);
    }

    private sealed class BrokenTransport : IHttpTransport
    {
        public IHttpExchange Get(Uri url, double timeoutSeconds, double gameTime) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_transport_gives_an_error_value_not_an_exception()
    {
        using var host = Host(new BrokenTransport());
        var r = WebRequest.GetText("https://example.test/");
        Assert.True(r.IsDone);
        Assert.StartsWith("error", r.Error);
    }
}
