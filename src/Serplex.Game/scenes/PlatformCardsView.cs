/*
 * Builds the platform's cards as inactive objects under one full-canvas root and wires them to a
 * ServiceOverlays component on that root. Build makes the component first, because each card
 * builder stores its objects in it and binds its buttons to its methods. The builders then run in
 * drawing order, and each ends by switching its card off, so a card stays hidden until other code
 * activates it. The more-games entries go to the LCMoreGames passed in instead, which receives
 * both their objects and their clicks.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The platform's cards over everything, back to front: banner strip, reminder, web view with the
/// more-games entries, review dialog, house ad, toast.
/// </summary>
public static class PlatformCardsView
{
    /// <summary>Entries of the more-games list: one per picture the common document may name.</summary>
    public const int MoreGamesSlots = 10;

    /// <summary>
    /// Needs a non-null moreGames, which Web fills and binds to. Call it once for each LCMoreGames:
    /// the entries are appended to MGList, so a second call would add ten more whose click indexes
    /// start at 0 again.
    /// </summary>
    public static void Build(GameObject canvas, LCMoreGames moreGames)
    {
        var root = UiKit.Fill(canvas, "PlatformCards");
        var o = root.AddComponent<ServiceOverlays>();
        // The order of these calls decides what covers what: a card moved up the list would be
        // drawn under those built after it.
        Banner(root, o);
        Note(root, o);
        Web(root, o, moreGames);
        Review(root, o);
        Ad(root, o);
        Toast(root, o);
    }

    private static void Banner(GameObject root, ServiceOverlays o)
    {
        var strip = UiKit.Panel(root, "BannerStrip", Place.Bottom(0f, 24f), new Vector2(460f, 44f), Theme.Panel.WithAlpha(0.9f));
        strip.CornerRadius = 10f;
        // With raycasts off the strip is display only, and a click on it reaches the page below.
        strip.RaycastTarget = false;
        UiKit.Picture(strip.GameObject, "BannerIcon", "icon_video", Place.Left(30f), new Vector2(30f, 30f), Theme.Accent);
        UiKit.Label(strip.GameObject, "BannerText", "Serplex: new skins in the shop!", Place.Center(10f), new Vector2(380f, 40f), Theme.SmallSize);
        Tag(strip.GameObject, Place.Right(-34f), 22f);
        o.Banner = strip.GameObject;
        o.Banner.SetActive(false);
    }

    private static void Note(GameObject root, ServiceOverlays o)
    {
        var card = UiKit.Panel(root, "NotificationCard", Place.Top(0f, -56f), new Vector2(620f, 84f), Theme.PanelLight.WithAlpha(0.97f));
        // The whole card is a button that opens the note; the smaller button on its right
        // dismisses it instead.
        card.GameObject.AddComponent<Button>().OnClick.AddListener(o.OpenNote);
        UiKit.Picture(card.GameObject, "NotificationIcon", "icon_bell", Place.Left(44f), new Vector2(44f, 44f), Theme.Gold);
        // The pivot on the left edge makes 84 the start of the text, so its 450 units end at 534
        // of the card's 620 and leave the rest to the dismiss button.
        o.NoteText = UiKit.Label(card.GameObject, "NotificationText", "", Place.Left(84f).WithPivot(0f, 0.5f), new Vector2(450f, 76f),
            Theme.SmallSize, TextAnchor.MiddleLeft);
        UiKit.IconButton(card.GameObject, "NotificationDismissBtn", "icon_close", Place.Right(-38f), 44f, ButtonStyle.Ghost, o.DismissNote);
        o.NoteCard = card.GameObject;
        o.NoteCard.SetActive(false);
    }

    private static void Web(GameObject root, ServiceOverlays o, LCMoreGames moreGames)
    {
        // The full-size page carries the backdrop and the panel sits on it, so the page is what
        // has to be switched to show or hide both.
        var page = UiKit.Fill(root, "WebViewOverlay");
        UiKit.Flat(page, Theme.Backdrop);
        var size = new Vector2(900f, 560f);
        var panel = UiKit.Panel(page, "WebViewPanel", Place.Center(), size).GameObject;
        o.WebTitle = UiKit.Title(panel, "WebViewTitle", "", Place.Top(0f, -50f), size.X - 160f);
        var bar = UiKit.Panel(panel, "WebViewAddressBar", Place.Top(0f, -110f), new Vector2(size.X - 80f, 44f), Color.Black.WithAlpha(0.35f));
        bar.CornerRadius = Theme.SmallRadius;
        UiKit.Picture(bar.GameObject, "WebViewGlobe", "icon_globe", Place.Left(26f), new Vector2(28f, 28f), Theme.TextDim);
        // The bar is 900 - 80 = 820 wide and the text 900 - 150 = 750; starting at 50 it ends at
        // 800, 20 short of the bar's end.
        o.WebUrl = UiKit.Label(bar.GameObject, "WebViewUrl", "", Place.Left(50f).WithPivot(0f, 0.5f), new Vector2(size.X - 150f, 40f),
            Theme.SmallSize, TextAnchor.MiddleLeft, Theme.TextDim);
        UiKit.IconButton(panel, "WebViewCloseBtn", "icon_close", Place.TopRight(-44f, -44f), 56f, ButtonStyle.Ghost, o.WebClose);

        // One of the other games, when the list has its pictures.
        var list = UiKit.Box(panel, "MoreGamesList", Place.Center(0f, -20f), new Vector2(560f, 250f));
        UiKit.Label(list, "MoreGamesCaption", "You might also like", Place.Top(0f, -14f), new Vector2(560f, 30f), Theme.SmallSize, color: Theme.TextDim);
        for (int i = 0; i < MoreGamesSlots; i++)
        {
            // A for loop has one variable for all its rounds, so the click handler needs this
            // copy; with i itself, each entry would pass 10 once the loop is over.
            int index = i;
            // All entries share one spot, so two active at once would cover each other. The
            // picture name is empty here and each entry starts inactive.
            var entry = UiKit.Picture(list, "MoreGamesEntry" + i, "", Place.Center(0f, -16f), new Vector2(400f, 200f));
            entry.RaycastTarget = true;
            entry.GameObject.AddComponent<Button>().OnClick.AddListener(() => moreGames.MGBtnClick(index));
            entry.GameObject.SetActive(false);
            // With MGList empty beforehand, an entry's position in it equals the index its click
            // passes to MGBtnClick; keep the two in step.
            moreGames.MGList.Add(entry.GameObject);
        }
        moreGames.Panel = list;
        list.SetActive(false);

        // Centres at -170 and 170 with a width of 300 leave a gap of 40 between the two buttons.
        var wide = new Vector2(300f, Theme.ButtonHeight);
        UiKit.Button(panel, "WebViewBrowserBtn", "Open in browser", Place.Bottom(-170f, 60f), wide, ButtonStyle.Info, o.WebOpenInBrowser, "icon_globe");
        // The exit button's object is kept, so the overlay can switch it apart from the rest of
        // the panel.
        o.WebExitBtn = UiKit.Button(panel, "WebViewExitBtn", "Exit", Place.Bottom(170f, 60f), wide, ButtonStyle.Danger, o.WebExit, "icon_exit").GameObject;
        o.WebCard = page;
        page.SetActive(false);
    }

    private static void Review(GameObject root, ServiceOverlays o)
    {
        var pop = UiKit.Popup(root, "ReviewDialog", new Vector2(560f, 320f), "Rate this game");
        UiKit.Label(pop.Panel, "ReviewText", "How do you like Serplex?", Place.Top(0f, -104f), new Vector2(500f, 40f), Theme.BodySize, color: Theme.TextDim);
        for (int i = 0; i < 5; i++)
        {
            // Each handler captures its own number from 1 to 5. The stars stand 84 apart around
            // the middle, at -168, -84, 0, 84 and 168.
            int stars = i + 1;
            UiKit.IconButton(pop.Panel, "ReviewStar" + stars, "icon_star", Place.Center((i - 2) * 84f, -10f), 70f, ButtonStyle.Accent, () => o.Review(stars));
        }
        UiKit.Button(pop.Panel, "ReviewLaterBtn", "Not now", Place.Bottom(0f, 48f), new Vector2(220f, 52f), ButtonStyle.Ghost, o.ReviewLater);
        // The root is stored rather than the panel, so that switching it takes the whole dialog
        // along.
        o.ReviewCard = pop.Root;
        pop.Root.SetActive(false);
    }

    private static void Ad(GameObject root, ServiceOverlays o)
    {
        var page = UiKit.Page(root, "AdCard", Color.FromHex("#0E1A14"));
        // The page itself catches clicks, so none fall through to what lies under the ad. The
        // Image must already be on the page, or this line throws.
        page.GetComponent<Image>()!.RaycastTarget = true;
        // The invisible click area covers the page and is made before the other children, so the
        // close button lies above it and gets its own clicks.
        var click = UiKit.Fill(page, "AdCardClickArea");
        UiKit.Flat(click, Color.Clear);
        click.AddComponent<Button>().OnClick.AddListener(o.ClickAd);

        // A snake of the house skins, head first.
        for (int i = 0; i < 7; i++)
        {
            // The body runs from right to left on a sine wave: the head is at x 140, y 150 with
            // size 84, the next ball at x 78, y about 170 with size 80, and the last at x -232
            // with size 60.
            float x = 140f - i * 62f, y = 150f + MathF.Sin(i * 0.9f) * 26f;
            var ball = UiKit.Picture(page, "AdSnake" + i, i == 0 ? "head" : "segment", Place.Center(x, y), new Vector2(84f - i * 4f, 84f - i * 4f),
                i % 2 == 0 ? Theme.Primary : Theme.Gold);
            ball.PreserveAspect = false;
        }
        o.AdTitle = UiKit.Title(page, "AdTitle", "", Place.Center(0f, 30f), 900f);
        // Multiplying first matters: 2 / 3 on its own is a whole-number division and gives 0.
        o.AdTitle.FontSize = Theme.HugeSize * 2 / 3;
        o.AdLine = UiKit.Label(page, "AdLine", "", Place.Center(0f, -40f), new Vector2(900f, 50f), Theme.HeadingSize, color: Theme.TextDim);
        o.AdKind = UiKit.Label(page, "AdKind", "", Place.Bottom(0f, 70f), new Vector2(900f, 40f), Theme.BodySize, color: Theme.Accent);
        Tag(page, Place.TopLeft(60f, -40f), 32f);

        o.AdRing = UiKit.ProgressRing(page, "AdCountRing", Place.TopRight(-150f, -56f), 64f, Theme.Accent);
        // Same place and size as the ring, and made after it, so the number stands inside the
        // ring.
        o.AdCount = UiKit.Label(page, "AdCount", "", Place.TopRight(-150f, -56f), new Vector2(64f, 64f), Theme.BodySize);
        o.AdCount.Bold = true;
        o.AdCloseBtn = UiKit.IconButton(page, "AdCloseBtn", "icon_close", Place.TopRight(-60f, -56f), 64f, ButtonStyle.Ghost, o.CloseAd).GameObject;
        o.AdCard = page;
        page.SetActive(false);
    }

    private static void Toast(GameObject root, ServiceOverlays o)
    {
        // Hung from its top edge: a toast of several lines (a share link) grows down, over the banner, not up over the page.
        var box = UiKit.Panel(root, "ToastBox", Place.Bottom(0f, 112f).WithPivot(0.5f, 1f), new Vector2(820f, 56f), Color.Black.WithAlpha(0.8f));
        box.CornerRadius = 28f;
        // A toast must not swallow clicks meant for the page under it. Its corner radius of 28 is
        // half the height of 56, which rounds the ends fully at that height.
        box.RaycastTarget = false;
        o.ToastText = UiKit.Label(box.GameObject, "ToastText", "", Place.Center(), new Vector2(790f, 52f), Theme.SmallSize);
        // The overlay lays a toast out in lines; one still too wide for the window loses its middle, not its ends.
        o.ToastText.Wrap = false;
        o.ToastText.ShortenInMiddle = true;
        o.ToastBox = box.GameObject;
        o.ToastBox.SetActive(false);
    }

    /// <summary>The letters of an "AD" mark: dark on gold with no outline, which would smudge them.</summary>
    internal static void AdTagText(GameObject tag, string name, Vector2 size, int fontSize)
    {
        // The text box is centred in the tag, so callers pass the tag's own size.
        var t = UiKit.Label(tag, name, "AD", Place.Center(), size, fontSize, color: Color.FromHex("#1B1E2B"));
        t.Bold = true;
        t.OutlineWidth = 0f;
    }

    // The small "AD" mark of a paid place.
    private static void Tag(GameObject parent, Place at, float height)
    {
        // The mark is twice as wide as high, and its names are built from the parent's, so the
        // banner's and the ad's marks can be told apart.
        var tag = UiKit.Panel(parent, parent.Name + "AdTag", at, new Vector2(height * 2f, height), Theme.Gold);
        tag.CornerRadius = height * 0.25f;
        tag.RaycastTarget = false;
        // The cast drops the fraction: a height of 22 gives font size 13, a height of 32 gives 19.
        AdTagText(tag.GameObject, parent.Name + "AdTagText", new Vector2(height * 2f, height), (int)(height * 0.6f));
    }
}
