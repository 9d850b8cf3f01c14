/*
 * Builds two popups with one layout: an icon and a value in the middle, two main buttons side by
 * side and a +500 video button below. Each builder adds the page component to the popup's root,
 * then gives it the panel, texts and buttons it works on. The component must exist before the
 * buttons, because they take its methods as click handlers.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>The two popups of a reached challenge target: the next challenge, or the new player level.</summary>
public static class ChallengePopsView
{
    private static readonly Vector2 PanelSize = new(620f, 430f);
    /// <summary>
    /// Centred at x = -136 and 136, two of these cover 11 to 261 on each side of the middle: a 22
    /// pixel gap, and inside the panel's half width of 310.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(250f, Theme.ButtonHeight);

    public static TargetCompletePop BuildTargetComplete(GameObject canvas)
    {
        var pop = UiKit.Popup(canvas, "TargetCompletePop", PanelSize, "Target Reached!");
        var page = pop.Root.AddComponent<TargetCompletePop>();
        page.popUp = pop.Panel;
        UiKit.Picture(pop.Panel, "TargetTrophy", "icon_trophy", Place.Center(0f, 64f), new Vector2(96f, 96f), Theme.Gold);
        page.challengeResultTxt = UiKit.Label(pop.Panel, "ChallengeResultTxt", "", Place.Center(0f, -20f), new Vector2(PanelSize.X - 40f, 50f), Theme.HeadingSize);
        page.challengeResultTxt.Bold = true;
        page.nextBtn = UiKit.Button(pop.Panel, "TargetNextBtn", "Next", Place.Bottom(136f, 112f), ButtonSize, ButtonStyle.Primary, page.nextClick, "icon_play", sound: false).GameObject;
        page.homeBtn = UiKit.Button(pop.Panel, "TargetHomeBtn", "Home", Place.Bottom(-136f, 112f), ButtonSize, ButtonStyle.Secondary, page.homeBtnClick, "icon_home", sound: false).GameObject;
        page.WatchVideoBtn = VideoButton(pop.Panel, "TargetVideoBtn", page.watchVideoBtnClick);
        return page;
    }

    public static LevelUpPop BuildLevelUp(GameObject canvas)
    {
        var pop = UiKit.Popup(canvas, "LevelUpPop", PanelSize, "Level Up!");
        var page = pop.Root.AddComponent<LevelUpPop>();
        page.popUp = pop.Panel;
        UiKit.Picture(pop.Panel, "LevelStar", "icon_star", Place.Center(0f, 64f), new Vector2(96f, 96f), Theme.Gold);
        // Lies over the gold star, so the letters are dark and drop the dark outline that Label
        // gives by default.
        page.LevelTxt = UiKit.Label(pop.Panel, "LevelTxt", "", Place.Center(0f, 62f), new Vector2(96f, 60f), Theme.HeadingSize, color: Theme.PageBackground);
        page.LevelTxt.Bold = true;
        page.LevelTxt.OutlineWidth = 0f;
        var reward = UiKit.Counter(pop.Panel, "RewardValue", "icon_coin", Place.Center(0f, -20f), new Vector2(180f, 60f));
        reward.Icon.Color = Theme.Gold;
        page.RewardValueTxt = reward.Value;
        page.claimBtn = UiKit.Button(pop.Panel, "ClaimBtn", "Claim", Place.Bottom(136f, 112f), ButtonSize, ButtonStyle.Primary, page.claimClick, "icon_coin", sound: false).GameObject;
        page.homeBtn = UiKit.Button(pop.Panel, "LevelUpHomeBtn", "Home", Place.Bottom(-136f, 112f), ButtonSize, ButtonStyle.Secondary, page.homeBtnClick, "icon_home", sound: false).GameObject;
        page.WatchVideoBtn = VideoButton(pop.Panel, "LevelUpVideoBtn", page.watchVideoBtnClick);
        return page;
    }

    /// <summary>
    /// Fits under the main buttons: 52 high around y = 46, it ends at 72, while they start at 112 -
    /// 32 = 80. With sound off, a press runs only the given handler, without the theme's click.
    /// </summary>
    private static GameObject VideoButton(GameObject panel, string name, Action onClick) =>
        UiKit.Button(panel, name, "+500", Place.Bottom(0f, 46f), new Vector2(220f, 52f), ButtonStyle.Accent, onClick, "icon_video", sound: false).GameObject;
}
