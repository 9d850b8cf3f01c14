/*
 * Covers the life of a match inside the game manager: setup for each mode, the challenge intro and
 * targets, pause, the end of the match and the continue countdown. Tests set preferences before
 * the load, then call the manager's methods directly or step time, and check both its fields and
 * what was stored in PlayerPrefs. What one match stores decides the next challenge, level and
 * resume offer, so the stored values are checked as closely as the visible ones.
 */
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class SessionTests
{
    [Fact]
    public void Challenge_intro_keeps_heads_still_then_the_time_challenge_completes_at_20_s()
    {
        using var host = MatchHost.Start("challenge1");
        var gm = GameManagerSerplex.instance!;
        // Keeps the player alive for the whole 20 s, so only the clock can end the challenge.
        gm.IwontDie = true;
        Assert.False(gm.isStartGamePlay);
        Assert.Equal("survive for 00:20 sec", gm.challengeModeInfo!.Value);
        Assert.Equal("survive for 00:20 sec", gm.challengeModeInfoPop!.GetComponentInChildren<Text>(true)!.Value);
        Assert.True(gm.challengeModeInfoPop.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(gm.playTimeDisplay!.Transform.Parent!.GameObject.ActiveSelf);

        var head = gm.MysnakeComponent!.SnakeHead!.Transform;
        var before = head.Position;
        double start = host.World.Time.Time;
        var stillAt = before;
        // Saves the head's position on each frame of the intro, so stillAt ends up as the last
        // position before play began.
        host.RunUntil(() => { if (!gm.isStartGamePlay) stillAt = head.Position; return gm.isStartGamePlay; }, 4, "intro ends");
        Assert.InRange(host.World.Time.Time - start, 2.5, 2.55);
        Assert.Equal(before, stillAt);
        // The intro isn't played time: the clock is still at zero when the heads are released.
        Assert.Equal(0f, gm.currentPlayTime);
        Assert.False(gm.challengeModeInfoPop.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(gm.playTimeDisplay.Transform.Parent!.GameObject.ActiveSelf);

        host.RunUntil(() => gm.currentPlayTime >= 19.9f, 21, "19.9 s played");
        // The display cuts off fractions, so 19.9 s still reads 00:19.
        Assert.Equal("00:19", gm.playTimeDisplay.Value);
        Assert.False(gm.isTargetReached);
        float last = 0f;
        // Keeps the clock value of the last frame before completion, so the next check can show
        // that the target was met in the first frame at or past 20 s.
        host.RunUntil(() => { if (!gm.isTargetReached) last = gm.currentPlayTime; return gm.isTargetReached; }, 1, "target");
        Assert.True(last < 20f && gm.currentPlayTime >= 20f, $"completed at {gm.currentPlayTime} after {last}");
        Assert.Equal("00:20", gm.playTimeDisplay.Value);
        Assert.Equal(2, PlayerPrefs.GetInt("challengeType", 1));
        Assert.Contains("-------- show target reached", host.LogLines);

        float done = gm.currentPlayTime;
        host.StepSeconds(1);
        // The clock stops once the target is reached.
        Assert.Equal(done, gm.currentPlayTime);
    }

    /// <summary>
    /// Level 3 gives 20 * 3 = 60 s, shown as 01:00, and a size of 100 * 3 + 200 = 500. The kill
    /// text drops its plural at one snake.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "survive for 00:20 sec")]
    [InlineData(1, 3, "survive for 01:00 sec")]
    [InlineData(1, 4, "survive for 01:20 sec")]
    [InlineData(2, 1, "Grow and reach size of 300")]
    [InlineData(2, 3, "Grow and reach size of 500")]
    [InlineData(3, 1, "Destroy 1 Snake")]
    [InlineData(3, 3, "Destroy 3 Snakes")]
    public void Challenge_targets_grow_with_the_level(int type, int level, string text)
    {
        using var host = MatchHost.Start("challenge" + type, beforeLoad: () => PlayerPrefs.SetInt("PlayerLevel", level));
        var gm = GameManagerSerplex.instance!;
        Assert.Equal(text, gm.challengeModeInfo!.Value);
        // All three targets are set from the level, whichever type is being played.
        Assert.Equal(20 * level, gm.surviveTime);
        Assert.Equal(100 * level + 200, gm.surviveSize);
        Assert.Equal(level, gm.enemyKillsTarget);
        Assert.Equal(type switch { 2 => "Size: 0", 3 => "Kills: 0", _ => "" }, gm.playTimeDisplay!.Value);
    }

    [Theory]
    [InlineData(2, 2, 1)] // size 300 reached: the kill challenge is next
    [InlineData(3, 1, 2)] // one snake destroyed: next level, time challenge again
    public void Completing_a_challenge_stores_the_next_one(int type, int nextType, int nextLevel)
    {
        using var host = MatchHost.Start("challenge" + type);
        var gm = GameManagerSerplex.instance!;
        host.StepSeconds(3.1);
        if (type == 2)
        {
            // One below the target must not complete it; the target itself is enough.
            gm.checkTargetSize(299);
            Assert.False(gm.isTargetReached);
            gm.checkTargetSize(300);
            // The check also stores the size it was given as the player's mass.
            Assert.Equal(300, GameManagerSerplex.myPlayerMass);
        }
        else
        {
            gm.enemiesKilledCount = 1;
            gm.checkTargetKills();
            Assert.Equal("Kills: 1", gm.playTimeDisplay!.Value);
        }
        Assert.True(gm.isTargetReached);
        // The nextType of the row isn't the stored number itself: 2 goes with a stored type of 3,
        // and 1 with a stored 1.
        Assert.Equal(nextType == 2 ? 3 : 1, PlayerPrefs.GetInt("challengeType", 1));
        Assert.Equal(nextLevel, PlayerPrefs.GetInt("PlayerLevel", 1));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCountForUpgrade", 0));
        Assert.False(gm.pauseBtn!.ActiveSelf);
    }

    [Fact]
    public void A_target_reached_after_the_player_died_is_ignored()
    {
        using var host = MatchHost.Start("challenge3");
        var gm = GameManagerSerplex.instance!;
        // Marks the player dead without a death routine, so nothing else has changed when the
        // target is checked; five kills are well past the target of one.
        gm.isPlayerBlasted = true;
        gm.enemiesKilledCount = 5;
        gm.checkTargetKills();
        Assert.False(gm.isTargetReached);
        // Testing for the key shows that nothing was written, which reading a default value
        // couldn't.
        Assert.False(PlayerPrefs.HasKey("challengeType"));
    }

    /// <summary>
    /// The best size only rises: 750 leaves 800 alone, 900 replaces it. The video count goes up in
    /// each row but the second, a challenge at level 3; the same challenge at level 4 raises it
    /// from 4 to 5.
    /// </summary>
    [Theory]
    [InlineData("ai", 800, 750, 4, 3, 800, 5)]
    [InlineData("challenge1", 800, 900, 4, 3, 900, 4)]
    [InlineData("challenge1", 0, 10, 4, 4, 10, 5)]
    [InlineData("battle", 0, 0, 1, 1, 0, 2)]
    public void End_of_match_keeps_the_best_size_and_counts_the_match(string mode, int best, int mass, int video, int level, int bestAfter, int videoAfter)
    {
        using var host = MatchHost.Start(mode, beforeLoad: () =>
        {
            PlayerPrefs.SetInt("BestScore", best);
            PlayerPrefs.SetInt("playedCountForVideo", video);
            PlayerPrefs.SetInt("PlayerLevel", level);
        });
        var gm = GameManagerSerplex.instance!;
        GameManagerSerplex.myPlayerMass = mass;
        gm.openResultPage();
        // The second call must change nothing, which is why the counts below are expected to be
        // exactly 1.
        gm.openResultPage();
        Assert.Equal(bestAfter, PlayerPrefs.GetInt("BestScore", 0));
        Assert.Equal(videoAfter, PlayerPrefs.GetInt("playedCountForVideo", 0));
        Assert.Equal(1, GameManagerSerplex.levelNumber);
        Assert.Equal(1, PlayerPrefs.GetInt("playedCount", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCountForUpgrade", 0));
        Assert.True(gm.isPlayerBlasted);
        Assert.True(GameManagerSerplex.isGameOver());
        Assert.True(GameManagerSerplex.cameFromPlayArea);
        Assert.Equal([true], Population.allSnakesVisibleValues);

        // The match stays over until a page's button leaves it.
        host.StepSeconds(2);
        // The same instance after two seconds means that no scene was loaded in the meantime.
        Assert.Same(gm, GameManagerSerplex.instance);
        Assert.True(GameManagerSerplex.isGameOver());
    }

    [Fact]
    public void Resume_offer_comes_every_third_match()
    {
        using var host = MatchHost.Start("ai");
        var offers = new List<bool>();
        for (int match = 1; match <= 9; match++)
        {
            // Read before the next load replaces the instance. The count behind the offer carries
            // over from match to match, which gives offers in matches 3, 6 and 9.
            offers.Add(GameManagerSerplex.instance!.IsEnableWatchVideoToResume);
            host.LoadScene("GameScene");
            host.Step();
        }
        Assert.Equal([false, false, true, false, false, true, false, false, true], offers);
    }

    [Fact]
    public void Pause_freezes_the_match_and_quit_ends_it()
    {
        using var host = MatchHost.Start("ai");
        var gm = GameManagerSerplex.instance!;
        gm.pauseClick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gm.pausePop!.ActiveSelf);
        gm.pauseNoClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.pausePop.ActiveSelf);

        gm.pauseClick();
        gm.pauseYesClick();
        // Quitting must let time run again, or the pages that follow would stay frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gm.IsPauseYesClicked);
        Assert.False(gm.playerSnake!.ActiveSelf);
        Assert.True(gm.IsOpenResultPageCalled);
    }

    [Theory]
    [InlineData("ai", true, false)]
    [InlineData("online", true, false)]
    [InlineData("challenge2", false, false)]
    [InlineData("battle", true, true)]
    public void Each_mode_sets_up_its_own_match(string mode, bool headsMove, bool battle)
    {
        using var host = MatchHost.Start(mode);
        // At 1.1 s a challenge is still in its 2.5 s intro, so its heads stand still, and a battle
        // hasn't turned collisions on yet.
        host.StepSeconds(1.1);
        var gm = GameManagerSerplex.instance!;
        Assert.Equal(headsMove, gm.isStartGamePlay);
        Assert.Equal(!battle, gm.isEnableCollisions);
        Assert.Equal(battle, gm.battleModeUI!.ActiveSelf);
        Assert.Equal(!battle, gm.EndPathNormal!.ActiveSelf);
        Assert.False(gm.miniMap!.ActiveSelf);
        Assert.False(gm.loadingImg!.ActiveSelf);
        Assert.True(gm.playerSnake!.ActiveSelf);
        Assert.Same(gm.MysnakeComponent, CameraManager.playerSnake);
        Assert.Equal(mode == "battle" ? 468f : 295f, Population.instance!.RangeZ);
        // Catches errors during setup that the host counted without stopping the test.
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Continue_counts_three_two_one_go_then_the_player_is_back()
    {
        using var host = MatchHost.Start("ai");
        var gm = GameManagerSerplex.instance!;
        host.Step();
        // Builds the state of a dead player by hand, so the countdown is tested without a death or
        // a resume page.
        gm.isPlayerBlasted = true;
        gm.MysnakeComponent!.dieing = true;
        gm.IsOpenResultPageCalled = true;

        gm.ResetGame();
        Assert.False(gm.MysnakeComponent.dieing);
        // Collisions stay off through the countdown; their return is what the loop below waits
        // for.
        Assert.False(gm.isEnableCollisions);
        Assert.True(GameManagerSerplex.ShowVideoInResultPage);
        Assert.False(gm.IsOpenResultPageCalled);
        Assert.True(gm.ResumeCountDownUI!.ActiveSelf);
        Assert.Equal("Get ready to play", gm.waitingTime!.Value);

        var seen = new List<(string, double)>();
        double start = host.World.Time.Time;
        string last = "";
        while (host.World.Time.Time - start < 4)
        {
            host.Step();
            // Records each new text with the time since the reset, so both order and timing can be
            // checked.
            if (gm.countDownTxt!.Value != last) seen.Add((last = gm.countDownTxt.Value, host.World.Time.Time - start));
            if (!gm.isEnableCollisions) continue;
            // Collisions return at 3.5 s, with two and a half frames of tolerance; the loop ends
            // there and not at its 4 s limit.
            Assert.InRange(host.World.Time.Time - start, 3.5, 3.5 + 2.5 / 60);
            break;
        }
        Assert.Equal(["3", "2", "1", "GO.!"], seen.Select(s => s.Item1).ToArray());
        // The steps are 0.9 s apart, and "GO.!" stays for the remaining 0.8 s.
        double[] at = [0, 0.9, 1.8, 2.7];
        for (int i = 0; i < 4; i++) Assert.InRange(seen[i].Item2, at[i], at[i] + 2.5 / 60);
        Assert.False(gm.isPlayerBlasted);
        Assert.False(gm.ResumeCountDownUI.ActiveSelf);
    }
}
