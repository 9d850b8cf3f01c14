/*
 * Shows the stored match history as totals, two charts and a list of recent matches. open
 * activates the page and calls Fill, which reads the history once and passes the same entries to
 * the size chart, the day chart and the list. Each drawing step first clears its container, so
 * Fill can run again without leaving old pictures or rows behind. OpenFromMenu reaches the page
 * through the static mee and closes the menu, and close brings the menu back.
 */
using System.Globalization;
using System.Numerics;
using Serplex.Engine;
using Serplex.Game.Scenes;

namespace Serplex.Game;

/// <summary>
/// "Your matches": the totals over every match, the size reached over the last fifty, the matches of
/// each of the last thirty days, and the recent matches, each opening its replay while it is kept.
/// </summary>
public class YourMatchesPage : Behaviour
{
    public static YourMatchesPage? mee;

    public GameObject? popUp;
    public Text? totalsTxt, bestTxt, sizeTopTxt, dayTopTxt, emptyTxt;
    public GameObject? sizeChart, dayChart;
    public ScrollRect? list;
    public Vector2 chartSize;

    /// <summary>
    /// Matched by index to MatchHistory.Modes, so both must keep the same order, and a mode added
    /// there needs a name here or Fill goes past the end.
    /// </summary>
    private static readonly string[] ModeNames = ["Endless", "Online", "Battle", "Challenge"];

    static YourMatchesPage() => EngineStatics.Register(() => mee = null);

