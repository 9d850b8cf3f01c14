/*
 * Drives the player's snake along a weaving course in a real match while it grows, and measures
 * how far its segments stray from where the head has been. Head positions are collected after each
 * frame into a trail, and GapToTrail finds the nearest one for a segment. The worst gap and the
 * lowest height are kept for checks after the loop.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Tests.Match;

namespace Serplex.Game.Tests.Snakes;

/// <summary>The match's own snake templates: a growing body follows its head's trail and stays on the ground.</summary>
public class BodyOnPathTests
{
    [Theory]
    [InlineData(1, 1f / 60)]
    [InlineData(7, 1f / 60)]
    [InlineData(11, 1f / 30)]
    public void A_growing_snake_keeps_every_segment_near_its_heads_trail(int seed, float dt)
    {
        using var host = MatchHost.Start("ai", seed);
        var gm = GameManagerSerplex.instance!;
        gm.IwontDie = true;
        host.RunUntil(() => gm.isStartGamePlay && gm.MysnakeComponent != null, 5, "play to start");
        var snake = gm.MysnakeComponent!;
        var head = snake.myHeadTrans!;
        // Starts with the path points laid before the test began, since the tail still rests on
        // those.
        var trail = new List<Vector3> { head.LocalPosition };
        trail.AddRange(snake.myPointsPos);
        float worstGap = 0f, lowest = 0f;
        int worstFrame = -1;

        for (int f = 0; f < 240; f++)
        {
            // Grows by half a segment a frame for two seconds, weaving so the trail bends.
            if (f < 120 && f % 2 == 0) snake.addPointsOnFoodForPlayer(snake.pieceForPoints);
            // The angle swings within 1.2 radians and the axes are its sine and cosine, so the
            // input has length 1 and its vertical part stays above 0.36.
            float a = MathF.Sin(f * 0.05f) * 1.2f;
            host.Input.SetAxis("Horizontal", MathF.Sin(a));
            host.Input.SetAxis("Vertical", MathF.Cos(a));
            host.Step(1, dt);
            trail.Add(head.LocalPosition);

            for (int i = 1; i < snake.snakePieces.Count; i++)
            {
                var seg = snake.snakePieces[i];
                lowest = MathF.Min(lowest, seg.Position.Y);
                float gap = GapToTrail(seg.LocalPosition, trail);
                if (gap > worstGap) { worstGap = gap; worstFrame = f; }
            }
        }

        Assert.True(snake.snakePieces.Count > 60, $"the snake did not grow: {snake.snakePieces.Count} parts");
        Assert.True(worstGap <= 2f * snake.pieceDistance,
            $"a segment stood {worstGap:0.0} units off its head's trail at frame {worstFrame} (spacing {snake.pieceDistance:0.00})");
        Assert.True(lowest > -0.05f, $"a segment sank to {lowest:0.00}");
    }

    /// <summary>
    /// Compares on the ground plane, leaving height to the separate check, and takes the root once
    /// at the end.
    /// </summary>
    private static float GapToTrail(Vector3 p, List<Vector3> trail)
    {
        float best = float.MaxValue;
        foreach (var t in trail)
        {
            float dx = p.X - t.X, dz = p.Z - t.Z;
            best = MathF.Min(best, dx * dx + dz * dz);
        }
        return MathF.Sqrt(best);
    }
}
