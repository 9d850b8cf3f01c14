/*
 * Checks that a bad network never stalls the game or replaces its built-in values. HostileServer
 * accepts real loopback connections and hands each to its own task, which reads one request, picks
 * a misbehaviour by path and closes the connection. The tests point the game's document addresses
 * at it, let Run step frames until no request is left in flight, then check the log, the resulting
 * state and the longest frame. The server lives on background tasks while the test thread steps
 * the game, so its documents are locked and its counter is read and written atomically.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Xunit.Abstractions;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

/// <summary>
/// A server on 127.0.0.1 that misbehaves on purpose: "/500" fails, "/drip" sends a byte every
/// 100 ms and never ends, "/huge" sends 10 MB with no length given, "/loop" redirects to itself,
/// "/notpng" and "/badpng" are pictures that are not pictures, "/doc/..." serves what was put there.
/// </summary>
internal sealed class HostileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide; Url
    /// reads the chosen port back.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, string> documents = new();
    private int hits;

    /// <summary>
    /// Listening starts before the accept loop is queued, so Url already has its real port when the
    /// constructor returns, and an early client waits in the backlog until Serve picks it up.
    /// </summary>
    public HostileServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>Connections taken so far.</summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>
    /// Stores a body for a path and returns the server for chaining. A second call for the same
    /// path replaces the body. The paths Answer handles by name win over anything put there.
    /// </summary>
    public HostileServer Put(string path, string body)
    {
        lock (documents) documents[path] = body;
        return this;
    }

    /// <summary>A port nothing listens on.</summary>
    public static string Refusing(string path)
    {
        // Binds for a moment to learn a free port, then lets it go, so that a connection there is
        // refused at once instead of timing out. The port has to be read before Stop, while the
        // listener is still bound.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    /// <summary>
    /// Accepts until the token is cancelled or the listener stops; both surface as an exception
    /// from the accept, which ends the loop quietly. Each client gets its own task, because "/drip"
    /// never finishes by itself and would otherwise block the next connection.
    /// </summary>
    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref hits);
            _ = Task.Run(async () =>
            {
                // A client giving up mid-answer is what several of these paths are for.
                try { await Answer(c); }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
                finally { c.Dispose(); }
            });
        }
    }

    /// <summary>
    /// Answers one request per connection. Returning or throwing leads to the Dispose in Serve, and
    /// that close is what marks the end of a body sent without a length.
    /// </summary>
    private async Task Answer(TcpClient c)
    {
        var s = c.GetStream();
        var head = new StringBuilder();
        var buf = new byte[4096];
        // A request head may arrive in several reads, so they are gathered until the blank line
        // that ends it. A read of 0 bytes means the client left before finishing, and nothing is
        // answered.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await s.ReadAsync(buf, stop.Token);
            if (n == 0) return;
            head.Append(Encoding.Latin1.GetString(buf, 0, n));
        }
        // The target is the second word of the request line and the query is cut off: "GET
        // /drip?common HTTP/1.1" gives "/drip?common", then "/drip". That lets a test use separate
        // addresses for the same fault.
        string target = head.ToString().Split(' ')[1];
        string path = target.Split('?')[0];
        // Each header passed in must end with its own line break, since the Connection line
        // follows directly. Head and body go out in a single write.
        Task Send(string status, string headers, byte[] body) =>
            s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n").Concat(body).ToArray(), stop.Token).AsTask();

        string? doc;
        lock (documents) documents.TryGetValue(path, out doc);
        switch (path)
        {
            case "/500":
                await Send("500 Internal Server Error", "Content-Length: 5\r\n", "oops!"u8.ToArray());
                break;
            case "/drip":
                await Send("200 OK", "Content-Type: application/xml\r\n", "<GameData>"u8.ToArray());
                while (!stop.IsCancellationRequested)
                {
                    // Cancelling the token in Dispose breaks this delay or the write below; a
                    // client that gives up makes the write fail. Serve swallows either exception.
                    await Task.Delay(100, stop.Token);
                    await s.WriteAsync(" "u8.ToArray(), stop.Token);
                }
                break;
            case "/huge":
                await Send("200 OK", "", []);
                var chunk = Encoding.ASCII.GetBytes(new string('x', 64 << 10));
                // Whole chunks of 65,536 bytes are sent, so the loop stops after 153 of them, at
                // 10,027,008 bytes, unless the client hangs up first.
                for (int sent = 0; sent < 10_000_000; sent += chunk.Length) await s.WriteAsync(chunk, stop.Token);
                break;
            case "/loop":
                await Send("302 Found", "Location: /loop\r\nContent-Length: 0\r\n", []);
                break;
            case "/notpng":
                await Send("200 OK", "Content-Type: image/png\r\nContent-Length: 20\r\n", "<html>no picture</html>"u8[..20].ToArray());
                break;
            case "/badpng":
                byte[] bad = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 8, 6, 0, 0, 0, 1, 2, 3, 4];
                await Send("200 OK", $"Content-Type: image/png\r\nContent-Length: {bad.Length}\r\n", bad);
                break;
            default:
                if (doc == null) await Send("404 Not Found", "Content-Length: 0\r\n", []);
                else
                {
                    var body = Encoding.UTF8.GetBytes(doc);
                    await Send("200 OK", $"Content-Type: application/xml\r\nContent-Length: {body.Length}\r\n", body);
                }
                break;
        }
    }

    /// <summary>
    /// Cancelling ends the pending accept, reads, writes and delays of every open connection, so
    /// unfinished answers such as "/drip" stop with the test.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>
/// Both tests allow a frame at most half the download timeout, 0.75 s. A frame that blocked until a
/// download timed out would take about 1.5 s and fail.
/// </summary>
public class HostileNetworkTests(ITestOutputHelper output)
{
    // Short enough for a quick test, long enough that a frame waiting on the network would show.
    private const float Timeout = 1.5f;

    /// <summary>
    /// The first value is a server path, or the word "refused" for a port that does not answer. The
    /// second is the exact end of the log line expected for each document.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // where the documents come from, what the log says
        { "refused", "refused" },
        { "/500", "HTTP 500" },
        { "/drip", "timeout" },
        { "/huge", "too large" },
        { "/loop", "HTTP 302" },
    };

    /// <summary>
    /// Gives both documents the same fault and compares the observed state with that of an offline
    /// start. The defaults are taken first, from a host that is already disposed when the faulty
    /// run begins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbehaving_server_is_logged_the_defaults_stay_and_no_frame_waits(string path, string error)
    {
        using var server = new HostileServer();
        var defaults = DefaultState();
        string Url(string doc) => path == "refused" ? HostileServer.Refusing("/" + doc) : server.Url(path + "?" + doc);
        var (host, longest) = Run(Url("common"), Url("menuad"),
            h => h.LogLines.Contains("common document: " + error) && h.LogLines.Contains("menu-ad document: " + error));
        using (host)
        {
            Assert.Contains("common document: " + error, host.LogLines);
            Assert.Contains("menu-ad document: " + error, host.LogLines);
            var after = DocumentFuzzTests.Observed(host, 0, 0);
            // DefaultState leaves some keys out, so the same keys are dropped here before the
            // dictionaries are compared.
            Assert.Equal(defaults, after.Where(kv => defaults.ContainsKey(kv.Key)).ToDictionary());
            // The reminders are scheduled from the built-in values.
            Assert.True(host.World.Platform.Notifications.IsInitialized);
            Assert.Equal(0, host.World.ExceptionCount);
        }
        output.WriteLine($"longest frame while {path} answered: {longest}");
        Assert.True(longest.Time.TotalSeconds < Timeout / 2, $"a frame took {longest}");
    }

    /// <summary>
    /// The documents arrive intact but each picture address in them fails in its own way, which
    /// separates a picture failure from a document failure. Links and coins must be applied
    /// although no picture is.
    /// </summary>
    [Fact]
    public void Pictures_that_are_not_pictures_leave_their_slots_empty_and_the_menu_without_its_advertisement()
    {
        using var server = new HostileServer();
        server.Put("/doc/common", CommonDoc(("moregames",
            $"<moregames mgImgLink1=\"{server.Url("/notpng")}\" mgImgLink2=\"{server.Url("/badpng")}\" mgImgLink3=\"{server.Url("/huge")}\" mgImgLink4=\"{HostileServer.Refusing("/x.png")}\" " +
            "mgLinkto1=\"https://a.test/\" mgLinkto2=\"https://b.test/\" mgLinkto3=\"https://c.test/\" mgLinkto4=\"https://d.test/\" />")));
        server.Put("/doc/menuad", $"<games><common mimg=\"{server.Url("/badpng")}\" linkto=\"https://c.test/\" MgLink=\"https://c.test/mg\" exitLink=\"https://c.test/exit\" /></games>");
        // The finished list and the menu-ad log line are separate outcomes, so both are awaited;
        // Run also waits for the last request to end.
        var (host, longest) = Run(server.Url("/doc/common"), server.Url("/doc/menuad"), h => LCMoreGames.instance!.IsCreatedMGList && h.LogLines.Any(l => l.StartsWith("menuAd not loaded=", StringComparison.Ordinal)));
        using (host)
        {
            var pictureLines = host.LogLines.Where(l => l.StartsWith("more-games picture", StringComparison.Ordinal)).ToList();
            // One line per picture is expected, in slot order: index 2 is "/huge" and index 3 the
            // refused port. The first two are only counted, as their wording is not checked.
            Assert.Equal(4, pictureLines.Count);
            Assert.EndsWith("too large", pictureLines[2]);
            Assert.EndsWith("refused", pictureLines[3]);
            Assert.Contains(host.LogLines, l => l.StartsWith("menuAd not loaded=", StringComparison.Ordinal));
            Assert.All(Ad.MgImgList, p => Assert.Null(p));
            Assert.Null(Ad.menuAdImg);
            // The documents themselves were fine and are applied.
            Assert.Equal((150, "https://c.test/"), (Ad.RateCoins, Ad.MenuAdLinkTo));
            // The list keeps its four entries even though their pictures are null.
            Assert.Equal(4, LCMoreGames.instance!.MgListCount);
            Assert.Equal(0, host.World.ExceptionCount);
        }
        output.WriteLine($"longest frame while the pictures came: {longest}");
        Assert.True(longest.Time.TotalSeconds < Timeout / 2, $"a frame took {longest}");
    }

    /// <summary>
    /// Copies the observed values into a dictionary before the host is disposed, so the result
    /// outlives it.
    /// </summary>
    private static Dictionary<string, string> DefaultState()
    {
        using var host = Start(online: false);
        return DocumentFuzzTests.Observed(host, 0, 0).Where(kv => kv.Key is not ("notifications started" or "menu picture tried" or "rotation reset")).ToDictionary();
    }

    /// <summary>
    /// At is the one-based number of the slowest frame and Frames the total played, so "frame 3 of
    /// 40" reads naturally in a failure message.
    /// </summary>
    private readonly record struct Longest(TimeSpan Time, int At, int Frames)
    {
        public override string ToString() => $"{Time.TotalMilliseconds:F1} ms (frame {At} of {Frames})";
    }

    /// <summary>
    /// Starts the services on the real network and plays frames, with a little wall-clock time
    /// between them, until <paramref name="done"/> holds and no request is left. Gives the host and
    /// the longest single frame after the one that built the scene, from the frame that sends the
    /// requests on.
    /// </summary>
    private static (HeadlessHost, Longest) Run(string common, string menuAd, Func<HeadlessHost, bool> done)
    {
        // The addresses are set in beforeStart so that they are in place before the services read
        // them. The one start frame builds the scene and stays out of the measurement.
        var host = Start(HttpClientTransport.Shared, startFrames: 1, downloadTimeout: Timeout,
            beforeStart: () => SerplexSettings.Current = new SerplexSettings { AllCommonUrl = common, MenuAdUrl = menuAd });
        var longest = new Longest(TimeSpan.Zero, 0, 0);
        var frame = new Stopwatch();
        var wall = Stopwatch.StartNew();
        // Neither condition is enough alone: nothing may be in flight before the first request
        // goes out, and the expected log lines may appear while another download is still running.
        while (host.World.Net.InFlightCount > 0 || !done(host))
        {
            Assert.True(wall.Elapsed.TotalSeconds < 20, "not done after 20 s:\n" + string.Join("\n", host.LogLines));
            // The pause gives the network real time to progress. It comes before the stopwatch
            // restarts, so it does not count as frame time.
            Thread.Sleep(2);
            frame.Restart();
            host.Step();
            // The count goes up before the comparison, so At names the frame just played.
            longest = longest with { Frames = longest.Frames + 1 };
            if (frame.Elapsed > longest.Time) longest = longest with { Time = frame.Elapsed, At = longest.Frames };
        }
        return (host, longest);
    }
}
