/*
 * Checks how DesktopUrlOpener judges the process it starts to open a link. Run starts a shell
 * script in the opener's place, waits for the verdict and returns it with the lines sent to the
 * two callbacks: the short log and the detail. An opener counts as opened if it exits with 0 or is
 * still running after the settle time, and as failed if it exits with an error or cannot start.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Serplex.Desktop;
using Serplex.Engine;

namespace Serplex.Desktop.Tests;

public class UrlOpenerTests
{
    // A stand-in opener: a shell line that prints and exits as the system's opener would.
    private static (UrlOpening Opening, ConcurrentQueue<string> Log, ConcurrentQueue<string> Detail) Run(string script, double settle = 30)
    {
        // Output can still arrive after the verdict, while the test is already reading, so the
        // queues must bear use from several threads.
        var log = new ConcurrentQueue<string>();
        var detail = new ConcurrentQueue<string>();
        var opener = new DesktopUrlOpener(log.Enqueue, detail.Enqueue, settle);
        var psi = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        var opening = opener.Start(psi, "opener", "https://example.test/");
        // The wait ends before the default settle time of 30 s, so a script run with it gets its
        // verdict from its exit, not from staying up.
        var clock = Stopwatch.StartNew();
        while (!opening.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        return (opening, log, detail);
    }

    [Fact]
    public void An_opener_that_fails_is_a_failure_in_one_log_line_and_its_output_stays_out_of_the_terminal()
    {
        if (!OperatingSystem.IsLinux()) return;
        var (opening, log, detail) = Run("for i in $(seq 1 20); do echo \"browser $i: not found\" >&2; done; exit 3");
        Assert.True(opening.Failed, "an opener exiting 3 must not count as opened");
        var line = Assert.Single(log);
        Assert.StartsWith("could not open a browser (opener): it failed with exit code 3", line);
        // At most a few of its lines, and only in the log file.
        SpinWait.SpinUntil(() => detail.Count >= DesktopUrlOpener.OutputLines, 2000);
        // The script prints 20 lines, so an exact count shows that the rest were held back.
        Assert.Equal(DesktopUrlOpener.OutputLines, detail.Count);
    }

    [Fact]
    public void An_opener_that_exits_0_or_stays_up_with_a_browser_counts_as_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(Run("exit 0").Opening.Opened);
        // The script outlives the 0.2 s settle time, so the verdict falls while it is still
        // running.
        var (opening, log, _) = Run("sleep 5", settle: 0.2);
        Assert.True(opening.Opened);
        Assert.Empty(log);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_a_failure()
    {
        var log = new ConcurrentQueue<string>();
        // A missing program makes Process.Start throw. The opener has to turn that into a failed
        // opening by the time Start returns, as nothing waits here.
        var opening = new DesktopUrlOpener(log.Enqueue).Start(new ProcessStartInfo("/no/such/opener") { UseShellExecute = false }, "opener", "https://example.test/");
        Assert.True(opening.Failed);
        Assert.Single(log);
    }
}
