/*
 * Checks the path of a log line from a Debug call to the host, and the two helpers that tidy
 * lines. The first test builds a HeadlessHost whose scene logs at each level and compares the
 * LogEntry values handed to the LogEntries callback. The Printable tests pin escaping and the cut
 * to a byte budget. The LogFolding tests pass in their own sink and clock, so time moves only when
 * the test moves it.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Lines_carry_their_level_and_category_to_the_host()
    {
        var seen = new List<LogEntry>();
        var scenes = new SceneList().Add("Match", _ =>
        {
            Debug.LogDebug(LogCategory.Ads, "---- SetInitialAdIndex");
            Debug.Log("plain");
            Debug.LogWarning("careful");
            Debug.LogError("broken");
        });
        // Constructing the host already runs the scene's delegate, so seen is filled without a
        // Step.
        using var host = new HeadlessHost(scenes, new HostOptions { LogEntries = seen.Add });
        Assert.Equal(
            [(LogSeverity.Debug, "ads", "---- SetInitialAdIndex"), (LogSeverity.Info, "game", "plain"), (LogSeverity.Warning, "game", "careful"), (LogSeverity.Error, "game", "broken")],
            seen.Where(e => e.Category != LogCategory.Engine).Select(e => (e.Level, e.Category, e.Text)));
        // Every level stays in the world's own lines.
        Assert.Contains("---- SetInitialAdIndex", host.LogLines);
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("crlf\r\n2027-01-04 13:00:00.000 forged", "crlf\\r\\n2027-01-04 13:00:00.000 forged")]
    [InlineData("tab\tand \u001b[2J", "tab\\tand \\x1b[2J")]
    public void A_log_line_stays_one_line(string line, string written)
        => Assert.Equal(written, Printable.Line(line));

    [Fact]
    public void A_long_line_is_cut_to_its_byte_budget_whole_characters_only()
    {
        string cut = Printable.Line(new string('é', 3000) + "😀", maxBytes: 100);
        // 3000 two-byte characters make 6000 bytes before the emoji. The upper bound covers the
        // note as well as the kept text; the lower one catches a cut that throws away far too
        // much.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(cut), 60, 100);
        Assert.Matches(@"^é+\.\.\. \(\d+ more characters\)$", cut);
        // Just inside the budget: nothing cut, no note.
        Assert.Equal(new string('x', 100), Printable.Line(new string('x', 100), maxBytes: 100));
        // A pair is never split.
        string pairs = Printable.Line(string.Concat(Enumerable.Repeat("😀", 40)), maxBytes: 100);
        // Half a surrogate pair has no UTF-8 form and would encode as U+FFFD, so the round trip
        // exposes a split.
        Assert.DoesNotContain('\uFFFD', System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(pairs)));
    }

    [Fact]
    public void A_storm_of_one_error_is_one_line_a_second_with_its_count()
    {
        double now = 0;
        var written = new List<LogEntry>();
        var fold = new LogFolding(written.Add, () => now);
        // 40 failures a second for 3.5 s, numbers changing, with other lines in between.
        for (int i = 0; i < 140; i++, now += 0.025)
        {
            fold.Write(new LogEntry(LogSeverity.Error, "prefs", $"preferences: cannot open (attempt {i}), retrying"));
            fold.Write(new LogEntry(LogSeverity.Debug, "ads", "retry"));
            fold.Flush();
        }
        // Forces out the count still held for the unfinished second; without it the sum below
        // would fall short of 140.
        fold.Flush(all: true);
        var errors = written.Where(e => e.Level == LogSeverity.Error).Select(e => e.Text).ToList();
        Assert.InRange(errors.Count, 4, 5);
        Assert.Equal("preferences: cannot open (attempt 0), retrying", errors[0]);
        // The first line stands for one failure and carries no count; the later ones must add up
        // to the other 139.
        int counted = 1 + errors.Skip(1).Sum(t => int.Parse(System.Text.RegularExpressions.Regex.Match(t, @"\((\d+) times? in the last").Groups[1].Value));
        Assert.Equal(140, counted);
        Assert.Equal(140, written.Count(e => e.Level == LogSeverity.Debug));
    }

    [Fact]
    public void Different_errors_are_not_folded_together()
    {
        var written = new List<string>();
        // The clock stands still, so the repeated warning is held until Flush(all: true) writes it
        // with a span of 0.0 s.
        var fold = new LogFolding(e => written.Add(e.Text), () => 0);
        fold.Write(new LogEntry(LogSeverity.Error, "net", "menu-ad: timed out"));
        fold.Write(new LogEntry(LogSeverity.Error, "net", "common: timed out"));
        fold.Write(new LogEntry(LogSeverity.Warning, "net", "menu-ad: timed out"));
        fold.Write(new LogEntry(LogSeverity.Warning, "net", "menu-ad: timed out"));
        fold.Flush(all: true);
        Assert.Equal(["menu-ad: timed out", "common: timed out", "menu-ad: timed out", "menu-ad: timed out (1 time in the last 0.0 s)"], written);
    }
}
