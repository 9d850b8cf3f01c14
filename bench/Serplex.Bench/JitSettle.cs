using System.Diagnostics;
using System.Runtime;

namespace Serplex.Bench;

/// <summary>
/// A warm-up that lasts until the runtime has finished compiling the code being timed. Run flat out, a
/// few hundred frames take a fraction of a second, while the runtime compiles hot methods a second time,
/// optimised, only after a pause in new compiles: timed that early, a figure measures first-pass code
/// that a player runs for the first second or so of a match at most. The warm-up runs on a throw-away
/// copy of the workload, so the timed run itself starts from the same state every time.
/// </summary>
internal static class JitSettle
{
    /// <summary>Steps at least <paramref name="atLeast"/> times, then until no method was compiled for <paramref name="quietSeconds"/>; returns the steps.</summary>
    public static int Warm(Action step, int atLeast, double quietSeconds = 0.5, double mostSeconds = 20)
    {
        for (int i = 0; i < atLeast; i++) step();
        var clock = Stopwatch.StartNew();
        long last = JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        int steps = atLeast;
        while (clock.Elapsed.TotalSeconds < mostSeconds)
        {
            step();
            steps++;
            long now = JitInfo.GetCompiledMethodCount();
            double t = clock.Elapsed.TotalSeconds;
            if (now != last) { last = now; quietSince = t; }
            else if (t - quietSince >= quietSeconds) break;
        }
        return steps;
    }
}
