using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The skin page, made for the "UpgradePage" scene and, hidden until opened, for the menu scene:
/// heading and coins at the top, the live preview snake in the middle between the browse arrows, the
/// price or select button and the watch-video offer at the bottom.
/// </summary>
public static class SkinPageView
{
    /// <summary>Coin prices of skins 1 to 14, rising; skin 0 is free.</summary>
    public static readonly int[] Prices = [0, 100, 150, 200, 300, 400, 500, 650, 800, 1000, 1250, 1500, 2000, 2500, 3000];

    private const int PreviewPieces = 12;
    private static readonly Vector2 WideButton = new(260f, Theme.ButtonHeight);

    public static upgradePage Build(GameObject canvas, bool openOnStart)
    {
        var materials = SnakeTemplates.MakeSkins(out var materials2);

        // The preview crawls round the origin on its own layer, seen by its own camera.
        var preview = DemoSnakes.Build("PreviewSnake", Vector3.Zero, 0f, PreviewPieces, 18f, 5f, 12f, 1.6f, preview: true);
        var camera = DemoSnakes.TopCamera("PreviewCamera", new Vector3(0f, 0f, -50f), 130f, 1 << DemoSnakes.PreviewLayer, Color.FromHex("#10131C"));
        camera.Depth = 1f;
        camera.Transform.SetParent(preview.Transform, true);
        camera.GameObject.AddComponent<CameraManagerDummy>().playerSnake = preview;
        var floor = DemoSnakes.Floor("PreviewFloor", Vector3.Zero, new Vector2(900f, 900f), Color.FromHex("#1B1E2B"));
        floor.Transform.SetParent(preview.Transform, true);
        DemoSnakes.SetLayer(preview.GameObject, DemoSnakes.PreviewLayer);
        preview.GameObject.AddComponent<SkinChangeAnimation>();

        var pageGo = UiKit.Fill(canvas, "UpgradePage");
        var page = pageGo.AddComponent<upgradePage>();
        pageGo.AddComponent<BackClose>().Close = page.close;
        page.openOnStart = openOnStart;
        page.spinnerPrices = (int[])Prices.Clone();
        page.snakeObj = preview.GameObject;
        page.snakeHead = preview.snakeHeadMesh;
        page.snakePieces = preview.snakePieces.Skip(1).Select(p => p.GameObject.GetComponent<PieceDummy>()!.snakeBody!).ToArray();
        page.snakeMaterial1 = materials;
        page.snakeMaterial2 = materials2;
        var unlock = pageGo.AddComponent<spinnerUnlockCheck>();

        // Top bar: back, heading, coins.
        var back = UiKit.IconButton(pageGo, "BackBtn", "icon_back", Place.TopLeft(70f, -60f), 76f, ButtonStyle.Secondary, page.close, sound: false);
        page.backBtn = back.GameObject;
        page.title = UiKit.Title(pageGo, "SkinTitle", "Choose your snake", Place.Top(0f, -60f), 600f).GameObject;
        var coins = UiKit.CoinBox(pageGo, "SkinCoins", Place.TopRight(-130f, -60f));
        page.totalCoins = coins.Root;
        page.coinsTxt = coins.Value;

        // Browse arrows at the sides of the preview; the previous arrow is the next one mirrored.
        page.nextBtn = UiKit.IconButton(pageGo, "NextBtn", "icon_right", Place.Right(-110f, 40f), 96f, ButtonStyle.Info, page.nextClick, sound: false);
        page.prevBtn = UiKit.IconButton(pageGo, "PrevBtn", "icon_right", Place.Left(110f, 40f), 96f, ButtonStyle.Info, page.prevClick, sound: false);

        // The bottom panel slides in with the buy or select button and the video offer.
        // Its holder keeps it at the bottom: the panel slides home to the holder's middle.
        var scrollerHolder = UiKit.Box(pageGo, "ScrollerHolder", Place.Bottom(0f, 95f), new Vector2(760f, 150f));
        var scroller = UiKit.Panel(scrollerHolder, "Scroller", Place.Center(), new Vector2(760f, 150f), Theme.Panel.WithAlpha(0.85f)).GameObject;
        page.scroller = scroller;
        var buy = UiKit.Button(scroller, "BuyBtn", "0", Place.Center(-150f, 0f), WideButton, ButtonStyle.Accent, unlock.buySpinner, icon: "icon_coin", sound: false);
        unlock.BuyBtn = buy;
        unlock.BuyBtnText = UiKit.LabelOf(buy);
        unlock.SelectBtn = UiKit.Button(scroller, "SelectBtn", "Select", Place.Center(-150f, 0f), WideButton, ButtonStyle.Primary, unlock.selectSpinner, icon: "icon_check", sound: false);
        unlock.shareBtn = UiKit.Button(scroller, "SkinShareBtn", "Share", Place.Center(-150f, 0f), WideButton, ButtonStyle.Info, icon: "icon_share");
        unlock.shareBtn.GameObject.SetActive(false);
        var video = UiKit.Button(scroller, "SkinWatchVideoBtn", "+500", Place.Center(150f, 0f), WideButton, ButtonStyle.Info, page.watchVideoBtnClick, icon: "icon_video", sound: false);
        page.watchVideoBtn = video.GameObject;
        page.videoEarnCoinsTxt = UiKit.LabelOf(video);

        // A short notice over the panel; it goes away by itself.
        var notice = UiKit.Panel(pageGo, "Notenoughcointxt", Place.Bottom(0f, 215f), new Vector2(420f, 56f), Theme.Danger.WithAlpha(0.9f));
        notice.RaycastTarget = false;
        UiKit.Label(notice.GameObject, "NotenoughcoinLabel", "Not enough coins", Place.Center(), new Vector2(400f, 50f), Theme.BodySize).Bold = true;
        notice.GameObject.AddComponent<OnEnableScript>();
        notice.GameObject.SetActive(false);
        unlock.Notenoughcointxt = notice.GameObject;
        return page;
    }

    /// <summary>The "UpgradePage" scene: its sounds, the skin page opening at once, and the popup stack.</summary>
    public static void BuildScene(World world)
    {
        MenuScene.SharedParts(world);
        var canvas = UiKit.Canvas("UpgradeCanvas", 10);
        Build(canvas, openOnStart: true);
    }
}
