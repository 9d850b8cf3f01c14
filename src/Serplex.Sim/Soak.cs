using System.Globalization;
using System.Numerics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Sim;

/// <summary>
/// Checks the match after every frame of a long run and names the first rule it finds broken:
/// every snake's body, path and index agree with its size; the arena keeps its food and its
/// computer snakes (battle only ever loses them); nothing is NaN or infinite; every head stays
/// inside the arena and its edge band; no exception was logged; the managed heap does not grow
/// once the match has warmed up.
/// </summary>
public sealed class SoakCheck(string mode)
{
    private const int WarmupFrames = 5000;
    private const int HeapSampleFrames = 10000;
    /// <summary>Heap growth allowed after warm-up: the log's in-memory tail and pools settling.</summary>
    private const long HeapDriftBytes = 8 << 20;
    /// <summary>And for each body part more than after warm-up (a snake that keeps growing): its two
    /// objects with their components, its collider's slots in the trigger system, and the share of
    /// the contact buffers that double as the contacts grow.</summary>
    private const long BytesPerPart = 4 << 10;

    private readonly bool battle = mode == "battle";
    private readonly float maxX = MatchTuning.RangeX + MatchTuning.EdgeThickness;
    private readonly float maxZ = (mode == "battle" ? MatchTuning.BattleRangeZ : MatchTuning.NormalRangeZ) + MatchTuning.EdgeThickness;
    private readonly List<Snake> snakes = new();
    private readonly List<Food> food = new();
    private readonly HashSet<Snake> caughtUp = new();
    private readonly Dictionary<Snake, (int Parts, int Size)> before = new();
    /// <summary>Frames a new match has to place its snakes and food before its counts are the baseline.</summary>
    private const int SettleFrames = 120;
    private int sessionFrames;
    private bool listening, battlePlaced;
    private string? firstException;
    private GameManagerSerplex? session;
    private int baseFood = -1, baseSnakes = -1, lastSnakes;

    public long HeapAfterWarmup { get; private set; }
    private long partsAfterWarmup;
    public long HeapLast { get; private set; }
    public long HeapMax { get; private set; }
    public int FramesChecked { get; private set; }
    /// <summary>Matches checked: a run goes through the menu and its pages between them.</summary>
    public int Matches { get; private set; }

    /// <summary>Null while every rule holds, else the first broken one.</summary>
    public string? AfterFrame(HeadlessHost host, int frame)
    {
        FramesChecked++;
        if (!listening)
        {
            listening = true;
            host.World.LogWritten += (line, _) =>
            {
                // A battle places its field over a waiting time and says when it is done.
                if (line.Contains("All snakes created", StringComparison.Ordinal)) battlePlaced = true;
                if (firstException == null && line.StartsWith("exception", StringComparison.Ordinal)) firstException = line;
            };
        }
        if (host.World.ExceptionCount > 0)
            return $"frame {frame}: {host.World.ExceptionCount} exceptions logged; first: {Printable.Of(firstException ?? "(before the check listened)", 400)}";
        if (HeapProblem(frame) is string heap) return heap;

        var gm = GameManagerSerplex.instance;
        // Only a loaded match is checked: the menu and the pages between matches have no arena.
        if (gm == null || host.World.IsSceneLoadPending || host.ActiveSceneName != "GameScene")
        {
            session = null;
            return null;
        }
        if (gm != session)
        {
            // A new match: its counts are the new baseline.
            session = gm;
            Matches++;
            baseFood = baseSnakes = -1;
            sessionFrames = 0;
            battlePlaced = false;
            caughtUp.Clear();
            before.Clear();
        }
        sessionFrames++;

        snakes.Clear();
        host.World.FindObjectsOfType(snakes, includeInactive: true);
        int computers = 0;
        foreach (var s in snakes)
        {
            if (s.GameObject.IsDestroyed) continue;
            if (!s.isPlayer) computers++;
            if (Body(s) is string body) return $"frame {frame}: {Name(s)}: {body}";
        }
        if (sessionFrames <= SettleFrames || (battle && !battlePlaced)) return null; // the match is still being placed
        if (baseSnakes < 0) baseSnakes = lastSnakes = computers;
        if (battle ? computers > lastSnakes : computers != baseSnakes)
            return $"frame {frame}: {computers} computer snakes, {(battle ? $"up from {lastSnakes}" : $"not {baseSnakes}")}";
        lastSnakes = computers;

        food.Clear();
        host.World.FindObjectsOfType(food);
        int arenaFood = 0;
        foreach (var f in food)
        {
            if (!f.isDestroyable) arenaFood++;
            if (!Finite(f.Transform.Position)) return $"frame {frame}: food at {f.Transform.Position}";
        }
        if (baseFood < 0) baseFood = arenaFood;
        if (arenaFood != baseFood) return $"frame {frame}: {arenaFood} arena food, not {baseFood}";
        return null;
    }

