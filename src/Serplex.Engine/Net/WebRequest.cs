using System.Text;

namespace Serplex.Engine;

/// <summary>
/// An HTTP request that a coroutine can wait on (<c>yield return WebRequest.GetText(url, 10)</c>).
/// It never throws: failures are values in <see cref="Error"/> ("HTTP 404", "timeout",
/// "refused", "unsupported URL" ...). Answers are taken in at the start of a frame, so within a
/// frame a request's state does not change. Only http and https URLs are fetched.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    /// <summary>Used when a time-out of 0 or less is asked for, in seconds.</summary>
    public const float DefaultTimeout = 10f;
    /// <summary>Largest document body taken in, in bytes (unpacked).</summary>
    public const long DocumentLimit = 1L << 20;
    /// <summary>Largest picture body taken in, in bytes (unpacked); also the answer limit of an upload.</summary>
    public const long PictureLimit = 8L << 20;

    private byte[] bytes = [];
    private string? text;
    internal IHttpExchange? exchange;

    internal WebRequest(string url) => Url = url ?? "";

    /// <summary>Starts a GET of a text document (at most <see cref="DocumentLimit"/> bytes) in the current world.</summary>
    public static WebRequest GetText(string url, float timeoutSeconds = DefaultTimeout) => World.Current.Net.Get(url, timeoutSeconds, DocumentLimit);

    /// <summary>As <see cref="GetText(string, float)"/>, with request headers.</summary>
    public static WebRequest GetText(string url, float timeoutSeconds, IReadOnlyList<HttpHeader> headers) => World.Current.Net.Get(url, timeoutSeconds, DocumentLimit, headers);

    /// <summary>Starts a GET of binary data such as a picture (at most <see cref="PictureLimit"/> bytes) in the current world.</summary>
    public static WebRequest GetBytes(string url, float timeoutSeconds = DefaultTimeout) => World.Current.Net.Get(url, timeoutSeconds, PictureLimit);

    /// <summary>
    /// A GET that asks for the body only if it changed since a kept copy with these validators
    /// (If-None-Match, If-Modified-Since); an unchanged one answers with <see cref="NotModified"/>.
    /// Validators that could change the request (line breaks, overlong) are left out.
    /// </summary>
    public static WebRequest GetIfChanged(string url, long maxBytes, float timeoutSeconds, string? etag, string? lastModified)
    {
        var headers = new List<HttpHeader>(2);
        if (IsHeaderValue(etag)) headers.Add(new("If-None-Match", etag!));
        if (IsHeaderValue(lastModified)) headers.Add(new("If-Modified-Since", lastModified!));
        return World.Current.Net.Get(url, timeoutSeconds, maxBytes, headers);
    }

    /// <summary>True for a short header value of printable characters.</summary>
    public static bool IsHeaderValue(string? v) =>
        !string.IsNullOrEmpty(v) && v.Length <= 256 && v.All(c => c >= ' ' && c < (char)127);

    /// <summary>Starts a multipart/form-data POST in the current world; the answer is read up to <see cref="DocumentLimit"/> bytes.</summary>
    public static WebRequest Post(string url, MultipartForm form, float timeoutSeconds = DefaultTimeout) => World.Current.Net.Post(url, form, timeoutSeconds, DocumentLimit);

    /// <summary>As <see cref="Post(string, MultipartForm, float)"/>, with request headers.</summary>
    public static WebRequest Post(string url, MultipartForm form, float timeoutSeconds, IReadOnlyList<HttpHeader> headers) => World.Current.Net.Post(url, form, timeoutSeconds, DocumentLimit, headers);

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>Null after a 2xx answer; otherwise what went wrong. The body of an error answer is still in Bytes/Text.</summary>
    public string? Error { get; private set; }
    /// <summary>HTTP status, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The server says the kept copy is still current (304, no body).</summary>
    public bool NotModified => StatusCode == 304;
    /// <summary>The answer's validators (null when it sent none or none usable).</summary>
    public string? ETag { get; private set; }
    public string? LastModified { get; private set; }
    /// <summary>The body (empty until done).</summary>
    public byte[] Bytes => bytes;
    /// <summary>The body as UTF-8 text (empty until done).</summary>
    public string Text => text ??= Decode(bytes);

    public override bool KeepWaiting => !IsDone;

    /// <summary>Gives up: the request is done with error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        exchange?.Cancel();
        Finish(new HttpResult(0, [], "aborted"));
    }

    internal void Finish(in HttpResult r)
    {
        if (IsDone) return;
        IsDone = true;
        StatusCode = r.StatusCode;
        bytes = r.Body ?? [];
        text = null;
        Error = r.Error;
        ETag = IsHeaderValue(r.ETag) ? r.ETag : null;
        LastModified = IsHeaderValue(r.LastModified) ? r.LastModified : null;
        exchange = null;
    }

    private static string Decode(byte[] b)
    {
        var span = b.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The URL as it will be fetched, or null when it is not an absolute http or https URL.</summary>
    public static Uri? ParseHttpUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return null;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(u.Host) ? null : u;
    }
}

