namespace Serplex.Game;

/// <summary>What the "Your matches" charts show, worked out from the history: the series and their scales.</summary>
public static class MatchCharts
{
    public const int SizeMatches = 50, Days = 30;

    /// <summary>The size reached in each of the last <see cref="SizeMatches"/> matches, oldest first.</summary>
    public static List<int> Sizes(IReadOnlyList<MatchEntry> history)
    {
        var list = new List<int>();
        for (int i = Math.Max(0, history.Count - SizeMatches); i < history.Count; i++) list.Add(history[i].Size);
        return list;
    }

    /// <summary>Matches finished on each of the last <see cref="Days"/> days up to <paramref name="today"/>, oldest first.</summary>
    public static int[] PerDay(IReadOnlyList<MatchEntry> history, DateTime today, Func<DateTime, DateTime> toLocal)
    {
        var counts = new int[Days];
        var last = today.Date;
        foreach (var e in history)
        {
            int ago = (int)(last - toLocal(e.FinishedUtc).Date).TotalDays;
            if (ago >= 0 && ago < Days) counts[Days - 1 - ago]++;
        }
        return counts;
    }

    /// <summary>
    /// The top of a chart's scale: the largest value rounded up to 1, 2 or 5 times a power of ten, and
    /// never less than 1, so an empty chart still has a scale and a single match is not drawn at the edge.
    /// </summary>
    public static int ScaleTop(IEnumerable<int> values)
    {
        int max = 0;
        foreach (int v in values) max = Math.Max(max, v);
        if (max <= 1) return 1;
        long step = 1;
        while (true)
        {
            foreach (int k in (ReadOnlySpan<int>)[1, 2, 5])
                if (k * step >= max) return (int)Math.Min(int.MaxValue, k * step);
            step *= 10;
        }
    }

    /// <summary>Where a value stands on a scale, from 0 (bottom) to 1 (top).</summary>
    public static float Height(int value, int top) => top <= 0 ? 0f : Math.Clamp((float)value / top, 0f, 1f);
}
