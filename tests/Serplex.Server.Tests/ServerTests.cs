/*
 * Supplies the server that the test classes here run against, and tests uploads, the share page
 * and the game's own client code with it. TestServer builds the real application on a free
 * loopback port and wraps uploads and deletes with an optional owner secret, while RunningServer
 * keeps one such server for a whole class. ServerTests either posts forms to it directly or builds
 * a headless game whose settings point at it, steps that game until its transfers are done and
 * checks the results. Its tests share one server and one uploads folder, so files left by one are
 * seen by the next.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Server;

namespace Serplex.Server.Tests;

/// <summary>A server on an ephemeral loopback port with its own uploads folder, alone inside <see cref="Root"/>.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public WebApplication App { get; }
    public string Url { get; }
    public string Root { get; }
    public string Uploads => Path.Combine(Root, "uploads");
    public HttpClient Client { get; } = new();
    /// <summary>
    /// True when StartAsync made the folder itself; only then does DisposeAsync delete it.
    /// </summary>
    private readonly bool ownsRoot;

    private TestServer(WebApplication app, string url, string root, bool ownsRoot) => (App, Url, Root, this.ownsRoot) = (app, url, root, ownsRoot);

    /// <summary>Limits far above what the tests send, unless a test sets its own.</summary>
    public static ServerOptions Roomy(string uploads) => new()
    {
        UploadsDir = uploads,
        RequestsPerMinute = 1_000_000,
        UploadsPerMinute = 1_000_000,
        ParallelUploads = 1000,
        DeviceQuotaBytes = 1L << 40,
    };

    /// <summary>
    /// Puts the options together, builds and starts the application, and only then reads its
    /// address. A null root means a new temporary folder that the server owns; a given root stays
    /// with the caller, who can put files in it beforehand and must delete it.
    /// </summary>
    public static async Task<TestServer> StartAsync(Action<ServerOptions>? change = null, string? root = null, IPictureStore? store = null,
        TimeProvider? clock = null, string[]? args = null, Action<WebApplicationBuilder>? configure = null)
    {
        // Has to be noted before the next line fills root in, after which the two cases look
        // alike.
        bool owns = root == null;
        root ??= Directory.CreateTempSubdirectory("serplex-server-").FullName;
        var options = Roomy(Path.Combine(root, "uploads"));
        // Runs after Roomy, so a test's limits win, and before Build, so the server is built with
        // them.
        change?.Invoke(options);
        // Port 0 asks the system for a free port, so servers can run side by side. A test's own
        // arguments follow the address.
        var app = SerplexServer.Build(["--urls", "http://127.0.0.1:0", .. args ?? []], options, store, clock, configure);
        await app.StartAsync();
        // The port is chosen when the server starts listening, so the address can't be read before
        // StartAsync has finished.
        string url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestServer(app, url, root, owns);
    }

    public async ValueTask DisposeAsync()
    {
        // The server is stopped and disposed before the folder is deleted, so it is no longer
        // using files there.
        await App.StopAsync();
        await App.DisposeAsync();
        Client.Dispose();
        if (ownsRoot) Directory.Delete(Root, true);
    }

    /// <summary>
    /// Shared with the test that writes its upload by hand on a socket, so both kinds of upload go
    /// to the same route.
    /// </summary>
    public const string UploadPath = "/kelvo/saveimage_snake/imagesave.php";

    /// <summary>
    /// A null frameCount leaves the field out altogether, which is not the same as sending it
    /// empty.
    /// </summary>
    public static MultipartFormDataContent Form(byte[] file, string fileName, string? frameCount = "12")
    {
        var form = new MultipartFormDataContent();
        if (frameCount != null) form.Add(new StringContent(frameCount), "frameCount");
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = MediaTypeHeaderValue.Parse("image/png");
        form.Add(part, "file", fileName);
        return form;
    }

    /// <summary>
    /// The picture's identifier travels only as the file name: "mine-1" is sent as mine-1.png.
    /// </summary>
    public Task<HttpResponseMessage> UploadAsync(byte[] png, string id, string? secret = null) =>
        SendAsync(HttpMethod.Post, UploadPath, secret, Form(png, id + ".png"));

    /// <summary>
    /// Deleting is a GET with the identifier in the query. The id is put in as it stands, so
    /// special characters must already be percent-encoded.
    /// </summary>
    public Task<HttpResponseMessage> DeleteAsync(string id, string? secret = null) =>
        SendAsync(HttpMethod.Get, "/kelvo/saveimage/imageremove.php?idd=" + id, secret);

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? secret = null, HttpContent? content = null)
    {
        var req = new HttpRequestMessage(method, Url + path) { Content = content };
        // A null secret sends no header at all, which is how a device without a secret looks; any
        // other value goes out as given, malformed ones included.
        if (secret != null) req.Headers.Add("X-Serplex-Owner", secret);
        return Client.SendAsync(req);
    }
}

/// <summary>One server shared by a test class.</summary>
public sealed class RunningServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xunit awaits that before the first test of the class, so
    /// the properties below can rely on it.
    /// </summary>
    private TestServer server = null!;
    public string Url => server.Url;
    public string Root => server.Root;
    public string Uploads => server.Uploads;
    public HttpClient Client => server.Client;
    public TestServer Server => server;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();
}

public class ServerTests(RunningServer server) : IClassFixture<RunningServer>
{
    private static readonly byte[] Png = new Picture(8, 6).EncodeToPNG();

    /// <summary>
    /// Writes the same two fields as TestServer.Form but lets the content type vary. A null
    /// frameCount omits the field, which one of the refused uploads needs.
    /// </summary>
    private static MultipartFormDataContent Form(string? frameCount, byte[] file, string fileName, string type = "image/png")
    {
        var form = new MultipartFormDataContent();
        if (frameCount != null) form.Add(new StringContent(frameCount), "frameCount");
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        form.Add(part, "file", fileName);
        return form;
    }

    /// <summary>
    /// Sends no owner header, so refusals through this path concern the form alone.
    /// </summary>
    private Task<HttpResponseMessage> PostUpload(HttpContent form) => server.Client.PostAsync(server.Url + "/kelvo/saveimage_snake/imagesave.php", form);

    /// <summary>
    /// Each row spoils one thing in an otherwise good upload of 12, a real PNG and abc.png, so the
    /// expected code belongs to that one fault. The second column is a keyword that the test turns
    /// into bytes.
    /// </summary>
    [Theory]
    [InlineData("12", "bytes", "abc.png", HttpStatusCode.BadRequest)]      // not a PNG
    [InlineData("12", "png", "../escape.png", HttpStatusCode.BadRequest)]  // a path, not an identifier
    [InlineData("12", "png", "a_b.png", HttpStatusCode.BadRequest)]
    [InlineData("12", "png", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.png", HttpStatusCode.BadRequest)] // 65 letters
    [InlineData("12", "png", "abc.txt", HttpStatusCode.BadRequest)]
    [InlineData(null, "png", "abc.png", HttpStatusCode.BadRequest)]        // no frame counter
    [InlineData("12", "huge", "abc.png", HttpStatusCode.RequestEntityTooLarge)]
    public async Task Uploads_other_than_a_png_named_by_an_identifier_are_refused(string? frameCount, string kind, string name, HttpStatusCode code)
    {
        // The huge file is 8 × 1,048,576 + 1 = 8,388,609 bytes, one more than 8 MiB. It is all
        // zeros and so no PNG either; the expected 413 instead of 400 means the size is judged
        // first.
        byte[] file = kind switch { "png" => Png, "huge" => new byte[(8 << 20) + 1], _ => [1, 2, 3, 4] };
        var resp = await PostUpload(Form(frameCount, file, name));
        Assert.Equal(code, resp.StatusCode);
        Assert.DoesNotContain(Directory.GetFiles(server.Uploads, "*", SearchOption.AllDirectories), f => !f.EndsWith("ok-1.png", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_upload_is_shown_on_its_share_page_with_the_text_escaped_and_can_be_deleted()
    {
        const string secret = "ok-1-owner-secret-0123456789abcdefghijklmno";
        Assert.Equal(HttpStatusCode.OK, (await server.Server.UploadAsync(Png, "ok-1", secret)).StatusCode);
        Assert.Equal(Png, await server.Client.GetByteArrayAsync(server.Url + "/uploads/ok-1.png"));

        // In the query + stands for a space and %3C and %3E for angle brackets, so the server
        // receives "Grow big<script>" and must write it into the page with the brackets escaped.
        var page = await server.Client.GetStringAsync(server.Url + "/snakefb/forAllLevels.php?imgid=ok-1&msg=Grow+big%3Cscript%3E&name=Serplex");
        Assert.Contains("<img src=\"/uploads/ok-1.png\"", page);
        Assert.Contains("Grow big&lt;script&gt;", page);
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("<h1>Serplex</h1>", page);

        // Decodes to ../x, which is refused as malformed with 400; a well-formed identifier
        // without a picture gives 404, as the last line shows.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetAsync(server.Url + "/snakefb/forAllLevels.php?imgid=..%2Fx")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Client.GetAsync(server.Url + "/kelvo/saveimage/imageremove.php?idd=..%2Fx")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Server.DeleteAsync("ok-1", secret)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync(server.Url + "/snakefb/forAllLevels.php?imgid=ok-1")).StatusCode);
    }

    /// <summary>The game's services against this server, over real loopback HTTP.</summary>
    private HeadlessHost Game(Action<World>? extra = null)
    {
        // The settings are static and outlive a test, so an override left by another one is
        // cleared first.
        SerplexSettings.ConfigUrlOverride = null;
        var scenes = new SceneList()
            .Add("First", w =>
            {
                SerplexSettings.Current = new SerplexSettings
                {
                    AllCommonUrl = server.Url + "/ads2018/allcomman.xml",
                    MenuAdUrl = server.Url + "/ads2018/menuad.xml",
                    ScreenShotUrl = server.Url + "/kelvo/saveimage_snake/imagesave.php",
                    ShareHost = server.Url,
                };
                // Comes after the settings are replaced, so the service objects find this server's
                // addresses from the start.
                ServiceObjects.Create(w);
                extra?.Invoke(w);
            })
            .Add("Menu", _ => { });
        // The host is told it has a local network, and it gets a new preferences store, so nothing
        // saved by another game carries over.
        var host = new HeadlessHost(scenes, new HostOptions { Reachability = NetworkReachability.ReachableViaLocalAreaNetwork, Prefs = new MemoryPrefsStore() });
        return host;
    }

    [Fact]
    public void The_sample_documents_set_every_value_they_carry()
    {
        using var host = Game();
        // The first step brings the First scene up; the condition below uses the services'
        // instances and would fail on null without it.
        host.Step();
        // The documents and pictures arrive over real HTTP some frames later, so the game is
        // stepped until both the list and the menu picture are there.
        host.RunUntil(() => LCMoreGames.instance!.IsCreatedMGList && AdManager.instance!.menuAdImg != null, 20, "documents and pictures");
        var ad = AdManager.instance!;
        Assert.Equal([2, 5, 9], ad.RatingPopInLevels);
        Assert.Equal([3, 6, 10], ad.SharingPopInLevels);
        Assert.Equal((150, 100), (ad.RateCoins, ad.ShareCoins));
        Assert.Equal([1, 2, 3], ad.RotationAdsList);
        Assert.Equal([2, 0, 3], ad.RotationVideoAdsList);
        Assert.StartsWith("Enjoying Serplex?", ad.RateDesc);
        Assert.StartsWith("Share Serplex", ad.ShareDesc);
        // These fractions are exact in binary, so the floats can be compared without a tolerance.
        Assert.Equal((1.5f, 1f, 0.5f, 2f, 60, -60f), (ad.LcAdDelay, ad.LfAdDelay, ad.PreLfAdDelay, ad.LsAdDelay, ad.AdDelay, ad.LastAdShownTime));
        // No public address is configured, so the document must name the one this server listens
        // on.
        Assert.Equal(server.Url + "/snakefb/forAllLevels.php", ad.ShareUrl);
        Assert.Equal([1, 2, 3, 4, 5, 6], ad.AdInPages);
        Assert.Equal(3, ad.MgImgLinkList.Count);
        Assert.Equal(3, ad.MgLinkToList.Count);
        // The first and third slots hold the very same picture object, not two equal ones.
        Assert.Same(ad.MgImgList[0], ad.MgImgList[2]);
        Assert.All(ad.MgImgList, p => Assert.NotNull(p));
        // The game's own element of the menu-ad document wins over "common", its ids over the common document's.
        Assert.Equal(("market://details?id=com.serplex.arena", server.Url + "/games", server.Url + "/games/exit"), (ad.MenuAdLinkTo, ad.MgLink, ad.ExitLink));
        Assert.Equal((640, 360), (ad.menuAdImg!.Width, ad.menuAdImg.Height));
        var nc = NotificationController.instance!;
        // Only the lengths of the two identifiers are checked, so their values can change in the
        // document without breaking this.
        Assert.Equal(12, nc.GoogleProjectID.Length);
        Assert.Equal(36, nc.PushAppID.Length);
        Assert.True(host.World.Platform.Notifications.IsInitialized);
    }

    [Fact]
    public async Task A_screenshot_from_the_game_reaches_the_server_and_its_share_page()
    {
        // Adds the two components this test drives, which the shared scene doesn't set up in this
        // test class.
        using var host = Game(w =>
        {
            var gm = new GameObject("GameManager").AddComponent<GameManagerSerplex>();
            new GameObject("captureShare").AddComponent<captureShare>();
        });
        host.Step();
        // The order matters to the scenario: take the picture, let a frame pass, share it, then
        // step until the upload is reported done.
        host.World.Find("GameManager")!.GetComponent<GameManagerSerplex>()!.captureScreenShot();
        host.Step();
        captureShare.instance!.shareClick();
        host.RunUntil(() => captureShare.instance.isUploaded, 20, "upload");
        // The game names its picture after the device, so the file on the server has to carry this
        // identifier.
        string id = Application.DeviceUniqueIdentifier;
        Assert.True(File.Exists(Path.Combine(server.Uploads, id + ".png")));
        // Follows the link exactly as the game made it, so its address, identifier and text are
        // tested together with the page.
        var page = await server.Client.GetStringAsync(captureShare.instance.shareLink);
        Assert.Contains($"<img src=\"/uploads/{id}.png\"", page);
        Assert.Contains("Grow to become the biggest snake!", page);
    }
}
