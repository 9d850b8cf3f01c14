using System.Runtime.InteropServices;

namespace Serplex.Desktop;

/// <summary>
/// Drawing threads of the software renderer. It starts one per core; at 1080p four of them draw a
/// frame in well under its 16.7 ms and spend a third less CPU than fifteen, which mostly wait on
/// each other (see docs/performance.md). A count the player set is kept; other drivers ignore it.
/// </summary>
public static partial class RendererThreads
{
    /// <summary>The software renderer's variable for its thread count.</summary>
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads the software renderer is given when the player set none.</summary>
    public const int Count = 4;

    /// <summary>Call before the window opens: the driver reads the variable when it starts.</summary>
    public static void BeforeWindow()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount <= Count) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        // The driver reads the process's own environment, which Environment.SetEnvironmentVariable
        // leaves alone on Linux.
        try
        {
            if (SetEnv(Variable, Count.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0)
                Environment.SetEnvironmentVariable(Variable, Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the driver keeps its own count.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
