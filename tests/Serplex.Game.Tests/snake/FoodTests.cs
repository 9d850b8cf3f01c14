/*
 * Tests how food is stocked, eaten, pulled in and returned, by running a SnakeArena frame by frame
 * with food laid by hand. Tests that feed a snake build it at or near the origin, lay an item
 * within reach of its head, run a frame so the contact is noticed, and then read points and the
 * item's state. The head's radius is 4.5 and arena food's is 0.5, so an item 2 units away overlaps
 * at once. Scores are compared with a value read just before the contact, because a new snake
 * already holds its starting points.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class FoodTests
{
    /// <summary>
    /// SpawnFood's result is not used here; the new item is found as the manager's last child. That
    /// holds only while nothing else is added under the manager between the two lines.
    /// </summary>
    private static Food PlaceFood(Vector3 at)
    {
        FoodManager.instance!.SpawnFood(4f, Color.Red, at, false, false);
        var fm = FoodManager.instance.Transform;
        return fm.GetChild(fm.ChildCount - 1).GameObject.GetComponent<Food>()!;
    }

    [Fact]
    public void The_arena_stock_is_scattered_over_the_rectangle_at_sizes_12_to_16()
    {
        using var arena = new SnakeArena(foodQuantity: 300);
        arena.Step();
        var fm = FoodManager.instance!.Transform;
        Assert.Equal(300, fm.ChildCount);
        for (int i = 0; i < fm.ChildCount; i++)
        {
            var t = fm.GetChild(i);
            Assert.InRange(t.Position.X, -500f, 500f);
            Assert.InRange(t.Position.Z, -295f, 295f);
            Assert.Equal(0f, t.Position.Y);
            Assert.InRange(t.LocalScale.X, 12f, 16f);
            Assert.Equal(3f, t.GameObject.GetComponent<Food>()!.foodValue);
        }
    }

    /// <summary>
    /// The item is overlapped on the first frame, so the later waits bracket the half second: still
    /// gliding after 0.45 s, back in the arena after 0.1 s more.
    /// </summary>
    [Fact]
    public void An_arena_item_gives_6_points_glides_into_the_head_and_reappears_half_a_second_later()
    {
        using var arena = new SnakeArena();
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Gm.isStartGamePlay = false;
        arena.Grow(p);
        var food = PlaceFood(new Vector3(0, 0, 2));
        int before = p.points;

        arena.Step();
        Assert.Equal(before + 6, p.points);
        Assert.Equal(6, GameManagerSerplex.myPlayerMass);
        Assert.True(food.beingEat);
        Assert.False(food.myCollider!.Enabled);

        arena.StepSeconds(0.45);
        Assert.True(food.beingEat);
        var nearHead = food.Transform.Position;
        // The glide's end point lies one unit below the head, so the distance is measured to that
        // point and not to the head itself.
        Assert.True(Vector3.Distance(nearHead, p.myHeadTrans!.Position - Vector3.UnitY) < 0.5f, $"food at {nearHead}");

        arena.StepSeconds(0.1);
        Assert.False(food.beingEat);
        Assert.True(food.myCollider.Enabled);
        // Further than 5 units from the origin is outside the reach of a head there (4.5 + 0.5).
        // The unchanged score checked below shows the item was counted once.
        Assert.True(Vector3.Distance(food.Transform.Position, Vector3.Zero) > 5f);
        Assert.Same(FoodManager.instance!.Transform, food.Transform.Parent);
        Assert.Equal(before + 6, p.points);
    }

    [Fact]
    public void Two_heads_on_one_item_feed_only_the_first()
    {
        using var arena = new SnakeArena();
        // With this flag the computer snakes score for what they eat. The next test leaves it
        // alone, and there the snake's points stay the same.
        Snake.all_AIs_Mine = true;
        arena.Gm.isStartGamePlay = false;
        var a = arena.MakeSnake(new Vector3(-2, 0, 0));
        var b = arena.MakeSnake(new Vector3(2, 0, 0));
        arena.Step();
        PlaceFood(Vector3.Zero);
        int pa = a.points, pb = b.points;

        arena.Step();

        Assert.Equal(6, a.points - pa + (b.points - pb));
        // The sum alone would also accept a 3 and 3 split. Requiring one score to be unchanged
        // means a single head got all 6.
        Assert.True(a.points == pa || b.points == pb);
    }

    [Fact]
    public void A_snake_not_allowed_to_eat_still_pulls_the_item_in()
    {
        using var arena = new SnakeArena();
        arena.Gm.isStartGamePlay = false;
        var s = arena.MakeSnake(Vector3.Zero);
        arena.Step();
        var food = PlaceFood(new Vector3(0, 0, 2));
        int before = s.points;

        arena.Step();

        Assert.True(food.beingEat);
        Assert.Equal(before, s.points);
    }

    /// <summary>
    /// Sets dieing by hand, so the snake stays in place with its body and no death handling runs.
    /// The item overlaps the head for a full second and must still be untouched.
    /// </summary>
    [Fact]
    public void A_player_that_has_died_eats_nothing_and_leaves_the_item()
    {
        using var arena = new SnakeArena();
        arena.Gm.isStartGamePlay = false;
        var s = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Grow(s);
        s.dieing = true;
        int before = s.points, mass = GameManagerSerplex.myPlayerMass;
        var food = PlaceFood(new Vector3(0, 0, 2));

        arena.StepSeconds(1);

        Assert.Equal(before, s.points);
        Assert.Equal(mass, GameManagerSerplex.myPlayerMass);
        Assert.False(food.beingEat);
        Assert.True(food.myCollider!.Enabled);
    }

    [Fact]
    public void In_a_size_challenge_every_item_checks_the_target_until_it_is_reached()
    {
        using var arena = new SnakeArena(setup: _ => GameManagerSerplex.challengeModeType = 2);
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        // One item adds 6 to the player's mass, so a target of 12 is missed after the first item
        // and met exactly by the second.
        arena.Gm.surviveSize = 12;
        arena.Gm.isStartGamePlay = false;

        PlaceFood(new Vector3(0, 0, 2));
        arena.Step();
        Assert.False(arena.Gm.isTargetReached);
        PlaceFood(new Vector3(0, 0, -2));
        arena.Step();
        Assert.True(arena.Gm.isTargetReached);
    }

    [Fact]
    public void Death_food_returns_to_the_pool_after_its_glide_even_when_the_head_is_gone()
    {
        using var arena = new SnakeArena();
        arena.AddDeathFoodPool(5);
        arena.Gm.isStartGamePlay = false;
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        // The last argument makes this death food from the pool, which is why DeathFoodCount sees
        // it; PlaceFood passes false there and gets an ordinary item.
        FoodManager.instance!.SpawnFood(1f, Color.Red, new Vector3(0, 0, 2), false, true);
        Assert.Equal(1, arena.DeathFoodCount());
        int before = p.points;

        arena.Step();
        Assert.True(p.points > before);
        // The head goes inactive one frame into the glide. The 0.6 s wait outlasts the half-second
        // glide, so the item has to finish without a live target.
        p.GameObject.SetActive(false);
        arena.StepSeconds(0.6);

        Assert.Equal(0, arena.DeathFoodCount());
    }

    [Fact]
    public void Food_gliding_into_a_destroyed_head_still_comes_back()
    {
        using var arena = new SnakeArena();
        arena.Gm.isStartGamePlay = false;
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        var food = PlaceFood(new Vector3(0, 0, 2));
        arena.Step();
        Assert.True(food.beingEat);

        // Here the head is destroyed, not just hidden, and the item gets only three frames to
        // become edible again.
        Behaviour.Destroy(p.GameObject);
        arena.Step(3);

        Assert.False(food.beingEat);
        Assert.True(food.myCollider!.Enabled);
    }
}
