/*
 * Times trigger steps and two match operations under BenchmarkDotNet, which runs the setup methods
 * outside the measurement. The trigger suite moves a workload, then steps a side built on that
 * same instance, since the side reads its positions from there. The match suite keeps one headless
 * match going and grows a new victim before each iteration of the death benchmark.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Bench;

/// <summary>One trigger step of each side on the arena's contact load.</summary>
[MemoryDiagnoser]
public class TriggerStepBenchmarks
{
    [Params(1, 4, 16)] public int Scale;
    [Params("engine", "aether-sensors", "aether-solid-presolve")] public string Side = "engine";

    private TriggerWorkload? workload;
    private ITriggerSide? side;

    [GlobalSetup]
    public void Setup()
    {
        workload = new TriggerWorkload(Scale);
        side = Side switch
        {
            "engine" => new EngineTriggers(workload),
            "aether-sensors" => new AetherTriggers(workload, sensors: true),
            _ => new AetherTriggers(workload, sensors: false),
        };
        // The first step reports every initial overlap as a new contact; stepping here keeps that
        // burst out of the figures.
        for (int i = 0; i < 20; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => side?.Dispose();

    [Benchmark]
    public void Step()
    {
        // The move is timed too, unlike in TriggerBench.Time, which starts its clock after it.
        workload!.Advance();
        side!.Step();
    }
}

/// <summary>The leaderboard refresh and a long snake's death in a running default match.</summary>
[MemoryDiagnoser]
public class MatchMicroBenchmarks
{
    private const int Segments = 200;
    private HeadlessHost? host;
    private Snake? victim;
    private readonly List<Food> food = new();

    [GlobalSetup]
    public void Setup()
    {
        host = MatchBench.Start("ai", 1);
        host.Step(120);
        if (GameManagerSerplex.instance is { } gm) gm.IwontDie = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void LeaderboardRefresh() => GameManagerSerplex.instance!.setPlayersLB();

    /// <summary>
    /// A death uses up its snake, so each iteration needs another living one.
    /// </summary>
    [IterationSetup(Target = nameof(DeathOf200SegmentSnake))]
    public void GrowVictim()
    {
        var h = host!;
        ClearDeathFood();
        var list = new List<Snake>();
        h.World.FindObjectsOfType(list);
        victim = list.First(s => !s.isPlayer && !s.dieing);
        // Asks only for the points missing from 201 pieces' worth, as the snake already has some.
        victim.addPointsOnFoodForPlayer((Segments + 1) * victim.pieceForPoints - victim.points);
        h.RunUntil(() => victim.snakePieces.Count > Segments, 30, "a 200-segment snake");
        // Under the camera, where a death leaves its food.
        var cam = Camera.Main!.Transform.Position;
        var head = victim.myHeadTrans!.Position;
        // Shifts by the head's offset: camera x 10 and head x 4 give +6, with height unchanged.
        victim.Transform.Position += new Vector3(cam.X - head.X, 0f, cam.Z - head.Z);
    }

    [Benchmark]
    public void DeathOf200SegmentSnake() => victim!.DeathRoutine();

    private void ClearDeathFood()
    {
        food.Clear();
        host!.World.FindObjectsOfType(food);
        // Clears destroyable food only, so leftovers from earlier deaths don't pile up across
        // iterations.
        foreach (var f in food) if (f.isDestroyable) ObjectPool.Shared.Despawn(f.GameObject);
    }
}
