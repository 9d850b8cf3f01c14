using System.Diagnostics;
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Bench;

/// <summary>Frame figures of one headless match workload.</summary>
public sealed record MatchFigure(string Workload, int Frames, int ComputerSnakes, int Food, double MeanMicroseconds,
    double P99Microseconds, double AllocatedBytesPerFrame, int FramesThatAllocated, int GrowthFramesLeftOut);

/// <summary>
/// Whole matches through the headless host, 1/60 s per frame, the player steered at random and kept
/// alive so that the match never ends. "stressN" multiplies the computer snakes and the food by N
/// and the arena's area with them, so the crowding stays as in a default match.
/// </summary>
public static class MatchBench
{
    private const string Boot = "BenchBoot";

    public static MatchFigure Run(string workload, int warmup, int frames, int seed = 1)
    {
        int scale = workload switch
        {
            "ai" or "battle" => 1,
            "stress4" => 4,
            "stress16" => 16,
            _ => throw new ArgumentException($"unknown match workload {workload}"),
        };
        using (var warm = Prepare(workload, scale, seed))
        {
            var warmPilot = new Pilot((uint)seed);
            JitSettle.Warm(() => { if (GameManagerSerplex.instance is { } g) g.IwontDie = true; warmPilot.Steer(warm); warm.Step(); }, warmup);
        }
        using var host = Prepare(workload, scale, seed);


        var pilot = new Pilot((uint)seed);
        var longest = new Dictionary<Snake, int>();
        var snakes = new List<Snake>();
        var ticks = new long[frames];
        long bytes = 0;
        int counted = 0, allocating = 0, growth = 0, seenSpawned = -1;
        for (int f = -warmup; f < frames; f++)
        {
            var gm = GameManagerSerplex.instance;
            if (gm != null) gm.IwontDie = true;
            pilot.Steer(host);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bool grew = Grew(snakes, longest, ref seenSpawned);
            if (f < 0) continue;
            ticks[f] = t1 - t0;
            if (grew) { growth++; continue; }
            counted++;
            bytes += a1 - a0;
            if (a1 != a0) allocating++;
        }
        snakes.Clear();
        host.World.FindObjectsOfType(snakes);
        var food = new List<Food>();
        host.World.FindObjectsOfType(food);
        int computer = snakes.Count(s => !s.isPlayer && !s.dieing);
        Array.Sort(ticks);
        double us = 1e6 / Stopwatch.Frequency;
        return new MatchFigure(workload, frames, computer, food.Count(x => !x.isDestroyable),
            ticks.Average() * us, ticks[Math.Min(frames - 1, (int)(frames * 0.99))] * us,
            counted > 0 ? (double)bytes / counted : 0, allocating, growth);
    }

    // The workload's match, ready for its first timed (or warm-up) frame.
    private static HeadlessHost Prepare(string workload, int scale, int seed)
    {
        var host = Start(workload == "battle" ? "battle" : "ai", seed);
        if (scale > 1) Crowd(host, scale);
        if (workload == "battle")
        {
            // Timed once the whole field is in.
            host.RunUntil(() => Population.computerSnakesSpawned >= 49, 120, "all 49 battle snakes spawned");
        }
        return host;
    }

    /// <summary>A fresh host with "GameScene" loaded in the given mode; its snakes and food are made at the next step.</summary>
    public static HeadlessHost Start(string mode, int seed)
    {
        var scenes = SerplexScenes.Create();
        scenes.Add(Boot, _ => { });
        var host = new HeadlessHost(scenes, new HostOptions { Seed = seed, StartScene = Boot });
        SerplexScenes.ApplyMode(mode);
        host.LoadScene("GameScene");
        host.Step();
        return host;
    }

    // Between the scene's wake-up and its first frame: more snakes and food over a larger arena.
    private static void Crowd(HeadlessHost host, int scale)
    {
        var pop = Population.instance ?? throw new InvalidOperationException("no population in the match");
        var fm = FoodManager.instance ?? throw new InvalidOperationException("no food manager in the match");
        float side = MathF.Sqrt(scale);
        pop.small *= scale; pop.medium *= scale; pop.big *= scale;
        pop.RangeX *= side; pop.RangeZ *= side;
        fm.foodQuantity *= scale;
        foreach (var name in new[] { "EndPathNormal", "EndPathBattleMode" })
        {
            var arena = host.Find(name) ?? throw new InvalidOperationException($"no {name} in the match");
            arena.Transform.LocalScale = new Vector3(side, 1f, side);
        }
    }

    // True when a snake has grown past its longest body so far (such frames may allocate). The list of
    // snakes is searched for again only when one was spawned: a walk over the whole world between
    // frames would leave the next timed frame with cold caches, which no frame of a real match has.
    private static bool Grew(List<Snake> snakes, Dictionary<Snake, int> longest, ref int seenSpawned)
    {
        if (seenSpawned != Population.computerSnakesSpawned || snakes.Count == 0)
        {
            seenSpawned = Population.computerSnakesSpawned;
            snakes.Clear();
            World.Current.FindObjectsOfType(snakes, includeInactive: true);
        }
        bool grew = false;
        foreach (var s in snakes)
        {
            int n = s.snakePieces.Count;
            if (!longest.TryGetValue(s, out int best) || n > best)
            {
                longest[s] = n;
                grew = true;
            }
        }
        return grew;
    }

    /// <summary>Load time of a scene in milliseconds, from the call to its first frame with everything made.</summary>
    public static double LoadMilliseconds(string scene, string mode = "ai")
    {
        var scenes = SerplexScenes.Create();
        scenes.Add(Boot, _ => { });
        if (scenes.IndexOf(scene) < 0) return double.NaN;
        using var host = new HeadlessHost(scenes, new HostOptions { Seed = 1, StartScene = Boot });
        SerplexScenes.ApplyMode(mode);
        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene(scene);
        host.Step();   // the load: objects made and woken
        host.Step();   // first frame: starts run, the field is filled
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Wanders: a new random heading now and then, like a player looking round.</summary>
    private sealed class Pilot(uint seed)
    {
        private uint state = seed * 2654435761u + 1u;
        private Vector3 aim = Vector3.UnitZ;
        private int timer;

        public void Steer(HeadlessHost host)
        {
            if (--timer <= 0)
            {
                timer = 20;
                if ((Next() & 7) == 0)
                {
                    float a = (Next() & 0xFFFF) / 65536f * MathF.Tau;
                    aim = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                }
            }
            host.Input.SetAxis("Horizontal", aim.X);
            host.Input.SetAxis("Vertical", aim.Z);
        }

        private uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }
    }
}
