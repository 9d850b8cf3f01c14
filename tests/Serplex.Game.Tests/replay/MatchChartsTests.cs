/*
 * Checks the numbers behind the match charts on hand-made histories. One test takes the newest
 * match sizes, picks a round top for the axis and scales the sizes into 0 to 1; the other counts
 * matches per day. Both use fixed dates, so the result does not depend on the day of the run.
 */
namespace Serplex.Game.Tests.Replay;

public class MatchChartsTests
{
    private static MatchEntry At(DateTime when, int size) => new(when, "ai", 0, 1, size, size, 0, 1, 60f, "", "");

    [Theory]
    // No match: a scale of 1, so nothing divides by zero; one match stands below the top; fifty keep the last fifty.
    [InlineData(0, 0, 1)]
    [InlineData(1, 37, 50)]
    [InlineData(50, 1234, 2000)]
    [InlineData(80, 1234, 2000)]
    public void The_size_chart_shows_the_last_fifty_matches_on_a_round_scale(int matches, int largest, int top)
    {
        var now = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        // Oldest first, with the planted size on the newest match and 0 to 6 on the rest. With 80
        // matches the first 30 drop out, and 1234 still sets the top of 2000.
        var history = Enumerable.Range(0, matches).Select(i => At(now.AddMinutes(i), i == matches - 1 ? largest : i % 7)).ToList();
        var sizes = MatchCharts.Sizes(history);
        Assert.Equal(Math.Min(matches, MatchCharts.SizeMatches), sizes.Count);
        if (matches > 0) Assert.Equal(largest, sizes[^1]);
        int scale = MatchCharts.ScaleTop(sizes);
        Assert.Equal(top, scale);
        Assert.All(sizes, v => Assert.InRange(MatchCharts.Height(v, scale), 0f, 1f));
    }

    [Fact]
    public void Matches_per_day_count_the_last_thirty_days_up_to_today()
    {
        var today = new DateTime(2027, 1, 30, 23, 0, 0);
        var history = new List<MatchEntry>
        {
            At(new DateTime(2026, 12, 31, 12, 0, 0), 1), // the 30th day back: outside
            At(new DateTime(2027, 1, 1, 0, 10, 0), 1),   // the first day shown
            At(new DateTime(2027, 1, 30, 1, 0, 0), 1),
            At(new DateTime(2027, 1, 30, 22, 0, 0), 1),
            At(new DateTime(2027, 2, 2, 0, 0, 0), 1),    // a clock set back: not counted
        };
        // The identity function keeps the dates as written, free of the machine's time zone.
        var days = MatchCharts.PerDay(history, today, d => d);
        Assert.Equal(MatchCharts.Days, days.Length);
        Assert.Equal((1, 2, 3), (days[0], days[^1], days.Sum()));
        Assert.Equal(2, MatchCharts.ScaleTop(days));
        // Thirty empty days still give a scale of 1, so bar heights can be divided by it.
        Assert.Equal(1, MatchCharts.ScaleTop(new int[MatchCharts.Days]));
    }
}
