/*
 * Puts snakes into a small arena and checks what their heads do on contact and when steering. Each
 * test builds its own SnakeArena, makes snakes, usually lets them grow, then moves a segment, a
 * head or a tagged box into reach by hand and steps the world so that the contact is noticed.
 * Results are read from flags and counters on the snake and on arena.Gm. The order matters:
 * positions are set after growth, and values used for comparison are saved before the steps that
 * may change them.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class SnakeHeadTests
{
    /// <summary>
    /// Chooses which Transform is put in front of the tested head; OwnBody is handled by the
    /// default arm of the switch in the test.
    /// </summary>
    public enum Touch { OtherBody, OtherHead, OwnBody }

    /// <summary>
    /// Between two heads the one with fewer points dies: 650 against 651 kills the tested snake,
    /// 651 against 650 kills the other, and a tie at 0 kills neither. Points give no protection
    /// against a body, as the row with 5000 shows. In mode 2 a body contact kills only while the
    /// target has not been reached.
    /// </summary>
    [Theory]
    [InlineData(Touch.OtherBody, 0, 0, true, 0, false, true)]
    [InlineData(Touch.OtherBody, 5000, 0, true, 0, false, true)]
    [InlineData(Touch.OwnBody, 0, 0, true, 0, false, false)]
    [InlineData(Touch.OtherHead, 0, 0, true, 0, false, false)]
    [InlineData(Touch.OtherHead, 650, 651, true, 0, false, true)]
    [InlineData(Touch.OtherHead, 651, 650, true, 0, false, false)]
    [InlineData(Touch.OtherBody, 0, 0, false, 0, false, false)]
    [InlineData(Touch.OtherBody, 0, 0, true, 2, true, false)]
    [InlineData(Touch.OtherBody, 0, 0, true, 2, false, true)]
    public void Contacts_kill_by_the_rules(Touch touch, int myExtra, int otherExtra, bool collisions, int challenge, bool targetReached, bool dies)
    {
        // The mode belongs to the type and not to arena.Gm, so each row writes its own value, zero
        // included.
        using var arena = new SnakeArena(setup: _ => GameManagerSerplex.challengeModeType = challenge);
        var me = arena.MakeSnake(new Vector3(0, 0, 0), extraPoints: myExtra);
        var other = arena.MakeSnake(new Vector3(0, 0, 300), extraPoints: otherExtra);
        arena.Gm.isStartGamePlay = false;
        arena.Grow(me);
        arena.Grow(other);
        arena.Gm.isEnableCollisions = collisions;
        arena.Gm.isTargetReached = targetReached;
        // On screen the other body crawls after its head instead of jumping to each new point.
        other.isSnakeInCame = true;

        // Contacts are set up ahead of the head, clear of its own body.
        Transform touched = touch switch
        {
            Touch.OtherBody => other.snakePieces[5],
            Touch.OtherHead => other.myHeadTrans!,
            _ => me.snakePieces[3],
        };
        // A head is placed just inside head reach, which keeps it off the first segment behind the other head.
        float ahead = touch == Touch.OtherHead ? 9f * me.referenceScale - 0.3f : 8f;
        // With a referenceScale of 1 the other head lands 9 - 0.3 = 8.7 ahead, while a body
        // segment is put 8 ahead.
        touched.Position = me.myHeadTrans!.Position + new Vector3(0, 0, ahead);
        int otherBefore = other.points;
        arena.Step(2);

        Assert.Equal(dies, me.dieing);
        // The other snake may die only in a head contact that the tested snake survives, with
        // collisions on and strictly fewer points. At 0 against 0 this is false, so both must
        // live.
        bool otherDies = touch == Touch.OtherHead && !dies && collisions && otherExtra < myExtra;
        Assert.Equal(otherDies, other.dieing);
        // A surviving snake must keep the points it had just before the contact; a dying one is
        // left out of this check.
        if (!otherDies) Assert.Equal(otherBefore, other.points);
    }

    [Fact]
    public void A_computer_snake_killed_on_the_players_tail_counts_one_kill_and_on_another_bot_none()
    {
        using var arena = new SnakeArena(setup: _ => GameManagerSerplex.challengeModeType = 3);
        var p = arena.MakeSnake(new Vector3(0, 0, 0), player: true);
        var bot = arena.MakeSnake(new Vector3(0, 0, 300));
        var bot2 = arena.MakeSnake(new Vector3(300, 0, 0));
        arena.Gm.isStartGamePlay = false;
        arena.Grow(p);
        arena.Grow(bot);
        arena.Grow(bot2);

        // The player's segment goes to the bot's head and not the other way round, so the bot is
        // the one that runs into a body.
        p.snakePieces[10].Position = bot.myHeadTrans!.Position + new Vector3(1, 0, 0);
        arena.Step(2);
        Assert.Equal(1, arena.Gm.enemiesKilledCount);

        // The segment first stays 60 units off on both axes for 1.1 seconds, which separates the
        // second contact from the first. The head position is read again after the wait, since the
        // bot may have moved meanwhile.
        bot2.snakePieces[10].Position = bot.myHeadTrans!.Position + new Vector3(60, 0, 60);
        arena.StepSeconds(1.1);
        bot2.snakePieces[10].Position = bot.myHeadTrans!.Position + new Vector3(1, 0, 0);
        arena.Step(2);
        // The counter is a running total, so 1 here means that the contact with bot2 added
        // nothing.
        Assert.Equal(1, arena.Gm.enemiesKilledCount);
    }

    /// <summary>
    /// The tag also serves as the object's name. The head tells an edge band from an obstacle by
    /// what this helper is given, so the string must match the tag exactly.
    /// </summary>
    private static GameObject Band(string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void The_edge_band_takes_the_steering_and_turns_the_head_to_the_centre()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(new Vector3(0, 0, 280));
        arena.Grow(s);
        // The head starts out facing the band, so a negative Forward.Z later can only come from a
        // turn.
        s.SnakeHead!.Transform.Rotation = Quaternion.Identity;
        var band = Band("EndPath", new Vector3(0, 0, 300), new Vector3(2000, 1, 40));
        // A non-zero direction is planted here so that the zero found below proves the band
        // cleared it.
        s.aiModule!.direction = new Vector3(0, 0, 1);
        arena.StepSeconds(0.5);

        Assert.False(s.isEnableMovement);
        Assert.False(s.isCollideWithObstacle);
        Assert.Equal(Vector3.Zero, s.aiModule.direction);
        // Steering is taken within the first half second, but the turn itself is gradual and needs
        // more time before the heading reverses.
        arena.StepSeconds(2);
        Assert.True(s.SnakeHead.Transform.Forward.Z < 0f, $"heading {s.SnakeHead.Transform.Forward}");

        // Switching the band off ends the contact without the head leaving it. Movement must come
        // back, while the cleared direction stays zero and is not restored.
        band.SetActive(false);
        arena.Step(2);
        Assert.True(s.isEnableMovement);
        Assert.Equal(Vector3.Zero, s.aiModule.direction);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Obstacles_turn_only_snakes_with_a_body(int segments, bool turned)
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(new Vector3(0, 0, 0));
        arena.Gm.isStartGamePlay = false;
        // One segment is added per step, and snakePieces holds one entry more than the grown
        // segments, so 0 steps leave a count of 1 and 1 step a count of 2.
        arena.Step(segments);
        Assert.Equal(segments + 1, s.snakePieces.Count);
        Band("Obstacle", new Vector3(0, 0, 3), new Vector3(4, 1, 4));
        s.snakePartsBasedOnFood = segments;
        arena.Step(2);

        // An obstacle sets isCollideWithObstacle as well as stopping movement, whereas the edge
        // band only stops movement. With no segments both flags must stay as they were.
        Assert.Equal(!turned, s.isEnableMovement);
        Assert.Equal(turned, s.isCollideWithObstacle);
        // The box lies on the +Z side, so a negative Z means the new direction points away from
        // it.
        if (turned) Assert.True(s.SnakeHead!.dir.Z < 0f);
    }

    [Fact]
    public void With_the_stick_released_the_player_goes_straight_on()
    {
        using var arena = new SnakeArena();
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Grow(p);
        var heading = p.SnakeHead!.Transform.Forward;
        var from = p.myHeadTrans!.Position;
        arena.StepSeconds(2);
        // Without input the heading must be exactly equal, not just close, so even a tiny steering
        // correction would fail here.
        Assert.Equal(heading, p.SnakeHead.Transform.Forward);
        var moved = p.myHeadTrans.Position - from;
        // More than 30 units in 2 seconds means a speed above 15 a second; sideways drift is
        // allowed only up to a thousandth of a unit.
        Assert.True(moved.Z > 30f && MathF.Abs(moved.X) < 1e-3f, $"moved {moved}");
    }

    [Fact]
    public void The_head_waits_a_moment_after_it_starts()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero);
        var from = s.myHeadTrans!.Position;
        // No movement after 0.3 seconds and some after 0.4 puts the end of the wait between those
        // two times.
        arena.StepSeconds(0.3);
        Assert.Equal(from, s.myHeadTrans.Position);
        arena.StepSeconds(0.1);
        Assert.NotEqual(from, s.myHeadTrans.Position);
    }
}
