/*
 * Builds and runs the HTTP side of a game server on ASP.NET Core minimal APIs. Build merges
 * settings, sets connection and rate limits, prepares the picture store and maps the routes; each
 * request then passes forwarded headers, optional logging, rate limiting and a store-failure
 * handler before reaching its endpoint. Upload and Delete share one Context, whose per-identifier
 * locks keep the owner check and the change that follows it together. Upload reads a multipart
 * body through the small stream wrappers at the end, stages the picture, and commits it only once
 * the whole form has proved valid. Store trouble travels as exceptions and becomes a 503.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Serplex.Server;

/// <summary>
/// The game's server: the common and menu-ad documents, the promotion pictures, the screenshot
/// upload and delete, the share page that shows an uploaded screenshot, and the games and privacy pages.
/// </summary>
public static partial class SerplexServer
{
    /// <summary>
    /// Loopback only, so without configured addresses the server answers just its own machine. It
    /// also serves as the link address until the real one is known.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";
    /// <summary>Largest screenshot accepted, in bytes.</summary>
    public const long MaxUpload = 8L << 20;
    /// <summary>
    /// Shared by the route and by IsUpload; the two must agree, or uploads would slip past the
    /// upload limiters.
    /// </summary>
    public const string UploadPath = "/kelvo/saveimage_snake/imagesave.php";
    private const string Html = "text/html; charset=utf-8";

    /// <param name="configure">Last changes to the builder (tests add a log sink).</param>
    public static WebApplication Build(string[] args, ServerOptions? options = null, IPictureStore? store = null, TimeProvider? clock = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        // A passed-in options object is used directly and changed below: configuration values
        // overwrite what the caller set.
        options ??= new ServerOptions();
        clock ??= TimeProvider.System;
        // Normalizing first matters because the command-line parser would otherwise take the
        // switch after a lone --request-log as its value.
        var builder = WebApplication.CreateSlimBuilder(ServerOptions.NormalizeArgs(args));
        options.Apply(builder.Configuration);
        // Made absolute after Apply, so a relative path from any source is resolved once, against
        // the working directory at start.
        options.UploadsDir = Path.GetFullPath(options.UploadsDir);
        options.DocumentsDir = Path.GetFullPath(options.DocumentsDir);
        // UseUrls would override an address the operator chose, so the default is applied only
        // when neither source names one.
        if (builder.Configuration["urls"] == null && Environment.GetEnvironmentVariable("ASPNETCORE_URLS") == null)
            builder.WebHost.UseUrls(DefaultUrl);
        // One line per start and per problem; one per request only with --request-log.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            var l = k.Limits;
            l.MaxConcurrentConnections = options.MaxConnections;
            l.MaxConcurrentUpgradedConnections = 0;
            // 8 MiB for the picture plus 64 KiB for boundaries, part headers and small fields:
            // 8,454,144 bytes. With a limit of exactly MaxUpload, a picture of the largest
            // accepted size could not fit inside its form.
            l.MaxRequestBodySize = MaxUpload + (64 << 10);
            l.MaxRequestHeaderCount = 40;
            l.MaxRequestHeadersTotalSize = 16 << 10;
            l.MaxRequestLineSize = 8 << 10;
            // A connection that sends nothing is closed soon, one that trickles a body too.
            l.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            l.KeepAliveTimeout = TimeSpan.FromSeconds(10);
            l.MinRequestBodyDataRate = new(bytesPerSecond: 1024, gracePeriod: TimeSpan.FromSeconds(10));
        });
        builder.Services.Configure<ForwardedHeadersOptions>(f =>
        {
            // Scheme and client address from the proxies named in the settings only; the public
            // address is a setting, never taken from a request.
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // Adds to the framework's own list, which already holds loopback. Forwarded headers
            // from any other peer are ignored, and the limiters then count that peer's own
            // address.
            foreach (var p in options.TrustedProxies) f.KnownProxies.Add(p);
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (ctx, _) =>
            {
                // Only some limiters supply this value: the fixed windows do, the concurrency
                // limiter does not, so a refusal for too many parallel uploads carries no
                // Retry-After. The header takes whole seconds, and rounding up (12.3 becomes 13)
                // keeps a client from returning before the window ends.
                if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    ctx.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ValueTask.CompletedTask;
            };
            // A request needs a permit from each link of the chain: the per-address minute count,
            // the per-address upload count, and one server-wide pool of upload slots under the
            // single key "uploads". No queue is set, so a request without a permit is refused at
            // once instead of waiting.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(c => RateLimitPartition.GetFixedWindowLimiter(Address(c),
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RequestsPerMinute, Window = TimeSpan.FromMinutes(1) })),
                PartitionedRateLimiter.Create<HttpContext, string>(c => IsUpload(c)
                    ? RateLimitPartition.GetFixedWindowLimiter(Address(c),
                        _ => new FixedWindowRateLimiterOptions { PermitLimit = options.UploadsPerMinute, Window = TimeSpan.FromMinutes(1) })
                    : RateLimitPartition.GetNoLimiter("")),
                PartitionedRateLimiter.Create<HttpContext, string>(c => IsUpload(c)
                    ? RateLimitPartition.GetConcurrencyLimiter("uploads", _ => new ConcurrencyLimiterOptions { PermitLimit = options.ParallelUploads })
                    : RateLimitPartition.GetNoLimiter("")));
        });
        // Runs after the settings above, so a caller can override them, and before Build, after
        // which services can no longer be added.
        configure?.Invoke(builder);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Serplex.Server");
        // A store passed in wins and the setting is then not looked at. An unknown name throws
        // here, so a misspelt setting stops the start instead of failing on the first upload.
        store ??= options.Store switch
        {
            "folder" => new FolderPictureStore(options.UploadsDir),
            "s3" => new S3PictureStore(options.S3),
            var s => throw new ArgumentException($"store: \"{s}\" is neither folder nor s3"),
        };
        var ctx = new Context(options, store, new UploadQuota(options.DeviceQuotaBytes, clock),
            new SizeKeeper(store, options.TotalBytes, clock, log), new IdLocks(), log);
        // The bound addresses are known only once the server listens, so the link address is
        // worked out in this callback and not while building.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            ctx.PublicUrl = PublicUrl(options.PublicUrl, app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses);
            log.LogInformation("Serplex server: {Store}; documents link to {Url}", store.Describe(), ctx.PublicUrl);
        });
        // Blocks until the store is ready, and a failure leaves Build as an exception: no request
        // is served on an unprepared store.
        store.PrepareAsync(CancellationToken.None).GetAwaiter().GetResult();
        int stale = CleanFormBuffers(Environment.GetEnvironmentVariable("ASPNETCORE_TEMP") is { Length: > 0 } t ? t : Path.GetTempPath(), TimeSpan.FromMinutes(10), clock);
        if (stale > 0) log.LogInformation("removed {Count} form buffers an earlier server left in the temporary folder", stale);
        // Made once and kept in memory, with tags computed up front, so serving a picture costs a
        // lookup and no hashing.
        var pictures = Pictures.Make().ToDictionary(p => p.Key, p => (Png: p.Value, ETag: Tag(p.Value)));

        // Must come first: it replaces the connection's address with the client's, which the
        // request log and the limiters below read. Behind a proxy, a later position would put all
        // players in the proxy's one bucket.
        app.UseForwardedHeaders();
        if (options.RequestLog) app.Use(RequestLogger(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Serplex.Server.Requests")));
        // Placed before the rate limiter so that refused requests carry the header too.
        app.Use((c, next) =>
        {
            c.Response.Headers.XContentTypeOptions = "nosniff";
            return next(c);
        });
        app.UseRateLimiter();
        app.Use(async (c, next) =>
        {
            // The store failing (disk, permissions, object store down) is the server's trouble, told as such.
            try { await next(c); }
            catch (Exception e) when (e is StoreFailure or IOException or UnauthorizedAccessException or Amazon.Runtime.AmazonServiceException or HttpRequestException
                && !c.Response.HasStarted && !c.RequestAborted.IsCancellationRequested)
            {
                // StoreFailure is only an envelope; the log should name the real cause. Its
                // constructor takes the inner exception, so there is one to unwrap.
                var cause = e is StoreFailure f ? f.InnerException! : e;
                log.LogWarning("{Method} {Path}: the picture store failed ({Type}: {Message})", c.Request.Method, Printable(c.Request.Path, 200),
                    cause.GetType().Name, Printable(cause.Message, 300));
                c.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await c.Response.WriteAsync("picture store unavailable");
            }
        });

        string[] read = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/healthz", read, (Delegate)(async (HttpContext c) =>
        {
            Cached(c, null);
            // Two things can cancel the check: the caller leaving, or the three-second timer. The
            // filter below tells them apart: a timeout is reported as 503, while a caller who has
            // gone gets no answer and no warning is logged.
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(c.RequestAborted);
            cts.CancelAfter(TimeSpan.FromSeconds(3));
            try { await store.CheckAsync(cts.Token); }
            catch (Exception e) when (e is not OperationCanceledException || !c.RequestAborted.IsCancellationRequested)
            {
                log.LogWarning("health check: the picture store does not answer ({Error})", e.GetType().Name);
                return Results.Text("picture store unavailable", statusCode: 503);
            }
            return Results.Text("ok");
        }));
        app.MapMethods("/ads2018/allcomman.xml", read, (HttpContext c) => Document(c, ctx, "allcomman.xml"));
        app.MapMethods("/ads2018/menuad.xml", read, (HttpContext c) => Document(c, ctx, "menuad.xml"));
        app.MapMethods("/pictures/{name}.png", read, (HttpContext c, string name) =>
        {
            // The name is only a dictionary key, never a path, so an unknown one simply gives 404.
            if (!pictures.TryGetValue(name, out var p)) return Results.NotFound();
            Cached(c, 86_400);
            return Results.Bytes(p.Png, "image/png", entityTag: p.ETag);
        });
        app.MapMethods("/games/{**rest}", read, (HttpContext c) =>
        {
            Cached(c, 3600);
            return Results.Content(Page("Serplex games",
                "<h1>More Serplex games</h1><p>Arena, Racer and Classic: coming to this shelf soon.</p>" +
                "<p><a href=\"/privacy.html\">Privacy</a></p>"), Html);
        });
        app.MapMethods("/privacy.html", read, (HttpContext c) =>
        {
            Cached(c, 3600);
            return Results.Content(Page("Serplex privacy", PrivacyBody), Html);
        });

        // The cast matters: Upload returns Task<IResult>, which also converts to Task, so without
        // it the RequestDelegate overload would be chosen and the returned result would never be
        // written.
        app.MapPost(UploadPath, (Delegate)((HttpContext c) => Upload(c, ctx)));
        app.MapGet("/kelvo/saveimage/imageremove.php", (HttpContext c, string? idd) => Delete(c, idd, ctx));
        app.MapMethods("/uploads/{id}.png", read, async (HttpContext c, string id) =>
        {
            // Checked before the store sees the identifier, because it names the stored picture.
            if (!IsId(id)) return Results.BadRequest("bad identifier");
            // The pattern fails on null, which means no such picture. Otherwise the opened stream
            // passes to Results.Stream, which disposes it after sending.
            if (await store.OpenAsync(id, c.RequestAborted) is not var (data, info)) return Results.NotFound();
            Cached(c, options.PictureCacheSeconds);
            return Results.Stream(data, "image/png", lastModified: info.Modified, entityTag: EntityTagHeaderValue.Parse(info.ETag));
        });
        app.MapMethods("/snakefb/forAllLevels.php", read, (HttpContext c, string? imgid, string? msg, string? name) => SharePage(c, imgid, msg, name, ctx));
        return app;
    }

    /// <summary>
    /// One instance is made per Build and captured by the endpoints, so quotas, sizes and locks are
    /// common to all requests. A second instance would have separate locks and lose the
    /// per-identifier exclusion.
    /// </summary>
    private sealed record Context(ServerOptions Options, IPictureStore Store, UploadQuota Quota, SizeKeeper Sizes, IdLocks Locks, ILogger Log)
    {
        /// <summary>
        /// Settable because it is filled in when the application has started; until then it holds
        /// the default.
        /// </summary>
        public string PublicUrl { get; set; } = DefaultUrl;
    }

    /// <summary>
    /// Key for the limiters and for quotas of uploads without an owner secret. Connections that
    /// have no IP address all share "unknown".
    /// </summary>
    private static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// Case is ignored because route matching ignores it; an exact comparison would let a
    /// differently cased path reach Upload uncounted. The method is not looked at, so a GET on this
    /// path uses up an upload permit as well.
    /// </summary>
    private static bool IsUpload(HttpContext c) => c.Request.Path.Equals(UploadPath, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Null and 0 both give "no-cache", so setting a cache time to 0 makes clients ask again each
    /// time; 300 gives "public, max-age=300".
    /// </summary>
    private static void Cached(HttpContext c, int? seconds) =>
        c.Response.Headers.CacheControl = seconds is > 0 ? $"public, max-age={seconds}" : "no-cache";

    /// <summary>
    /// The first 24 hex digits are 96 bits of the hash, ample to tell versions apart. The quotes
    /// belong to the value, as entity tags require them.
    /// </summary>
    private static EntityTagHeaderValue Tag(byte[] bytes) => new($"\"{Convert.ToHexStringLower(SHA256.HashData(bytes))[..24]}\"");

    /// <summary>The configured public address, else the first one listened on (a wildcard host read as loopback).</summary>
    public static string PublicUrl(string? configured, ICollection<string>? listening)
    {
        // Trailing slashes go because documents append their own path after the address.
        if (!string.IsNullOrWhiteSpace(configured)) return configured.TrimEnd('/');
        string first = listening?.FirstOrDefault() ?? DefaultUrl;
        return Regex.Replace(first, @"^(\w+)://(\+|\*|0\.0\.0\.0|\[::\])(?=[:/]|$)", "$1://127.0.0.1").TrimEnd('/');
    }

    /// <summary>
    /// Called once to bind the logger; the returned function runs per request. Logging in the
    /// finally block records requests that throw as well, with the status set so far.
    /// </summary>
    private static Func<HttpContext, RequestDelegate, Task> RequestLogger(ILogger log) => async (c, next) =>
    {
        long start = Stopwatch.GetTimestamp();
        try { await next(c); }
        finally
        {
            // Method, path and query only: headers (and so owner secrets) never reach the log.
            log.LogInformation("{Address} {Method} {Target} {Status} {Ms:F1} ms", Address(c), Printable(c.Request.Method, 16),
                Printable(c.Request.Path + c.Request.QueryString, 300), c.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    };

    /// <summary>Outside text made safe for one log line: control characters escaped, cut at <paramref name="max"/>.</summary>
    public static string Printable(string s, int max)
    {
        // The length is tested before each character, and an escape adds four, so the text can
        // pass max by three before the dots: at most max + 6, which the spare 8 covers. With max
        // 3, "abcd" gives "abc..."; a line feed becomes \x0a.
        var b = new StringBuilder(Math.Min(s.Length, max) + 8);
        foreach (char ch in s)
        {
            if (b.Length >= max) { b.Append("..."); break; }
            if (char.IsControl(ch)) b.Append($"\\x{(int)ch:x2}");
            else b.Append(ch);
        }
        return b.ToString();
    }

    /// <summary>
    /// Removes the upload buffers (ASPNETCORE_*.tmp) that servers before streamed uploads left in the
    /// temporary folder when killed. Only old ones: a live request's buffer is never that old.
    /// </summary>
    public static int CleanFormBuffers(string folder, TimeSpan age, TimeProvider clock)
    {
        // Cleaning is best effort. A file that cannot be deleted is skipped and not counted, and a
        // missing or unreadable folder ends the scan with the count so far, so neither can stop
        // the server from starting.
        int n = 0;
        try
        {
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("ASPNETCORE_*.tmp"))
                if (clock.GetUtcNow() - f.LastWriteTimeUtc > age)
                    try { f.Delete(); n++; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return n;
    }

    // ------------------------------------------------------------------ documents
    private static IResult Document(HttpContext c, Context ctx, string file)
    {
        // Callers pass fixed file names, never request text. The file is read on each request, so
        // an edit shows without a restart, and the tag is taken after the address is filled in, so
        // it changes when either does.
        string path = Path.Combine(ctx.Options.DocumentsDir, file);
        if (!File.Exists(path)) return Results.NotFound();
        byte[] body = Encoding.UTF8.GetBytes(File.ReadAllText(path).Replace("{server}", ctx.PublicUrl));
        Cached(c, ctx.Options.DocumentCacheSeconds);
        return Results.Bytes(body, "application/xml; charset=utf-8", entityTag: Tag(body));
    }

    // ------------------------------------------------------------------ screenshots
    [GeneratedRegex(@"^[A-Za-z0-9-]{1,64}\z")]
    private static partial Regex IdPattern();

    /// <summary>Identifiers name files: letters, digits and dashes only, at most 64.</summary>
    public static bool IsId(string? id) => id != null && IdPattern().IsMatch(id);

    /// <summary>
    /// Cheap refusals come before the body is read. The body is then received without holding a
    /// lock, so a slow client cannot block others using the same identifier; the lock covers only
    /// the owner check and the commit.
    /// </summary>
    private static async Task<IResult> Upload(HttpContext c, Context ctx)
    {
        var req = c.Request;
        if (!MediaTypeHeaderValue.TryParse(req.ContentType, out var type) || !type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase)
            || HeaderUtilities.RemoveQuotes(type.Boundary).Value is not { Length: > 0 and <= 200 } boundary)
            return Results.BadRequest("multipart form expected");
        if (!OwnerSecret.TryRead(req, out string? owner)) return Results.BadRequest("bad owner secret");
        // Uploads without a secret are counted by address, so such devices behind one address
        // share a quota.
        string device = owner ?? "address " + Address(c);
        if (!ctx.Quota.HasRoom(device)) return Results.Text("upload quota used up; try again in an hour", statusCode: 429);

        string? frameCount = null, id = null;
        IStagedPicture? staged = null;
        try
        {
            var reader = new MultipartReader(boundary, req.Body) { HeadersCountLimit = 8, HeadersLengthLimit = 4096 };
            for (int sections = 0; await reader.ReadNextSectionAsync(c.RequestAborted) is { } section; sections++)
            {
                // At most 16 parts are read; the 17th is refused, which bounds the work a form of
                // many tiny parts can cause.
                if (sections >= 16 || !ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var cd) || !cd.DispositionType.Equals("form-data"))
                    return Results.BadRequest("unreadable form");
                string name = HeaderUtilities.RemoveQuotes(cd.Name).Value ?? "";
                if (cd.FileName.HasValue || cd.FileNameStar.HasValue)
                {
                    if (name != "file") { await section.Body.DrainAsync(c.RequestAborted); continue; }
                    if (staged != null) return Results.BadRequest("one file only");
                    string fileName = (cd.FileNameStar.HasValue ? cd.FileNameStar : HeaderUtilities.RemoveQuotes(cd.FileName)).Value ?? "";
                    // The extension is matched in exact case and the rest must be an identifier:
                    // "ab-12.png" gives "ab-12", while ".png" alone or a name with a slash is
                    // refused.
                    if (!fileName.EndsWith(".png", StringComparison.Ordinal) || !IsId(fileName[..^4])) return Results.BadRequest("bad file name");
                    id = fileName[..^4];
                    var head = new byte[33];
                    // A single read may return fewer bytes than asked for, so this loops until 33
                    // have arrived or the part ends. IsPng refuses anything shorter, so a head
                    // that passes is completely filled and can be replayed in front of the
                    // remaining body.
                    int got = await section.Body.ReadAtLeastAsync(head, head.Length, throwOnEndOfStream: false, c.RequestAborted);
                    var body = new SizeLimit(new PrefixedStream(head, section.Body), MaxUpload);
                    if (!IsPng(head.AsSpan(0, got)))
                    {
                        // Read on only to tell a body that is too big (413) from one that is not a picture.
                        await body.DrainAsync(c.RequestAborted);
                        return Results.BadRequest("not a PNG picture");
                    }
                    // Reading the client and writing the store happen in the same call, so the
                    // exception type must tell whose fault it was. ClientGone and
                    // TooLargeException pass through to the handlers below; a store error is
                    // wrapped in StoreFailure, which is no IOException, so those handlers miss it
                    // and the middleware answers 503.
                    try { staged = await ctx.Store.StageAsync(id, body, c.RequestAborted); }
                    catch (Exception e) when (e is not (ClientGone or TooLargeException or OperationCanceledException)) { throw new StoreFailure(e); }
                }
                else if (name == "frameCount")
                {
                    var buf = new byte[32];
                    int got = await section.Body.ReadAtLeastAsync(buf, buf.Length, throwOnEndOfStream: false, c.RequestAborted);
                    // A full buffer means the value may continue, so it is refused. Up to 31 bytes
                    // are accepted, more than the 20 characters the longest long needs.
                    if (got == buf.Length) return Results.BadRequest("frameCount must be a whole number");
                    frameCount = Encoding.ASCII.GetString(buf, 0, got);
                }
                else await section.Body.DrainAsync(c.RequestAborted);
            }
            // A missing field leaves null, which fails to parse and is refused like a malformed
            // one. The number itself is only validated, not kept.
            if (!long.TryParse(frameCount, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
                return Results.BadRequest("frameCount must be a whole number");
            if (staged == null || id == null) return Results.BadRequest("no file");

            // Without the lock, two uploads of one new identifier could both find it free, and the
            // later commit would replace the other owner's picture.
            using (await ctx.Locks.TakeAsync(id, c.RequestAborted))
            {
                PictureInfo? existing;
                try { existing = await ctx.Store.FindAsync(id, c.RequestAborted); }
                catch (Exception e) when (e is not OperationCanceledException) { throw new StoreFailure(e); }
                if (existing != null && !OwnerSecret.Permits(existing.OwnerHash, owner))
                    return Results.Text(existing.OwnerHash == null ? "this screenshot cannot be replaced" : "this screenshot belongs to another device", statusCode: 403);
                // No cancellation from here on: a client hanging up must not interrupt a commit
                // halfway.
                try { await staged.CommitAsync(owner, CancellationToken.None); }
                catch (Exception e) { throw new StoreFailure(e); }
            }
            // Charged after the commit, so refused or broken uploads use up no quota.
            ctx.Quota.Charge(device, staged.Size);
            // The picture is already stored, so a failure to count or expire others is logged and
            // the player still gets success.
            try { await ctx.Sizes.AddedAsync(staged.Size, CancellationToken.None); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Amazon.Runtime.AmazonServiceException or HttpRequestException)
            {
                ctx.Log.LogWarning("could not count the stored screenshots ({Type}); the next upload tries again", e.GetType().Name);
            }
            return Results.Text("saved " + id);
        }
        catch (TooLargeException)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }
        catch (BadHttpRequestException e)
        {
            // A body over the size limit ends here as 413, not as a broken form.
            return e.StatusCode == StatusCodes.Status413PayloadTooLarge ? Results.StatusCode(e.StatusCode) : Results.BadRequest("unreadable form");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or OperationCanceledException)
        {
            // A cut connection or a broken form: whatever was received is thrown away below.
            return Results.BadRequest("unreadable form");
        }
        finally
        {
            // Runs after success as well as failure, so disposing a staged picture must leave a
            // committed one in place.
            if (staged != null) await staged.DisposeAsync();
        }
    }

    /// <summary>PNG signature followed by a header chunk of a sensible size.</summary>
    public static bool IsPng(ReadOnlySpan<byte> b)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes are the 8-byte signature plus the whole first chunk: 4 length, 4 type, 13 data
        // and 4 checksum.
        if (b.Length < 33 || !b[..8].SequenceEqual(sig)) return false;
        if (!b.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        // Big-endian: 00 00 04 00 gives 1024. A first byte of 0x80 or more makes the int negative,
        // which the lower bound refuses along with zero.
        int w = b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19];
        int h = b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23];
        return w is > 0 and <= 8192 && h is > 0 and <= 8192;
    }

    private static async Task<IResult> Delete(HttpContext c, string? idd, Context ctx)
    {
        if (!IsId(idd)) return Results.BadRequest("bad identifier");
        if (!OwnerSecret.TryRead(c.Request, out string? owner)) return Results.BadRequest("bad owner secret");
        // Holding the lock from lookup to delete keeps an upload from putting a new picture there
        // after the owner was checked. Store errors are not caught here; the middleware turns them
        // into a 503.
        using (await ctx.Locks.TakeAsync(idd!, c.RequestAborted))
        {
            if (await ctx.Store.FindAsync(idd!, c.RequestAborted) is not { } existing) return Results.NotFound();
            if (!OwnerSecret.Permits(existing.OwnerHash, owner))
                return Results.Text(existing.OwnerHash == null ? "this screenshot cannot be deleted" : "this screenshot belongs to another device", statusCode: 403);
            await ctx.Store.DeleteAsync(idd!, CancellationToken.None);
        }
        return Results.Text("deleted " + idd);
    }

    // ------------------------------------------------------------------ pages
    private static async Task<IResult> SharePage(HttpContext c, string? imgid, string? msg, string? name, Context ctx)
    {
        if (!IsId(imgid)) return Results.BadRequest("bad identifier");
        bool has = await ctx.Store.FindAsync(imgid!, c.RequestAborted) != null;
        // Name and message come from the query string, so both are encoded before entering the
        // page. The title also lands inside the alt attribute, where an unencoded quote would end
        // it.
        string title = WebUtility.HtmlEncode(string.IsNullOrEmpty(name) ? "Serplex" : name);
        string message = WebUtility.HtmlEncode(msg ?? "");
        string picture = has
            ? $"<img src=\"/uploads/{WebUtility.HtmlEncode(imgid)}.png\" alt=\"{title} screenshot\">"
            : "<p class=\"none\">This screenshot is no longer here.</p>";
        string body = $"<h1>{title}</h1>{picture}<p class=\"msg\">{message}</p>";
        // Not cached for a fixed time because the picture can be deleted or expire, and the page
        // must then change to its 404 form.
        Cached(c, null);
        return Results.Content(Page(title, body), Html, statusCode: has ? 200 : 404);
    }

    private const string PrivacyBody =
        "<h1>Serplex privacy</h1><div class=\"text\">" +
        "<p>Serplex keeps your progress, coins and settings on your own computer.</p>" +
        "<p>When you share a screenshot, the picture is sent to this server under a random name made by your copy of the game, " +
        "together with a secret that lets only your copy replace or delete it. The server keeps the picture and a fingerprint of the secret, " +
        "never the secret itself. Anyone with the share link can see the picture. Old screenshots are removed when the server runs out of room.</p>" +
        "<p>The game also downloads its news and pictures from this server. The server does not set cookies and keeps no account of who you are; " +
        "it may count requests per network address for a short while to keep itself running.</p></div>";

    /// <summary>
    /// Inserts both arguments as they are: callers must encode outside text first. Braces are
    /// doubled only in the interpolated pieces, so adding a $ to another piece means doubling its
    /// braces too.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">" +
        $"<title>{title}</title><style>body{{margin:0;font-family:sans-serif;background:#14161f;color:#f5f6fa;text-align:center}}" +
        "h1{margin:24px 0 12px;color:#2ed573}img{max-width:92vw;max-height:70vh;border-radius:16px;box-shadow:0 6px 24px #000a}" +
        ".msg{font-size:24px;margin:18px}.none{color:#ff6b81}.text{max-width:640px;margin:0 auto;text-align:left;line-height:1.5}" +
        "a{color:#2ed573}</style></head>" +
        $"<body>{body}</body></html>";

    // ------------------------------------------------------------------ streams
    private sealed class TooLargeException : IOException;

    /// <summary>The player's connection broke or sent a broken body.</summary>
    private sealed class ClientGone(Exception inner) : IOException(inner.Message, inner);

    /// <summary>The picture store could not take or tell something.</summary>
    private sealed class StoreFailure(Exception inner) : Exception(inner.Message, inner);

    /// <summary>Passes at most <paramref name="max"/> bytes through, then refuses the rest.</summary>
    private sealed class SizeLimit(Stream inner, long max) : ReadOnlyStream
    {
        /// <summary>
        /// Total over all reads, including the replayed header bytes, because this wrapper sits
        /// outside PrefixedStream.
        /// </summary>
        private long seen;
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            int n;
            try { n = await inner.ReadAsync(buffer, ct); }
            catch (IOException e) when (e is not BadHttpRequestException) { throw new ClientGone(e); }
            // Exactly max bytes pass; the read that brings the total to max + 1 throws, and its
            // bytes are not reported to the reader.
            if ((seen += n) > max) throw new TooLargeException();
            return n;
        }
    }

    /// <summary>The bytes already read to check the header, then the rest of the body.</summary>
    private sealed class PrefixedStream(byte[] head, Stream rest) : ReadOnlyStream
    {
        /// <summary>
        /// Index of the next header byte to hand out; once it reaches the end, reads go straight to
        /// the rest.
        /// </summary>
        private int at;
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            if (at >= head.Length) return rest.ReadAsync(buffer, ct);
            // One call never mixes header and body bytes. With a 20-byte buffer the 33 header
            // bytes come out as 20, then 13, and the third read is the first to touch the body.
            int n = Math.Min(buffer.Length, head.Length - at);
            head.AsMemory(at, n).CopyTo(buffer);
            at += n;
            return ValueTask.FromResult(n);
        }
    }

    /// <summary>
    /// Funnels the array-based reads into the one Memory overload, so a subclass writes its rule
    /// once and no read path gets round it. The wrapped stream is not disposed here; it stays with
    /// the multipart reader.
    /// </summary>
    private abstract class ReadOnlyStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// Blocks the calling thread until the asynchronous read is done, so stores should prefer
        /// ReadAsync.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) => ReadAsync(buffer.AsMemory(offset, count), ct).AsTask();
        public abstract override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