    protected override void Awake() => mee = this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference, so a page destroyed late does not wipe out
        // its successor.
        if (mee == this) mee = null;
    }

    public void open()
    {
        AudioClipManager.Instance?.Play(2);
        GameObject.SetActive(true);
        Fill();
        UiFx.SlideIn(popUp, new Vector3(0f, -15f, 0f), UiFx.Above, 0.5f);
        BackButton.Opened(GameObject);
    }

    /// <summary>The menu's "Your matches" button.</summary>
    public static void OpenFromMenu()
    {
        if (mee == null || mee.GameObject.IsDestroyed) return;
        MenuFx.Click();
        mee.open();
        menuPageHandler.mee?.close();
    }

    public void close() => BackButton.CloseIfOnTop(GameObject, () => menuPageHandler.mee?.open());

    public void Fill()
    {
        var history = MatchHistory.Recent();
        var c = CultureInfo.InvariantCulture;
        int secs = Math.Max(0, MatchHistory.SecondsPlayed);
        // Hours are not wrapped, minutes and seconds are padded: 3725 seconds reads 1:02:05.
        UiFx.SetText(totalsTxt, $"Matches {MatchHistory.Count.ToString(c)}    Time played {secs / 3600}:{secs / 60 % 60:00}:{secs % 60:00}    Kills {MatchHistory.Kills.ToString(c)}");
        var best = new List<string>();
        for (int i = 0; i < MatchHistory.Modes.Length; i++) best.Add($"{ModeNames[i]} {MatchHistory.BestSize(MatchHistory.Modes[i]).ToString(c)}");
        UiFx.SetText(bestTxt, "Best size:  " + string.Join("   ", best));

        var sizes = MatchCharts.Sizes(history);
        int sizeTop = MatchCharts.ScaleTop(sizes);
        UiFx.SetText(sizeTopTxt, sizeTop.ToString(c));
        DrawLine(sizes, sizeTop);
        var days = MatchCharts.PerDay(history, DateTime.Now, static d => d.ToLocalTime());
        int dayTop = MatchCharts.ScaleTop(days);
        UiFx.SetText(dayTopTxt, dayTop.ToString(c));
        DrawBars(days, dayTop);
        FillList(history);
    }

    // Dots joined by smaller dots: a line chart from the game's own pictures.
    private void DrawLine(List<int> values, int top)
    {
        if (sizeChart == null) return;
        Clear(sizeChart);
        // Maps a value to a point measured from the chart's centre. With a width of 600, three
        // values land at x -300, 0 and 300; a single value sits at 0, which also avoids dividing
        // by zero.
        Vector2 At(int i) => new(
            values.Count == 1 ? 0f : -chartSize.X / 2 + chartSize.X * i / (values.Count - 1),
            -chartSize.Y / 2 + chartSize.Y * MatchCharts.Height(values[i], top));
        for (int i = 0; i < values.Count; i++)
        {
            var p = At(i);
            if (i > 0)
            {
                var q = At(i - 1);
                // Three small dots at a quarter, half and three quarters of the way from the
                // previous point.
                for (int k = 1; k < 4; k++)
                {
                    var m = Vector2.Lerp(q, p, k / 4f);
                    UiKit.Picture(sizeChart, "SizeLine" + i + "_" + k, "circle", Place.Center(m.X, m.Y), new Vector2(4f, 4f), Theme.Primary);
                }
            }
            UiKit.Picture(sizeChart, "SizeDot" + i, "circle", Place.Center(p.X, p.Y), new Vector2(10f, 10f), Theme.Gold);
        }
    }

    private void DrawBars(int[] counts, int top)
    {
        if (dayChart == null) return;
        Clear(dayChart);
        float slot = chartSize.X / counts.Length;
        for (int i = 0; i < counts.Length; i++)
        {
            float h = chartSize.Y * MatchCharts.Height(counts[i], top);
            // A day without height gets no bar but keeps its slot, so the other bars stay in
            // place.
            if (h <= 0f) continue;
            // Boxes are placed by their centre, so half the height is added to stand the bar on
            // the chart's bottom edge. With a width of 600 and 30 days a slot is 20, the first bar
            // is centred at x -290 and is 14 wide.
            var bar = UiKit.Box(dayChart, "DayBar" + i, Place.Center(-chartSize.X / 2 + slot * (i + 0.5f), -chartSize.Y / 2 + h / 2), new Vector2(slot * 0.7f, h));
            UiKit.Flat(bar, i == counts.Length - 1 ? Theme.Primary : Theme.Info);
        }
    }

    private void FillList(List<MatchEntry> history)
    {
        if (list?.Content == null) return;
        Clear(list.Content.GameObject);
        SetActive(emptyTxt?.GameObject, history.Count == 0);
        string folder = Path.Combine(World.Current.App.DataDir, MatchRecorder.FolderName);
        int shown = 0;
        // Walks back from the end of the history and stops after 30 rows; shown numbers the rows
        // from the top.
        for (int i = history.Count - 1; i >= 0 && shown < 30; i--, shown++)
        {
            var e = history[i];
            var row = UiKit.AddRow(list, "MatchRow" + shown, 58f);
            // An entry whose mode is not in the table gives -1 and shows its stored mode text
            // instead of a name.
            int mode = Array.IndexOf(MatchHistory.Modes, e.Mode);
            // The cast drops the fraction: 125.9 seconds is shown as 2:05.
            int s = (int)e.Seconds;
            string line = $"{e.FinishedUtc.ToLocalTime():MMM d  HH:mm}    {(mode >= 0 ? ModeNames[mode] : e.Mode)}    size {e.Size}    {e.Kills} kills    {s / 60}:{s % 60:00}";
            UiKit.Label(row, "MatchRowText", line, Place.Left(400f, 0f), new Vector2(760f, 50f), Theme.BodySize, TextAnchor.MiddleLeft);
            // Only the file name of the stored replay is used, so the path always points directly
            // into the recorder's folder. An entry without a replay gets an empty path and, like
            // one whose file is gone, the "not kept" label.
            string path = e.Replay.Length > 0 ? Path.Combine(folder, Path.GetFileName(e.Replay)) : "";
            if (path.Length > 0 && File.Exists(path))
                UiKit.Button(row, "MatchRowWatch", "Watch", Place.Right(-90f, 0f), new Vector2(160f, 48f), ButtonStyle.Secondary, () => MatchRecorder.Watch(path), "icon_video", sound: false);
            else
                UiKit.Label(row, "MatchRowNoReplay", "not kept", Place.Right(-90f, 0f), new Vector2(160f, 48f), Theme.SmallSize, color: Theme.TextDim);
        }
    }

    private static void Clear(GameObject parent)
    {
        // Goes from last to first because destroying a child at once shifts the indexes of those
        // after it.
        for (int i = parent.Transform.ChildCount - 1; i >= 0; i--) World.Current.DestroyNow(parent.Transform.GetChild(i).GameObject);
    }

    private static void SetActive(GameObject? go, bool on) => go?.SetActive(on);
}
