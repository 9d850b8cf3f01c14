/*
 * Lays out the result panel over a backdrop and gives its changing parts to a ResultPage
 * component, which also supplies most of the button handlers. The mode, cause and counter values
 * are not filled in here, and both titles are made at the same spot, with the page holding each.
 * Stat builds the three counters and returns the text that shows the number. Build leaves the root
 * active.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>The end of a match: the outcome, size, kills and coins earned, and the ways on.</summary>
public static class ResultPageView
{
    private static readonly Vector2 PanelSize = new(760f, 450f);
    private static readonly Vector2 StatSize = new(200f, 64f);

    public static ResultPage Build(GameObject canvas)
    {
        var root = UiKit.Fill(canvas, "ResultPage");
        var page = root.AddComponent<ResultPage>();
        UiKit.Flat(UiKit.Fill(root, "ResultBackdrop"), Theme.Backdrop);

        var panel = UiKit.Panel(root, "ResultPopUp", Place.Center(), PanelSize).GameObject;
        page.popUp = panel;

        page.titleTryAgain = UiKit.Title(panel, "TitleTryAgain", "Match Over", Place.Top(0f, -56f), PanelSize.X).GameObject;
        // Trophy and title share one box, so the win heading can be switched as a whole. The
        // trophy spans -142 to -82 and the title's box -76 to 144, which keeps the pair nearly
        // centred.
        var win = UiKit.Box(panel, "TitleYouWin", Place.Top(0f, -56f), new Vector2(PanelSize.X, 80f));
        UiKit.Picture(win, "WinTrophy", "icon_trophy", Place.Center(-112f), new Vector2(60f, 60f), Theme.Gold);
        UiKit.Title(win, "WinTitle", "Winner!", Place.Center(34f), 220f).Color = Theme.Gold;
        page.titleYouWin = win;
        page.BattleModeDesc = UiKit.Label(panel, "BattleModeDesc", "", Place.Top(0f, -112f), new Vector2(PanelSize.X - 40f, 44f), Theme.HeadingSize, color: Theme.TextDim);
        // The height comes from the page itself, so the component has to exist before this label
        // is placed.
        page.causeLine = UiKit.Label(panel, "CauseLine", "", Place.Top(0f, page.causeLineY), new Vector2(PanelSize.X - 40f, 40f), Theme.BodySize, color: Theme.Text);

        // Steps of 230 with boxes 200 wide leave 30 units between counters.
        page.sizeCount = Stat(panel, "Size", "icon_star", -230f);
        page.enemiesCollectedCount = Stat(panel, "Kills", "icon_skull", 0f);
        var coins = Stat(panel, "Coins", "icon_coin", 230f);
        page.coinsTxt = coins;

        // With centres 164 either side of the middle, a width of 300 leaves 28 units between the
        // two buttons.
        var wide = new Vector2(300f, Theme.ButtonHeight);
        page.retryBtn = UiKit.Button(panel, "ResultRetryBtn", "Play Again", Place.Bottom(-164f, 110f), wide, ButtonStyle.Primary, page.retryClick, "icon_retry", sound: false).GameObject;
        // Kept as nextBtn and handled by playClick, though the player reads "Home".
        page.nextBtn = UiKit.Button(panel, "ResultNextBtn", "Home", Place.Bottom(164f, 110f), wide, ButtonStyle.Secondary, page.playClick, "icon_home", sound: false).GameObject;
        page.WatchVideoBtn = UiKit.Button(panel, "ResultVideoBtn", "+500", Place.Bottom(0f, 42f), new Vector2(220f, 56f), ButtonStyle.Accent, page.watchVideoBtnClick, "icon_video", sound: false).GameObject;
        page.rateBtn = UiKit.IconButton(panel, "ResultRateBtn", "icon_star", Place.BottomLeft(60f, 42f), 56f, ButtonStyle.Info, page.RateClick, sound: false).GameObject;
        // The match just played, again: only where it is being recorded (the window).
        if (MatchRecorder.CurrentFile != null)
            UiKit.Button(panel, "ResultWatchAgainBtn", "Watch again", Place.TopRight(-112f, -44f), new Vector2(200f, 52f), ButtonStyle.Secondary, MatchRecorder.WatchAgain, "icon_video", sound: false);
        page.shareBtn = UiKit.IconButton(panel, "ResultShareBtn", "icon_share", Place.BottomRight(-60f, 42f), 56f, ButtonStyle.Info, page.shareClick, sound: false).GameObject;
        return page;
    }

    // A caption over a framed counter; returns the counter's number.
    private static Text Stat(GameObject panel, string caption, string icon, float x)
    {
        UiKit.Label(panel, caption + "Caption", caption, Place.Center(x, 25f), new Vector2(StatSize.X, 32f), Theme.SmallSize, color: Theme.TextDim);
        var box = UiKit.Counter(panel, caption + "Count", icon, Place.Center(x, -15f), StatSize);
        // Chosen by icon, not by caption, so another counter given the coin icon would turn gold
        // too.
        if (icon == "icon_coin") box.Icon.Color = Theme.Gold;
        return box.Value;
    }
}
