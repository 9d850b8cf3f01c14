using System.Text;

namespace Serplex.Engine;

/// <summary>
/// Answers requests from a table, after a latency in game seconds (the world's unscaled clock), so
/// network behaviour replays exactly in tests. A URL missing from the table answers 404. A latency
/// longer than the request's time-out ends it with "timeout" once the time-out has passed.
/// </summary>
public sealed class ScriptedTransport : IHttpTransport
{
    private readonly Dictionary<string, Answer> table = new(StringComparer.Ordinal);
    private readonly List<string> requested = new();
    private readonly List<(string Url, MultipartForm Form)> posted = new();
    private readonly List<(string Url, IReadOnlyList<HttpHeader> Headers)> sent = new();

    private readonly record struct Answer(int Status, byte[] Body, string? Error, double Latency, string? ETag = null);

    /// <summary>Every URL asked for, in order.</summary>
    public IReadOnlyList<string> Requested => requested;

    /// <summary>Every POST, in order, with the form it carried. A POST is answered from the same table.</summary>
    public IReadOnlyList<(string Url, MultipartForm Form)> Posted => posted;

    /// <summary>Every request, in order, with the headers it carried.</summary>
    public IReadOnlyList<(string Url, IReadOnlyList<HttpHeader> Headers)> Sent => sent;

    /// <summary>Answers <paramref name="url"/> with a status and a UTF-8 body after <paramref name="latency"/> seconds.</summary>
    public ScriptedTransport Add(string url, int status, string body, double latency = 0)
        => Add(url, status, Encoding.UTF8.GetBytes(body ?? ""), latency);

    public ScriptedTransport Add(string url, int status, byte[] body, double latency = 0)
    {
        table[Key(url)] = new Answer(status, body ?? [], null, latency);
        return this;
    }

    /// <summary>Answers <paramref name="url"/> with a body and its ETag; a request that names that
    /// ETag in If-None-Match is answered 304 with no body.</summary>
    public ScriptedTransport AddTagged(string url, string body, string etag, double latency = 0)
        => AddTagged(url, Encoding.UTF8.GetBytes(body ?? ""), etag, latency);

    public ScriptedTransport AddTagged(string url, byte[] body, string etag, double latency = 0)
    {
        table[Key(url)] = new Answer(200, body ?? [], null, latency, etag);
        return this;
    }

    /// <summary>Fails <paramref name="url"/> with a network error such as "refused" after the latency.</summary>
    public ScriptedTransport AddError(string url, string error, double latency = 0)
    {
        table[Key(url)] = new Answer(0, [], error, latency);
        return this;
    }

    /// <summary>Never answers <paramref name="url"/>: the request ends by its time-out.</summary>
    public ScriptedTransport AddSilence(string url) => AddError(url, "timeout", double.PositiveInfinity);

    public void Remove(string url) => table.Remove(Key(url));

    public IHttpExchange Post(Uri url, MultipartForm form, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers)
    {
        posted.Add((url.AbsoluteUri, form));
        return Get(url, timeoutSeconds, maxBytes, gameTime, headers);
    }

    public IHttpExchange Get(Uri url, double timeoutSeconds, long maxBytes, double gameTime, IReadOnlyList<HttpHeader> headers)
    {
        string key = url.AbsoluteUri;
        requested.Add(key);
        sent.Add((key, headers.ToArray()));
        HttpResult result;
        double delay;
        if (table.TryGetValue(key, out var a))
        {
            bool unchanged = a.ETag != null && headers.Any(h => h.Name == "If-None-Match" && h.Value == a.ETag);
            result = unchanged
                ? new HttpResult(304, [], "HTTP 304") { ETag = a.ETag }
                : new HttpResult(a.Status, a.Body, a.Error ?? (a.Status is >= 200 and < 300 ? null : $"HTTP {a.Status}")) { ETag = a.ETag };
            delay = a.Latency;
        }
        else
        {
            result = new HttpResult(404, [], "HTTP 404");
            delay = 0;
        }
        if (result.Body.Length > maxBytes) result = new HttpResult(result.StatusCode, [], BodyReader.TooLarge);
        if (delay > timeoutSeconds)
        {
            result = new HttpResult(0, [], "timeout");
            delay = timeoutSeconds;
        }
        return new Exchange(result, gameTime + delay);
    }

    // Keys compare as the request will: the parsed, normalised form.
    private static string Key(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsoluteUri : url;

    private sealed class Exchange(HttpResult result, double due) : IHttpExchange
    {
        public bool IsWallClock => false;

        public bool TryGetResult(double gameTime, out HttpResult r)
        {
            r = result;
            return gameTime + 1e-9 >= due;
        }

        public bool Wait(TimeSpan max) => false;
        public void Cancel() { }
    }
}
