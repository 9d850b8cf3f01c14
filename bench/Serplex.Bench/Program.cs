using System.Globalization;
using System.Text;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Serplex.Bench;

/// <summary>
/// Benchmarks of the simulation. "--quick" runs every headline figure once and prints one JSON
/// object as its last line; "--matches" and "--triggers" print the full tables; anything else goes
/// to the micro suites (e.g. "--filter *TriggerStep*"). "--one SIDE SCALE STEPS [all-move]" times one trigger side
/// alone, for a profiler. "--png [FILE]" puts the screenshot writers side by side.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is 4 or 5 && args[0] == "--one")
        {
            // One side alone at one scale, for a profiler: --one SIDE SCALE STEPS [all-move]
            var f = TriggerBench.Time(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), 50, int.Parse(args[3], CultureInfo.InvariantCulture), allMove: args.Length == 5 && args[4] == "all-move");
            Console.WriteLine($"{f.Side} {f.Scale}x: {f.MeanMicroseconds:0.0} us/step{Moves(f)}, {f.AllocatedBytesPerStep:0.#} B/step, {f.ContactsPerStep:0} contacts, {f.TestsPerStep:0} exact tests, {f.MovedPerStep:0} moved, {f.BeginsPerStep:0.#} begins told");
            return 0;
        }
        if (args.Length is 3 or 4 && args[0] == "--apart")
        {
            // COPIES separate 1x worlds stepped in turn, per round of one step each: --apart COPIES STEPS [all-move]
            var f = TriggerBench.TimeApart(int.Parse(args[1], CultureInfo.InvariantCulture), 50, int.Parse(args[2], CultureInfo.InvariantCulture), allMove: args.Length == 4 && args[3] == "all-move");
            Console.WriteLine($"{f.Side}: {f.MeanMicroseconds:0.0} us/round{Moves(f)}, {f.AllocatedBytesPerStep:0.#} B/round, {f.ContactsPerStep:0} contacts, {f.TestsPerStep:0} exact tests");
            return 0;
        }
        if (args.Length is 1 or 2 && args[0] == "--png")
        {
            // The screenshot writers side by side, on a real screenshot when one is named.
            Serplex.Engine.Picture? shot = args.Length == 2 ? Serplex.Engine.Png.Decode(File.ReadAllBytes(args[1])) : ScreenshotEncodeBenchmarks.MatchLikeFrame(1280, 720, 7);
            if (shot == null) { Console.Error.WriteLine("not a picture: " + args[1]); return 2; }
            // A screen has no transparency.
            for (int i = 3; i < shot.Rgba.Length; i += 4) shot.Rgba[i] = 255;
            ScreenshotEncodeBenchmarks.SideBySide(shot, Console.Out);
            return 0;
        }
        if (args.Length == 1 && args[0] == "--load")
        {
            // The scene loads alone in a fresh process: the first pays for compiling the game's code.
            double first = MatchBench.LoadMilliseconds("GameScene"), again = MatchBench.LoadMilliseconds("GameScene");
            Console.WriteLine($"GameScene: {first:0.0} ms first, {again:0.0} ms again");
            return 0;
        }
        if (args.Length == 3 && args[0] == "--match")
        {
            // One match workload alone: --match NAME FRAMES
            var f = MatchBench.Run(args[1], 600, int.Parse(args[2], CultureInfo.InvariantCulture));
            Console.WriteLine(f);
            return 0;
        }
        if (args.Length > 0 && args[0] is "--quick" or "--matches" or "--triggers")
        {
            bool quick = args[0] == "--quick";
            var o = new StringBuilder();
            try
            {
                if (args[0] != "--matches") Triggers(quick, o);
                if (args[0] != "--triggers") Matches(quick, o);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            if (quick) Console.WriteLine("{" + o.ToString().TrimEnd(',') + "}");
            return 0;
        }
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }

    // The part of an engine step spent writing the moved transforms, where it was measured.
    private static string Moves(TriggerFigure f) =>
        double.IsNaN(f.MovesMicroseconds) ? "" : $" (moves {f.MovesMicroseconds:0.0} us, the step itself {f.MeanMicroseconds - f.MovesMicroseconds:0.0} us)";

    private static readonly Dictionary<string, double> figures = new();

    private static void Key(StringBuilder o, string key, double v, string format = "0.#")
    {
        figures[key] = v;
        o.Append('"').Append(key).Append("\":")
            .Append(double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "null").Append(',');
    }

    private static void Triggers(bool quick, StringBuilder o)
    {
        TriggerBench.Verify(1, quick ? 200 : 600, Console.Out);
        TriggerBench.Verify(4, quick ? 60 : 200, Console.Out);
        if (!quick) TriggerBench.Verify(16, 40, Console.Out);

        var best = new Dictionary<int, TriggerFigure>();
        var engine = new Dictionary<int, TriggerFigure>();
        Console.WriteLine("side                    scale   us/step   bytes/step  contacts");
        foreach (int scale in new[] { 1, 4, 16 })
        {
            int warm = scale == 16 ? 20 : 100, steps = scale switch { 1 => quick ? 400 : 2000, 4 => quick ? 150 : 600, _ => quick ? 40 : 200 };
            foreach (var side in new[] { "engine", "aether-sensors", "aether-solid-presolve", "naive" })
            {
                // At 16x the peer runs only in the configuration that was its best at 4x (the other can take seconds a step).
                if (scale == 16 && side.StartsWith("aether", StringComparison.Ordinal) && side != best[4].Side) continue;
                // The floor is only worth a few steps where it is slow.
                var f = TriggerBench.Time(side, scale, side == "naive" ? 5 : warm, side == "naive" ? Math.Min(steps, scale == 16 ? 5 : 40) : steps);
                Console.WriteLine($"{f.Side,-22} {f.Scale,4}x {f.MeanMicroseconds,10:0.0} {f.AllocatedBytesPerStep,11:0.#} {f.ContactsPerStep,9:0}");
                if (side == "engine") engine[scale] = f;
                else if (side.StartsWith("aether", StringComparison.Ordinal) && (!best.TryGetValue(scale, out var b) || f.MeanMicroseconds < b.MeanMicroseconds)) best[scale] = f;
            }
            Console.WriteLine($"  {scale}x: engine {best[scale].MeanMicroseconds / engine[scale].MeanMicroseconds:0.0}x faster than the peer's best ({best[scale].Side})");
        }
        Console.WriteLine($"  engine 16x / 1x cost: {engine[16].MeanMicroseconds / engine[1].MeanMicroseconds:0.0}x for 16x the work");
        Key(o, "triggerStep1xMicroseconds", engine[1].MeanMicroseconds);
        Key(o, "triggerStep16xMicroseconds", engine[16].MeanMicroseconds);
        Key(o, "triggerVsAetherSpeedup1x", best[1].MeanMicroseconds / engine[1].MeanMicroseconds, "0.0");
        Key(o, "triggerVsAetherSpeedup16x", best[16].MeanMicroseconds / engine[16].MeanMicroseconds, "0.0");
        Key(o, "triggerStepAllocatedBytes", engine[1].AllocatedBytesPerStep + engine[16].AllocatedBytesPerStep, "0");

        // Every segment of every snake moving every step: the heaviest load of moves.
        TriggerBench.Verify(1, quick ? 100 : 400, Console.Out, allMove: true);
        TriggerBench.Verify(4, quick ? 30 : 100, Console.Out, allMove: true);
        var all1 = TriggerBench.Time("engine", 1, 100, quick ? 400 : 2000, allMove: true);
        var all16 = TriggerBench.Time("engine", 16, 20, quick ? 40 : 200, allMove: true);
        var peer16 = TriggerBench.Time(best[4].Side, 16, 20, quick ? 40 : 200, allMove: true);
        foreach (var f in new[] { all1, all16, peer16 })
            Console.WriteLine($"{f.Side + " all moving",-22} {f.Scale,4}x {f.MeanMicroseconds,10:0.0} {f.AllocatedBytesPerStep,11:0.#} {f.ContactsPerStep,9:0}");
        Console.WriteLine($"  all moving 16x: engine {peer16.MeanMicroseconds / all16.MeanMicroseconds:0.0}x faster than the peer ({peer16.Side}); 16x / 1x cost {all16.MeanMicroseconds / all1.MeanMicroseconds:0.0}x");
        Key(o, "triggerAllMove1xMicroseconds", all1.MeanMicroseconds);
        Key(o, "triggerAllMove16xMicroseconds", all16.MeanMicroseconds);
        Key(o, "triggerAllMoveVsAether16x", peer16.MeanMicroseconds / all16.MeanMicroseconds, "0.0");
        Key(o, "triggerAllMoveAllocatedBytes", all1.AllocatedBytesPerStep + all16.AllocatedBytesPerStep, "0");
    }

    private static void Matches(bool quick, StringBuilder o)
    {
        // The first load in a process pays for compiling the game's code, as a player's first match does.
        double load = MatchBench.LoadMilliseconds("GameScene");
        double warmLoad = MatchBench.LoadMilliseconds("GameScene");
        double menu = MatchBench.LoadMilliseconds("Menu");
        Console.WriteLine($"load GameScene: {load:0.0} ms first, {warmLoad:0.0} ms again; Menu: {(double.IsNaN(menu) ? "no such scene yet" : menu.ToString("0.0", CultureInfo.InvariantCulture) + " ms")}");

        Console.WriteLine("workload   frames  snakes   food   mean us    p99 us  bytes/frame  frames allocating  growth frames");
        var runs = new List<MatchFigure>();
        foreach (var (name, warm, frames) in new[] { ("ai", 600, quick ? 3000 : 10000), ("battle", 600, quick ? 3000 : 10000), ("stress4", 600, quick ? 1500 : 5000), ("stress16", 300, quick ? 400 : 2000) })
        {
            var f = MatchBench.Run(name, warm, frames);
            runs.Add(f);
            Console.WriteLine($"{f.Workload,-9} {f.Frames,7} {f.ComputerSnakes,7} {f.Food,6} {f.MeanMicroseconds,9:0.0} {f.P99Microseconds,9:0.0} {f.AllocatedBytesPerFrame,12:0.##} {f.FramesThatAllocated,18} {f.GrowthFramesLeftOut,14}");
        }
        Console.WriteLine($"  stress4 / ai: {runs[2].MeanMicroseconds / runs[0].MeanMicroseconds:0.0}x, stress16 / ai: {runs[3].MeanMicroseconds / runs[0].MeanMicroseconds:0.0}x");
        Key(o, "aiFrameMeanMicroseconds", runs[0].MeanMicroseconds);
        Key(o, "aiFrameP99Microseconds", runs[0].P99Microseconds);
        Key(o, "aiAllocatedBytesPerFrame", runs[0].AllocatedBytesPerFrame, "0.##");
        Key(o, "battleFrameMeanMicroseconds", runs[1].MeanMicroseconds);
        Key(o, "stress4FrameMeanMicroseconds", runs[2].MeanMicroseconds);
        Key(o, "stress16FrameMeanMicroseconds", runs[3].MeanMicroseconds);
        Key(o, "gameSceneLoadMilliseconds", load);
        Key(o, "gameSceneWarmLoadMilliseconds", warmLoad);
        if (!double.IsNaN(menu)) Key(o, "menuLoadMilliseconds", menu);
    }
}
