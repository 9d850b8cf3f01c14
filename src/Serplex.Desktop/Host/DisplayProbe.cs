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

/// <summary>
/// Opens the game window so that a display turning the window away ends the program with one line
/// and exit code 3 instead of a crash. Raylib goes on into its renderer after its window system
/// failed to start, so its own report of that failure is the last moment to step in: the program
/// then starts itself again a few times (the display may be busy for a moment only), and gives up
/// with the one line after that.
/// </summary>
internal static unsafe class WindowStart
{
    public const int DisplayRefused = 3;
    private const string AttemptVariable = "SERPLEX_WINDOW_ATTEMPT";
    private const int MaxAttempts = 3;
    private static readonly string[] FatalReports =
    [
        "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "GLFW: Failed to get primary monitor",
    ];

    private static Action<string> log = _ => { };
    private static bool opening;
    private static HeldStderr? held;
    // Reports made while the window opens: shown once it is open, dropped if it never opens.
    private static readonly List<string> openingReports = new();

    /// <summary>Sends Raylib's reports to <paramref name="sink"/> from now on.</summary>
    public static void RouteReports(Action<string> sink)
    {
        log = sink;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnReport);
    }

    /// <summary>Runs <paramref name="open"/> (which calls InitWindow) under the guard.</summary>
    public static void Open(Action open)
    {
        opening = true;
        held = HeldStderr.Start();
        try { open(); }
        finally
        {
            opening = false;
            held.Dispose();
            held = null;
            foreach (var r in openingReports) log(r);
            openingReports.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnReport(int level, sbyte* text, sbyte* args)
    {
        string format = new(text);
        if (opening && Array.Exists(FatalReports, f => format.StartsWith(f, StringComparison.Ordinal)))
            GiveUp(format);
        string line = "raylib: " + Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
        if (opening) openingReports.Add(line); else log(line);
    }

    private static void GiveUp(string why)
    {
        held?.Discard();
        int attempt = int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), out int a) ? a : 1;
        if (attempt < MaxAttempts && OperatingSystem.IsLinux())
        {
            Thread.Sleep(200 * attempt);
            StartAgain(attempt + 1);
        }
        log($"no display: the X display refused the game window ({why} after {attempt} tries)");
        Environment.Exit(DisplayRefused);
    }

    // The same command line and environment, one attempt further; returns only if that failed.
    private static void StartAgain(int attempt)
    {
        string[] argv;
        try { argv = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var env = new List<string>();
        foreach (System.Collections.DictionaryEntry kv in Environment.GetEnvironmentVariables())
            if ((string)kv.Key != AttemptVariable) env.Add($"{kv.Key}={kv.Value}");
        env.Add($"{AttemptVariable}={attempt}");
        Console.Out.Flush();
        Console.Error.Flush();
        _ = execve("/proc/self/exe", [.. argv, null], [.. env, null]);
    }

    [DllImport("libc", SetLastError = true)] private static extern int execve(string path, string?[] argv, string?[] envp);
}

/// <summary>
/// Holds back what native code writes on stderr (Xlib prints a refusing server's reason there)
/// and shows it when disposed, unless discarded. The game's own lines are not held: the runtime
/// writes them through a handle of its own.
/// </summary>
internal sealed unsafe class HeldStderr : IDisposable
{
    private int saved = -1, hold = -1;

    public static HeldStderr Start()
    {
        var h = new HeldStderr();
        if (!OperatingSystem.IsLinux()) return h;
        string path = Path.Combine(Path.GetTempPath(), "serplex-stderr-" + Guid.NewGuid().ToString("N"));
        h.hold = open(path, 0x2 | 0x40 | 0x80, 0x180); // read-write, create, exclusive, 0600
        if (h.hold < 0) return h;
        _ = unlink(path);
        h.saved = dup(2);
        if (h.saved < 0 || dup2(h.hold, 2) < 0) h.Close();
        return h;
    }

    /// <summary>Puts stderr back and drops what was held.</summary>
    public void Discard() => Close();

    public void Dispose()
    {
        if (saved < 0) return;
        _ = dup2(saved, 2);
        long size = lseek(hold, 0, 2);
        if (size > 0 && size < 1 << 20)
        {
            var buf = new byte[size];
            lseek(hold, 0, 0);
            long n;
            fixed (byte* p = buf) n = read(hold, p, (nint)size);
            if (n > 0) { using var err = Console.OpenStandardError(); err.Write(buf, 0, (int)n); }
        }
        Close();
    }

    private void Close()
    {
        if (saved >= 0) { _ = dup2(saved, 2); _ = close(saved); saved = -1; }
        if (hold >= 0) { _ = close(hold); hold = -1; }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);
    [DllImport("libc")] private static extern int unlink(string path);
    [DllImport("libc")] private static extern int dup(int fd);
    [DllImport("libc")] private static extern int dup2(int fd, int to);
    [DllImport("libc")] private static extern int close(int fd);
    [DllImport("libc")] private static extern long lseek(int fd, long offset, int whence);
    [DllImport("libc")] private static extern long read(int fd, byte* buf, nint count);
}
