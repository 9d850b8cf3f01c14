using System.Runtime.InteropServices;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Finds out whether a window can be opened at all. Raylib does not survive a failed start of its
/// window system, so the X display is tried first and a missing one is reported in one line. A busy
/// X server turns connections away now and then, so the probe tries a few times before giving up.
/// </summary>
public static class DisplayProbe
{
    private static readonly int[] RetryDelaysMs = [50, 150, 400];

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "no display: set DISPLAY (or run under xvfb-run -a) to open the game window";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(x)) return null;

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no display: the X11 client library (libX11.so.6) is not installed";
        NativeLibrary.Free(x11);
        // The protocol library connects without printing the server's refusal to the terminal.
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var xcb)) return null;
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                var held = HeldStderr.Start();
                bool? ok = TryConnect(xcb);
                if (ok == false) held.Discard(); else held.Dispose();
                if (ok != false) return null;
                if (attempt == RetryDelaysMs.Length)
                    return $"no display: cannot connect to X display \"{Printable.Of(x, 80)}\" (is it running? try xvfb-run -a)";
                Thread.Sleep(RetryDelaysMs[attempt]);
            }
        }
        finally { NativeLibrary.Free(xcb); }
    }

    // Null when the library lacks the calls (then the window itself is the test).
    private static unsafe bool? TryConnect(nint xcb)
    {
        if (!NativeLibrary.TryGetExport(xcb, "xcb_connect", out var connect)
            || !NativeLibrary.TryGetExport(xcb, "xcb_connection_has_error", out var hasError)
            || !NativeLibrary.TryGetExport(xcb, "xcb_disconnect", out var disconnect))
            return null;
        var c = ((delegate* unmanaged<byte*, int*, nint>)connect)(null, null); // null: the display named by DISPLAY
        // A failed connect still returns an object that must be given back.
        bool ok = c != 0 && ((delegate* unmanaged<nint, int>)hasError)(c) == 0;
        if (c != 0) ((delegate* unmanaged<nint, void>)disconnect)(c);
        return ok;
    }
}
