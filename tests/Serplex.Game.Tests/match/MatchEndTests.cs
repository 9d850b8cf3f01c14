/*
 * Plays short matches on a headless host to pin down what a death does to a running time
 * challenge, to the battle counters and to the battle win. Each test starts its own host through
 * MatchHost, reaches the game through GameManagerSerplex.instance, steps simulated time and then
 * reads fields, texts and PlayerPrefs. The instance has to be read after the host has started,
 * because starting the host builds the scene.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class MatchEndTests
{
    /// <summary>
    /// Waits until the 49 computer snakes are in, which with the player makes the 50 that the alive
    /// counter starts from.
    /// </summary>
    private static HeadlessHost FullBattle(out GameManagerSerplex gm)
    {
        var host = MatchHost.Start("battle");
        host.RunUntil(() => Population.computerSnakesSpawned == 49, 30, "all battle snakes");
        host.Step();
        gm = GameManagerSerplex.instance!;
        return host;
    }

    [Fact]
    public void A_time_target_reached_in_the_second_after_a_death_counts_for_nothing()
    {
        using var host = MatchHost.Start("challenge1");
        var gm = GameManagerSerplex.instance!;
        gm.IwontDie = true;
        // Half a second short of the 20 s target: the 1.5 s stepped after the death would carry a
        // clock that kept running to 21 s.
        host.RunUntil(() => gm.currentPlayTime >= 19.5f, 25, "19.5 s played");
        gm.IwontDie = false;
        gm.MysnakeComponent!.DeathRoutine();
        host.StepSeconds(1.5);
        Assert.False(gm.isTargetReached);
        Assert.False(PlayerPrefs.HasKey("challengeType"));
        Assert.True(gm.currentPlayTime < 20f, $"time went on to {gm.currentPlayTime}");
        // The match is counted once, by its end.
        Assert.Equal(1, PlayerPrefs.GetInt("playedCount", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCountForUpgrade", 0));
    }

    [Fact]
    public void Battle_counters_follow_every_death_and_show_the_players_kill_at_once()
    {
        using var host = FullBattle(out var gm);
        Assert.Equal("Alive : 50", gm.totalSnakesTxt!.Value);
        var bots = MatchHost.ComputerSnakes(host);
        var playerHead = gm.MysnakeComponent!.SnakeHead!.GetComponent<Collider>()!;
        // The collider handed to Die decides who gets the kill, so the player's head raises the
        // player's count.
        bots[0].SnakeHead!.Die(playerHead);
        Assert.Equal("Alive : 49", gm.totalSnakesTxt.Value);
        Assert.Equal("Kills : 1", gm.totalSnakeKillsTxt!.Value);
        // A computer snake's kill on another counts toward the end, not toward the player's kills.
        bots[1].SnakeHead!.Die(bots[2].SnakeHead!.GetComponent<Collider>()!);
        Assert.Equal("Alive : 48", gm.totalSnakesTxt.Value);
        Assert.Equal("Kills : 1", gm.totalSnakeKillsTxt.Value);
    }

    [Fact]
    public void A_dead_player_never_wins_a_battle()
    {
        using var host = FullBattle(out var gm);
        gm.MysnakeComponent!.DeathRoutine();
        foreach (var bot in MatchHost.ComputerSnakes(host)) bot.DeathRoutine();
        // One entry is left in the list although the player is dead as well, so a single remaining
        // entry alone must not count as a win.
        Assert.Single(gm.playersListLB);
        Assert.False(gm.isBattleModeWin);
        host.StepSeconds(1.1);
        Assert.True(gm.IsOpenResultPageCalled);
        Assert.False(gm.isBattleModeWin);
    }
}
