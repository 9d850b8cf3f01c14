using System.Diagnostics;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Opens a checked link in the player's browser; the address is one argument, never shell text.
/// Nothing waits on the opener: its exit code finishes the handle from the process's own thread
/// (0 opened, anything else failed), and an opener still running after <see cref="SettleSeconds"/>
/// has a browser up in its place, which counts as opened. What the opener prints goes to the log
/// file only, a few lines per try; one line in the game's log says when it failed.
/// </summary>
public sealed class DesktopUrlOpener(Action<string> log, Action<string>? detail = null, double settleSeconds = DesktopUrlOpener.SettleSeconds) : IUrlOpener
{
    /// <summary>Seconds after which an opener that has not exited counts as having opened the page.</summary>
    public const double SettleSeconds = 3;
    /// <summary>Lines of the opener's own output kept per try.</summary>
    public const int OutputLines = 12;

    private readonly Action<string> detail = detail ?? (_ => { });

    public UrlOpening Open(string url)
    {
        string tool = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            // The child cannot read the game's input, and its output is ours to read: a browser
            // started in the opener's place inherits these pipes, so they are read to their end.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(url);
        return Start(psi, tool, url, OperatingSystem.IsWindows());
    }

    /// <summary>Runs <paramref name="psi"/> as the opener of <paramref name="url"/>. With
    /// <paramref name="exitCodeLies"/> (explorer.exe answers 1 even when it opened the page) only a
    /// failure to start counts as failed.</summary>
    internal UrlOpening Start(ProcessStartInfo psi, string tool, string url, bool exitCodeLies = false)
    {
        var opening = new UrlOpening(url);
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Failed(opening, tool, $"could not start it ({Printable.Of(e.Message)})");
            return opening;
        }
        if (p == null)
        {
            Failed(opening, tool, "it did not start");
            return opening;
        }
        int kept = 0, ends = 0;
        var lastLine = new string[1];
        // The pipes end when the opener and any browser it left behind have closed them: only then
        // is the process let go, so a browser never writes into a closed pipe while the game runs.
        void End()
        {
            if (Interlocked.Increment(ref ends) == 3) p.Dispose();
        }
        void Output(object? _, DataReceivedEventArgs e)
        {
            if (e.Data == null) { End(); return; }
            int n = Interlocked.Increment(ref kept);
            Volatile.Write(ref lastLine[0], e.Data);
            if (n <= OutputLines) detail($"{tool}: {Printable.Of(e.Data)}");
        }
        p.OutputDataReceived += Output;
        p.ErrorDataReceived += Output;
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            int code;
            try
            {
                // A moment for the last lines, so a failure can say what the opener said.
                p.WaitForExit(200);
                code = p.ExitCode;
            }
            catch (InvalidOperationException) { code = -1; }
            if (code == 0 || exitCodeLies) opening.Succeed();
            else
            {
                string? last = Volatile.Read(ref lastLine[0]);
                Failed(opening, tool, $"it failed with exit code {code}" + (last != null ? $" ({Printable.Of(last)})" : ""));
            }
            End();
        };
        try
        {
            p.StandardInput.Close();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        // An opener that hands over to a browser in the foreground stays until the browser closes.
        _ = Task.Delay(TimeSpan.FromSeconds(settleSeconds)).ContinueWith(_ => opening.Succeed(), TaskScheduler.Default);
        return opening;
    }

    private void Failed(UrlOpening opening, string tool, string why)
    {
        if (opening.IsDone) return;
        log($"could not open a browser ({tool}): {why}");
        opening.Fail("no browser");
    }
}
