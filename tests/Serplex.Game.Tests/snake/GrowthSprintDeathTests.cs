/*
 * Tests the sprint gauge, sprinting, body length and death, with a SnakeArena supplying the
 * snakes. Most death tests let the snake start or grow over some frames, call DeathRoutine
 * directly and read the result at once, so no collision has to be staged. What death does depends
 * on who dies and on the mode: a computer snake in normal mode is reborn on the spot, a player is
 * offered one continue, and in battle the dead stay out. Mode switches are set through the arena's
 * setup callback or on Gm before the snake is made.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class GrowthSprintDeathTests
{
    [Fact]
    public void An_empty_gauge_fills_in_1000_frames_and_a_full_one_lasts_500_frames_of_sprint()
    {
        using var arena = new SnakeArena();
        // The bare arena has no gauge on screen, so the test supplies one to read FillAmount from.
        arena.Gm.boosterFillBar = new GameObject("bar", rectTransform: true).AddComponent<Image>();
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        Assert.Equal(0.001f, p.spintFillerCount, 5);

        // Starts at 1 because the frame above already added the first 0.001. At that rate 1000
        // frames fill the gauge, and float rounding may cost one more.
        int filled = 1;
        while (p.spintFillerCount < 1f) { arena.Step(); filled++; }
        Assert.InRange(filled, 1000, 1001);
        Assert.True(p.spintFillerCount <= 1.001f);
        Assert.Equal(MathF.Min(p.spintFillerCount, 1f), arena.Gm.boosterFillBar.FillAmount, 3);
        // A full gauge alone does not start a sprint; the multiplier stays 1 until the key is
        // pressed.
        arena.Step(10);
        Assert.Equal(1, p.speedMultiplier);

        arena.Host.Input.Press("Jump");
        int sprinted = 0;
        // Counts the frames that run at double speed. 500 frames on a full gauge is 0.002 a frame,
        // so the gauge may end below zero by less than that. The limit of 600 stops the loop if
        // the gauge does not drain.
        while (true)
        {
            arena.Step();
            if (p.speedMultiplier != 2) break;
            sprinted++;
            Assert.True(sprinted <= 600, "the gauge never ran out");
        }
        Assert.InRange(sprinted, 500, 501);
        Assert.True(p.spintFillerCount <= 0f && p.spintFillerCount > -0.002f);
        // The key has not been released, so this shows that holding it on an empty gauge does not
        // restart the sprint.
        arena.Step(5);
        Assert.Equal(1, p.speedMultiplier);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_computer_snake_sprints_while_its_steering_asks(bool sprint, int factor)
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero);
        arena.Step();
        s.aiModule!.sprint = sprint;
        // Called directly, so no frame runs between setting the flag and reading the multiplier.
        s.ControlSprint();
        Assert.Equal(factor, s.speedMultiplier);
    }

    [Fact]
    public void A_computer_snake_dying_in_normal_mode_comes_back_at_once_with_250_points_and_waits_a_second()
    {
        using var arena = new SnakeArena();
        // 250 starting points and 300 extra make 550. The lengths checked here fit one segment for
        // 25 points: 550 / 25 = 22 before death and 250 / 25 = 10 after.
        var s = arena.MakeSnake(new Vector3(50, 0, 50), extraPoints: 300);
        arena.Grow(s);
        arena.StepSeconds(1);
        Assert.Equal(22, s.snakePartsBasedOnFood);

        s.DeathRoutine();
        // An empty list shows the snake is reborn itself and is not handed to the population to be
        // spawned later.
        Assert.Empty(arena.Pop.freeSnakesToSpawn);
        Assert.Equal(250, s.points);
        Assert.Equal(10, s.snakePartsBasedOnFood);
        Assert.True(s.dieing);
        Assert.Equal(Vector3.Zero, s.myHeadTrans!.LocalPosition);
        Assert.Equal(9, s.myPointsPos.Count);
        Assert.All(s.myPointsPos, p => Assert.Equal(Vector3.Zero, p));
        // 12 is the drop from 22 to 10 segments; one further piece is set aside with them.
        Assert.Equal(12 + 1, s.freePieces.Count);
        var headAt = s.myHeadTrans.Position;

        // 0.95 s and then 0.1 s more bracket the one-second wait, during which the head must not
        // move at all.
        arena.StepSeconds(0.95);
        Assert.True(s.dieing);
        Assert.Equal(headAt, s.myHeadTrans.Position);
        arena.StepSeconds(0.1);
        Assert.False(s.dieing);
        arena.Step(2);
        Assert.NotEqual(headAt, s.myHeadTrans.Position);
        Assert.Equal(10, s.snakePieces.Count - 1);
    }

    [Fact]
    public void The_first_death_offers_a_continue_and_the_second_goes_to_the_result_page()
    {
        using var arena = new SnakeArena();
        var resume = new GameObject("ResumePage").AddComponent<ResumePage>();
        arena.Gm.IsEnableWatchVideoToResume = true;
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        // The page is created active and is hidden after the first frame, so seeing it active
        // later is the work of the death.
        Assert.False(resume.GameObject.ActiveSelf);

        // The page is up in the frame of the death.
        p.DeathRoutine();
        Assert.True(resume.GameObject.ActiveSelf);
        arena.Step();
        Assert.True(p.dieing);
        Assert.True(arena.Gm.isPlayerBlasted);
        // The first death uses up the offer by clearing this switch, which is what sends the
        // second death to the result page.
        Assert.False(arena.Gm.IsEnableWatchVideoToResume);
        Assert.True(p.GameObject.ActiveSelf);

        // Puts the state back by hand as after a continue: page hidden, snake alive again.
        resume.GameObject.SetActive(false);
        p.dieing = false;
        p.DeathRoutine();
        Assert.False(resume.GameObject.ActiveSelf);
        Assert.False(p.GameObject.ActiveSelf);
        // The result page is only scheduled at this point, so the test looks for the pending call
        // and not for an open page.
        Assert.True(arena.Gm.IsInvoking("openResultPage"));
    }

    [Fact]
    public void A_player_who_cannot_die_ignores_death()
    {
        using var arena = new SnakeArena();
        arena.Gm.IwontDie = true;
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        p.DeathRoutine();
        Assert.False(p.dieing);
    }

    [Fact]
    public void In_battle_the_last_computer_snake_dying_wins_the_match()
    {
        using var arena = new SnakeArena(setup: _ => GameManagerSerplex.isBattleMode = true);
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        var a = arena.MakeSnake(new Vector3(100, 0, 0));
        var b = arena.MakeSnake(new Vector3(-100, 0, 0));
        arena.Step();
        Assert.Equal(3, arena.Gm.playersListLB.Count);

        a.DeathRoutine();
        // Unlike in normal mode, the dead snake is switched off and not reborn. The match goes on
        // while another computer snake is left.
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(arena.Gm.isBattleModeWin);
        b.DeathRoutine();
        Assert.True(arena.Gm.isBattleModeWin);
        Assert.Equal([p.GameObject], arena.Gm.playersListLB);
        Assert.True(arena.Gm.IsInvoking("openResultPage"));
    }

    /// <summary>
    /// A 250-point snake has 10 segments and its first piece, 11 in all, and leaves 22 items. The
    /// camera hangs 300 above the ground, yet 249 sideways still counts as near, so height is left
    /// out of the distance; the limit lies between 249 and 251. The long snake's 150 items are well
    /// within the pool of 4 x 200.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 22)]
    [InlineData(0, 249f, 22)]
    [InlineData(0, 251f, 0)]
    [InlineData(3475, 0f, 150)]
    public void A_death_near_the_camera_leaves_food_along_the_body(int extraPoints, float cameraAway, int items)
    {
        using var arena = new SnakeArena();
        arena.AddDeathFoodPool(200);
        var s = arena.MakeSnake(new Vector3(100, 0, 0), extraPoints: extraPoints);
        arena.Grow(s);
        arena.PlaceCamera(s.myHeadTrans!.Position + new Vector3(cameraAway, 0, 0));
        Assert.Equal(0, arena.DeathFoodCount());

        s.DeathRoutine();

        Assert.Equal(items, arena.DeathFoodCount());
    }

    [Fact]
    public void A_dry_pool_limits_death_food_but_not_the_death()
    {
        using var arena = new SnakeArena();
        arena.AddDeathFoodPool(2);
        var s = arena.MakeSnake(Vector3.Zero);
        arena.Grow(s);
        arena.PlaceCamera(Vector3.Zero);
        s.DeathRoutine();
        // Four variants with room for 2 each give 8 items, where a full pool would give 22.
        Assert.Equal(8, arena.DeathFoodCount());
        Assert.Equal(250, s.points);
    }
}
