using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Desktop;

/// <summary>
/// Flies the player's snake for a frame-rate run: it cannot die, wanders the arena and turns back
/// well before the edge, so every frame shows a busy match. Also keeps the frame times.
/// </summary>
public sealed partial class BenchPilot
{
    /// <summary>Frames left out of the figures while the match settles (loading cover, first spawns).</summary>
    public const int WarmupFrames = 120;

    /// <summary>With parts to leave out, the run takes turns in blocks of this many frames, so both halves see the same load.</summary>
    public const int BlockFrames = 60;

    /// <summary>A frame longer than this is a hitch a player sees (a frame and a half at 60 fps).</summary>
    public const double HitchMs = 25.0;

    // Figures of one half of the run: everything drawn, or the chosen parts left out.
    private sealed class Half(int frames)
    {
        public readonly double[] FrameMs = new double[frames], WorkMs = new double[frames];
        public int Count;
        // Bytes of the frames that made no object, and how many frames did make some.
        public long Bytes;
        public int BytesFrames, MadeFrames;
        public double Wall;
        public TimeSpan Cpu, MainCpu;
        public bool MainKnown = true;
    }

    private readonly Half[] halves;
    private readonly int frames, warmup;
    private readonly bool fromStart;
    private readonly string mode;
    // From the start: the loading screen and the menu until the press, measured on their own.
    private readonly Half start = new(StartFramesAtMost);
    private bool inMatch;
    private string shownScene = "";
    private double shownSince;
    private int count, seen;
    private uint state;
    private Vector3 aim = Vector3.UnitZ;
    private int timer;
    private TimeSpan blockCpu, blockMain;
    private long blockStart;

    /// <summary>The parts left out in every other block (none: one plain run).</summary>
    public Renderer.Parts Skip { get; }

    /// <summary>
    /// A run of this many measured frames. fromStart measures from the first frame on: the pilot
    /// reaches the match as a player does, through the loading screen and the menu's play button for
    /// the mode, and the match's frames count from the frame that loads it.
    /// </summary>
    public BenchPilot(int frames, int seed, Renderer.Parts skip = Renderer.Parts.None, bool fromStart = false, string mode = "ai")
    {
        this.frames = frames;
        this.fromStart = fromStart;
        this.mode = mode;
        inMatch = !fromStart;
        warmup = fromStart ? 0 : WarmupFrames;
        Skip = skip;
        halves = skip == Renderer.Parts.None ? [new Half(frames)] : [new Half(frames), new Half(frames)];
        state = (uint)seed * 2654435761u + 1u;
        if (state == 0) state = 1;
    }

    /// <summary>From the start, a match not reached in this many frames (a minute) ends the run.</summary>
    public const int StartFramesAtMost = 3600;

    public bool Done => count >= frames || start.Count >= StartFramesAtMost;

    /// <summary>What the renderer leaves out on the coming frame.</summary>
    public Renderer.Parts SkipNow => halves.Length > 1 && seen >= warmup && (count / BlockFrames) % 2 == 1 ? Skip : Renderer.Parts.None;

