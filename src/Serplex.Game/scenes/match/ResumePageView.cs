/*
 * Builds the continue page: a backdrop over the whole canvas, and a panel holding the countdown
 * and two buttons. The ResumePage component on the root receives the parts it changes later, and
 * both buttons call its methods. Nothing here runs the countdown.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>The continue offer after a death: a dimmed screen, a ring counting down around the seconds left, a pulsing heart.</summary>
public static class ResumePageView
{
    private static readonly Vector2 PanelSize = new(560f, 500f);
    private const float RingSize = 210f;

    public static ResumePage Build(GameObject canvas)
    {
        var root = UiKit.Fill(canvas, "ResumePage");
        var page = root.AddComponent<ResumePage>();
        var bg = UiKit.Flat(UiKit.Fill(root, "ResumeBG"), Theme.Backdrop);
        // Kept apart from popUp: the backdrop is the panel's sibling, so moving or scaling the
        // panel leaves it alone.
        page.BG = bg;

        var panel = UiKit.Panel(root, "ResumePopUp", Place.Center(0f, 50f), PanelSize).GameObject;
        page.popUp = panel;
        UiKit.Title(panel, "ResumeTitle", "Continue?", Place.Top(0f, -52f), PanelSize.X - 2f * Theme.Gap);

        // This is the fill, not the dim track behind it, and it starts at 0, so no arc shows until
        // FillAmount is raised.
        var ring = UiKit.ProgressRing(panel, "TimerRing", Place.Center(0f, 40f), RingSize, Theme.Danger);
        page.timerRing = ring;
        page.timeCount = UiKit.Label(panel, "TimeCount", "5", Place.Center(0f, 28f), new Vector2(RingSize * 0.7f, RingSize * 0.5f), Theme.HugeSize);
        page.timeCount.Bold = true;
        page.Heart = UiKit.Picture(panel, "Heart", "icon_heart", Place.Center(0f, 100f), new Vector2(44f, 44f), Theme.Danger).GameObject;

        var buttonSize = new Vector2(PanelSize.X - 4f * Theme.Gap, Theme.ButtonHeight);
        page.Continue = UiKit.Button(panel, "ContinueBtn", "Continue", Place.Bottom(0f, 112f), buttonSize, ButtonStyle.Primary,
            page.ContinueClick, "icon_video", sound: false).GameObject;
        // Not handed to the page, unlike Continue, which it can reach through its field.
        UiKit.Button(panel, "NoThanksBtn", "No Thanks", Place.Bottom(0f, 44f), new Vector2(buttonSize.X, 48f), ButtonStyle.Ghost,
            page.NoThanksClick, sound: false);
        return page;
    }
}
