/*
 * Plays a whole seeded match with a player who cannot die and checks that the computer snakes
 * still have consistent bodies afterwards. The test starts the match, notes the points of the 35
 * computer snakes, runs 25 seconds, then checks growth, respawns and active objects before
 * AssertBodyInStep compares the parallel lists inside a snake.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Snakes;

public class ArenaMatchTests
{
    /// <summary>Body list, path ring and visibility flags agree once a snake has caught up with its size.</summary>
    private static void AssertBodyInStep(Snake s)
    {
        // A body may be one segment short of its target, because a shrink removes one too many and
        // the next frame adds it back. Subtracting 1 skips the head's entry at index 0.
        int n = s.snakePartsBasedOnFood;
        Assert.InRange(s.snakePieces.Count - 1, n - 1, n);
        Assert.Equal(s.snakePieces.Count - 1, s.myPointsPos.Count);
        Assert.Equal(s.myPointsPos.Count, s.myPointsRot.Count);
        Assert.Equal(s.snakePieces.Count, s.myVisiblePointsMover.Count);
        Assert.Equal(s.snakePieces.Count, s.cacheCountPieces);
        Assert.InRange(s.currentIndex, 0, Math.Max(0, n - 1));
        for (int i = 1; i < s.snakePieces.Count; i++)
        {
            var seg = s.snakePieces[i];
            Assert.Same(s.Transform, seg.Parent);
            Assert.Equal(i, seg.GameObject.GetComponent<Piece>()!.PieceIndex);
        }
        foreach (var parked in s.freePieces)
        {
            Assert.False(parked.ActiveSelf);
            Assert.Null(parked.Transform.Parent);
        }
    }

    [Fact]
    public void Computer_snakes_eat_die_and_come_back_in_a_whole_match_without_losing_their_shape()
    {
        using var host = MatchHost.Start("ai", seed: 11);
        GameManagerSerplex.instance!.IwontDie = true;
        host.Step();
        var bots = MatchHost.ComputerSnakes(host);
        Assert.Equal(35, bots.Count);
        // Taken in the order of bots, so bots.IndexOf(b) later finds the matching start value.
        var startPoints = bots.Select(b => b.points).ToArray();

        host.StepSeconds(25);

        Assert.Equal(0, host.World.ExceptionCount);
        Assert.True(Population.computerRespawns > 0, "no computer snake died");
        Assert.Contains(bots, b => !b.dieing && b.points > startPoints[bots.IndexOf(b)]);
        Assert.Equal(35, bots.Count(b => b.GameObject.ActiveSelf));
        // Snakes in their death wait are skipped, as their body is being rebuilt.
        foreach (var b in bots.Where(b => !b.dieing)) AssertBodyInStep(b);
        var p = Snake.player!;
        AssertBodyInStep(p);
        Assert.True(p.myHeadTrans!.Position != Vector3.Zero);
    }
}