    private string? Body(Snake s)
    {
        if (!s.GameObject.ActiveInHierarchy || s.dieing)
        {
            caughtUp.Remove(s); // a snake that comes back grows from the start again
            before.Remove(s);
            return null;
        }
        int n = s.snakePartsBasedOnFood;
        int parts = s.snakePieces.Count - 1;
        if (parts == n) caughtUp.Add(s);
        if (parts > n) return $"{parts} body parts for a size of {n}";
        // Once caught up a body is at most one part behind, except right after its size jumped by
        // more than one: then it gains a part every frame until it has caught up again.
        bool had = before.TryGetValue(s, out var last);
        before[s] = (parts, n);
        if (caughtUp.Contains(s) && parts < n - 1 && had && n <= last.Size && parts <= last.Parts)
            return $"{parts} body parts for a size of {n} after catching up, and not growing";
        if (s.myPointsPos.Count != parts || s.myPointsRot.Count != parts)
            return $"path of {s.myPointsPos.Count} places and {s.myPointsRot.Count} turns for {parts} body parts";
        if (s.currentIndex < 0 || s.currentIndex > Math.Max(0, n - 1)) return $"index {s.currentIndex} outside 0..{Math.Max(0, n - 1)}";
        foreach (var piece in s.snakePieces)
            if (!Finite(piece.Position)) return $"a body part at {piece.Position}";
        if (s.myHeadTrans is { } head)
        {
            var p = head.Position;
            if (!Finite(p)) return $"head at {p}";
            if (MathF.Abs(p.X) > maxX || MathF.Abs(p.Z) > maxZ) return $"head at {p}, outside the arena and its edge band";
        }
        return null;
    }

    private string? HeapProblem(int frame)
    {
        if (frame != WarmupFrames && (frame < WarmupFrames || frame % HeapSampleFrames != 0)) return null;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long parts = BodyParts();
        if (frame == WarmupFrames)
        {
            HeapAfterWarmup = heap;
            partsAfterWarmup = parts;
        }
        HeapLast = heap;
        HeapMax = Math.Max(HeapMax, heap);
        long grown = Math.Max(0, parts - partsAfterWarmup);
        return heap - HeapAfterWarmup > HeapDriftBytes + grown * BytesPerPart
            ? $"frame {frame}: managed heap {Mb(heap)} MB, {Mb(heap - HeapAfterWarmup)} MB more than after warm-up (bodies {grown} parts longer)"
            : null;
    }

    // Body parts of every snake the last checked frame saw, the parked ones included.
    private long BodyParts()
    {
        long n = 0;
        foreach (var s in snakes)
            if (!s.GameObject.IsDestroyed) n += s.snakePieces.Count + s.freePieces.Count;
        return n;
    }

    /// <summary>The heap figures for the run's summary.</summary>
    public string Summary() =>
        HeapAfterWarmup == 0 ? $"{FramesChecked} frames checked, {Matches} matches"
        : $"{FramesChecked} frames checked, {Matches} matches, managed heap {Mb(HeapAfterWarmup)} MB after warm-up, {Mb(HeapLast)} MB at the end, {Mb(HeapMax)} MB at most";

    private static string Mb(long b) => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static string Name(Snake s) => s.isPlayer ? "the player's snake" : $"computer snake \"{Printable.Of(s.GameObject.Name, 40)}\"";
}
