/*
 * Builds the rating, sharing and follow popups on one canvas and connects each to the component
 * that runs it. Rate and Share both start from Prompt, which makes the holder, the PromptPage
 * component, the popup and its description, and then add their own buttons. Follow does the same
 * by hand for SocialBtnsController. In all three the component exists before the buttons, because
 * their clicks are bound to its methods. Nothing here switches a popup on or off; the components
 * receive the objects they need for that.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>The rating popup with its five stars, the sharing popup and the follow card.</summary>
public static class PromptViews
{
    private static readonly Vector2 RateSize = new(620f, 370f), ShareSize = new(560f, 360f), FollowSize = new(460f, 250f);

    public static void Build(GameObject canvas)
    {
        Rate(canvas);
        Share(canvas);
        Follow(canvas);
    }

    private static void Rate(GameObject canvas)
    {
        var (page, pop) = Prompt<RatePage>(canvas, "Rate", RateSize, "Rate Serplex", "Enjoying Serplex? Tap the stars to tell us.", Place.Top(0f, -118f), 70f);

        // Stars 84 wide at steps of 96 leave gaps of 12, and i - 2 centres the row: the centres
        // run from -192 to 192.
        const float step = 96f;
        for (int i = 0; i < 5; i++)
        {
            // A copy for each round, since the handler runs after the loop; it passes 1 to 5,
            // while FillStars counts from 0 to 4.
            int stars = i + 1;
            var star = UiKit.IconButton(pop.Panel, "RateStar" + stars, "icon_star", Place.Center((i - 2) * step, -15f), 84f, ButtonStyle.Ghost,
                () => page.StarClick(stars));
            // The filled star sits on the empty one; clicks go through it to the button.
            var fill = UiKit.Picture(star.GameObject, "RateStarFill" + stars, "icon_star", Place.Center(), new Vector2(60f, 60f), Theme.Gold);
            // Written by index, so the page must come with at least five slots in FillStars. Slot
            // i belongs to the button that reports i + 1.
            page.FillStars[i] = fill.GameObject;
        }

        var wide = new Vector2(300f, Theme.ButtonHeight);
        // This button and the next have the same place and size, so only one of them should be
        // active at a time; the page gets both objects to switch between them.
        page.RateBtn = UiKit.Button(pop.Panel, "RateBtn", "Rate us", Place.Bottom(0f, 70f), wide, ButtonStyle.Primary, page.RateClick, "icon_star").GameObject;
        page.ThankYouBtn = UiKit.Button(pop.Panel, "ThankYouBtn", "Thank you", Place.Bottom(0f, 70f), wide, ButtonStyle.Info, page.ThankYouClick, "icon_check").GameObject;
        UiKit.IconButton(pop.Panel, "RateCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 52f, ButtonStyle.Ghost, page.Close);
    }

    private static void Share(GameObject canvas)
    {
        var (page, pop) = Prompt<SharePage>(canvas, "Share", ShareSize, "Share Serplex", "Invite your friends to the arena!", Place.Center(0f, 40f), 90f);
        UiKit.Button(pop.Panel, "ShareBtn", "Share", Place.Bottom(0f, 70f), new Vector2(280f, Theme.ButtonHeight), ButtonStyle.Primary, page.ShareClick, "icon_share");
        // The close button's object is kept as well, so the page can switch it separately from the
        // popup.
        page.CloseBtn = UiKit.IconButton(pop.Panel, "ShareCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 52f, ButtonStyle.Ghost, page.Close).GameObject;
    }

    // A prompt's holder, its popup and the description the remote document may replace.
    private static (T Page, Popup Pop) Prompt<T>(GameObject canvas, string name, Vector2 size, string title, string desc, Place descAt, float descHeight)
        where T : PromptPage, new()
    {
        // The component sits on the holder, the parent of the popup, so switching off page.Page
        // does not switch off the component's own object.
        var page = UiKit.Fill(canvas, name + "Page").AddComponent<T>();
        var pop = UiKit.Popup(page.GameObject, name + "Pop", size, title);
        page.Page = pop.Root;
        page.PopUp = pop.Panel;
        // The width follows the popup's, with 30 free on each side: 620 gives 560 and 560 gives
        // 500.
        page.Desc = UiKit.Label(pop.Panel, name + "Desc", desc, descAt, new Vector2(size.X - 60f, descHeight), Theme.BodySize, color: Theme.TextDim);
        // The remote documents' texts can be longer than ours: they wrap instead of running off the panel.
        page.Desc.Wrap = true;
        return (page, pop);
    }

    private static void Follow(GameObject canvas)
    {
        var holder = UiKit.Fill(canvas, "SocialBtns");
        // The controller goes on the holder and gets the popup's root as its panel, so hiding the
        // panel leaves the controller's object active.
        var c = holder.AddComponent<SocialBtnsController>();
        var pop = UiKit.Popup(holder, "SocialPop", FollowSize, "Follow us");
        c.Panel = pop.Root;
        UiKit.Label(pop.Panel, "SocialText", "Follow Serplex for news and free coins.", Place.Top(0f, -100f), new Vector2(FollowSize.X - 40f, 36f),
            Theme.SmallSize, color: Theme.TextDim);
        (c.FBRewardCoins, c.YoutubeRewardCoins, c.TwitterRewardCoins, c.InstagramRewardCoins) = (100, 100, 100, 100);
        var size = new Vector2(300f, Theme.ButtonHeight);
        // One channel at a time, all in the same place.
        Text Channel(string name, string label, Color color, Action click, out GameObject btn)
        {
            // Placed 60 left of the middle, since the coin counter hangs out past the button's
            // right edge and needs the room.
            var b = UiKit.Button(pop.Panel, name, label, Place.Bottom(-60f, 60f), size, ButtonStyle.Info, click, "icon_heart");
            // The channel's own colour replaces that of the Info style; the button has to carry an
            // Image, or this throws.
            b.GameObject.GetComponent<Image>()!.Color = color;
            btn = b.GameObject;
            // As a child of the button, the counter appears and disappears with its channel.
            var coins = UiKit.Counter(btn, name + "Coins", "icon_coin", Place.Right(80f), new Vector2(120f, 48f));
            coins.Icon.Color = Theme.Gold;
            return coins.Value;
        }
        // Each call returns the counter's text and hands out the button's object. No amount is
        // written into the text here; the amounts are only set on the controller.
        c.FBCoinsTxt = Channel("FacebookBtn", "Facebook", Color.FromHex("#3B5998"), c.FacebookBtnClick, out var fb);
        c.YoutubeCoinsTxt = Channel("YoutubeBtn", "YouTube", Color.FromHex("#E62117"), c.YoutubeBtnClick, out var yt);
        c.TwitterCoinsTxt = Channel("TwitterBtn", "Twitter", Color.FromHex("#1DA1F2"), c.TwitterBtnClick, out var tw);
        c.InstagramCoinsTxt = Channel("InstagramBtn", "Instagram", Color.FromHex("#C13584"), c.InstagramBtnClick, out var ig);
        (c.FacebookBtn, c.YoutubeBtn, c.TwitterBtn, c.InstagramBtn) = (fb, yt, tw, ig);
        UiKit.IconButton(pop.Panel, "SocialCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 52f, ButtonStyle.Ghost, c.Close);
    }
}
