/*
 * Plays matches on a headless host and checks what follows a death, a quit, a win or a reached
 * target: which page opens, when, and what is stored and paid. Each test starts through
 * MatchHost.Start, seeding preferences in the beforeLoad callback so they exist before the scene
 * is built, then steps frames, clicks buttons by name or calls game methods directly. The game
 * objects are reached through statics such as GameManagerSerplex.instance and ResultPage.mee, so
 * they are read after Start has returned, and read again once a click has reloaded the scene.
 * Times are simulated seconds, and delays are tested by asserting just before and just after the
 * expected moment.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

/// <summary>
/// Coins, counters and the best size are read back from PlayerPrefs and StoreManager, so the
/// asserts see what was stored and not only what a page displays.
/// </summary>
public class MatchFlowTests
{
    /// <summary>
    /// Tolerance unit of the timing asserts: one frame at 60 per second, about 0.017 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    // A match whose first death offers the continue (the third match since a fresh install).
    private static HeadlessHost OfferMatch(string mode = "ai", Action? more = null) =>
        MatchHost.Start(mode, beforeLoad: () =>
        {
            // Set before more runs, so a test can add its own preferences on top or override this
            // one.
            PlayerPrefs.SetInt("playedCountForResume", 3);
            more?.Invoke();
        });

    /// <summary>
    /// Counts a page as hidden when it is null and also when only a parent of it is switched off.
    /// </summary>
    private static bool Shown(Behaviour? page) => page != null && page.GameObject.ActiveInHierarchy;

    /// <summary>
    /// With false the countdown runs out and the result page opens about 7 s after the offer; with
    /// true the offer is declined at 3 s. Both ways must store and pay the same, so the last block
    /// of asserts is shared.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_resume_page_counts_five_to_zero_then_ends_the_match_once(bool decline)
    {
        using var host = OfferMatch();
        var gm = GameManagerSerplex.instance!;
        var resume = ResumePage.instance!;
        // Keeps the snake alive for one second so that it eats and has a mass above zero to store;
        // switched off again before the death is triggered.
        gm.IwontDie = true;
        host.StepSeconds(1);
        gm.IwontDie = false;
        // Two kills at 50 coins each are the 100 coins asserted at the end.
        gm.enemiesKilledCount = 2;
        gm.MysnakeComponent!.DeathRoutine();
        host.Step();
        Assert.True(Shown(resume));
        Assert.True(gm.isPlayerBlasted);
        double opened = host.World.Time.Time;

        var seen = new List<(string text, double at)>();
        double resultAt = -1;
        int massAtEnd = -1;
        string last = "";
        // Nine seconds outlast the expected end at 7, so a match that ended twice would show in
        // the counters and coins below.
        while (host.World.Time.Time - opened < 9)
        {
            host.Step();
            double t = host.World.Time.Time - opened;
            // Records a text only when it changes, with the time it was first seen. Since last
            // starts empty, the opening "5" is recorded on the first pass.
            if (resume.timeCount!.Value != last) seen.Add((last = resume.timeCount.Value, t));
            if (resultAt < 0 && Shown(ResultPage.mee))
            {
                // Only the first sighting of the result page counts, and the mass is taken in the
                // same frame, to be compared with the stored best size.
                resultAt = t;
                massAtEnd = GameManagerSerplex.myPlayerMass;
            }
            // The window is one frame wide and the click itself uses up frames, so the button is
            // pressed in a single pass of the loop.
            if (decline && t >= 3 && t < 3 + Frame) host.Click("NoThanksBtn");
        }

        if (decline)
        {
            // The click takes a frame to press and one to release.
            Assert.InRange(resultAt, 3, 3 + 3.5 * Frame);
            // The declined page stays behind the result page.
            Assert.True(Shown(resume));
        }
        else
        {
            Assert.Equal(["5", "4", "3", "2", "1", "0"], seen.Select(s => s.text).ToArray());
            // The "5" stays for two seconds and each later digit for one, which puts "0" at 6 s
            // and the result page at 7 s.
            double[] at = [0, 2, 3, 4, 5, 6];
            for (int i = 0; i < at.Length; i++) Assert.InRange(seen[i].at, at[i] - Frame, at[i] + 2 * Frame);
            Assert.InRange(resultAt, 7 - Frame, 7 + 2 * Frame);
            Assert.False(Shown(resume));
        }
        // Ended the normal way: stored once, paid once, leaderboard stopped.
        Assert.True(massAtEnd > 0, "the player ate in its first second");
        // Read with a default of 0, and massAtEnd is known to be positive, so a best size that was
        // not stored fails here.
        Assert.Equal(massAtEnd, PlayerPrefs.GetInt("BestScore", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCount", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCountForVideo", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCountForUpgrade", 0));
        Assert.True(GameManagerSerplex.cameFromPlayArea);
        Assert.False(gm.IsInvoking("setPlayersLB"));
        Assert.Equal(100, StoreManager.GetCoins());
    }

    [Fact]
    public void A_dead_player_waiting_on_the_offer_keeps_its_size_at_death_and_that_is_the_best()
    {
        using var host = OfferMatch();
        var gm = GameManagerSerplex.instance!;
        var snake = gm.MysnakeComponent!;
        gm.IwontDie = true;
        host.StepSeconds(1);
        gm.IwontDie = false;
        snake.DeathRoutine();
        // Read before any further step, so these are the values at the moment of death that the
        // later asserts compare with.
        int points = snake.points, mass = GameManagerSerplex.myPlayerMass;
        Assert.True(mass > 0, "the player ate in its first second");

        // The head lies in its own death food the whole time.
        host.StepSeconds(1.5);
        Assert.Equal(points, snake.points);
        Assert.Equal(mass, GameManagerSerplex.myPlayerMass);

        host.Click("NoThanksBtn");
        Assert.True(Shown(ResultPage.mee));
        Assert.Equal(mass, PlayerPrefs.GetInt("BestScore", 0));
    }

    /// <summary>
    /// With nothing stored, 300 is saved when the target is reached and 420 when the player leaves.
    /// With 1000 stored, both sizes are smaller and 1000 stays.
    /// </summary>
    [Theory]
    [InlineData(0, 420)]
    [InlineData(1000, 1000)]
    public void The_best_size_is_the_larger_of_the_stored_one_and_the_size_when_the_match_is_left(int stored, int best)
    {
        using var host = MatchHost.Start("challenge2", beforeLoad: () => PlayerPrefs.SetInt("BestScore", stored), otherScenes: "Menu");
        var gm = GameManagerSerplex.instance!;
        host.StepSeconds(3.1);
        GameManagerSerplex.myPlayerMass = 300;
        gm.checkTargetSize(300);
        Assert.True(Shown(TargetCompletePop.mee));
        // The first save happens as soon as the target is reached, before the popup is answered.
        Assert.Equal(Math.Max(stored, 300), PlayerPrefs.GetInt("BestScore", 0));

        // The match plays on under the popup and the snake keeps growing until the player leaves.
        GameManagerSerplex.myPlayerMass = 420;
        // The popup stays open while time runs on, so the size saved on leaving is 420 and not the
        // 300 from when it opened.
        host.StepSeconds(0.6);
        host.Click("TargetNextBtn");
        host.Step();
        Assert.Equal(best, PlayerPrefs.GetInt("BestScore", 0));
    }

    [Fact]
    public void A_continue_reward_that_arrives_after_the_decline_brings_nothing_back()
    {
        using var host = OfferMatch();
        var gm = GameManagerSerplex.instance!;
        host.Step();
        gm.MysnakeComponent!.DeathRoutine();
        host.StepSeconds(1);
        host.Click("NoThanksBtn");
        Assert.True(Shown(ResultPage.mee));
        // Calls the reward callback directly, as if the video had finished only after the result
        // page was up.
        ResumePage.instance!.ContinueClickcallback();
        // A valid continue brings the player back in about 3.5 s, so four seconds are enough for
        // an unwanted return to show.
        host.StepSeconds(4);
        Assert.False(ResumePage.instance.IsWatchToContinueClicked);
        Assert.True(gm.isPlayerBlasted);
        Assert.True(Shown(ResultPage.mee));
    }

    [Fact]
    public void After_a_continue_the_next_death_goes_to_the_result_page_a_second_later()
    {
        using var host = OfferMatch();
        var gm = GameManagerSerplex.instance!;
        var resume = ResumePage.instance!;
        host.Step();
        gm.MysnakeComponent!.DeathRoutine();
        host.StepSeconds(2);
        // The video's reward reaches the page through the advertising glue.
        ResumePage.instance!.ContinueClickcallback();
        Assert.False(Shown(resume));
        Assert.True(GameManagerSerplex.ShowVideoInResultPage);
        // The player is back between 3.4 and 3.6 s after the reward; the battle test below checks
        // both sides of that moment.
        host.StepSeconds(3.6);
        Assert.False(gm.isPlayerBlasted);

        // Added only after the continue. The short delay set here decides when the result page
        // asks for its video.
        var ads = new GameObject("AdManager").AddComponent<AdManager>();
        ads.IsMenuLoaded = true;
        ads.LcAdDelay = 1.5f;
        gm.MysnakeComponent.DeathRoutine();
        // The checks at 0.95 s and 1.05 s enclose the one second between the death and the result
        // page.
        host.StepSeconds(0.95);
        Assert.False(Shown(resume));
        Assert.False(Shown(ResultPage.mee));
        host.StepSeconds(0.1);
        Assert.True(Shown(ResultPage.mee));
        Assert.False(Shown(resume));

        // The continue is paid for by one video on the result page, which pays nothing.
        int coins = StoreManager.GetCoins();
        // The page opens about 1 s after the death and LcAdDelay adds 1.5 s, so the video is due
        // near 2.5 s. The two checks fall at 2.45 s, with no reward handler yet, and at 2.65 s,
        // with one set.
        host.StepSeconds(1.4);
        Assert.Null(ads.RewardSuccessEvent);
        host.StepSeconds(0.2);
        Assert.NotNull(ads.RewardSuccessEvent);
        // Reports a fully watched video. The handler must run, which the log line proves, yet
        // leave the coins as they were.
        ads.VideoWatchedSuccessfully(true);
        Assert.Contains("Watched video after resume", host.LogLines);
        Assert.Equal(coins, StoreManager.GetCoins());
    }

    [Fact]
    public void Quitting_through_the_pause_popup_ends_the_match_at_once_even_with_the_offer()
    {
        // The offer's own preference is set as well, so this match would offer a continue on a
        // death; quitting has to pass it by.
        using var host = OfferMatch(more: () => PlayerPrefs.SetInt("playedCountForUpgrade", 4));
        var gm = GameManagerSerplex.instance!;
        GameManagerSerplex.myPlayerMass = 40;
        gm.pauseClick();
        host.Step();
        // The popup has stopped the clock, so pauseYesClick must open the result page without
        // waiting for scaled time. The next assert runs before any further step.
        Assert.Equal(0f, Time.TimeScale);
        gm.pauseYesClick();
        Assert.True(Shown(ResultPage.mee));
        // Two seconds in which a late resume page would have had time to open over the result.
        host.StepSeconds(2);
        Assert.False(Shown(ResumePage.instance));
        Assert.Equal(40, PlayerPrefs.GetInt("BestScore", 0));
        Assert.Equal(1, PlayerPrefs.GetInt("playedCount", 0));
        // The finished match adds one to the stored 4.
        Assert.Equal(5, PlayerPrefs.GetInt("playedCountForUpgrade", 0));
        Assert.False(gm.pausePop!.ActiveSelf);
        Assert.False(gm.pauseBtn!.ActiveSelf);
    }

    /// <summary>
    /// Kills times 50 gives the page's figure: 4 kills show "200". Only the battle case also shows
    /// a description line.
    /// </summary>
    [Theory]
    [InlineData("ai", 0, "0", null)]
    [InlineData("online", 4, "200", null)]
    [InlineData("battle", 3, "150", "Better Luck Next Time")]
    public void A_lost_match_pays_fifty_coins_a_kill(string mode, int kills, string coins, string? line)
    {
        // The 10 coins already stored prove that the payment is added to the balance: three kills
        // leave 160 while the page shows 150.
        using var host = MatchHost.Start(mode, beforeLoad: () => PlayerPrefs.SetInt("STORECOINS", 10));
        var gm = GameManagerSerplex.instance!;
        gm.enemiesKilledCount = kills;
        gm.MysnakeComponent!.DeathRoutine();
        // The offer is not set up here, so the result page follows the death after about one
        // second.
        host.StepSeconds(1.1);
        var page = ResultPage.mee!;
        Assert.True(Shown(page));
        Assert.Equal(coins, page.coinsTxt!.Value);
        Assert.Equal(kills.ToString(System.Globalization.CultureInfo.InvariantCulture), page.enemiesCollectedCount!.Value);
        Assert.Equal(10 + kills * 50, StoreManager.GetCoins());
        Assert.Equal(line != null, page.BattleModeDesc!.GameObject.ActiveSelf);
        if (line != null) Assert.Equal(line, page.BattleModeDesc.Value);
        Assert.True(page.titleTryAgain!.ActiveSelf);
        Assert.False(page.titleYouWin!.ActiveSelf);
        Assert.False(gm.battleModeUI!.ActiveSelf);
    }

    [Fact]
    public void The_last_snake_of_a_battle_wins_5000_coins_and_a_continued_player_wins_when_back()
    {
        using var host = OfferMatch("battle");
        // The loop below can kill only snakes that exist, so all 49 must have spawned before the
        // player can be the last one.
        host.RunUntil(() => Population.computerSnakesSpawned == 49, 30, "all battle snakes");
        var gm = GameManagerSerplex.instance!;
        gm.isEnableCollisions = true;
        // Seven kills would pay 350 coins; the win pays a flat 5000 instead, as the last asserts
        // show.
        gm.enemiesKilledCount = 7;
        gm.MysnakeComponent!.DeathRoutine();
        host.Step();
        Assert.True(Shown(ResumePage.instance));
        // The rest die while the player waits on the resume page: no win for a dead player.
        foreach (var bot in MatchHost.ComputerSnakes(host)) bot.DeathRoutine();
        Assert.False(gm.isBattleModeWin);
        ResumePage.instance!.ContinueClickcallback();
        // The win is held back until the player has returned: still absent at 3.4 s after the
        // reward, present at 3.6 s.
        host.StepSeconds(3.4);
        Assert.False(gm.isBattleModeWin);
        host.StepSeconds(0.2);
        Assert.True(gm.isBattleModeWin);
        host.StepSeconds(1);
        var page = ResultPage.mee!;
        Assert.True(Shown(page));
        Assert.Equal("You Win", page.BattleModeDesc!.Value);
        Assert.True(page.titleYouWin!.ActiveSelf);
        Assert.Equal("5000", page.coinsTxt!.Value);
        Assert.Equal(5000, StoreManager.GetCoins());
    }

    /// <summary>
    /// Ending the match adds one to the counter before the choice is made. A stored 1 becomes 2 and
    /// opens the skin page at level number 1 but not at 3; a stored 5 becomes 6 and opens it; a
    /// stored 2 becomes 3 and does not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "UpgradePage", 0)] // second match ever, second since the skin page
    [InlineData(1, 3, "Menu", 2)]
    [InlineData(5, 4, "UpgradePage", 0)]
    [InlineData(2, 9, "Menu", 3)]
    public void Next_leads_to_the_skin_page_on_its_schedule(int upgradeBefore, int levelBefore, string scene, int upgradeAfter)
    {
        using var host = MatchHost.Start("ai", 7, () =>
        {
            PlayerPrefs.SetInt("playedCountForUpgrade", upgradeBefore);
            GameManagerSerplex.levelNumber = levelBefore;
        }, "Menu", "UpgradePage");
        // Ends the match by quitting, which counts as a finished match just as a death does.
        GameManagerSerplex.instance!.pauseYesClick();
        host.StepSeconds(0.6);
        host.Click("ResultNextBtn");
        Assert.Equal(scene, host.ActiveSceneName);
        Assert.Equal(upgradeAfter, PlayerPrefs.GetInt("playedCountForUpgrade", 0));
    }

    [Fact]
    public void Retry_plays_the_same_challenge_and_home_leaves_the_match()
    {
        // PlayerLevel 2 raises the size target to 400; the tests at the default level reach it at
        // 300.
        using var host = MatchHost.Start("challenge2", beforeLoad: () => PlayerPrefs.SetInt("PlayerLevel", 2), otherScenes: ["Menu", "UpgradePage"]);
        var first = GameManagerSerplex.instance!;
        first.pauseYesClick();
        host.StepSeconds(0.6);
        host.Click("ResultRetryBtn");
        // Retry loads the scene again, so the manager is fetched anew; first belongs to the scene
        // that is gone.
        var second = GameManagerSerplex.instance!;
        Assert.NotSame(first, second);
        Assert.Equal(2, GameManagerSerplex.challengeModeType);
        Assert.Equal("Grow and reach size of 400", second.challengeModeInfo!.Value);

        // The second finished match ever brings the skin page up instead of the menu.
        second.pauseYesClick();
        ResultPage.mee!.playClick();
        host.Step();
        Assert.Equal("UpgradePage", host.ActiveSceneName);
    }

    /// <summary>
    /// Challenge 2 is reached by size and its Next button starts challenge 3. Challenge 3 is
    /// reached by kills, raises the player level to 2 and pays 100 coins when they are claimed.
    /// </summary>
    [Theory]
    [InlineData(2, "Size : 300", false, 0)]
    [InlineData(3, "Kills : 1", true, 100)]
    public void A_reached_target_opens_its_popup(int type, string result, bool levelUp, int claimed)
    {
        using var host = MatchHost.Start("challenge" + type, otherScenes: "Menu");
        var gm = GameManagerSerplex.instance!;
        host.StepSeconds(3.1);
        if (type == 2) gm.checkTargetSize(300);
        else
        {
            gm.enemiesKilledCount = 1;
            gm.checkTargetKills();
        }
        Assert.Equal(levelUp, Shown(LevelUpPop.mee));
        Assert.Equal(!levelUp, Shown(TargetCompletePop.mee));
        if (levelUp)
        {
            Assert.Equal("100", LevelUpPop.mee!.RewardValueTxt!.Value);
            Assert.Equal(2, PlayerPrefs.GetInt("PlayerLevel", 1));
            host.StepSeconds(0.6);
            host.Click("ClaimBtn");
            Assert.Equal("Menu", host.ActiveSceneName);
        }
        else
        {
            Assert.Equal(result, TargetCompletePop.mee!.challengeResultTxt!.Value);
            host.StepSeconds(0.6);
            host.Click("TargetNextBtn");
            // Next has loaded the match scene again with the following challenge, so the instance
            // is read afresh instead of through gm.
            Assert.Equal(3, GameManagerSerplex.challengeModeType);
            Assert.Equal("Destroy 1 Snake", GameManagerSerplex.instance!.challengeModeInfo!.Value);
        }
        Assert.Equal(claimed, StoreManager.GetCoins());
    }

    [Fact]
    public void Going_home_from_the_level_up_popup_pays_nothing()
    {
        using var host = MatchHost.Start("challenge3", otherScenes: "Menu");
        var gm = GameManagerSerplex.instance!;
        gm.enemiesKilledCount = 1;
        gm.checkTargetKills();
        host.StepSeconds(0.6);
        host.Click("LevelUpHomeBtn");
        Assert.Equal("Menu", host.ActiveSceneName);
        // Reaching the target pays nothing by itself; the 100 coins belong to the Claim button.
        Assert.Equal(0, StoreManager.GetCoins());
    }

    [Theory]
    [InlineData("online")]
    [InlineData("battle")]
    public void A_lost_connection_shows_its_popup_and_leaves_two_seconds_later(string mode)
    {
        using var host = MatchHost.Start(mode, otherScenes: "Menu");
        var gm = GameManagerSerplex.instance!;
        // MatchHost.Start passes no reachability, so a working connection is set before the checks
        // can run.
        host.World.Net.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The checks run only with the ad scheduler there.
        new GameObject("AdManager").AddComponent<AdManager>().IsMenuLoaded = true;
        host.StepSeconds(3.5);
        Assert.False(gm.noNetPopObj!.ActiveSelf);
        host.World.Net.ReachabilityOverride = NetworkReachability.NotReachable;
        // The popup must be up within one second of the loss, and the match left within three.
        host.StepSeconds(1);
        Assert.True(gm.noNetPopObj.ActiveSelf);
        Assert.Equal("GameScene", host.ActiveSceneName);
        host.StepSeconds(2);
        Assert.Equal("Menu", host.ActiveSceneName);
        // Leaving this way does not count as a finished match.
        Assert.Equal(0, PlayerPrefs.GetInt("playedCount", 0));
    }
}
