/*
 * Checks the state a snake has once it has started: its place, name, layers, points, length,
 * spacing and skin, and who counts as the player. The setup callback prepares the game manager or
 * static flags first, then MakeSnake creates the snake, and in most tests a Step or Grow lets it
 * start before anything is asserted. Several values live outside a single snake, such as
 * Snake.player, startWithBigSize, PlayerPrefs and the quality level, so tests that depend on them
 * set them up themselves.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class SnakeStartTests
{
    [Fact]
    public void The_player_starts_on_a_spawn_point_registered_named_and_on_its_layers()
    {
        // The spawn points must be in the list before the player's snake is made, because it picks
        // one of them as it starts. They lie at X 50, 150 and 250.
        using var arena = new SnakeArena(setup: gm =>
        {
            for (int i = 0; i < 3; i++)
            {
                var spot = new GameObject("spawn" + i);
                spot.Transform.Position = new Vector3(100 * i + 50, 0, -80);
                gm.myPlayerSpawnPoses.Add(spot.Transform);
            }
        });
        PlayerPrefs.SetString("myName", "Zed");
        // The requested position matches none of the spawn points, so the equality below proves
        // that the snake was moved.
        var p = arena.MakeSnake(new Vector3(999, 0, 999), player: true);
        p.ShowPlayerName();
        arena.Step();

        // The choice is random, so any of the three points is accepted, and the position is
        // compared with the one that was picked.
        Assert.Contains(p.randomSpawnCircle, arena.Gm.myPlayerSpawnPoses);
        Assert.Equal(p.randomSpawnCircle!.Position, p.Transform.Position);
        Assert.Equal("MyPlayer", p.GameObject.Name);
        Assert.Contains(p.GameObject, arena.Gm.playersListLB);
        Assert.Equal("Zed", p.playerName);
        // The stored name has to arrive in three places: the snake itself, the label it shows and
        // the game manager.
        Assert.Equal("Zed", p.playerDetails!.Text);
        Assert.Equal("Zed", arena.Gm.myPlayerName);
        Assert.Equal(20, arena.Gm.myPlayerRank);

        var head = p.SnakeHead!.Transform;
        Assert.Equal(SnakeArena.PlayerLayer, head.GameObject.Layer);
        Assert.Equal(SnakeArena.PlayerLayer, head.GetChild(0).GameObject.Layer);
        Assert.Equal(SnakeArena.PlayerLayer, head.GetChild(1).GameObject.Layer);
        // The third child is the exception: it sits on layer 5 while the head and its first two
        // children take the player layer.
        Assert.Equal(5, head.GetChild(2).GameObject.Layer);
        Assert.Equal(SnakeArena.PlayerLayer, p.snakePieces[1].GameObject.Layer);
        Assert.False(p.DirectionArrowObj!.ActiveSelf);
    }

    [Fact]
    public void A_second_players_snake_takes_over_with_a_complaint()
    {
        using var arena = new SnakeArena();
        arena.MakeSnake(Vector3.Zero, player: true);
        var second = arena.MakeSnake(new Vector3(100, 0, 0), player: true);
        arena.Step();
        // Both snakes are alive in the same scene here. The later one wins and the clash is only
        // logged, so no exception is expected.
        Assert.Same(second, Snake.player);
        Assert.Contains("Already Player set...?", arena.Host.LogLines);
    }

    [Fact]
    public void The_player_of_a_finished_match_does_not_count_as_already_set()
    {
        using var arena = new SnakeArena();
        arena.MakeSnake(Vector3.Zero, player: true);
        // The first snake needs this step to start and become Snake.player; without it there would
        // be no earlier player for the test to cover.
        arena.Step();
        // The scene load between the two snakes is the only real difference from the clash above,
        // and it must be enough to keep the log free of the complaint.
        arena.Host.LoadScene("Arena");
        arena.Step();
        var next = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Step();
        Assert.Same(next, Snake.player);
        Assert.DoesNotContain("Already Player set...?", arena.Host.LogLines);
    }

    [Fact]
    public void The_big_start_reward_adds_500_points_once()
    {
        using var arena = new SnakeArena(setup: _ => GameManagerSerplex.startWithBigSize = true);
        var p = arena.MakeSnake(Vector3.Zero, player: true, startingPoints: 200);
        arena.Step();
        // The reward is added to the starting points: 200 + 500 = 700.
        Assert.Equal(700, p.points);
        Assert.Equal(600, arena.Gm.captureEnableAtMassValue);
        // The flag is static and would outlive this snake, so it has to be cleared on use or the
        // next player's snake would be given the reward too.
        Assert.False(GameManagerSerplex.startWithBigSize);
    }

    [Fact]
    public void A_snake_born_above_2500_points_keeps_the_spacing_from_its_head_and_its_template_turn_rate()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero, startingPoints: 3000);
        // Set before the growth, so that finding 3 again afterwards shows that growing did not
        // recompute the turn rate.
        s.rotatingSpeed = 3f;
        arena.Grow(s);
        // 3000 points make 120 segments, which is 25 points for each; the extra entry in
        // snakePieces is subtracted.
        Assert.Equal(120, s.snakePieces.Count - 1);
        // The expected spacing is 10 - 6.6667 = 3.3333, compared to four decimals because it is a
        // float result.
        Assert.Equal(10f - 10f / 1.5f, s.pieceDistance, 4);
        Assert.Equal(1f, s.referenceScale);
        Assert.Equal(3f, s.rotatingSpeed);
    }

    [Fact]
    public void Skins_are_drawn_as_stripes_of_the_two_materials()
    {
        using var arena = new SnakeArena(setup: gm =>
        {
            // Both lists have the same length because one index selects from both. The materials
            // are compared by reference, so equal colours in the two lists do not blur the result.
            gm.snakeMaterials = [new Material("a0", Color.Red), new Material("a1", Color.Blue), new Material("a2", Color.Green)];
            gm.snakeMaterials2 = [new Material("b0", Color.Red), new Material("b1", Color.Blue), new Material("b2", Color.Green)];
        });
        var s = arena.MakeSnake(Vector3.Zero);
        s.GetARandomTemplate();
        arena.Grow(s);
        // The skin is random, so the index is read back and the expected materials are looked up
        // with it.
        int skin = s.MaterialIndex;
        Assert.InRange(skin, 0, 2);

        Assert.Same(arena.Gm.snakeMaterials2[skin], s.SnakeHead!.snakeHeadObj!.GetComponent<Renderer>()!.SharedMaterial);
        for (int i = 1; i <= 10; i++)
        {
            var body = s.snakePieces[i].GameObject.GetComponent<Piece>()!.snakeBody!;
            // Even segments take the first list and odd ones the second. The head also uses the
            // second list, so it matches segment 1 and the stripes begin at segment 2.
            var expected = i % 2 == 0 ? arena.Gm.snakeMaterials[skin] : arena.Gm.snakeMaterials2[skin];
            Assert.Same(expected, body.GetComponent<Renderer>()!.SharedMaterial);
            Assert.NotNull(body.GetComponent<SnakeVisibleCodeMover>());
        }

        // A parked segment loses its skin until it is used again.
        s.addPointsOnFoodForPlayer(-25);
        // Losing 25 points costs one segment, which moves to freePieces. Passing true makes the
        // search include inactive objects, as a parked segment may be one.
        Assert.Null(s.freePieces[0].GetComponentInChildren<Renderer>(true)!.SharedMaterial);
    }

    [Fact]
    public void The_player_never_draws_a_random_skin()
    {
        // Only indexes 0 and 1 exist, so the 7 set below could not come from a random draw and its
        // survival shows that none was made.
        using var arena = new SnakeArena(setup: gm => gm.snakeMaterials = [new Material("a0", Color.Red), new Material("a1", Color.Blue)]);
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        p.MaterialIndex = 7;
        p.GetARandomTemplate();
        Assert.Equal(7, p.MaterialIndex);
    }

    [Fact]
    public void A_long_player_snake_raises_the_low_quality_level()
    {
        using var arena = new SnakeArena();
        // The level is process-wide, so it is forced low before the snake exists; otherwise a 2
        // left from elsewhere could make the test pass by itself.
        QualitySettings.SetQualityLevel(1);
        var p = arena.MakeSnake(Vector3.Zero, player: true, extraPoints: 3800);
        arena.Step();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }
}
