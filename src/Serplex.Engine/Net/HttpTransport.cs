using System.Net;
using System.Net.Sockets;

namespace Serplex.Engine;

/// <summary>The outcome of one request. Error is null on a 2xx answer.</summary>
public readonly record struct HttpResult(int StatusCode, byte[] Body, string? Error);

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

/// <summary>Carries GET requests. Implementations never throw from these calls.</summary>
public interface IHttpTransport
{
    /// <summary>Starts a GET of an http or https URL; the timeout is in seconds.</summary>
    IHttpExchange Get(Uri url, double timeoutSeconds, double gameTime);
}

/// <summary>The real network through one shared HttpClient; time-outs in wall-clock time.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>The one instance; it owns the process's HttpClient.</summary>
    public static readonly HttpClientTransport Shared = new();

    private readonly HttpClient client;

    private HttpClientTransport()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            MaxAutomaticRedirections = 5,
        };
        // Each request carries its own time-out.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Serplex/1.0");
    }

    public IHttpExchange Get(Uri url, double timeoutSeconds, double gameTime)
    {
        var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        var task = Run(url, cts);
        return new Exchange(task, cts);
    }

    private async Task<HttpResult> Run(Uri url, CancellationTokenSource cts)
    {
        try
        {
            using var resp = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var body = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            return new HttpResult(code, body, code is >= 200 and < 300 ? null : $"HTTP {code}");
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