    /// <summary>Before the frame: on the way to the match, do what the player would; in it, keep the player alive and steer it.</summary>
    public void Steer(InputState input)
    {
        if (!inMatch)
        {
            TowardMatch(input);
            return;
        }
        var gm = GameManagerSerplex.instance;
        if (gm == null) return;
        gm.IwontDie = true;
        var head = gm.MysnakeComponent?.SnakeHead?.Transform;
        if (head == null) return;
        var at = head.Position;
        var pop = Population.instance;
        float rx = pop != null && pop.RangeX > 0f ? pop.RangeX : 600f, rz = pop != null && pop.RangeZ > 0f ? pop.RangeZ : 295f;
        if (MathF.Abs(at.X) > rx * 0.7f || MathF.Abs(at.Z) > rz * 0.7f)
        {
            // Back toward the middle, with a little slant so it does not shuttle on one line.
            aim = Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z) + new Vector3(aim.Z, 0f, -aim.X) * 0.3f);
            timer = 60;
        }
        else if (--timer <= 0)
        {
            timer = 45 + (int)(Next() % 60);
            float a = (Next() & 0xFFFF) / 65536f * MathF.Tau;
            aim = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        input.SetAxis("Horizontal", aim.X);
        input.SetAxis("Vertical", aim.Z);
    }

    // A page is answered once it has been on screen a moment, as a player reads before clicking:
    // the first run's gift is claimed, the first visit's help page passed, a card over the menu
    // closed, then the mode is played.
    private void TowardMatch(InputState input)
    {
        string scene = SceneManager.ActiveSceneName;
        double now = Time.UnscaledTime;
        if (scene != shownScene)
        {
            shownScene = scene;
            shownSince = now;
        }
        if (now - shownSince < PageOnStart.SettleSeconds) return;
        if (WelcomeGiftPage.instance is { IsShowing: true } gift)
        {
            gift.claimBtnClick();
            shownSince = now;
            return;
        }
        if (scene != "Menu") return;
        if (startPage.mee is { } help && help.GameObject.ActiveSelf)
        {
            help.conquerClick();
            shownSince = now;
            return;
        }
        if (menuPageHandler.mee is not { } menu) return;
        if (!menuPageHandler.QuietMenu())
        {
            // A card over the menu (the rating prompt, the menu picture) goes with the back key.
            if (ServiceOverlays.instance is { } cards && cards.AnyCardShowing()) input.Back();
            shownSince = now;
            return;
        }
        if (menu.nameEntryObj is { } name && name.Text.Length < menuPageHandler.MinNameLength) name.Text = "Pilot";
        switch (mode)
        {
            case "online": menu.playOnline(); break;
            case "battle": menu.playBattleMode(); break;
            case "challenge": menu.playChallengeMode(); break;
            default: menu.playAgainstAI(); break;
        }
        shownSince = now;
    }

    /// <summary>
    /// After the frame: its whole length, the part spent before waiting for the next one, the bytes
    /// its work allocated on the main thread, and whether it made objects (whose bytes are their own).
    /// </summary>
    /// <remarks>From the start, <paramref name="matchLoaded"/> says whether the match was loaded by the frame's end: the frame that loads it is its first.</remarks>
    public void Record(double frameSeconds, double workSeconds, long bytes = 0, bool madeObjects = false, bool matchLoaded = true)
    {
        if (!inMatch && !matchLoaded)
        {
            if (start.Count >= StartFramesAtMost) return;
            start.FrameMs[start.Count] = frameSeconds * 1000.0;
            start.WorkMs[start.Count++] = workSeconds * 1000.0;
            start.Wall += frameSeconds;
            return;
        }
        inMatch = true;
        if (seen < warmup)
        {
            // The first block's clocks start as the last warm-up frame ends.
            if (++seen == warmup) StartBlock();
            return;
        }
        if (count == 0 && warmup == 0) StartBlock();
        if (count >= frames) return;
        var h = halves[(count / BlockFrames) % halves.Length];
        h.FrameMs[h.Count] = frameSeconds * 1000.0;
        h.WorkMs[h.Count] = workSeconds * 1000.0;
        h.Count++;
        if (madeObjects) h.MadeFrames++;
        else
        {
            h.Bytes += bytes;
            h.BytesFrames++;
        }
        count++;
        if (count % BlockFrames == 0 || count == frames)
        {
            EndBlock(h);
            StartBlock();
        }
    }

    private void StartBlock()
    {
        blockStart = Stopwatch.GetTimestamp();
        blockCpu = Environment.CpuUsage.TotalTime;
        blockMain = MainThreadCpu() ?? TimeSpan.Zero;
    }

    private void EndBlock(Half h)
    {
        h.Wall += Stopwatch.GetElapsedTime(blockStart).TotalSeconds;
        h.Cpu += Environment.CpuUsage.TotalTime - blockCpu;
        if (MainThreadCpu() is TimeSpan m) h.MainCpu += m - blockMain;
        else h.MainKnown = false;
    }

    /// <summary>The closing lines: frames per second, frame and work percentiles, CPU per frame and the main thread's share.</summary>
    public string Report(int width, int height, string mode)
    {
        string line = Line(halves[0], $"{mode} {width}x{height}");
        if (halves.Length > 1) line += "\n" + Line(halves[1], $"{mode} {width}x{height} without {Skip}");
        return fromStart ? StartLine() + "\n" + line : line;
    }

    // The way in: how long the loading screen and the menu took, and their long frames.
    private string StartLine()
    {
        var f = start.FrameMs.AsSpan(0, start.Count).ToArray();
        string at = Hitches(f, out int hitches);
        double longest = f.Length > 0 ? f.Max() : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "bench: start to the match's play button ({0}), {1} frames in {2:0.0} s: max {3:0.00} ms, {4} over {5:0} ms{6}",
            inMatch ? "pressed" : "never reached", start.Count, start.Wall, longest, hitches, HitchMs, at);
    }

    // Where the hitches fell (the first few, counted in measured frames) tells loading from play.
    private static string Hitches(double[] f, out int hitches)
    {
        hitches = 0;
        var at = new System.Text.StringBuilder();
        for (int i = 0; i < f.Length; i++)
        {
            if (f[i] <= HitchMs) continue;
            if (++hitches <= 8) at.Append(hitches == 1 ? " (frames " : ", ").Append(i + 1);
        }
        if (hitches > 0) at.Append(hitches > 8 ? ", ...)" : ")");
        return at.ToString();
    }

    private static string Line(Half h, string what)
    {
        if (h.Count == 0 || h.Wall <= 0) return $"bench: {what}: no frames measured";
        string share = h.MainKnown && h.Cpu.Ticks > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:0}% of {1:0.00} cores", 100.0 * h.MainCpu.Ticks / h.Cpu.Ticks, h.Cpu.TotalSeconds / h.Wall)
            : "n/a";
        var f = h.FrameMs.AsSpan(0, h.Count).ToArray();
        var w = h.WorkMs.AsSpan(0, h.Count).ToArray();
        string at = Hitches(f, out int hitches);
        Array.Sort(f);
        Array.Sort(w);
        return string.Format(CultureInfo.InvariantCulture,
            "bench: {0}, {1} frames: {2:0.0} fps; frame p50 {3:0.00} ms p99 {4:0.00} ms max {9:0.00} ms, {10} over {11:0} ms{14}; " +
            "work p50 {5:0.00} ms p99 {6:0.00} ms; CPU {7:0.00} ms per frame, main thread {8}; " +
            "{12:0.#} B per frame ({13} frames making objects left out)",
            what, h.Count, h.Count / h.Wall, Percentile(f, 0.5), Percentile(f, 0.99), Percentile(w, 0.5), Percentile(w, 0.99),
            h.Cpu.TotalMilliseconds / h.Count, share, f[^1], hitches, HitchMs,
            h.BytesFrames > 0 ? (double)h.Bytes / h.BytesFrames : 0.0, h.MadeFrames, at);
    }

    internal static double Percentile(double[] sorted, double q)
        => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    // The clock of the calling thread's CPU time (Linux); the bench reads it on the main thread.
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    // Read every block: on Linux from the thread's own clock, which allocates nothing; elsewhere from
    // the process's thread list (the main thread's id is the process id on Linux only, so null there).
    private static TimeSpan? MainThreadCpu()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ClockGetTime(ThreadCpuClock, out var t) == 0)
                    return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try
        {
            foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
                if (t.Id == Environment.ProcessId) return t.TotalProcessorTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        return null;
    }

    private uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
