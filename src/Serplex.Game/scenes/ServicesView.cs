using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// What the services show, on a canvas above every scene that lives as long as they do: the loading
/// overlay, the menu advertisement, the rating, sharing and follow prompts, and the platform's cards
/// (house ads, banner, reminders, review, web views, toasts), back to front.
/// </summary>
public static class ServicesView
{
    /// <summary>Above the scenes' own canvases (the match pages use 20).</summary>
    public const int SortOrder = 100;

    /// <summary>The canvas of the services' pages, for other pages that must live as long (gift, coins added).</summary>
    public static GameObject? Canvas { get; private set; }

    static ServicesView() => EngineStatics.Register(() => Canvas = null);

    /// <summary>
    /// Makes the services and their pages. Without <paramref name="handOff"/> (a host that starts in a
    /// scene of its own) the first scene's hand-off to the menu is taken as done.
    /// </summary>
    public static GameObject Build(World world, bool handOff = true)
    {
        world.BeginBatch();
        try
        {
            var holder = ServiceObjects.Create(world);
            var ad = holder.GetComponent<AdManager>()!;
            if (!handOff) ad.IsMenuLoaded = true;
            holder.AddComponent<MyReviewManager>();

            var canvas = UiKit.Canvas("ServicesCanvas", SortOrder);
            world.DontDestroyOnLoad(canvas);
            Canvas = canvas;

            ad.Loading = LoadingOverlay(canvas);
            MenuAdView(canvas);
            PromptViews.Build(canvas);
            PlatformCardsView.Build(canvas, holder.GetComponent<LCMoreGames>()!);
            return holder;
        }
        finally
        {
            world.EndBatch();
        }
    }

    // The first scene's cover while the documents and the menu picture come in.
    private static GameObject LoadingOverlay(GameObject canvas)
    {
        var page = UiKit.Page(canvas, "LoadingOverlay");
        UiKit.Picture(page, "LoadingLogo", "head", Place.Center(0f, 120f), new Vector2(120f, 120f), Theme.Primary);
        UiKit.Title(page, "LoadingTitle", "SERPLEX", Place.Center(0f, 20f));
        var bar = UiKit.Panel(page, "LoadingTrack", Place.Center(0f, -70f), new Vector2(520f, 22f), Color.Black.WithAlpha(0.4f));
        bar.CornerRadius = 11f;
        var fill = UiKit.Panel(bar.GameObject, "LoadingFill", Place.Left().WithPivot(0f, 0.5f), new Vector2(520f, 22f), Theme.Primary);
        fill.CornerRadius = 11f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var status = UiKit.Label(page, "LoadingStatus", "Loading...", Place.Center(0f, -120f), new Vector2(600f, 40f), Theme.BodySize, color: Theme.TextDim);
        var progress = page.AddComponent<LoadingProgress>();
        progress.Fill = fill;
        progress.Status = status;
        page.SetActive(false);
        return page;
    }

    // The picture of another game over the menu, its close button and the advertisement tag.
    private static void MenuAdView(GameObject canvas)
    {
        var root = UiKit.Fill(canvas, "MenuAdPage");
        var page = root.AddComponent<MenuAdPage>();
        var back = UiKit.Fill(root, "MenuAdBackdrop");
        UiKit.Flat(back, Theme.Backdrop.WithAlpha(0.85f));

        var img = UiKit.Picture(root, "MenuAdImg", "", Place.Center(0f, -10f), new Vector2(1040f, 600f));
        img.RaycastTarget = true;
        img.GameObject.AddComponent<Button>().OnClick.AddListener(page.MenuAdClick);
        page.MenuAdImg = img;

        var tag = UiKit.Panel(root, "MenuAdTag", Place.TopLeft(150f, -40f), new Vector2(70f, 32f), Theme.Gold);
        tag.CornerRadius = 8f;
        tag.RaycastTarget = false;
        PlatformCardsView.AdTagText(tag.GameObject, "MenuAdTagText", new Vector2(70f, 32f), Theme.SmallSize);

        page.CloseBtn = UiKit.IconButton(root, "MenuAdCloseBtn", "icon_close", Place.TopRight(-70f, -50f), 64f, ButtonStyle.Danger, page.Close).GameObject;
        for (int i = 0; i < root.Transform.ChildCount; i++) root.Transform.GetChild(i).GameObject.SetActive(false);
    }
}
