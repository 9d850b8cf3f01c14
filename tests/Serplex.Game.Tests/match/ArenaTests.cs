/*
 * Drives a sprinting snake straight at the arena's edge for six seconds and checks how far out it
 * gets. The cases cover the x edge and the z edge in "ai" mode and the z edge in "battle" mode.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Match;

public class ArenaTests
{
    [Theory]
    [InlineData("ai", 90f, false)]
    [InlineData("ai", 0f, true)]
    [InlineData("battle", 0f, true)]
    public void A_sprinting_snake_turns_back_inside_the_edge_band(string mode, float yaw, bool alongZ)
    {
        using var host = MatchHost.Start(mode);
        var gm = GameManagerSerplex.instance!;
        gm.IwontDie = true;
        var snake = gm.MysnakeComponent!;
        host.StepSeconds(0.5);
        snake.spintFillerCount = 1f;
        // The z range is read from the running match, so it is only available after Start; the x
        // range is a constant.
        float range = alongZ ? Population.instance!.RangeZ : MatchTuning.RangeX;
        // Start 150 units short of the band, heading straight for it.
        snake.SnakeHead!.Transform.Position = alongZ ? new Vector3(0f, 0f, range - 170f) : new Vector3(range - 170f, 0f, 0f);
        snake.SnakeHead.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        host.Input.Press("Jump");

        float outer = range - MatchTuning.EdgeInset + MatchTuning.EdgeThickness;
        float furthest = 0f;
        for (int f = 0; f < 60 * 6; f++)
        {
            host.Step();
            var p = snake.SnakeHead.Transform.Position;
            // The snake turns round, so its final position says little; the largest coordinate
            // reached is kept instead.
            furthest = MathF.Max(furthest, alongZ ? p.Z : p.X);
        }
        Assert.True(snake.speedMultiplier == MatchTuning.SprintFactor || snake.spintFillerCount < 1f, "the snake sprinted");
        // The lower bound proves that the snake really entered the band, and the upper bound that
        // it turned at least 60 units before the band's outer side.
        Assert.InRange(furthest, range - MatchTuning.EdgeInset, outer - 60f);
    }
}
