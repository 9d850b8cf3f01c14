/*
 * Builds a web application that serves XML documents and generated pictures, and stores, shows and
 * deletes uploaded PNG screenshots. Build settles the options, limits and routes, and returns the
 * application for the caller to run. The uploads folder is the only store for screenshots: Upload,
 * Delete, the picture route and SharePage all check an identifier with IsId, then map it to a path
 * through PictureFile. The two HTML pages share one template, Page.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http.Features;

namespace Serplex.Server;

/// <summary>Where the server keeps its files.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the two documents (default: "documents" beside the program).</summary>
    public string DocumentsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "documents");
    /// <summary>Folder the uploaded screenshots go to (default: the user's data folder; --uploads DIR on the command line).</summary>
    public string UploadsDir { get; set; } = DefaultUploads();

    /// <summary>
    /// A non-empty XDG_DATA_HOME wins, otherwise .local/share under the user's profile is used:
    /// with /data the result is /data/serplex-server/uploads.
    /// </summary>
    private static string DefaultUploads()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "serplex-server", "uploads");
    }
}

/// <summary>
/// The game's server: the common and menu-ad documents, the promotion pictures, the screenshot
/// upload and delete, and the share page that shows an uploaded screenshot.
/// </summary>
public static partial class SerplexServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    /// <summary>Largest screenshot accepted, in bytes.</summary>
    public const long MaxUpload = 8L << 20;

    public static WebApplication Build(string[] args, ServerOptions? options = null)
    {
        options ??= new ServerOptions();
        var builder = WebApplication.CreateSlimBuilder(args);
        // The value comes from configuration, which includes the command line, and overrides even
        // an options object passed in by the caller; an empty one is ignored.
        if (builder.Configuration["uploads"] is { Length: > 0 } uploads) options.UploadsDir = uploads;
        // The default address applies only when neither source names one, so an explicit choice is
        // kept.
        if (builder.Configuration["urls"] == null && Environment.GetEnvironmentVariable("ASPNETCORE_URLS") == null)
            builder.WebHost.UseUrls(DefaultUrl);
        // One line per start and per problem, not per request.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The extra 64 KiB leaves room for the multipart boundaries and fields around a file of
        // full size: 8388608 + 65536 = 8454144 bytes. The form reader below has a limit of its own
        // and gets the same figure.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxUpload + (64 << 10));
        builder.Services.Configure<FormOptions>(f =>
        {
            f.MultipartBodyLengthLimit = MaxUpload + (64 << 10);
            f.ValueCountLimit = 16;
        });
        var app = builder.Build();
        // Upload writes straight into this folder, so it must exist before the first request; an
        // existing one is left as it is.
        Directory.CreateDirectory(options.UploadsDir);
        // Painted once here and captured by the picture route, so requests reuse the same bytes.
        var pictures = Pictures.Make();

        app.MapGet("/ads2018/allcomman.xml", (HttpContext c) => Document(c, options, "allcomman.xml"));
        app.MapGet("/ads2018/menuad.xml", (HttpContext c) => Document(c, options, "menuad.xml"));
        app.MapGet("/pictures/{name}.png", (string name) =>
            pictures.TryGetValue(name, out var png) ? Results.File(png, "image/png") : Results.NotFound());
        // The catch-all parameter makes every path below /games/ answer with this one page.
        app.MapGet("/games/{**rest}", (HttpContext c) => Results.Content(Page("Serplex games",
            "<h1>More Serplex games</h1><p>Arena, Racer and Classic: coming to this shelf soon.</p>"), "text/html; charset=utf-8"));

        app.MapPost("/kelvo/saveimage_snake/imagesave.php", async (HttpRequest req) => await Upload(req, options));
        app.MapGet("/kelvo/saveimage/imageremove.php", (string? idd) => Delete(idd, options));
        app.MapGet("/uploads/{id}.png", (string id) =>
        {
            if (!IsId(id)) return Results.BadRequest("bad identifier");
            string file = PictureFile(options, id);
            return File.Exists(file) ? Results.File(file, "image/png") : Results.NotFound();
        });
        app.MapGet("/snakefb/forAllLevels.php", (string? imgid, string? msg, string? name) => SharePage(imgid, msg, name, options));
        return app;
    }

    // ------------------------------------------------------------------ documents
    private static IResult Document(HttpContext c, ServerOptions o, string file)
    {
        string path = Path.Combine(o.DocumentsDir, file);
        if (!File.Exists(path)) return Results.NotFound();
        string server = $"{c.Request.Scheme}://{c.Request.Host}";
        return Results.Content(File.ReadAllText(path).Replace("{server}", server), "application/xml; charset=utf-8");
    }

    // ------------------------------------------------------------------ screenshots
    [GeneratedRegex("^[A-Za-z0-9-]{1,64}$")]
    private static partial Regex IdPattern();

    /// <summary>Identifiers name files: letters, digits and dashes only, at most 64.</summary>
    public static bool IsId(string? id) => id != null && IdPattern().IsMatch(id);

    private static string PictureFile(ServerOptions o, string id)
    {
        string root = Path.GetFullPath(o.UploadsDir);
        string file = Path.GetFullPath(Path.Combine(root, id + ".png"));
        // Belt and braces: an identifier never leaves the folder.
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) throw new InvalidOperationException("outside the uploads folder");
        return file;
    }

    /// <summary>
    /// Checks the form, its fields, the file's size and name, and finally its bytes, and touches
    /// the disk only when all have passed.
    /// </summary>
    private static async Task<IResult> Upload(HttpRequest req, ServerOptions o)
    {
        if (!req.HasFormContentType) return Results.BadRequest("multipart form expected");
        IFormCollection form;
        try { form = await req.ReadFormAsync(); }
        catch (BadHttpRequestException e)
        {
            // A body over the size limit ends here as 413, not as a broken form.
            return e.StatusCode == StatusCodes.Status413PayloadTooLarge ? Results.StatusCode(e.StatusCode) : Results.BadRequest("unreadable form");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return Results.BadRequest("unreadable form");
        }
        // Only the form of the number is checked; its value is dropped. A missing field fails to
        // parse and is refused as well.
        if (!long.TryParse(form["frameCount"], out _)) return Results.BadRequest("frameCount must be a whole number");
        var file = form.Files["file"];
        if (file == null) return Results.BadRequest("no file");
        // Needed besides the body limit, whose allowance would let through a file slightly over
        // MaxUpload.
        if (file.Length > MaxUpload) return Results.StatusCode((int)HttpStatusCode.RequestEntityTooLarge);
        string fileName = file.FileName ?? "";
        // The suffix test runs first, so cutting four characters cannot fail. "shot-7.png" gives
        // the identifier "shot-7", while a bare ".png" leaves an empty one, which IsId refuses.
        if (!fileName.EndsWith(".png", StringComparison.Ordinal) || !IsId(fileName[..^4])) return Results.BadRequest("bad file name");
        byte[] data;
        using (var ms = new MemoryStream())
        {
            await file.CopyToAsync(ms);
            data = ms.ToArray();
        }
        if (!IsPng(data)) return Results.BadRequest("not a PNG picture");
        string id = fileName[..^4];
        string path = PictureFile(o, id);
        // Each upload writes a file of its own and renames it into place, so two uploads under one
        // identifier never write into the same file and a reader never sees half a picture.
        string tmp = $"{path}.{Guid.NewGuid():N}.part";
        try
        {
            await File.WriteAllBytesAsync(tmp, data);
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone and this does nothing; after a
            // failure it removes the partial file.
            File.Delete(tmp);
        }
        return Results.Text("saved " + id);
    }

    /// <summary>PNG signature followed by a header chunk of a sensible size.</summary>
    public static bool IsPng(ReadOnlySpan<byte> b)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // 33 bytes hold the 8-byte signature and a whole IHDR chunk: 4 for length, 4 for type, 13
        // of data and 4 of checksum. The checksum and the later chunks are not examined.
        if (b.Length < 33 || !b[..8].SequenceEqual(sig)) return false;
        if (!b.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        // Sizes are stored high byte first: 00 00 02 80 is 640. A first byte of 0x80 or more makes
        // the int negative, which the range test below refuses.
        int w = b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19];
        int h = b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23];
        return w is > 0 and <= 8192 && h is > 0 and <= 8192;
    }

    private static IResult Delete(string? idd, ServerOptions o)
    {
        if (!IsId(idd)) return Results.BadRequest("bad identifier");
        string path = PictureFile(o, idd!);
        if (!File.Exists(path)) return Results.NotFound();
        File.Delete(path);
        return Results.Text("deleted " + idd);
    }

    // ------------------------------------------------------------------ share page
    private static IResult SharePage(string? imgid, string? msg, string? name, ServerOptions o)
    {
        if (!IsId(imgid)) return Results.BadRequest("bad identifier");
        // A missing picture still gets a full page, with a notice in place of the image and status
        // 404.
        bool has = File.Exists(PictureFile(o, imgid!));
        // Encoded here because Page inserts its arguments as they are; the same title also goes
        // into the alt attribute.
        string title = WebUtility.HtmlEncode(string.IsNullOrEmpty(name) ? "Serplex" : name);
        string message = WebUtility.HtmlEncode(msg ?? "");
        string picture = has
            ? $"<img src=\"/uploads/{WebUtility.HtmlEncode(imgid)}.png\" alt=\"{title} screenshot\">"
            : "<p class=\"none\">This screenshot is no longer here.</p>";
        string body = $"<h1>{title}</h1>{picture}<p class=\"msg\">{message}</p>";
        return Results.Content(Page(title, body), "text/html; charset=utf-8", statusCode: has ? 200 : 404);
    }

    /// <summary>
    /// Title and body must arrive as finished HTML. CSS braces are doubled only in the interpolated
    /// pieces; the plain strings between them need single ones.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">" +
        $"<title>{title}</title><style>body{{margin:0;font-family:sans-serif;background:#14161f;color:#f5f6fa;text-align:center}}" +
        "h1{margin:24px 0 12px;color:#2ed573}img{max-width:92vw;max-height:70vh;border-radius:16px;box-shadow:0 6px 24px #000a}" +
        ".msg{font-size:24px;margin:18px}.none{color:#ff6b81}</style></head>" +
        $"<body>{body}</body></html>";
}
