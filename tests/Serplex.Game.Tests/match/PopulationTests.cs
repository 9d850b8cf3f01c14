/*
 * Checks how the field is filled with computer snakes: their layers, their places in the battle
 * grid and their names. Tests start a match through MatchHost, let Population spawn, and look at
 * the snakes in the order they were made. The exact counts and name list lengths are part of the
 * checks, so changing them in the game means changing them here.
 */
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Match;

public class PopulationTests
{
    /// <summary>
    /// Snakes 1 to 23 get layers 9 to 31, that is nth + 8; the next two fall back to 1 and 2, and
    /// from the 26th on it is layer 0.
    /// </summary>
    [Theory]
    [InlineData(1, 9)]
    [InlineData(23, 31)]
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(26, 0)]
    [InlineData(35, 0)]
    public void Each_snake_gets_its_own_layer_until_they_run_out(int nth, int layer)
    {
        using var host = MatchHost.Start("ai");
        host.Step();
        var bots = MatchHost.ComputerSnakes(host);
        Assert.Equal(35, bots.Count);
        // nth counts from 1, the list from 0.
        Assert.Equal(layer, bots[nth - 1].GameObject.Layer);
        // Snakes 26 to 35 share layer 0, one error line each.
        Assert.Equal(10, host.LogLines.Count(l => l == "No Snake Layer..???"));
        Assert.Equal("snake1", LayerMask.LayerToName(host.Find("MyPlayer")!.Layer));
    }

    [Fact]
    public void Battle_field_fills_rows_of_seven_then_eight()
    {
        using var host = MatchHost.Start("battle");
        host.Step();
        // 24 at once and the first of the timed ones in the first frame.
        Assert.Equal(25, Population.computerSnakesSpawned);
        host.RunUntil(() => Population.computerSnakesSpawned == 49, 40, "49 battle snakes");

        // The row is worked back from Z: the distance from the first row at 30 - rangeZ, divided
        // by the spacing of 150 and rounded. An offset below 75 doesn't change the result.
        float rangeX = MatchTuning.RangeX, rangeZ = MatchTuning.BattleRangeZ;
        var rows = MatchHost.ComputerSnakes(host)
            .Select(s => s.Transform.Position)
            .GroupBy(p => (int)MathF.Round((p.Z - (30f - rangeZ)) / 150f))
            .OrderBy(g => g.Key)
            .ToList();
        // 7 + 5 * 8 + 2 = 49, so the last row stays unfinished.
        Assert.Equal([7, 8, 8, 8, 8, 8, 2], rows.Select(g => g.Count()).ToArray());
        Assert.Equal(Enumerable.Range(0, 7), rows.Select(g => g.Key));
        // First row starts at 100 - RangeX, the others at 30 - RangeX; 150 apart, jittered by up to 20.
        Assert.InRange(rows[0].Min(p => p.X), 100f - rangeX - 20f, 100f - rangeX + 20f);
        Assert.InRange(rows[1].Min(p => p.X), 30f - rangeX - 20f, 30f - rangeX + 20f);
        // The eighth snake of a row stands seven spacings from the first, 7 * 150 = 1050.
        Assert.InRange(rows[1].Max(p => p.X), 30f - rangeX + 1050f - 20f, 30f - rangeX + 1050f + 20f);
    }

    [Theory]
    [InlineData("ai")]
    [InlineData("online")]
    public void Names_are_handed_out_in_order_and_wrap_to_the_first(string mode)
    {
        using var host = MatchHost.Start(mode);
        host.Step();
        var gm = GameManagerSerplex.instance!;
        var names = mode == "online" ? gm.AIOnlinePlayrNames : gm.AIOfflinePlayrNames;
        Assert.Equal(mode == "online" ? 393 : 1758, names.Length);

        // The index moves on before a name is taken: from Length - 2 the first spawn gets the last
        // name, and the second wraps to name 0 and leaves the index there.
        gm.AIPlayerNameIndex = names.Length - 2;
        Population.instance!.SpawnSnake(300);
        Population.instance!.SpawnSnake(300);
        var bots = MatchHost.ComputerSnakes(host);
        Assert.Equal(names[^1], bots[^2].playerName);
        Assert.Equal(names[0], bots[^1].playerName);
        Assert.Equal(0, gm.AIPlayerNameIndex);
    }

    [Fact]
    public void Built_in_name_lists_are_unique_short_names()
    {
        foreach (var (text, count) in new[] { (SerplexScenes.OnlineNames, 393), (SerplexScenes.OfflineNames, 1758) })
        {
            var names = text.Split('\n');
            Assert.Equal(count, names.Length);
            Assert.All(names, n => Assert.InRange(n.Length, 1, 14));
            // Names that differ only in case count as duplicates.
            Assert.Equal(count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        }
    }
}
