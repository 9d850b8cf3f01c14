using System.Runtime.InteropServices;
using Serplex.Engine;

namespace Serplex.Desktop;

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
