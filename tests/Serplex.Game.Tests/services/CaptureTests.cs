/*
 * Follows a match screenshot from the capture button through the share page to the upload and the
 * copied link. CaptureTests builds a small scene with the session, its capture part and a share
 * page, and answers the upload from a scripted transport. CaptureButtonTests walks the same path
 * through GameScene by pressing buttons. The picture is handed over in
 * GameManagerSerplex.capturedTexture, so the tests capture first and open the share page
 * afterwards.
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
            // The mode is set before any component is added, so the session starts in it.
            SerplexScenes.ApplyMode(mode);
            ServiceObjects.Create(w);
            var session = new GameObject("GameManager");
            var gm = session.AddComponent<GameManagerSerplex>();
            gm.captureBtn = new GameObject("captureBtn");
            session.AddComponent<MatchCapture>();
            var page = new GameObject("captureShare");
            var share = page.AddComponent<captureShare>();
            share.shareBtn = new GameObject("shareBtn", true);
            share.shareBtn.AddComponent<Button>();
            share.loadingImg = new GameObject("loadingImg");
        });
        var host = new HeadlessHost(scenes, new HostOptions { Http = http, Reachability = NetworkReachability.ReachableViaLocalAreaNetwork, Prefs = new MemoryPrefsStore() });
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
        // Five seconds without the needed mass must not bring the button: time alone is not
        // enough.
        host.StepSeconds(5);
        Assert.False(gm.captureBtn!.ActiveSelf);
        GameManagerSerplex.myPlayerMass = gm.captureEnableAtMassValue;
        host.Step();
        Assert.Equal(mode == "online", gm.captureBtn.ActiveSelf);
        // The flag is true until the button first comes, so in ai mode, where it does not come,
        // the flag is still set.
        Assert.Equal(mode != "online", gm.isActiveCaptureBtn);
        // Leaves ample time for the button to return after its first showing; the count then
        // stands at 3 in online mode and at 0 in ai mode.
        host.StepSeconds(200);
        Assert.Equal(shows, gm.captureBtnShownCount);
    }

    [Fact]
    public void Sharing_uploads_the_capture_as_a_png_form_and_hands_on_the_share_link()
    {
        var http = new ScriptedTransport().Add(Upload, 200, "saved");
        using var host = Match(http);
        host.World.GetComponentOf<MatchCapture>("GameManager").captureScreenShot();
        host.Step();
        var pic = Assert.IsType<Picture>(GameManagerSerplex.instance!.capturedTexture);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        var share = captureShare.instance!;
        share.Open();
        share.shareClick();
        // While the upload runs, the button refuses a second press and the loading image is up.
        Assert.False(share.shareBtn!.GetComponent<Button>()!.Interactable);
        Assert.True(share.loadingImg!.ActiveSelf);
        host.Step(3);

        var (url, form) = Assert.Single(http.Posted);
        // The same id names the uploaded file and goes into the link as imgid, which ties the two
        // together.
        string id = Application.DeviceUniqueIdentifier;
        Assert.Equal(Upload, url);
        Assert.Equal(["frameCount", "file"], form.Parts.Select(p => p.Name));
        // The frame number depends on the run, so only its being a whole number is checked.
        Assert.True(int.TryParse(form.Find("frameCount")!.Text, out _));
        var file = form.Find("file")!;
        Assert.Equal((id + ".png", "image/png"), (file.FileName, file.ContentType));
        // Compares decoded pixels, so the compression may differ but the picture must not.
        Assert.Equal(pic.Rgba, Png.Decode(file.Data)!.Rgba);

        string link = SerplexSettings.DefaultServer + "/snakefb/forAllLevels.php?imgid=" + id + "&msg=Grow+to+become+the+biggest+snake!&name=Serplex";
        Assert.Equal((true, false, link), (share.isUploaded, share.loadingImg.ActiveSelf, share.shareLink));
        Assert.Equal(link, host.World.Platform.Clipboard.GetText());

        // Shared again: no second upload.
        share.shareClick();
        host.Step(2);
        Assert.Single(http.Posted);
        Assert.Contains("--------- Image uploaded", ((WebViewActivity)host.World.Platform.WebView).ToastLog);
    }

    [Fact]
    public void A_failed_upload_frees_the_page_says_so_and_later_tries_fail_at_once()
    {
        var http = new ScriptedTransport().AddError(Upload, "refused", latency: 0.5);
        using var host = Match(http);
        host.World.GetComponentOf<MatchCapture>("GameManager").captureScreenShot();
        host.Step();
        var share = captureShare.instance!;
        share.Open();
        share.shareClick();
        // The error arrives after 0.5 s, so one second covers it.
        host.StepSeconds(1);
        var toasts = ((WebViewActivity)host.World.Platform.WebView).ToastLog;
        Assert.Equal((false, true, ""), (share.loadingImg!.ActiveSelf, share.shareBtn!.GetComponent<Button>()!.Interactable, share.screenShotURL));
        Assert.Equal(["--------- Image upload Error"], toasts);

        share.shareClick();
        host.Step(2);
        // The second try adds a toast but no request: after a failure the page reports the error
        // without posting again.
        Assert.Single(http.Posted);
        Assert.Equal(2, toasts.Count);
        Assert.False(share.isUploaded);
    }
}

/// <summary>
/// Uses the game's own scene list, so buttons, popups and services have to work together, unlike in
/// the hand-built scene above.
/// </summary>
public class CaptureButtonTests
{
    [Fact]
    public void The_match_camera_button_captures_and_the_share_page_uploads_then_leads_to_the_result_page()
    {
        var http = new ScriptedTransport().Add(SerplexSettings.DefaultServer + "/kelvo/saveimage_snake/imagesave.php", 200, "saved", latency: 0.2);
        // The mode and the services are set up before GameScene loads, because this start does not
        // pass through the First scene.
        using var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            StartScene = "GameScene",
            Http = http,
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
            Prefs = new MemoryPrefsStore(),
            BeforeFirstScene = w => { SerplexScenes.ApplyMode("online"); SerplexScenes.StartServicesWithoutFirstScene(w); },
        });
        host.StepSeconds(2);
        var gm = GameManagerSerplex.instance!;
        GameManagerSerplex.myPlayerMass = gm.captureEnableAtMassValue;
        host.StepSeconds(1);
        host.Click("CaptureBtn");
        host.Step();
        var pic = Assert.IsType<Picture>(gm.capturedTexture);

        gm.openResultPage();
        host.StepSeconds(1);
        var share = captureShare.instance!;
        Assert.True(share.IsShowing);
        // Equal keys show that the page displays this very capture.
        Assert.Equal(pic.Key, share.capturedImg!.SpriteKey);
        host.Click("CaptureShareBtn");
        Assert.True(host.Find("CaptureUploading")!.ActiveInHierarchy);
        // The answer takes 0.2 s, so the uploading sign is seen first and is gone after half a
        // second.
        host.StepSeconds(0.5);
        Assert.Single(http.Posted);
        Assert.Equal((true, false), (share.isUploaded, host.Find("CaptureUploading")!.ActiveInHierarchy));
        Assert.Equal(share.shareLink, host.World.Platform.Clipboard.GetText());
        string toast = host.Find("ToastText")!.GetComponent<Text>()!.Value;
        Assert.StartsWith("Link copied: " + SerplexSettings.DefaultServer, toast);
        Assert.EndsWith("&name=Serplex", toast);
        Assert.True(host.Find("ToastBox")!.ActiveInHierarchy);

        // The result page asked for by openResultPage is in view once the share page is closed.
        host.Click("CaptureShareCloseBtn");
        host.Step();
        Assert.False(share.IsShowing);
        Assert.True(host.Find("ResultPopUp")!.ActiveInHierarchy);
        // Started in the match, the services stay where they are: no hand-off to another scene.
        host.StepSeconds(AdManager.MenuWait + 1);
        Assert.Equal("GameScene", host.ActiveSceneName);
    }
}

internal static class WorldTestExtensions
{
    /// <summary>
    /// Throws with the type and object name when either is missing, so a test stops at the lookup
    /// and not at a later null.
    /// </summary>
    public static T GetComponentOf<T>(this World world, string name) where T : class =>
        world.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{name}\"");
}
