using System.Collections;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// The share page after an online match with a screenshot: shows the picture, uploads it as a PNG
/// named by this installation's identifier, and hands on the link of its share page.
/// </summary>
public class captureShare : Behaviour
{
    public const string ShareMessage = "&msg=Grow+to+become+the+biggest+snake!&name=Serplex";

    public static captureShare? instance;

    public Image? capturedImg;
    public GameObject? shareBtn;
    public GameObject? loadingImg;
    /// <summary>
    /// Set after a successful upload and reset in Awake, not in Open, so a repeated UploadPNG on
    /// the same component only hands on the link.
    /// </summary>
    public bool isUploaded;
    public string screenShotURL = "";
    public string shareLink = "";
    public bool IsShowing { get; private set; }

    static captureShare() => EngineStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        // Copied once here, so later changes to the settings do not reach an existing page.
        screenShotURL = SerplexSettings.Current.ScreenShotUrl;
        isUploaded = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The share page's address for this installation's picture.</summary>
    public static string ShareLink() =>
        SerplexSettings.Current.ShareHost.TrimEnd('/') + AdManager.SharePagePath + "?imgid=" + Application.DeviceUniqueIdentifier + ShareMessage;

    /// <summary>Seconds an upload may take: the picture is encoded and sent in that time.</summary>
    public const float UploadTimeout = 30f;

    /// <summary>The upload form: the frame counter and the picture as "ID.png". The PNG is encoded
    /// when the form is sent, on the network's side: the frame that starts the upload never waits for it.</summary>
    public static MultipartForm UploadForm(Picture picture) => new MultipartForm()
        .AddField("frameCount", Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .AddBinaryData("file", picture.EncodeToPNG, Application.DeviceUniqueIdentifier + ".png", "image/png");

    /// <summary>Posts the match's capture to <paramref name="url"/> with this installation's owner
    /// secret; null when there is no capture. An address that cannot be fetched fails at once, and
    /// nothing is encoded for it.</summary>
    public static WebRequest? StartUpload(string url)
    {
        var pic = GameManagerSerplex.instance?.capturedTexture as Picture;
        return pic == null ? null : WebRequest.Post(url, UploadForm(pic), UploadTimeout, OwnerSecret.Headers());
    }

    /// <summary>After an upload went through: the picture's link is kept for the sharing prompt.</summary>
    public static string Uploaded()
    {
        string link = ShareLink();
        PrefKeys.LastShareLink.Set(link);
        return link;
    }

    public void Open()
    {
        loadingImg?.SetActive(false);
        IsShowing = true;
        SetShown(true);
        var pic = GameManagerSerplex.instance?.capturedTexture as Picture;
        if (capturedImg != null && pic != null) capturedImg.SpriteKey = pic.Key;
        UiFx.PopIn(shareBtn, 0.4f, 0.3f, scaledTime: true);
    }

    /// <summary>
    /// Also reached through the back key, which ServiceOverlays passes on while IsShowing is true.
    /// </summary>
    public void close()
    {
        IsShowing = false;
        SetShown(false);
        ResultPage.mee?.Open();
    }

    public void shareClick()
    {
        Debug.LogDebug(LogCategory.Services, "---------- share click");
        SetShareInteractable(false);
        loadingImg?.SetActive(true);
        StartCoroutine(UploadPNG());
    }

    public IEnumerator UploadPNG()
    {
        Debug.LogDebug(LogCategory.Services, "Upload started..");
        yield return WaitForEndOfFrame.Instance;
        if (isUploaded)
        {
            loadingImg?.SetActive(false);
            AdManager.instance?.ShowToast("--------- Image uploaded");
            shareLink = ShareLink();
            AdManager.instance?.shareCaptureImgFB(shareLink);
            yield break;
        }
        var req = StartUpload(screenShotURL);
        if (req != null) yield return req;
        string? error = req == null ? "no screenshot" : req.Error;
        if (error != null)
        {
            Debug.LogDebug(LogCategory.Services, "upload: " + error);
            // The address stays: the next try goes out again, and works once the server is back.
            // The player can close or try again, and is told what happened.
            loadingImg?.SetActive(false);
            SetShareInteractable(true);
            AdManager.instance?.ShowToast("--------- Image upload Error");
            yield break;
        }
        Debug.LogDebug(LogCategory.Services, "Image Uploaded!");
        isUploaded = true;
        loadingImg?.SetActive(false);
        shareLink = Uploaded();
        AdManager.instance?.shareCaptureImgFB(shareLink);
    }

    private void SetShareInteractable(bool on)
    {
        var b = shareBtn?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    /// <summary>
    /// Switches the direct children and leaves the page's own object alone, so hiding the page does
    /// not deactivate the object that carries this component and its upload coroutine.
    /// </summary>
    private void SetShown(bool on)
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(on);
    }
}
