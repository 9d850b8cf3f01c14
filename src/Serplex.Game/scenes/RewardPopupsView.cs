/*
 * Builds two reward popups and returns the component that runs each, with its texts and buttons
 * already connected. CoinsAdded makes its own canvas and keeps it across scene loads, while
 * WelcomeGift uses the canvas it is given and lasts as long as that does. Both put the component
 * on the canvas and not on the popup, so the popup can be hidden without switching off the
 * component's object.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The reward popups: the welcome gift of the first run and the coins-added confirmation, each on a
/// canvas of its own above every page. The coins-added popup survives scene loads.
/// </summary>
public static class RewardPopupsView
{
    private static readonly Vector2 PanelSize = new(560f, 400f);

    /// <summary>
    /// Each call makes another lasting canvas, so call it once for a world and keep the result.
    /// </summary>
    public static CoinsAddedPopUp CoinsAdded(World world)
    {
        var canvas = UiKit.Canvas("CoinsAddedCanvas", 60);
        world.DontDestroyOnLoad(canvas);
        var pop = UiKit.Popup(canvas, "CoinsAddedPop", PanelSize, "Coins added!");
        UiKit.Picture(pop.Panel, "CoinsAddedCoin", "icon_coin", Place.Center(0f, 55f), new Vector2(90f, 90f), Theme.Gold);
        // Has to exist before the buttons below, whose clicks are bound to its methods.
        var popup = canvas.AddComponent<CoinsAddedPopUp>();
        popup.PopUp = pop.Root;
        popup.Desc = UiKit.Label(pop.Panel, "CoinsAddedDesc", "Enjoy your coins!", Place.Center(0f, -15f), new Vector2(500f, 40f), Theme.BodySize);
        popup.RewardDesc = UiKit.Label(pop.Panel, "CoinsAddedRewardDesc", "", Place.Center(0f, -60f), new Vector2(500f, 44f), Theme.HeadingSize, color: Theme.Gold);
        popup.RewardDesc.Bold = true;
        // The 500 is only label text; no amount is passed along with the click.
        UiKit.Button(pop.Panel, "CoinsAddedWatchBtn", "Watch again +500", Place.Bottom(0f, 60f), new Vector2(320f, Theme.ButtonHeight), ButtonStyle.Info, popup.WatchVideoClick, icon: "icon_video");
        popup.CloseBtn = UiKit.IconButton(pop.Panel, "CoinsAddedCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 56f, ButtonStyle.Danger, popup.Close).GameObject;
        var back = pop.Root.AddComponent<BackClose>();
        back.Close = popup.Close;
        // Looked up at each call, not now, so the back action follows the close button's state at
        // that moment.
        back.Ready = () => BackClose.Usable(popup.CloseBtn);
        return popup;
    }

    /// <summary>The welcome gift, for the first scene to show on the very first run.</summary>
    public static WelcomeGiftPage WelcomeGift(GameObject canvas, int amount)
    {
        var pop = UiKit.Popup(canvas, "WelcomeGiftPage", PanelSize, "Welcome!");
        var page = canvas.AddComponent<WelcomeGiftPage>();
        page.PopUp = pop.Root;
        UiKit.Picture(pop.Panel, "WelcomeGiftIcon", "icon_gift", Place.Center(0f, 50f), new Vector2(100f, 100f), Theme.Gold);
        // The amount is only shown here; nothing in this method credits it.
        UiKit.Label(pop.Panel, "WelcomeGiftText", "A gift of " + amount + " coins to start you off", Place.Center(0f, -35f), new Vector2(500f, 40f), Theme.BodySize);
        // The only button made for this popup: it gets no close button and no BackClose.
        page.ClaimBtn = UiKit.Button(pop.Panel, "ClaimBtn", "Claim", Place.Bottom(0f, 60f), new Vector2(240f, Theme.ButtonHeight), ButtonStyle.Primary, page.claimBtnClick, icon: "icon_coin");
        return page;
    }
}
