using System.Net;
using System.Net.Sockets;

namespace Serplex.Engine;

/// <summary>The outcome of one request. Error is null on a 2xx answer. <see cref="ETag"/> and
/// <see cref="LastModified"/> are the answer's validators, for asking again with "only if changed".</summary>
public readonly record struct HttpResult(int StatusCode, byte[] Body, string? Error)
{
    public string? ETag { get; init; }
    public string? LastModified { get; init; }
}

/// <summary>A request header the caller adds (its value is never logged: it may be a secret).</summary>
public readonly record struct HttpHeader(string Name, string Value);

/// <summary>One request in flight, polled by the world at the start of each frame.</summary>
public interface IHttpExchange
{
    /// <summary>True once the answer is in; <paramref name="gameTime"/> is the world's unscaled time in seconds.</summary>
    bool TryGetResult(double gameTime, out HttpResult result);
    /// <summary>Blocks up to <paramref name="max"/> of wall-clock time for the answer; false if it
    /// does not depend on the wall clock or did not come.</summary>
    bool Wait(TimeSpan max);
    /// <summary>Gives up on the request (the world is going away).</summary>
    void Cancel();
    /// <summary>True when the answer comes with wall-clock time (a host must wait for it), false when it comes with game time.</summary>
    bool IsWallClock { get; }
}

/// <summary>Carries requests. Implementations never throw from these calls, and end a request whose
/// body (unpacked, when it came compressed) grows past <c>maxBytes</c> with the error "too large".
/// <c>headers</c> (may be empty) go with the request.</summary>
public interface IHttpTransport
{
    /// <summary>Starts a GET of an http or https URL; the timeout is in seconds.</summary>
    IHttpExchange Get(Uri url, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers);

    /// <summary>Starts a multipart/form-data POST; the timeout is in seconds. A file part made by a
    /// function is made on the transport's side, never in the call.</summary>
    IHttpExchange Post(Uri url, MultipartForm form, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers);
}

/// <summary>The real network through one shared HttpClient; time-outs in wall-clock time. A request
/// is built and sent on the thread pool, so the parts of a form (a picture to encode) are made there.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The shared instance's client lives as long as the process.")]
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>The one instance; it owns the process's HttpClient.</summary>
    public static readonly HttpClientTransport Shared = new();

    private readonly HttpClient client;

    private HttpClientTransport()
    {
        var handler = new SocketsHttpHandler
        {
            // Bodies are unpacked by BodyReader, where the size limit can count them.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            MaxAutomaticRedirections = 5,
        };
        // Each request carries its own time-out.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Serplex/1.0");
        client.DefaultRequestHeaders.AcceptEncoding.ParseAdd("gzip, deflate, br");
    }

    public IHttpExchange Get(Uri url, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers)
        => Start(() => WithHeaders(new HttpRequestMessage(HttpMethod.Get, url), headers), timeoutSeconds, maxBytes);

    public IHttpExchange Post(Uri url, MultipartForm form, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers)
        => Start(() => WithHeaders(new HttpRequestMessage(HttpMethod.Post, url) { Content = ToContent(form) }, headers), timeoutSeconds, maxBytes);

    private Exchange Start(Func<HttpRequestMessage> make, double timeoutSeconds, long maxBytes)
    {
        var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        // Everything up to the answer runs on the pool: the caller's frame only starts the task.
        var task = Task.Run(() => Run(make, maxBytes, cts));
        return new Exchange(task, cts);
    }

    private static HttpRequestMessage WithHeaders(HttpRequestMessage req, IReadOnlyList<HttpHeader> headers)
    {
        // Add checks names and refuses line breaks in values; a bad header fails the request.
        foreach (var h in headers) req.Headers.Add(h.Name, h.Value);
        return req;
    }

    private static MultipartFormDataContent ToContent(MultipartForm form)
    {
        var content = new MultipartFormDataContent();
        foreach (var p in form.Parts)
        {
            var part = new ByteArrayContent(p.Data);
            if (p.IsFile)
            {
                part.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(p.ContentType);
                content.Add(part, p.Name, p.FileName!);
            }
            else
            {
                content.Add(new StringContent(p.Text), p.Name);
            }
        }
        return content;
    }

    private async Task<HttpResult> Run(Func<HttpRequestMessage> make, long maxBytes, CancellationTokenSource cts)
    {
        try
        {
            using var req = make();
            using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            string? bodyError = null;
            var body = await BodyReader.Read(resp.Content, maxBytes, e => bodyError = e, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (body == null) return new HttpResult(code, [], bodyError);
            return new HttpResult(code, body, code is >= 200 and < 300 ? null : $"HTTP {code}")
            {
                ETag = resp.Headers.ETag?.ToString(),
                LastModified = resp.Content.Headers.LastModified?.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            };
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            // A cancel from the game is reported by the request itself; what reaches here is the time-out.
            return new HttpResult(0, [], "timeout");
        }
        catch (HttpRequestException e)
        {
            return new HttpResult(0, [], Describe(e));
        }
        catch (Exception e)
        {
            return new HttpResult(0, [], "error: " + e.GetType().Name);
        }
    }

    private static string Describe(HttpRequestException e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is SocketException se)
                return se.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => "refused",
                    SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "host not found",
                    SocketError.TimedOut => "timeout",
                    _ => "network error: " + se.SocketErrorCode,
                };
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "host not found",
            HttpRequestError.ConnectionError => "refused",
            HttpRequestError.SecureConnectionError => "secure connection failed",
            _ => "network error: " + e.HttpRequestError,
        };
    }

    private sealed class Exchange(Task<HttpResult> task, CancellationTokenSource cts) : IHttpExchange
    {
        public bool IsWallClock => true;

        public bool TryGetResult(double gameTime, out HttpResult result)
        {
            if (!task.IsCompleted) { result = default; return false; }
            result = task.IsCompletedSuccessfully ? task.Result : new HttpResult(0, [], "error");
            cts.Dispose();
            return true;
        }

        public bool Wait(TimeSpan max)
        {
            try { return task.Wait(max); }
            catch (AggregateException) { return true; }
        }

        public void Cancel()
        {
            try { cts.Cancel(); } catch (ObjectDisposedException) { }
        }
    }
}
