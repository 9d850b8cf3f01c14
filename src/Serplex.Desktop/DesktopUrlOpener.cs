using System.Diagnostics;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Opens a checked link in the player's browser; the address is one argument, never shell text.
/// The opener's output goes nowhere and nothing waits on it: a frame never blocks on the browser.
/// An opener that starts and then fails says so in the log when it exits.
/// </summary>
public sealed class DesktopUrlOpener(Action<string> log) : IUrlOpener
{
    public bool Open(string url)
    {
        string tool = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // No pipes: the child's output goes to the terminal like the game's own (the child
            // cannot read the game's input), so nothing fills up unread.
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = true };
            psi.ArgumentList.Add(url);
            var p = Process.Start(psi);
            if (p == null) { log($"could not open a browser ({tool}): it did not start"); return false; }
            p.StandardInput.Close();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                // explorer.exe answers 1 even when it opened the page.
                if (p.ExitCode != 0 && !OperatingSystem.IsWindows()) log($"could not open a browser: {tool} failed with exit code {p.ExitCode}");
                p.Dispose();
            };
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"could not open a browser ({tool}): {Printable.Of(e.Message)}");
            return false;
        }
    }
}
