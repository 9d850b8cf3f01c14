/*
 * Checks that finished matches are stored with running totals and survive both a restart and a
 * killed process. The first test plays short matches in hosts that share a data directory, the
 * second fills the history past its limit in an empty scene, and the third kills a separate
 * simulator process and reads the preferences file it leaves. MatchHistory works on the
 * preferences of the running host, so the first two tests need a live host when they call it.
 */
using System.Diagnostics;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Replay;

public class MatchHistoryTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "serplex-history-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static HeadlessHost Match(string dir, string mode) => new(SerplexScenes.Create(), new HostOptions
    {
        Seed = 4,
        StartScene = "GameScene",
        DataDir = dir,
        Reachability = NetworkReachability.NotReachable,
        Http = new ScriptedTransport(),
        BeforeFirstScene = _ => SerplexScenes.ApplyMode(mode),
    });

    [Fact]
    public void Finished_matches_are_kept_with_their_totals_across_a_restart()
    {
        string dir = TempDir();
        foreach (var (mode, kills, mass) in new[] { ("ai", 2, 120), ("battle", 1, 80), ("ai", 0, 40) })
        {
            // Disposed at the end of each pass, so the next host has to read the earlier matches
            // from the directory, as after a restart.
            using var host = Match(dir, mode);
            host.StepSeconds(3);
            var gm = GameManagerSerplex.instance!;
            gm.enemiesKilledCount = kills;
            GameManagerSerplex.myPlayerMass = mass;
            host.Step();
            // Leaving through the pause dialog ends the match and stores it, with no need to wait
            // for a death.
            gm.pauseClick();
            gm.pauseYesClick();
            host.Step();
        }

        using var again = Match(dir, "ai");
        var list = MatchHistory.Recent();
        Assert.Equal(3, MatchHistory.Count);
        Assert.Equal(["ai", "battle", "ai"], list.Select(e => e.Mode));
        Assert.Equal([2, 1, 0], list.Select(e => e.Kills));
        Assert.Equal([120, 80, 40], list.Select(e => e.Size));
        Assert.All(list, e => Assert.InRange(e.Seconds, 2.5f, 3.5f));
        Assert.Equal(3, MatchHistory.Kills);
        // Best sizes are kept per mode: the second ai match with 40 does not lower 120, and a mode
        // not played gives 0.
        Assert.Equal((120, 80, 0), (MatchHistory.BestSize("ai"), MatchHistory.BestSize("battle"), MatchHistory.BestSize("online")));
        Assert.InRange(MatchHistory.SecondsPlayed, 8, 10);
    }

    [Fact]
    public void Entries_beyond_the_kept_ones_count_in_the_totals_only_and_bad_entries_are_skipped()
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }));
        var e = new MatchEntry(new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc), "online", 0, 1, 10, 12, 1, 3, 30f, "Ran into a|b\nc", "x.splxr");
        // Sizes run from 0 to Kept + 4, so the entries still kept are those with sizes 5 to Kept +
        // 4.
        for (int i = 0; i < MatchHistory.Kept + 5; i++) MatchHistory.Add(e with { Size = i });
        // Entry 6 is the second oldest one kept. Breaking it shortens the list by one and leaves
        // both ends as they were.
        PrefKeys.HistoryEntry(6).Set("1|not a time|ai");

        var list = MatchHistory.Recent();
        Assert.Equal(MatchHistory.Kept + 5, MatchHistory.Count);
        Assert.Equal(MatchHistory.Kept - 1, list.Count);
        Assert.Equal(5, list[0].Size);
        Assert.Equal(MatchHistory.Kept + 4, list[^1].Size);
        // The bar separates the fields of a stored entry, so in the cause it becomes a slash, and
        // the line break becomes a space.
        Assert.Equal("Ran into a/b c", list[^1].Cause);
        Assert.Equal(e.FinishedUtc, list[^1].FinishedUtc);
        // The total still includes the five dropped entries and the broken one, at 30 seconds
        // each.
        Assert.Equal((MatchHistory.Kept + 5) * 30, MatchHistory.SecondsPlayed);
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_match_loses_that_match_only()
    {
        string dir = TempDir();
        // A process of its own is needed, because only killing one ends a match without any
        // shutdown code running.
        var sim = Path.Combine(AppContext.BaseDirectory, "Serplex.Sim.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { sim, "--mode", "ai", "--frames", "1000000", "--seed", "1", "--data-dir", dir }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var file = Path.Combine(dir, DataFolders.PrefsFileName);
        int stored = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            // Wait until two matches are in the file, then kill the third one in its middle.
            while (stored < 2 && clock.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
            {
                Thread.Sleep(50);
                if (!File.Exists(file)) continue;
                using var peek = new SqlitePrefsStore(file);
                // A store that is not ready leaves the last count as it was, and the next pass
                // looks again.
                if (peek.Load == PrefsLoad.Ready) stored = peek.GetInt(PrefKeys.historyCount.Name, 0);
            }
            // Gives the next match time to get under way. More matches may finish meanwhile, so
            // the final count is compared with >=.
            Thread.Sleep(150);
        }
        finally
        {
            // Runs even if a read above throws, so no simulator is left behind; the wait makes
            // sure it has stopped writing before the file is opened again.
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        Assert.True(stored >= 2, $"the run stored {stored} matches in {clock.Elapsed.TotalSeconds:0} s");

        using var store = new SqlitePrefsStore(file);
        var prefs = new List<PrefEntry>();
        store.CopyEntries(prefs);
        int count = store.GetInt(PrefKeys.historyCount.Name, 0);
        Assert.True(count >= stored);
        // Each stored match is whole: its entry and the match counter were written together.
        Assert.Equal(count, store.GetInt(PrefKeys.playedCount.Name, 0));
        for (int i = 0; i < count; i++)
            Assert.NotNull(MatchHistory.Parse(store.GetString(PrefKeys.HistoryEntry(i).Name, "")));
    }
}
