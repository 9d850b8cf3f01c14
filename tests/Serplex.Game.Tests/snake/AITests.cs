/*
 * Checks how computer snakes choose their heading: roaming, hunting the player, avoiding each
 * other and going for food. SnakeArena makes the snakes and moves simulated time, and its
 * attacking percentage settles which of them hunt. The tests then read each snake's aiModule. Step
 * times are placed just before or just after the 1, 5 and 10 second marks, so changing an interval
 * in the steering moves the expected results.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class AITests
{
    /// <summary>
    /// The expected numbers are the multiples of 100 divided by the percentage in whole numbers: 30
    /// gives 3, hence 3, 6, 9, 12 and 15. A percentage of 150 gives 0, and like 0 itself it yields
    /// no hunters.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { 5, 10, 15 })]
    [InlineData(30, new[] { 3, 6, 9, 12, 15 })]
    [InlineData(10, new[] { 10 })]
    [InlineData(0, new int[0])]
    [InlineData(150, new int[0])]
    public void Every_qth_computer_snake_hunts_the_player(int percentage, int[] attackers)
    {
        using var arena = new SnakeArena(attackingPercentage: percentage);
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        var bots = new List<Snake>();
        // Fifteen computer snakes and the player make 16 numbers. The player is made first, so the
        // first of these has number 2.
        for (int i = 0; i < 15; i++) bots.Add(arena.MakeSnake(new Vector3(40 * i - 300, 0, 200)));
        arena.Step();

        Assert.Equal(16, arena.Pop.snakesIndex);
        Assert.False(p.aiModule!.isAttackingPlayer);
        // The player's snake took one number too; bots are counted after it.
        int playerIndex = 1;
        var hunting = new List<int>();
        for (int i = 0; i < bots.Count; i++)
        {
            Assert.Equal(bots[i].aiModule!.isAttackingPlayer, bots[i].isAttackingPlayerObj);
            if (bots[i].isAttackingPlayerObj) hunting.Add(playerIndex + i + 1);
        }
        Assert.Equal(attackers, hunting.ToArray());
    }

    [Fact]
    public void An_attacker_follows_the_player_every_second_for_ten_steps_then_looks_again()
    {
        using var arena = new SnakeArena(attackingPercentage: 100);
        arena.Gm.isStartGamePlay = false;
        var p = arena.MakeSnake(new Vector3(0, 0, 100), player: true);
        var bot = arena.MakeSnake(Vector3.Zero);
        arena.Grow(p);
        var ai = bot.aiModule!;
        Assert.True(ai.isAttackingPlayer);

        // The switch to the short interval comes at 5 s, while the first 10 s wait is still running.
        arena.StepSeconds(5.05);
        // The wait object itself is compared, which shows which interval the steering has chosen
        // without having to wait for it to pass.
        Assert.Same(ai.waitForSecDirection2, ai.tempWt);
        // The chosen interval takes effect only at the next wait. The running one lasts until 10
        // s, so no scan has happened yet at 5.05 s.
        Assert.Null(ai.Collider[0]);
        arena.StepSeconds(5);
        Assert.NotNull(ai.Collider[0]);
        var target = ai.Collider[0]!.Transform;
        // The scan finds a part of the player's snake, not its top object, so the root is
        // compared.
        Assert.Same(p.Transform, target.Root);
        Assert.Equal(1, ai.AIAttctCounter);

        for (int step = 2; step <= 10; step++)
        {
            // The locked part moves ten units further each second. The heading must match its new
            // place each time, which shows that it is worked out afresh at every step and not kept
            // from the scan.
            var at = new Vector3(10 * step, 0, 100);
            target.Position = at;
            arena.StepSeconds(1);
            Assert.Equal(at - ai.Transform.Position, ai.direction);
            if (step < 10) Assert.Same(target, ai.Collider[0]!.Transform);
        }
        // The tenth step ends the lock; the next one scans afresh.
        Assert.Null(ai.Collider[0]);
        Assert.Equal(0, ai.AIAttctCounter);
        arena.StepSeconds(1);
        Assert.NotNull(ai.Collider[0]);
    }

    [Fact]
    public void An_attacker_out_of_reach_keeps_its_heading_and_scans_every_second()
    {
        using var arena = new SnakeArena(attackingPercentage: 100);
        arena.Gm.isStartGamePlay = false;
        // At 400 units the player is beyond the scan's reach, while the 100 units of the test
        // above are within it.
        arena.MakeSnake(new Vector3(0, 0, 400), player: true);
        var bot = arena.MakeSnake(Vector3.Zero);
        arena.StepSeconds(10.05);
        var ai = bot.aiModule!;
        // Set by hand after the first scan, so that an unchanged value after three more shows that
        // an empty scan leaves the heading alone.
        ai.direction = new Vector3(1, 0, 0);
        arena.StepSeconds(3);
        Assert.Null(ai.Collider[0]);
        Assert.Equal(new Vector3(1, 0, 0), ai.direction);
    }

    [Fact]
    public void A_roamer_picks_a_new_arena_target_only_every_ten_seconds()
    {
        using var arena = new SnakeArena(attackingPercentage: 0);
        arena.Gm.isStartGamePlay = false;
        var bot = arena.MakeSnake(new Vector3(20, 0, 20));
        arena.Step();
        var ai = bot.aiModule!;
        // The heading is the full offset to the target, not a unit vector, so adding the snake's
        // position below gives back the target.
        var first = ai.direction;
        Assert.NotEqual(Vector3.Zero, first);
        var target = ai.Transform.Position + first;
        Assert.InRange(target.X, -500f, 500f);
        Assert.InRange(target.Z, -295f, 295f);
        Assert.Equal(0f, target.Y, 4);

        // The next target is due at 10 s: at 9.9 s the heading is the same, and at 10.1 s it has
        // changed.
        arena.StepSeconds(9.9);
        Assert.Equal(first, ai.direction);
        arena.StepSeconds(0.2);
        Assert.NotEqual(first, ai.direction);
    }

    [Fact]
    public void Snakes_whose_sensors_reach_each_other_steer_straight_away()
    {
        using var arena = new SnakeArena(attackingPercentage: 0);
        arena.Gm.isStartGamePlay = false;
        var a = arena.MakeSnake(new Vector3(0, 0, 0));
        var b = arena.MakeSnake(new Vector3(30, 0, 0));
        arena.Step(3);

        // The first snake stands at 0 and the second at 30 on the X axis, so moving apart means
        // negative X for the first and positive X for the second.
        Assert.True(a.aiModule!.direction.X < 0f, $"a steers {a.aiModule.direction}");
        Assert.True(b.aiModule!.direction.X > 0f, $"b steers {b.aiModule.direction}");
    }

    [Fact]
    public void A_sensed_food_item_becomes_the_heading()
    {
        using var arena = new SnakeArena(attackingPercentage: 0);
        arena.Gm.isStartGamePlay = false;
        var bot = arena.MakeSnake(Vector3.Zero);
        // This frame gives the snake its roaming heading. The food must then replace it within two
        // frames, without waiting for the next ten-second choice.
        arena.Step();
        FoodManager.instance!.SpawnFood(3f, Color.Red, new Vector3(-20, 0, 10), false, false);
        arena.Step(2);
        var d = bot.aiModule!.direction;
        var own = bot.aiModule.Transform.Position;
        Assert.Equal(-20f - own.X, d.X, 3);
        Assert.Equal(10f - own.Z, d.Z, 3);
    }

    [Fact]
    public void The_players_steering_never_roams_sprints_or_hunts()
    {
        using var arena = new SnakeArena(attackingPercentage: 100);
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        // Twelve seconds cover both the switch at 5 s and the choice at 10 s, so a computer snake
        // would have changed its interval and heading by now.
        arena.StepSeconds(12);
        var ai = p.aiModule!;
        Assert.False(ai.isAttackingPlayer);
        Assert.False(ai.sprint);
        Assert.Equal(Vector3.Zero, ai.direction);
        Assert.Same(ai.waitForSecDirection1, ai.tempWt);
    }
}
