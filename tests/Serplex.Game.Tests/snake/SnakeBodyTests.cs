/*
 * Checks how points become a body: the number of segments, their size and taper, and how they
 * follow the head. Points set a target count, the body gains one segment a frame towards it, and
 * surplus segments are parked for reuse. The head records path points in a ring, which either
 * moves the whole body smoothly or, for an unseen computer snake, one segment per new point. Tests
 * on movement stop play and move the head by hand, so the path is known exactly.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Snakes;

public class SnakeBodyTests
{
    [Fact]
    public void A_fresh_snake_grows_one_segment_per_frame_to_ten()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(new Vector3(0, 0, 0));
        Assert.Equal(250, s.points);
        Assert.Equal(10, s.snakePartsBasedOnFood);
        // Two frames more than needed, to show that growth stops at the target.
        for (int frame = 1; frame <= 12; frame++)
        {
            arena.Step();
            Assert.Equal(Math.Min(frame, 10), s.snakePieces.Count - 1);
            Assert.Equal(s.snakePieces.Count - 1, s.myPointsPos.Count);
        }
        // One flag for each segment plus one for the head's entry.
        Assert.Equal(11, s.myVisiblePointsMover.Count);
        for (int i = 1; i <= 10; i++)
        {
            var piece = s.snakePieces[i].GameObject.GetComponent<Piece>()!;
            Assert.Equal(i, piece.PieceIndex);
            // A segment refers to the entry directly in front of it, so the first one refers to
            // the head's entry.
            Assert.Same(s.snakePieces[i - 1], piece.reference);
            Assert.Equal("piece" + i, s.snakePieces[i].GameObject.Name);
            Assert.Same(s.Transform, s.snakePieces[i].Parent);
        }
    }

    /// <summary>
    /// A segment costs 25 points and the rest is dropped: 274 / 25 is 10.96 and gives 10, while 275
    /// gives 11. Taking 500 away stops at the starting 250.
    /// </summary>
    [Theory]
    [InlineData(24, 274, 10)]
    [InlineData(25, 275, 11)]
    [InlineData(-500, 250, 10)]
    [InlineData(750, 1000, 40)]
    public void Points_turn_into_whole_segments_and_never_drop_below_the_start(int added, int points, int segments)
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero);
        s.addPointsOnFoodForPlayer(added);
        Assert.Equal(points, s.points);
        Assert.Equal(segments, s.snakePartsBasedOnFood);
        arena.Grow(s);
        Assert.Equal(segments, s.snakePieces.Count - 1);
    }

    /// <summary>
    /// The rows fit a scale of 0.8 + 0.0007 x points, so 250 gives 0.975. Spacing rises in steps of
    /// one unit. The player's turn rate fits 4.5 - points / 1200 below 1500 and 3.3 - points / 1200
    /// from there on, which is why 1499 and 1500 are far apart. A computer snake turns 1.3 slower
    /// below 1500 and 0.1 slower above.
    /// </summary>
    [Theory]
    [InlineData(250, 0.975f, 3.05f, 4.2917f, 2.9917f)]
    [InlineData(799, 1.3593f, 3.05f, 3.8342f, 2.5342f)]
    [InlineData(800, 1.36f, 4.05f, 3.8333f, 2.5333f)]
    [InlineData(1499, 1.8493f, 4.05f, 3.2508f, 1.9508f)]
    [InlineData(1500, 1.85f, 4.05f, 2.05f, 1.95f)]
    [InlineData(1600, 1.92f, 5.05f, 1.9667f, 1.8667f)]
    [InlineData(2500, 2.55f, 6.05f, 1.2167f, 1.1167f)]
    public void Size_sets_scale_spacing_and_turn_rate(int points, float scale, float spacing, float playerTurn, float botTurn)
    {
        using var arena = new SnakeArena();
        var player = arena.MakeSnake(Vector3.Zero, player: true, startingPoints: 250);
        var bot = arena.MakeSnake(new Vector3(200, 0, 0));
        foreach (var s in new[] { player, bot })
        {
            // Sets the points directly and lets AddNewPart work out the sizes, so the exact limits
            // can be tested without eating.
            s.points = points;
            s.AddNewPart();
            Assert.Equal(scale, s.referenceScale, 3);
            Assert.Equal(spacing, s.pieceDistance, 3);
            Assert.Equal(scale, s.SnakeHead!.Transform.LocalScale.X, 3);
        }
        Assert.Equal(playerTurn, player.rotatingSpeed, 3);
        Assert.Equal(botTurn, bot.rotatingSpeed, 3);
    }

    [Fact]
    public void Above_2500_points_scale_spacing_and_turn_rate_stay_as_they_were()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero);
        s.points = 2500;
        s.AddNewPart();
        // The points are taken over, but the sizes remain those worked out for 2500.
        s.points = 4000;
        s.AddNewPart();
        Assert.Equal(2.55f, s.referenceScale, 3);
        Assert.Equal(6.05f, s.pieceDistance, 3);
        Assert.Equal(1.1167f, s.rotatingSpeed, 3);
        Assert.Equal(4000, s.tempTotalPoints);
    }

    [Fact]
    public void Ten_segments_taper_at_both_ends_with_no_middle()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero);
        arena.Grow(s);
        Assert.Equal(5, s.scalablePiecesCount);
        float r = 0.975f;
        for (int i = 1; i <= 10; i++)
        {
            // The front half rises by 0.07 a segment, from r - 0.28 at segment 1 to r at segment
            // 5. The rear half starts again at r for segment 6 and falls by a fifth, down to r -
            // 0.8 at segment 10.
            float x = i <= 5 ? r - 0.07f * (5 - i) : r - (i - 6) / 5f;
            var scale = s.snakePieces[i].LocalScale;
            Assert.Equal(x, scale.X, 4);
            Assert.Equal(r, scale.Y, 4);
            Assert.Equal(r + 0.1f, scale.Z, 4);
        }
    }

    [Fact]
    public void Middle_segments_are_wider_than_the_reference()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero, extraPoints: 250);
        arena.Grow(s);
        // With 500 points there are 20 segments: 7 taper in front, 7 taper at the back, and 8 to
        // 13 form the middle.
        Assert.Equal(7, s.scalablePiecesCount);
        float r = s.referenceScale;
        for (int i = 8; i < 14; i++)
        {
            Assert.Equal(r * 1.1f, s.snakePieces[i].LocalScale.X, 4);
            Assert.Equal(r * 1.1f + 0.1f, s.snakePieces[i].LocalScale.Z, 4);
        }
        // Segment 5 is two places before the end of the front taper, and the step is 0.05 here,
        // not the 0.07 of a ten-segment body.
        Assert.Equal(r - 0.05f * 2, s.snakePieces[5].LocalScale.X, 4);
    }

    [Fact]
    public void A_moving_head_lays_points_one_spacing_apart_in_a_ring()
    {
        using var arena = new SnakeArena();
        arena.Gm.isStartGamePlay = false;
        var s = arena.MakeSnake(Vector3.Zero);
        arena.Grow(s);
        var head = s.myHeadTrans!;
        // Set by hand to select the smooth mover, since this computer snake is not on screen.
        s.isSnakeInCame = true;
        var before = s.myPointsPos.ToArray();
        // A head at rest must not record points, however many frames pass.
        arena.Step(30);
        Assert.Equal(before, s.myPointsPos.ToArray());

        // March the head along +Z in small steps: every recorded point is just over one spacing on.
        int recorded = 0;
        int last = s.currentIndex;
        for (int i = 0; i < 400; i++)
        {
            head.LocalPosition += new Vector3(0, 0, 0.5f);
            arena.Step();
            Assert.InRange(s.currentIndex, 0, s.snakePartsBasedOnFood - 1);
            if (s.currentIndex != last) { recorded++; last = s.currentIndex; }
        }
        // One point every 3.5 units (spacing 3.05 in half-unit steps), except that the first point after
        // each wrap of the ring is measured against the oldest entry and so lands on the next frame.
        Assert.Equal(62, recorded);
        Assert.Equal(10, s.myPointsPos.Count);
        // currentIndex is the slot written next, so the newest point lies one before it. That can
        // be -1, and adding 20 keeps the remainder from going negative.
        int a = s.currentIndex - 1, shortGaps = 0;
        for (int k = 0; k < 9; k++)
        {
            int newer = (a - k + 20) % 10, older = (a - k - 1 + 20) % 10;
            float gap = s.myPointsPos[newer].Z - s.myPointsPos[older].Z;
            if (MathF.Abs(gap - 0.5f) < 1e-3f) shortGaps++;
            else Assert.Equal(3.5f, gap, 3);
        }
        // The short gap may have been the one just overwritten, so finding none is also correct.
        Assert.InRange(shortGaps, 0, 1);
        // Seen on screen the body is pulled along the path: the tail trails the head by the ring's length.
        var tail = s.snakePieces[10].LocalPosition;
        // Nine gaps of 3.5 make 31.5 units, to which the head's lead over the newest point is
        // added.
        Assert.InRange(head.LocalPosition.Z - tail.Z, 30f, 36f);
    }

    [Fact]
    public void An_unseen_snake_hands_each_new_point_to_one_segment_and_snaps_back_when_seen()
    {
        using var arena = new SnakeArena();
        arena.Gm.isStartGamePlay = false;
        var s = arena.MakeSnake(Vector3.Zero);
        arena.Grow(s);
        Assert.False(s.isSnakeInCame);
        var head = s.myHeadTrans!;
        var resting = s.snakePieces[2].LocalPosition;

        // A jump of 10 units exceeds the spacing of 3.05 but still records a single point, so
        // exactly one segment moves.
        head.LocalPosition = new Vector3(0, 0, 10);
        arena.Step();
        Assert.Equal(head.LocalPosition, s.snakePieces[1].LocalPosition);
        Assert.Equal(resting, s.snakePieces[2].LocalPosition);
        Assert.Equal(2, s.currentPieceForMove);
        // With the head at rest no point is added, so the turn stays with segment 2.
        arena.Step(5);
        Assert.Equal(2, s.currentPieceForMove);

        head.LocalPosition = new Vector3(0, 0, 20);
        arena.Step();
        Assert.Equal(head.LocalPosition, s.snakePieces[2].LocalPosition);

        // Coming into view lays every segment on the path, newest point first.
        var tracker = s.snakePieces[5].GameObject.GetComponent<Piece>()!.mySnakeVisible!;
        // Nothing is drawn in the tests, so the visibility callback is sent by hand. One visible
        // segment is enough to make the whole snake count as seen.
        SnakeArena.Send(tracker, "OnBecameVisible");
        Assert.True(s.isSnakeInCame);
        Assert.True(s.myVisiblePointsMover[5]);
        int a = s.currentIndex - 1;
        for (int i = 1; i <= 10; i++)
        {
            // Walks backwards from the newest point and steps from slot 0 to the last slot, since
            // the ring has no fixed start.
            if (a < 0) a = s.myPointsPos.Count - 1;
            Assert.Equal(s.myPointsPos[a], s.snakePieces[i].LocalPosition);
            a--;
        }

        SnakeArena.Send(tracker, "OnBecameInvisible");
        // Segment 5 was the one visible part, so hiding it puts the snake back to the unseen
        // mover.
        Assert.False(s.isSnakeInCame);
    }

    [Fact]
    public void The_players_snake_always_uses_the_smooth_mover()
    {
        using var arena = new SnakeArena();
        var p = arena.MakeSnake(Vector3.Zero, player: true);
        arena.Grow(p);
        Assert.True(p.isSnakeInCame);
        Assert.Same(p, Snake.player);
        var tracker = p.snakePieces[3].GameObject.GetComponent<Piece>()!.mySnakeVisible!;
        // The same callback that switches a computer snake to the cheap mover must have no effect
        // on the player's.
        SnakeArena.Send(tracker, "OnBecameInvisible");
        Assert.True(p.isSnakeInCame);
    }

    [Fact]
    public void A_body_that_shrank_and_grew_back_tapers_like_one_that_only_grew()
    {
        using var arena = new SnakeArena();
        var grown = arena.MakeSnake(Vector3.Zero, extraPoints: 250);
        arena.Grow(grown);
        // 625 points give 25 segments. Taking 250 sets the target to 15 and leaves 14 on the body
        // for now, and adding 125 brings both snakes to 500 points and 20 segments.
        var regrown = arena.MakeSnake(new Vector3(200, 0, 0), extraPoints: 375);
        arena.Grow(regrown);
        regrown.addPointsOnFoodForPlayer(-250);
        Assert.Equal(14, regrown.snakePieces.Count - 1);
        regrown.addPointsOnFoodForPlayer(125);
        arena.Grow(regrown);

        Assert.Equal(grown.snakePieces.Count, regrown.snakePieces.Count);
        // Reused segments must not keep the scale of their former place in the body.
        for (int i = 1; i < grown.snakePieces.Count; i++)
            Assert.Equal(grown.snakePieces[i].LocalScale, regrown.snakePieces[i].LocalScale);
    }

    [Fact]
    public void Shrinking_parks_segments_hidden_and_reuses_them_first_in_first_out()
    {
        using var arena = new SnakeArena();
        var s = arena.MakeSnake(Vector3.Zero, extraPoints: 100);
        arena.Grow(s);
        Assert.Equal(14, s.snakePieces.Count - 1);
        var last = s.snakePieces[14].GameObject;
        var secondLast = s.snakePieces[13].GameObject;

        s.addPointsOnFoodForPlayer(-100);
        Assert.Equal(10, s.snakePartsBasedOnFood);
        // The target is 10, but the shrink goes one further and leaves the last one to the next
        // frame's growth, so five of the 14 are parked.
        Assert.Equal(9, s.snakePieces.Count - 1);
        Assert.Equal(9, s.myPointsPos.Count);
        Assert.Equal(10, s.myVisiblePointsMover.Count);
        Assert.Equal(5, s.freePieces.Count);
        // Segments are removed from the tail forwards, so number 14 is parked first and number 13
        // second.
        Assert.Same(last, s.freePieces[0]);
        Assert.Same(secondLast, s.freePieces[1]);
        Assert.False(last.ActiveSelf);
        // Parked segments are detached and moved far outside the arena as well as hidden.
        Assert.Equal(new Vector3(5000, 0, 0), last.Transform.Position);
        Assert.Null(last.Transform.Parent);

        arena.Step();
        Assert.Equal(10, s.snakePieces.Count - 1);
        // The longest parked segment comes back first and takes place 10, though it was number 14
        // before.
        Assert.Same(last, s.snakePieces[10].GameObject);
        Assert.True(last.ActiveSelf);
        Assert.Equal(4, s.freePieces.Count);
    }
}