/// <summary>The network side of one world: reachability, and the requests in flight.</summary>
public sealed class NetSystem
{
    private readonly World world;
    private readonly List<WebRequest> inFlight = new();

    internal NetSystem(World world) => this.world = world;

    /// <summary>What carries requests (default: the real network).</summary>
    public IHttpTransport Transport { get; set; } = HttpClientTransport.Shared;

    /// <summary>When set, reported instead of what the operating system says.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Seconds a download of the game's remote documents and pictures may take (set by the host).</summary>
    public float DownloadTimeout { get; set; } = WebRequest.DefaultTimeout;

    /// <summary>The override, or the operating system's view: any non-loopback interface up counts as a local network.</summary>
    public NetworkReachability Reachability => ReachabilityOverride ?? OsReachability.Current;

    public int InFlightCount => inFlight.Count;

    /// <summary>True while a request waits on the real network (a headless host must give it wall-clock time).</summary>
    public bool HasWallClockRequests
    {
        get
        {
            foreach (var r in inFlight) if (r.exchange is { IsWallClock: true }) return true;
            return false;
        }
    }

    /// <summary>Starts a GET whose body may be at most <paramref name="maxBytes"/>; see <see cref="WebRequest"/>.</summary>
    public WebRequest Get(string url, float timeoutSeconds, long maxBytes = WebRequest.DocumentLimit, IReadOnlyList<HttpHeader>? headers = null)
        => Start(url, timeoutSeconds, (uri, timeout) => Transport.Get(uri, timeout, maxBytes, world.Time.UnscaledTime, headers ?? []));

    /// <summary>Starts a multipart POST whose answer may be at most <paramref name="maxBytes"/>.</summary>
    public WebRequest Post(string url, MultipartForm form, float timeoutSeconds, long maxBytes = WebRequest.DocumentLimit, IReadOnlyList<HttpHeader>? headers = null)
        => Start(url, timeoutSeconds, (uri, timeout) => Transport.Post(uri, form, timeout, maxBytes, world.Time.UnscaledTime, headers ?? []));

    private WebRequest Start(string url, float timeoutSeconds, Func<Uri, double, IHttpExchange> send)
    {
        var req = new WebRequest(url);
        var uri = WebRequest.ParseHttpUrl(url);
        if (uri == null)
        {
            req.Finish(new HttpResult(0, [], "unsupported URL"));
            return req;
        }
        double timeout = timeoutSeconds > 0 && float.IsFinite(timeoutSeconds) ? timeoutSeconds : WebRequest.DefaultTimeout;
        try
        {
            req.exchange = send(uri, timeout);
            inFlight.Add(req);
        }
        catch (Exception e)
        {
            req.Finish(new HttpResult(0, [], "error: " + e.GetType().Name));
        }
        return req;
    }

    /// <summary>Blocks up to <paramref name="max"/> of wall-clock time until a real request has its answer.</summary>
    public bool WaitForAnswer(TimeSpan max)
    {
        foreach (var r in inFlight)
            if (r.exchange is { IsWallClock: true } x) return x.Wait(max);
        return false;
    }

    /// <summary>Takes in the answers that have come; called by the world at the start of a frame.</summary>
    internal void Poll()
    {
        if (inFlight.Count == 0) return;
        double now = world.Time.UnscaledTime;
        for (int i = 0; i < inFlight.Count; i++)
        {
            var r = inFlight[i];
            bool done;
            HttpResult res;
            try
            {
                if (r.exchange == null) { done = true; res = default; } // aborted
                else done = r.exchange.TryGetResult(now, out res);
            }
            catch (Exception e)
            {
                done = true;
                res = new HttpResult(0, [], "error: " + e.GetType().Name);
            }
            if (!done) continue;
            r.Finish(res);
            inFlight.RemoveAt(i--);
        }
    }

    internal void CancelAll()
    {
        foreach (var r in inFlight) r.Abort();
        inFlight.Clear();
    }
}
