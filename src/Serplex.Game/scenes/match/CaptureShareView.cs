using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The screenshot of an online match: the camera button on the HUD and, at the match's end, the
/// page that shows the picture and shares it.
/// </summary>
public static class CaptureShareView
{
    private static readonly Vector2 PanelSize = new(820f, 600f);

    public static void Build(GameObject pages, GameManagerSerplex gm)
    {
        // Left of the pause button, just under the HUD's canvas so that the pause popup covers it;
        // the session hides it until its cycle starts.
        var under = UiKit.Canvas("CaptureCanvas", 9);
        gm.captureBtn = UiKit.IconButton(under, "CaptureBtn", "icon_camera", Place.TopRight(-150f, -52f), 64f, ButtonStyle.Accent,
            gm.captureScreenShot).GameObject;

        var root = UiKit.Fill(pages, "CaptureSharePage");
        var page = root.AddComponent<captureShare>();
        UiKit.Flat(UiKit.Fill(root, "CaptureShareBackdrop"), Theme.Backdrop);
        var panel = UiKit.Panel(root, "CaptureSharePanel", Place.Center(), PanelSize).GameObject;
        UiKit.Title(panel, "CaptureShareTitle", "Show off your snake!", Place.Top(0f, -50f), PanelSize.X - 140f);

        var frame = UiKit.Panel(panel, "CapturedFrame", Place.Center(0f, 10f), new Vector2(680f, 392f), Color.Black.WithAlpha(0.5f));
        frame.CornerRadius = Theme.SmallRadius;
        page.capturedImg = UiKit.Picture(frame.GameObject, "CapturedImg", "", Place.Center(), new Vector2(664f, 376f));

        page.shareBtn = UiKit.Button(panel, "CaptureShareBtn", "Share", Place.Bottom(0f, 56f), new Vector2(280f, Theme.ButtonHeight),
            ButtonStyle.Primary, page.shareClick, "icon_share").GameObject;
        var busy = UiKit.Box(panel, "CaptureUploading", Place.Bottom(0f, 56f), new Vector2(280f, Theme.ButtonHeight));
        UiKit.Flat(busy, Theme.Panel);
        var spinner = UiKit.Picture(busy, "CaptureUploadingSpinner", "icon_retry", Place.Left(36f), new Vector2(40f, 40f), Theme.Primary);
        busy.AddComponent<Spin>().Target = spinner.GameObject;
        UiKit.Label(busy, "CaptureUploadingText", "Uploading...", Place.Center(24f), new Vector2(200f, 50f), Theme.BodySize);
        page.loadingImg = busy;
        busy.SetActive(false);

        UiKit.IconButton(panel, "CaptureShareCloseBtn", "icon_close", Place.TopRight(-44f, -44f), 56f, ButtonStyle.Ghost, page.close);
        for (int i = 0; i < root.Transform.ChildCount; i++) root.Transform.GetChild(i).GameObject.SetActive(false);
    }
}
