using System.Collections;
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

// The match's screenshot button and capture: in online mode the button first pops in when the
// player's size reaches captureEnableAtMassValue, then is offered three times, 10 s each, 20 s
// apart. The calls are scheduled by name on the session, so openResultPage's cancels stop them.
public partial class GameManagerSerplex
{
    /// <summary>Seconds the capture button stays, and the pause before it comes back.</summary>
    public const float CaptureShownSeconds = 10f, CaptureHiddenSeconds = 20f;

    private static bool OnlineMode => isOfflineMode && isForceOfflineMode;

    // Nothing else starts the button's cycle: the first time the size is reached, it begins.
    private void StartCaptureCycle()
    {
        if (!isActiveCaptureBtn || !OnlineMode || IsOpenResultPageCalled) return;
        if (myPlayerMass < captureEnableAtMassValue) return;
        isActiveCaptureBtn = false;
        showCaptureBtn();
    }

    public void showCaptureBtn()
    {
        if (IsOpenResultPageCalled) return;
        captureBtnShownCount++;
        var btn = captureBtn;
        if (btn != null)
        {
            btn.SetActive(true);
            Tween.Cancel(btn);
            btn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(btn, Vector3.Zero, 0.5f).SetEase(Ease.Spring);
        }
        Invoke(nameof(hideCaptureBtn), CaptureShownSeconds);
    }

    public void hideCaptureBtn()
    {
        var btn = captureBtn;
        if (btn != null)
        {
            Tween.Cancel(btn);
            Tween.Scale(btn, Vector3.Zero, 0.5f).SetEase(Ease.EaseInBack);
        }
        if (captureBtnShownCount <= 2 && !IsOpenResultPageCalled) Invoke(nameof(showCaptureBtn), CaptureHiddenSeconds);
    }

    public void captureScreenShot()
    {
        Debug.LogDebug(LogCategory.Services, "------------------------ captureScreenshot");
        StartCoroutine(takeScreenshot());
    }

    public IEnumerator takeScreenshot()
    {
        // The shared picture shows the match, not the ad banner.
        ServiceOverlays.instance?.LeaveBannerOut();
        yield return WaitForEndOfFrame.Instance;
        var pic = ScreenCapture.CaptureScreenshotAsTexture();
        ServiceOverlays.instance?.BannerBack();
        if (pic == null) yield break;
        capturedTexture = pic;
        Debug.LogDebug(LogCategory.Services, "Screen captured");
    }

    /// <summary>The upload without the share page.</summary>
    public IEnumerator UploadPNG()
    {
        Debug.LogDebug(LogCategory.Services, "Upload started..");
        yield return WaitForEndOfFrame.Instance;
        var share = captureShare.instance;
        var req = captureShare.StartUpload(share?.screenShotURL ?? SerplexSettings.Current.ScreenShotUrl);
        if (req != null) yield return req;
        string? error = req == null ? "no screenshot" : req.Error;
        if (error != null)
        {
            // The address is kept, so a later try works once the server is back.
            Debug.LogDebug(LogCategory.Services, "upload: " + error);
            AdManager.instance?.ShowToast("--------- Image upload Error");
            yield break;
        }
        Debug.LogDebug(LogCategory.Services, "Image Uploaded!");
        AdManager.instance?.ShowToast("--------- Image uploaded");
        captureShare.Uploaded();
        if (share != null) share.isUploaded = true;
    }

    public IEnumerator deletePic()
    {
        var req = WebRequest.GetText(SerplexSettings.Current.DeletePicUrl + "?idd=" + Uri.EscapeDataString(Application.DeviceUniqueIdentifier),
            WebRequest.DefaultTimeout, OwnerSecret.Headers());
        yield return req;
        if (req.Error != null)
        {
            Debug.LogDebug(LogCategory.Services, "image Not deleted.." + req.Error);
            yield break;
        }
        if (captureShare.instance != null) captureShare.instance.isUploaded = false;
        PrefKeys.LastShareLink.Set("");
        Debug.LogDebug(LogCategory.Services, "Image Deleted.!");
    }
}
