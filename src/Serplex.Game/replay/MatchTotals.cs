using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// How a match stood when its recording ended: what a replay must reach again. The position hash
/// covers every live snake's head and length, so a replay that drifts anywhere is caught.
/// </summary>
public readonly record struct MatchTotals(int Frames, int PlayerPoints, int Kills, int ComputerSpawned,
    int ComputerRespawns, int SnakesAlive, ulong PositionHash, float PlaySeconds)
{
    /// <summary>Measures the world's match now (<paramref name="frames"/> frames into the recording).</summary>
    public static MatchTotals Measure(World world, int frames)
    {
        var snakes = new List<Snake>();
        world.FindObjectsOfType(snakes, includeInactive: true);
        // Creation order is stable within a run, so the hash is too.
        ulong h = 14695981039346656037UL;
        int alive = 0;
        foreach (var s in snakes)
        {
            if (s.GameObject.IsDestroyed || !s.GameObject.ActiveInHierarchy || s.dieing || s.SnakeHead == null) continue;
            alive++;
            var p = s.SnakeHead.Transform.Position;
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Z));
            h = Mix(h, (uint)s.points);
            h = Mix(h, (uint)s.snakePieces.Count);
        }
        var gm = GameManagerSerplex.instance;
        return new MatchTotals(frames, Snake.player?.points ?? 0, gm?.enemiesKilledCount ?? 0,
            Population.computerSnakesSpawned, Population.computerRespawns, alive, h, gm?.currentPlayTime ?? 0f);
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>What differs from <paramref name="other"/>, in words, or null when nothing does.</summary>
    public string? Difference(MatchTotals other)
    {
        if (this == other) return null;
        var parts = new List<string>();
        if (Frames != other.Frames) parts.Add($"frames {other.Frames} instead of {Frames}");
        if (PlayerPoints != other.PlayerPoints) parts.Add($"size {other.PlayerPoints} instead of {PlayerPoints}");
        if (Kills != other.Kills) parts.Add($"kills {other.Kills} instead of {Kills}");
        if (SnakesAlive != other.SnakesAlive) parts.Add($"{other.SnakesAlive} snakes alive instead of {SnakesAlive}");
        if (ComputerSpawned != other.ComputerSpawned || ComputerRespawns != other.ComputerRespawns) parts.Add("other snakes came and went differently");
        if (parts.Count == 0) parts.Add("the snakes ended in other places");
        return string.Join(", ", parts);
    }
}
