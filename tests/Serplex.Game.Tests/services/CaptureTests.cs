/*
 * Checks taking a picture in a match, uploading it and sharing its link. The first class builds a
 * bare match object with the services and a share page, and drives the parts by calling their
 * methods. The second loads the full GameScene and clicks the real buttons, through to the result
 * page. In both, a capture is asked for first and taken during the next frame, so a step has to
 * come between captureScreenShot and any use of the picture. Web answers are scripted, and the
 * clipboard shows what was shared.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Engine.Platform;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Services;

public class CaptureTests
{
    private const string Upload = SerplexSettings.DefaultServer + "/kelvo/saveimage_snake/imagesave.php";

    /// <summary>A match object with the session, its capture parts and a share page, beside the services.</summary>
    private static HeadlessHost Match(ScriptedTransport http, string mode = "online")
    {
        var scenes = new SceneList().Add("Match", w =>
        {
            // The mode is set before the session is created, so the session starts in it.
            SerplexScenes.ApplyMode(mode);
            ServiceObjects.Create(w);
            var session = new GameObject("GameManager");
            var gm = session.AddComponent<GameManagerSerplex>();
            gm.captureBtn = new GameObject("captureBtn");
            var page = new GameObject("captureShare");
            var share = page.AddComponent<captureShare>();
            share.shareBtn = new GameObject("shareBtn", true);
            share.shareBtn.AddComponent<Button>();
            share.loadingImg = new GameObject("loadingImg");
        });
        var host = new HeadlessHost(scenes, new HostOptions { Http = http, Reachability = NetworkReachability.ReachableViaLocalAreaNetwork, Prefs = new MemoryPrefsStore() });
        // The first frame brings the scene up, so the tests find the static instances set.
        host.Step();
        return host;
    }

    [Theory]
    [InlineData("online", 3)]
    [InlineData("ai", 0)]
    public void In_online_mode_the_button_first_comes_at_the_size_threshold_then_three_times_in_all(string mode, int shows)
    {
        using var host = Match(new ScriptedTransport(), mode);
        var gm = GameManagerSerplex.instance!;
        host.StepSeconds(5);
        // Five seconds of play alone must not bring the button; the size does.
        Assert.False(gm.captureBtn!.ActiveSelf);
        GameManagerSerplex.myPlayerMass = gm.captureEnableAtMassValue;
        host.Step();
        Assert.Equal(mode == "online", gm.captureBtn.ActiveSelf);
        // The flag drops once the button has come for the first time. In the other modes it stays
        // set, because the button does not come at all.
        Assert.Equal(mode != "online", gm.isActiveCaptureBtn);
        // Long enough for the button to come and go until its limit of three is used up.
        host.StepSeconds(200);
        Assert.Equal(shows, gm.captureBtnShownCount);
    }

    [Fact]
    public void Sharing_uploads_the_capture_as_a_png_form_and_hands_on_the_share_link()
    {
        var http = new ScriptedTransport().Add(Upload, 200, "saved");
        using var host = Match(http);
        host.World.GetComponentOf<GameManagerSerplex>("GameManager").captureScreenShot();
        host.Step();
        var pic = Assert.IsType<Picture>(GameManagerSerplex.instance!.capturedTexture);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        var share = captureShare.instance!;
        share.Open();
        share.shareClick();
        // While the upload runs the button is locked, so a second click cannot send the picture
        // twice.
        Assert.False(share.shareBtn!.GetComponent<Button>()!.Interactable);
        Assert.True(share.loadingImg!.ActiveSelf);
        host.Step(3);

        // Single also proves that one click made one post.
        var (url, form) = Assert.Single(http.Posted);
        string id = Application.DeviceUniqueIdentifier;
        Assert.Equal(Upload, url);
        Assert.Equal(["frameCount", "file"], form.Parts.Select(p => p.Name));
        // The value changes from run to run, so it is just checked to be a whole number.
        Assert.True(int.TryParse(form.Find("frameCount")!.Text, out _));
        var file = form.Find("file")!;
        Assert.Equal((id + ".png", "image/png"), (file.FileName, file.ContentType));
        // PNG loses nothing, so the decoded pixels must equal the captured ones.
        Assert.Equal(pic.Rgba, Png.Decode(file.Data)!.Rgba);

        // Spelled out by hand instead of calling ShareLink, so that a change to the link's form is
        // noticed here.
        string link = SerplexSettings.DefaultServer + "/snakefb/forAllLevels.php?imgid=" + id + "&msg=Grow+to+become+the+biggest+snake!&name=Serplex";
        Assert.Equal((true, false, link), (share.isUploaded, share.loadingImg.ActiveSelf, share.shareLink));
        Assert.Equal(link, host.World.Platform.Clipboard.GetText());

        // Shared again: no second upload.
        share.shareClick();
        host.Step(2);
        Assert.Single(http.Posted);
        // The second click is answered with this message in place of an upload.
        Assert.Contains("--------- Image uploaded", ((WebViewActivity)host.World.Platform.WebView).ToastLog);
    }

    [Fact]
    public void After_a_failed_upload_the_next_try_goes_out_and_works_once_the_server_is_back()
    {
        // The error comes after half a second, so the one-second step below sees the failure fully
        // handled.
        var http = new ScriptedTransport().AddError(Upload, "refused", latency: 0.5);
        using var host = Match(http);
        host.World.GetComponentOf<GameManagerSerplex>("GameManager").captureScreenShot();
        host.Step();
        var share = captureShare.instance!;
        share.Open();
        share.shareClick();
        host.StepSeconds(1);
        var toasts = ((WebViewActivity)host.World.Platform.WebView).ToastLog;
        // After a failure the page is ready for another try: the loading picture is gone, the
        // button works again and the upload address is still set.
        Assert.Equal((false, true, Upload), (share.loadingImg!.ActiveSelf, share.shareBtn!.GetComponent<Button>()!.Interactable, share.screenShotURL));
        Assert.Equal(["--------- Image upload Error"], toasts);

        // From here on the same address answers with success, as if the server had come back.
        http.Add(Upload, 200, "saved", latency: 0.2);
        share.shareClick();
        host.StepSeconds(0.5);
        // Both tries count as posts, the failed one included.
        Assert.Equal(2, http.Posted.Count);
        Assert.True(share.isUploaded);
        Assert.Equal(captureShare.ShareLink(), host.World.Platform.Clipboard.GetText());
    }

    [Fact]
    public void Upload_and_delete_carry_the_owner_secret_which_is_made_once_and_never_logged()
    {
        const string Delete = SerplexSettings.DefaultServer + "/kelvo/saveimage/imageremove.php";
        var http = new ScriptedTransport().Add(Upload, 200, "saved");
        using var host = Match(http);
        var capture = host.World.GetComponentOf<GameManagerSerplex>("GameManager");
        capture.captureScreenShot();
        host.Step();
        captureShare.instance!.shareClick();
        host.Step(3);
        string id = Application.DeviceUniqueIdentifier;
        // The delete address names the picture by the device's id, the same id the upload used as
        // its file name.
        http.Add(Delete + "?idd=" + id, 200, "deleted");
        Assert.Equal(captureShare.ShareLink(), PrefKeys.LastShareLink.Get());
        capture.StartCoroutine(capture.deletePic());
        host.Step(2);

        // Read after both requests, so the header check below also proves that the two carried one
        // and the same stored secret.
        string secret = PrefKeys.OwnerSecret.Get();
        Assert.True(OwnerSecret.IsWellFormed(secret), secret);
        Assert.Equal(43, secret.Length);
        Assert.Equal(secret, OwnerSecret.Get());
        // The upload and the delete are the requests under /kelvo/; the rest fetch documents and
        // must carry no headers.
        var mine = http.Sent.Where(r => r.Url.Contains("/kelvo/", StringComparison.Ordinal)).ToList();
        Assert.Equal([Upload, Delete + "?idd=" + id], mine.Select(r => r.Url));
        Assert.All(mine, r => Assert.Equal([new HttpHeader(OwnerSecret.Header, secret)], r.Headers));
        // The documents are nobody's business of it.
        Assert.All(http.Sent.Except(mine), r => Assert.Empty(r.Headers));
        Assert.False(captureShare.instance.isUploaded);
        // The default "x" would come back if the key were missing, so an empty result shows that
        // the link was cleared in place.
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.LastShareLink.Name, "x"));
        Assert.DoesNotContain(host.LogLines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_installation_gets_its_own_secret_and_a_broken_stored_one_is_replaced()
    {
        using var host = Match(new ScriptedTransport());
        // A stored value of the wrong form must not be used but replaced by a new one.
        PrefKeys.OwnerSecret.Set("short");
        string a = OwnerSecret.Get();
        // Clearing the value stands for another installation, which must not get the same secret
        // again.
        PrefKeys.OwnerSecret.Set("");
        string b = OwnerSecret.Get();
        Assert.True(OwnerSecret.IsWellFormed(a) && OwnerSecret.IsWellFormed(b));
        Assert.NotEqual(a, b);
        Assert.Equal(b, PrefKeys.OwnerSecret.Get());
    }

    /// <summary>
    /// The document's link is used if it leads somewhere definite. The bare forAllLevels.php page
    /// without a query names no picture, so the link of the last upload takes its place, and
    /// without an upload the game's own page. An empty document link falls back in the same way.
    /// </summary>
    [Theory]
    [InlineData("https://share.test/s", "", "https://share.test/s")]
    [InlineData("http://srv.test/snakefb/forAllLevels.php?imgid=abc", "", "http://srv.test/snakefb/forAllLevels.php?imgid=abc")]
    [InlineData("http://srv.test/snakefb/forAllLevels.php", "", SerplexSettings.DefaultServer + "/games/com.serplex.game")]
    [InlineData("http://srv.test/snakefb/forAllLevels.php", "http://srv.test/snakefb/forAllLevels.php?imgid=me&name=Serplex", "http://srv.test/snakefb/forAllLevels.php?imgid=me&name=Serplex")]
    [InlineData("", "", SerplexSettings.DefaultServer + "/games/com.serplex.game")]
    public void The_share_buttons_share_a_page_that_names_something(string documentLink, string lastUpload, string shared)
    {
        using var host = Match(new ScriptedTransport());
        AdManager.instance!.ShareUrl = documentLink;
        PrefKeys.LastShareLink.Set(lastUpload);
        AdManager.instance.FacebookShare(0);
        Assert.Equal(shared, host.World.Platform.Clipboard.GetText());
    }
}

public class CaptureButtonTests
{
    /// <summary>
    /// Starts straight in the match, with the services created there and the scene First left out.
    /// </summary>
    private static HeadlessHost GameScene(ScriptedTransport http) => new(SerplexScenes.Create(), new HostOptions
    {
        StartScene = "GameScene",
        Http = http,
        Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        Prefs = new MemoryPrefsStore(),
        BeforeFirstScene = w => { SerplexScenes.ApplyMode("online"); SerplexScenes.StartServicesWithoutFirstScene(w); },
    });

    [Fact]
    public void The_match_camera_button_captures_and_the_share_page_uploads_then_leads_to_the_result_page()
    {
        var http = new ScriptedTransport().Add(SerplexSettings.DefaultServer + "/kelvo/saveimage_snake/imagesave.php", 200, "saved", latency: 0.2);
        using var host = GameScene(http);
        host.StepSeconds(2);
        var gm = GameManagerSerplex.instance!;
        GameManagerSerplex.myPlayerMass = gm.captureEnableAtMassValue;
        // Gives the button time to appear after the size is reached, as a hidden one cannot be
        // clicked.
        host.StepSeconds(1);
        host.Click("CaptureBtn");
        host.Step();
        var pic = Assert.IsType<Picture>(gm.capturedTexture);
        // The button's hiding is still scheduled here, which gives the check after the match's end
        // something to find cancelled.
        Assert.True(gm.IsInvoking(nameof(gm.hideCaptureBtn)));

        // The match's end stops the button's cycle.
        gm.openResultPage();
        Assert.False(gm.IsInvoking(nameof(gm.hideCaptureBtn)) || gm.IsInvoking(nameof(gm.showCaptureBtn)));
        host.StepSeconds(1);
        var share = captureShare.instance!;
        Assert.True(share.IsShowing);
        // The page must show the picture just taken, so the two are compared by key.
        Assert.Equal(pic.Key, share.capturedImg!.SpriteKey);
        host.Click("CaptureShareBtn");
        Assert.True(host.Find("CaptureUploading")!.ActiveInHierarchy);
        host.StepSeconds(0.5);
        Assert.Single(http.Posted);
        Assert.Equal((true, false), (share.isUploaded, host.Find("CaptureUploading")!.ActiveInHierarchy));
        Assert.Equal(share.shareLink, host.World.Platform.Clipboard.GetText());
        string toast = host.Find("ToastText")!.GetComponent<Text>()!.Value;
        // The toast may break the long link over several lines, so line breaks are taken out
        // before comparing.
        Assert.Equal("Link copied: " + share.shareLink, toast.Replace("\n", ""));
        Assert.True(host.Find("ToastBox")!.ActiveInHierarchy);

        // Closing the share page leads on to the result page, which must not stay hidden behind
        // it.
        host.Click("CaptureShareCloseBtn");
        host.Step();
        Assert.False(share.IsShowing);
        Assert.True(host.Find("ResultPopUp")!.ActiveInHierarchy);
        // Started in the match, the services stay where they are: no hand-off to another scene.
        host.StepSeconds(AdManager.MenuWait + 1);
        Assert.Equal("GameScene", host.ActiveSceneName);
    }

    /// <summary>
    /// Stands in for the screen capture and notes whether the banner was up at the very moment the
    /// picture was taken, which cannot be seen from outside between two frames.
    /// </summary>
    private sealed class BannerProbe(Func<bool> bannerShown) : IScreenCapture
    {
        /// <summary>
        /// Null until a capture is made. Assert.False fails on null, so a capture that did not
        /// happen cannot pass as a hidden banner.
        /// </summary>
        public bool? BannerWasShown;

        public Picture? Capture(int width, int height)
        {
            BannerWasShown = bannerShown();
            // Still returns a generated picture, so the match goes on as after a normal capture.
            return new GeneratedScreenCapture().Capture(width, height);
        }
    }

    [Fact]
    public void The_screenshot_leaves_the_ad_banner_out_and_the_banner_comes_back_next_frame()
    {
        using var host = GameScene(new ScriptedTransport());
        var banner = host.Find("BannerStrip")!;
        host.World.Platform.Ads.CreateBanner("banner-unit", Color.Black);
        host.World.Platform.Ads.ShowBanner("banner-unit");
        host.Step();
        // The banner has to be up first, or its absence from the picture would prove nothing.
        Assert.True(banner.ActiveInHierarchy);
        var probe = new BannerProbe(() => banner.ActiveInHierarchy);
        host.World.App.ScreenCapture = probe;
        host.World.GetComponentOf<GameManagerSerplex>("GameManager").captureScreenShot();
        // The capture happens within this frame, with the banner hidden for it.
        host.Step();
        Assert.False(probe.BannerWasShown);
        Assert.NotNull(GameManagerSerplex.instance!.capturedTexture);
        // One frame later the banner must be back.
        host.Step();
        Assert.True(banner.ActiveInHierarchy);
    }
}

internal static class WorldTestExtensions
{
    /// <summary>
    /// Throws with the type and the object's name when either is missing, which reads better in a
    /// failed test than a null reference further on.
    /// </summary>
    public static T GetComponentOf<T>(this World world, string name) where T : class =>
        world.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{name}\"");
}
