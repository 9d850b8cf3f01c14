using System.Globalization;
using System.Net;

namespace Serplex.Server;

/// <summary>
/// Everything an operator can set. Each value can come from the command line (<c>--public-url URL</c>),
/// an environment variable (<c>S3__Bucket</c>) or appsettings; docs/deploy.md lists them.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the two documents (default: "documents" beside the program).</summary>
    public string DocumentsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "documents");
    /// <summary>Folder the uploaded screenshots go to with the folder store (--uploads DIR).</summary>
    public string UploadsDir { get; set; } = DefaultUploads(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
    /// <summary>Address players reach the server at, written into the documents' links; none: the first address listened on.</summary>
    public string? PublicUrl { get; set; }
    /// <summary>"folder" (default) or "s3".</summary>
    public string Store { get; set; } = "folder";
    public S3Options S3 { get; set; } = new();
    /// <summary>Reverse proxies whose X-Forwarded-For and -Proto are believed (loopback always is).</summary>
    public List<IPAddress> TrustedProxies { get; set; } = [];
    /// <summary>One log line per request (never a header, so never an owner secret).</summary>
    public bool RequestLog { get; set; }

    public int MaxConnections { get; set; } = 1000;
    /// <summary>Requests of any kind one client address may make per minute.</summary>
    public int RequestsPerMinute { get; set; } = 600;
    /// <summary>Uploads one client address may make per minute.</summary>
    public int UploadsPerMinute { get; set; } = 10;
    /// <summary>Uploads the whole server takes at once; the rest are told to come back.</summary>
    public int ParallelUploads { get; set; } = 16;
    /// <summary>Bytes one device (owner secret, or address without one) may upload per hour.</summary>
    public long DeviceQuotaBytes { get; set; } = 64L << 20;
    /// <summary>Total size of the stored screenshots; past it the oldest expire.</summary>
    public long TotalBytes { get; set; } = 4L << 30;
    public int DocumentCacheSeconds { get; set; } = 300;
    public int PictureCacheSeconds { get; set; } = 60;

    /// <summary>$XDG_DATA_HOME/serplex-server/uploads, else ~/.local/share/...: a relative setting is passed over, as the game does.</summary>
    public static string DefaultUploads(string? xdgDataHome, string? home)
    {
        string root = Rooted(xdgDataHome) ? xdgDataHome!
            : Path.Combine(Rooted(home) ? home! : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        if (!Rooted(root)) root = Path.GetTempPath();
        return Path.Combine(root, "serplex-server", "uploads");
    }

    private static bool Rooted(string? p) => !string.IsNullOrWhiteSpace(p) && Path.IsPathFullyQualified(p);

    /// <summary>Values present in the configuration win over the ones already set.</summary>
    public void Apply(IConfiguration c)
    {
        if (c["uploads"] is { Length: > 0 } uploads) UploadsDir = uploads;
        if (c["documents"] is { Length: > 0 } documents) DocumentsDir = documents;
        if (c["public-url"] is { Length: > 0 } url) PublicUrl = url;
        if (c["store"] is { Length: > 0 } store) Store = store;
        if (c["trusted-proxies"] is { Length: > 0 } proxies)
            TrustedProxies = proxies.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(p => IPAddress.TryParse(p, out var a) ? a : throw new ArgumentException($"trusted-proxies: \"{p}\" is not an address")).ToList();
        RequestLog = Flag(c, "request-log", RequestLog);
        MaxConnections = (int)Number(c, "max-connections", MaxConnections, 1, 1_000_000);
        RequestsPerMinute = (int)Number(c, "requests-per-minute", RequestsPerMinute, 1, 1_000_000);
        UploadsPerMinute = (int)Number(c, "uploads-per-minute", UploadsPerMinute, 1, 1_000_000);
        ParallelUploads = (int)Number(c, "parallel-uploads", ParallelUploads, 1, 10_000);
        if (c["device-quota-mb"] != null) DeviceQuotaBytes = Number(c, "device-quota-mb", 0, 1, 1 << 20) << 20;
        if (c["total-mb"] != null) TotalBytes = Number(c, "total-mb", 0, 1, 1L << 30) << 20;
        DocumentCacheSeconds = (int)Number(c, "document-cache-seconds", DocumentCacheSeconds, 0, 31_536_000);
        PictureCacheSeconds = (int)Number(c, "picture-cache-seconds", PictureCacheSeconds, 0, 31_536_000);
        c.GetSection("S3").Bind(S3);
    }

    private static bool Flag(IConfiguration c, string key, bool current) => c[key] switch
    {
        null => current,
        "" => true,
        var v => bool.TryParse(v, out bool b) ? b : throw new ArgumentException($"{key}: \"{v}\" is neither true nor false"),
    };

    private static long Number(IConfiguration c, string key, long current, long min, long max)
    {
        if (c[key] is not { } v) return current;
        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
            throw new ArgumentException($"{key}: \"{v}\" is not a whole number from {min} to {max}");
        return n;
    }

    /// <summary>A lone <c>--request-log</c> switch means true.</summary>
    public static string[] NormalizeArgs(string[] args)
    {
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
            if (list[i] == "--request-log" && (i + 1 == list.Count || list[i + 1].StartsWith("--", StringComparison.Ordinal)))
                list[i] = "--request-log=true";
        return [.. list];
    }
}

/// <summary>An S3-compatible object store (section "S3"; environment S3__Bucket and so on).</summary>
public sealed class S3Options
{
    public string Bucket { get; set; } = "";
    /// <summary>Service address of a store other than the default one (path-style requests are used then).</summary>
    public string? Endpoint { get; set; }
    public string Region { get; set; } = "us-east-1";
    /// <summary>Key prefix of the screenshots inside the bucket.</summary>
    public string Prefix { get; set; } = "uploads/";
    /// <summary>None: the SDK's own chain (AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY, profiles, instance roles).</summary>
    public string? AccessKey { get; set; }
    public string? SecretKey { get; set; }
}
