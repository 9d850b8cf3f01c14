/*
 * Checks the opening of a battle match at two levels. The first test runs BattleModeUI alone with
 * two text objects and compares each change of text, and its time, with a fixed schedule. The
 * second starts a whole match and follows it from filling the arena, through the waiting time and
 * countdown, to the moment collisions are switched on.
 */
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class BattleModeTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Waiting_line_counts_down_then_three_two_one_go()
    {
        BattleModeUI? ui = null;
        using var host = MatchHost.Fixture(_ =>
        {
            var go = new GameObject("BattleModeUI", rectTransform: true);
            var wait = new GameObject("WaitingTime", rectTransform: true);
            wait.Transform.SetParent(go.Transform, false);
            var number = new GameObject("CountDownTxt", rectTransform: true);
            number.Transform.SetParent(go.Transform, false);
            ui = go.AddComponent<BattleModeUI>();
            ui.waitingTime = wait.AddComponent<Text>();
            ui.countDownTxt = number.AddComponent<Text>();
        });
        Assert.False(ui!.countDownTxt!.GameObject.ActiveSelf);

        ui.waitingTimeSet(3);
        var seen = new List<(string text, double at)>();
        string last = "";
        for (int f = 0; f < 60 * 8; f++)
        {
            host.Step();
            // Both texts go into one string, with "-" for a hidden number, so a change in either
            // counts as a new entry and their relative order is checked too.
            string now = ui.waitingTime!.Value + " | " + (ui.countDownTxt.GameObject.ActiveSelf ? ui.countDownTxt.Value : "-");
            if (now != last) seen.Add((now, host.World.Time.Time));
            last = now;
        }

        string[] expected =
        [
            "Wait for 2 Sec.. | -", "Wait for 1 Sec.. | -", "Get ready to play | ",
            "Get ready to play | 3", "Get ready to play | 2", "Get ready to play | 1", "Get ready to play | GO.!",
            "Get ready to play | -",
        ];
        Assert.Equal(expected, seen.Select(s => s.text).ToArray());
        // The number appears empty at 2 s and turns to "3" at about the same time. The next texts
        // follow 0.9 s apart, at 2.9, 3.8 and 4.7, and "GO.!" is hidden 0.8 s later.
        double[] at = [0, 1, 2, 2, 2.9, 3.8, 4.7, 5.5];
        // Changes can only be seen on whole frames, so each may come up to two and a half frames
        // late but no more than half a frame early.
        for (int i = 0; i < at.Length; i++)
            Assert.InRange(seen[i].at, at[i] - Frame / 2, at[i] + 2.5 * Frame);
    }

    [Fact]
    public void Snakes_cannot_kill_until_the_countdown_ends_then_the_minimap_shows()
    {
        using var host = MatchHost.Start("battle");
        var gm = GameManagerSerplex.instance!;
        Assert.False(gm.isEnableCollisions);
        Assert.True(gm.isStartGamePlay);
        Assert.True(gm.BattleWaitingObj!.ActiveSelf);
        Assert.False(gm.miniMap!.ActiveSelf);
        Assert.True(gm.EndPathBattleMode!.ActiveSelf);
        Assert.False(gm.EndPathNormal!.ActiveSelf);
        Assert.Equal(468f, Population.instance!.RangeZ);

        double start = host.World.Time.Time;
        // Filling takes up to 25 pauses of at most 1 s; then at most 5 s of waiting and 3.5 s of countdown.
        var ui = BattleModeUI.instance!;
        host.RunUntil(() => Population.computerSnakesSpawned == 49, 26, "all battle snakes");
        // Just over one second at 60 frames a second, so the waiting time has had time to be set
        // before it is read.
        host.Step(61);
        Assert.InRange(ui.waitingTimeValue, 0, 5);
        host.RunUntil(() => gm.isEnableCollisions, 9, "fight starts");
        // The longest run is 25 + 5 + 3.5 = 33.5 s, rounded up to 34. The shortest is the
        // countdown alone, 3.5 s.
        Assert.InRange(host.World.Time.Time - start, 3.5, 34);
        Assert.False(gm.BattleWaitingObj.ActiveSelf);
        Assert.True(gm.miniMap.ActiveSelf);
        Assert.Equal(49, Population.computerSnakesSpawned);
    }
}
