using System.Diagnostics;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>Opens a checked link in the player's browser; the address is one argument, never shell text.</summary>
public sealed class DesktopUrlOpener(Action<string> log) : IUrlOpener
{
    public void Open(string url)
    {
        string tool = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"could not open a browser ({tool}): {e.Message}");
        }
    }
}
