/*
 * Checks the match leaderboard: sorting, texts, the player's rank and the highlighted row. Board
 * builds a manager with just the lists and texts that the board needs, and AddSnake fills the list
 * to be sorted. After that setPlayersLB does all the work, and Row and Glowing read back what a
 * player would see. The player's own entry is found by points, which must equal myPlayerMass +
 * 200.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class LeaderboardTests
{
    // A session with a panel of five rows, the extra row, a highlight per row and the rank display.
    private static HeadlessHost Board(out GameManagerSerplex gm)
    {
        GameManagerSerplex? made = null;
        var host = MatchHost.Fixture(_ =>
        {
            made = new GameObject("GameManager").AddComponent<GameManagerSerplex>();
            var panel = new GameObject("LBList", rectTransform: true);
            for (int r = 0; r < 6; r++)
            {
                var slot = Child(panel, "Slot" + r);
                var row = Child(slot, "Row" + r);
                row.AddComponent<Text>();
                // The size text has to be the row's first child, because Row reads it with
                // GetChild(0).
                Child(row, "Size").AddComponent<Text>();
                made.playersNameListLB.Add(row);
                // Rows and highlights are added in the same loop, so one index means the same
                // place in both lists.
                made.playersLBGlow.Add(Child(slot, "Glow" + r));
            }
            var rank = Child(panel, "RankDisplay");
            // Starts hidden, so finding it active later proves that the board switched it on.
            rank.SetActive(false);
            made.myPlayerRankTxt = Child(rank, "Rank").AddComponent<Text>();
            made.myPlayerName = "Me";
        });
        gm = made!;
        return host;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, rectTransform: true);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static Snake AddSnake(GameManagerSerplex gm, string name, int points)
    {
        var go = new GameObject(name);
        // Switched off before the Snake is added, as the board tests need only its points and
        // name.
        go.SetActive(false);
        var s = go.AddComponent<Snake>();
        s.points = points;
        s.playerName = name;
        gm.playersListLB.Add(go);
        return s;
    }

    private static string Row(GameManagerSerplex gm, int r)
    {
        var row = gm.playersNameListLB[r];
        return row.GetComponent<Text>()!.Value + " " + row.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;
    }

    /// <summary>
    /// Returns the indices of all active highlights, so comparing with [5] also proves that the
    /// other rows are dark.
    /// </summary>
    private static int[] Glowing(GameManagerSerplex gm) =>
        Enumerable.Range(0, gm.playersLBGlow.Count).Where(i => gm.playersLBGlow[i].ActiveSelf).ToArray();

    [Fact]
    public void The_exchange_sort_can_turn_equal_sizes_around()
    {
        using var host = Board(out var gm);
        AddSnake(gm, "first", 5);
        AddSnake(gm, "second", 5);
        AddSnake(gm, "big", 7);
        gm.setPlayersLB();
        // The first place is compared with each later one. "second" is not larger than "first", so
        // nothing moves; "big" is, and swaps with "first", which lands behind "second".
        Assert.Equal(["big", "second", "first"], gm.playersListLB.Select(g => g.Name).ToArray());
        Assert.Equal(["big 7", "second 5", "first 5"], new[] { Row(gm, 0), Row(gm, 1), Row(gm, 2) });
        // Rows without a snake are hidden with their slot.
        Assert.False(gm.playersNameListLB[3].Transform.Parent!.GameObject.ActiveSelf);
        // Nobody has the player's 200 points: the rank stays where it was.
        Assert.Equal(20, gm.myPlayerRank);
    }

    [Fact]
    public void Sizes_of_every_length_read_as_their_digits_past_the_made_texts_too()
    {
        using var host = Board(out var gm);
        // The board's texts up to 19,999 are made with the match; larger sizes are written when shown.
        AddSnake(gm, "e", 123456);
        AddSnake(gm, "d", 20000);
        AddSnake(gm, "c", 19999);
        AddSnake(gm, "b", 10250);
        AddSnake(gm, "a", 0);
        gm.setPlayersLB();
        Assert.Equal(["e 123456", "d 20000", "c 19999", "b 10250", "a 0"], Enumerable.Range(0, 5).Select(r => Row(gm, r)).ToArray());
    }

    [Fact]
    public void Rank_six_shows_the_extra_row_and_rank_five_highlights_the_fifth_row()
    {
        using var host = Board(out var gm);
        for (int i = 0; i < 5; i++) AddSnake(gm, "bot" + i, 1000 + 2 * i);
        // The five bots have 1000 to 1008 points, so 250 comes sixth. The seventh snake with 210
        // makes sure that the player is not simply the last.
        var me = AddSnake(gm, "MyPlayer", 250);
        AddSnake(gm, "small", 210);
        // Has to match the player's points, 50 + 200 = 250, for the rank to be found.
        GameManagerSerplex.myPlayerMass = 50;

        gm.setPlayersLB();
        Assert.Equal(6, gm.myPlayerRank);
        var rankDisplay = gm.myPlayerRankTxt!.Transform.Parent!.GameObject;
        Assert.True(rankDisplay.ActiveSelf);
        Assert.Equal("6", gm.myPlayerRankTxt.Value);
        Assert.True(gm.playersNameListLB[5].ActiveSelf);
        // The top rows show raw points, the extra row the player's mass.
        Assert.Equal("bot4 1008", Row(gm, 0));
        Assert.Equal("bot0 1000", Row(gm, 4));
        Assert.Equal("Me 50", Row(gm, 5));
        Assert.Equal([5], Glowing(gm));

        // 1001 lies between the bots with 1002 and 1000, which makes the player fifth; the mass
        // goes to 801 to keep the two in step.
        me.points = 1001;
        GameManagerSerplex.myPlayerMass = 801;
        gm.setPlayersLB();
        Assert.Equal(5, gm.myPlayerRank);
        Assert.False(rankDisplay.ActiveSelf);
        Assert.Equal([4], Glowing(gm));
        // Within the top five the row shows the snake's own name and raw points, not the "Me" and
        // mass of the extra row.
        Assert.Equal("MyPlayer 1001", Row(gm, 4));
    }
}
