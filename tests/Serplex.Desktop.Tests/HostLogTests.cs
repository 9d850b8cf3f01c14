/*
 * Checks how HostLog shares lines between its log file and the terminal, which is a StringWriter
 * here. Each test writes inside a using block, keeps the file's path, and reads the file only
 * after the log is disposed. Between them the tests cover the severity filter, the cost of a write
 * on the calling thread and the folding of repeated lines.
 */
using Serplex.Desktop;
using Serplex.Engine;

namespace Serplex.Desktop.Tests;

public class HostLogTests
{
    [Theory]
    [InlineData(false, new[] { "data folder: /d; seed 7", "audio: no sound device, playing silent", "frame 3: broken" })]
    [InlineData(true, new[] { "---- SetInitialAdIndex", "data folder: /d; seed 7", "audio: no sound device, playing silent", "frame 3: broken" })]
    public void A_debug_line_reaches_the_file_and_the_terminal_only_when_verbose(bool verbose, string[] onTerminal)
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-hostlog-" + Guid.NewGuid().ToString("N"));
        var terminal = new StringWriter();
        try
        {
            string file;
            using (var log = new HostLog(dir, verbose, terminal))
            {
                log.Write(LogSeverity.Debug, LogCategory.Ads, "---- SetInitialAdIndex");
                log.Write(LogSeverity.Info, LogCategory.Host, "data folder: /d; seed 7");
                log.Write(LogSeverity.Warning, LogCategory.Host, "audio: no sound device, playing silent");
                log.Write(LogSeverity.Error, LogCategory.Host, "frame 3: broken");
                file = log.File!.FilePath;
            }
            // The terminal gets the bare message, without stamp, severity or category, while the
            // file has all three.
            Assert.Equal(onTerminal, terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // Both cases expect the same four lines, as verbose changes only the terminal. The
            // slice drops the 24-character stamp, and severities are padded to five letters, hence
            // the two spaces after INFO.
            Assert.Equal(
                ["DEBUG ads: ---- SetInitialAdIndex", "INFO  host: data folder: /d; seed 7", "WARN  host: audio: no sound device, playing silent", "ERROR host: frame 3: broken"],
                File.ReadAllLines(file).Select(l => l[24..]));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_debug_line_in_play_costs_the_games_thread_no_allocation()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-hostlog-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file;
            using (var log = new HostLog(dir, verbose: false, new StringWriter()))
            {
                var entry = new LogEntry(LogSeverity.Debug, LogCategory.Ads, "Show Banner");
                // A first write and flush get one-time allocations out of the way before the count
                // starts. The entry is also built beforehand, so only Write is measured.
                log.Write(entry);
                log.File!.Flush();
                // This counter covers the calling thread alone; what another thread allocates to
                // write the file is not in it.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++) log.Write(entry);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
                file = log.File.FilePath;
            }
            var lines = File.ReadAllLines(file);
            // One warm-up line and 100 measured ones: the zero was not reached by dropping or
            // folding lines.
            Assert.Equal(101, lines.Length);
            Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} DEBUG ads: Show Banner$", l));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_storm_of_one_error_is_folded_on_the_terminal_and_in_the_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-hostlog-" + Guid.NewGuid().ToString("N"));
        var terminal = new StringWriter();
        double now = 0;
        try
        {
            string file;
            // A store failing in a loop: 476 lines in 12 s.
            using (var log = new HostLog(dir, verbose: false, terminal, () => now))
            {
                // The log reads this variable as its clock, so 12 seconds pass without waiting.
                // Lines come about 0.025 s apart, some 40 a second.
                for (int i = 0; i < 476; i++, now += 12.0 / 476)
                {
                    log.Write(LogSeverity.Error, "prefs", "preferences: the store cannot be opened; nothing was saved");
                    log.Tick();
                }
                file = log.File!.FilePath;
            }
            int shown = terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
            // Roughly one line a second may remain of the 476, with a little room for the first
            // line and the closing one.
            Assert.InRange(shown, 12, 14);
            Assert.Equal(shown, File.ReadAllLines(file).Length);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
