using System.Runtime.InteropServices;

namespace Serplex.Desktop;

/// <summary>
/// Finds out whether a window can be opened at all. Raylib does not survive a failed start of its
/// window system, so the X display is tried first and a missing one is reported in one line.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static unsafe string? Problem()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "no display: set DISPLAY (or run under xvfb-run -a) to open the game window";
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(x)) return null;

        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "no display: the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null;
            var openFn = (delegate* unmanaged<byte*, nint>)open;
            var closeFn = (delegate* unmanaged<nint, int>)close;
            nint display = openFn(null); // null: the display named by DISPLAY
            if (display == 0) return $"no display: cannot connect to X display \"{x}\" (is it running? try xvfb-run -a)";
            closeFn(display);
            return null;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
