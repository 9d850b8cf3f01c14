/*
 * Lays out a popup with two text lines, two chart areas and a scrolling list, and hands them to a
 * YourMatchesPage component on the popup's root. No match data is read here: the totals, best and
 * chart-top labels start empty and the plots are bare boxes. Build calls Chart once for each plot,
 * then switches the root off and stores the page in the static YourMatchesPage.mee.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>The "Your matches" page of the menu: totals, two charts and the recent matches.</summary>
public static class YourMatchesView
{
    private static readonly Vector2 PanelSize = new(1180f, 680f);
    /// <summary>
    /// Used for both plots. With centres at -290 and 290, a width of 500 leaves 80 units between
    /// them (-40 to 40), where the right chart's scale labels go.
    /// </summary>
    private static readonly Vector2 ChartSize = new(500f, 170f);

    public static YourMatchesPage Build(GameObject canvas)
    {
        var pop = UiKit.Popup(canvas, "YourMatchesPage", PanelSize, "Your matches");
        var page = pop.Root.AddComponent<YourMatchesPage>();
        pop.Root.AddComponent<BackClose>().Close = page.close;
        page.popUp = pop.Panel;
        // The page gets the very size the plots are built with, so keep the two equal when
        // resizing a chart.
        page.chartSize = ChartSize;
        UiKit.IconButton(pop.Panel, "YourMatchesCloseBtn", "icon_close", Place.TopRight(-40f, -40f), 60f, ButtonStyle.Danger, page.close, sound: false);

        page.totalsTxt = UiKit.Label(pop.Panel, "TotalsLine", "", Place.Top(0f, -100f), new Vector2(PanelSize.X - 60f, 36f), Theme.HeadingSize);
        page.bestTxt = UiKit.Label(pop.Panel, "BestLine", "", Place.Top(0f, -138f), new Vector2(PanelSize.X - 60f, 32f), Theme.BodySize, color: Theme.TextDim);

        page.sizeChart = Chart(pop.Panel, "SizeChart", "Size reached, last 50 matches", -290f, out page.sizeTopTxt, "older", "latest");
        page.dayChart = Chart(pop.Panel, "DayChart", "Matches per day, last 30 days", 290f, out page.dayTopTxt, "30 days ago", "today");

        // The list stops above the banner strip that runs along the bottom edge.
        page.list = UiKit.ScrollList(pop.Panel, "RecentMatches", Place.Bottom(0f, 132f), new Vector2(PanelSize.X - 60f, 170f));
        page.emptyTxt = UiKit.Label(pop.Panel, "NoMatchesYet", "No matches yet: play one and it shows here", Place.Bottom(0f, 138f), new Vector2(700f, 40f), Theme.BodySize, color: Theme.TextDim);
        pop.Root.SetActive(false);
        // Built hidden, so the page is known before it first wakes.
        YourMatchesPage.mee = page;
        return page;
    }

    // A framed plot area with its caption, the top of its scale and a 0, and words under both ends.
    private static GameObject Chart(GameObject panel, string name, string caption, float x, out Text top, string left, string right)
    {
        const float y = 45f;
        UiKit.Label(panel, name + "Caption", caption, Place.Center(x, y + ChartSize.Y / 2 + 30f), new Vector2(ChartSize.X, 32f), Theme.BodySize);
        // A sibling of the plot, not its parent, so the returned plot starts with no children.
        var frame = UiKit.Box(panel, name + "Frame", Place.Center(x, y), ChartSize + new Vector2(24f, 24f));
        UiKit.Flat(frame, Theme.PanelLight);
        var plot = UiKit.Box(panel, name, Place.Center(x, y), ChartSize);
        // Ends 14 units left of the plot and 2 clear of the frame: for x = 290 the label is
        // centred at -4 and ends at 26, while the frame starts at 28.
        top = UiKit.Label(panel, name + "Top", "", Place.Center(x - ChartSize.X / 2 - 44f, y + ChartSize.Y / 2 - 10f), new Vector2(60f, 26f), Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextDim);
        UiKit.Label(panel, name + "Zero", "0", Place.Center(x - ChartSize.X / 2 - 44f, y - ChartSize.Y / 2 + 10f), new Vector2(60f, 26f), Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextDim);
        // Moved in by half its width of 140, so the text starts flush with the plot's left edge;
        // the right label mirrors this.
        UiKit.Label(panel, name + "Left", left, Place.Center(x - ChartSize.X / 2 + 70f, y - ChartSize.Y / 2 - 28f), new Vector2(140f, 26f), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.TextDim);
        UiKit.Label(panel, name + "Right", right, Place.Center(x + ChartSize.X / 2 - 70f, y - ChartSize.Y / 2 - 28f), new Vector2(140f, 26f), Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextDim);
        return plot;
    }
}
