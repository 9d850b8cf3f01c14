/*
 * Checks that a recorded match plays back to the same end. The simulator tests run a pilot, decode
 * the recorded bytes, feed them to a second MatchRun and compare the figures; one alters the start
 * on purpose to see the mismatch reported. The last test plays the real scenes by hand with a
 * MatchRecorder attached, closes that host and steps a ReplayRun over the file. The live host has
 * to be gone before the replay starts, since both reach their pages through the same static
 * instances.
 */
using System.Text.RegularExpressions;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game.Scenes;
using Serplex.Sim;

namespace Serplex.Game.Tests.Replay;

public partial class RoundTripTests
{
    /// <summary>
    /// These three values are measured on the machine and differ from run to run, so they are cut
    /// out before two results are compared. The optional comma goes with them.
    /// </summary>
    [GeneratedRegex("\"(allocatedBytesPerFrame|meanFrameMicroseconds|p99FrameMicroseconds)\":[0-9.]+,?")]
    private static partial Regex Timings();

    private static string Figures(SimResult r) => Timings().Replace(r.ToJson(), "");

    [Theory]
    // Two deaths and a retry from the result page, on the keys.
    [InlineData("ai", 1, "wander", 0, 3600)]
    [InlineData("online", 2, "wander", 0, 3600)]
    [InlineData("battle", 2, "hunt", 0, 3600)]
    // With the mouse and sprinting: a death, a kill, the target and the level-up claim.
    [InlineData("challenge", 2, "careful", 3, 7200)]
    public void A_headless_run_replays_to_the_same_figures_and_positions(string mode, int seed, string pilot, int type, int frames)
    {
        // Setting Record turns the recording on; the bytes are then read from run.Recorded.
        var o = new SimOptions { Mode = mode, Seed = seed, Pilot = pilot, ChallengeType = type, Frames = frames, Record = "(kept in memory)" };
        var run = new MatchRun(o);
        var first = run.Run();
        var recording = MatchRecording.Decode(run.Recorded);

        // The options are left at their defaults, so mode, seed and input have to come from the
        // recording.
        var replay = new MatchRun(new SimOptions(), recording);
        var again = replay.Run();

        Assert.Null(replay.ReplayMismatch);
        Assert.Equal(Figures(first), Figures(again));
        // Guards the case itself: a run without a death would match easily and prove little.
        Assert.True(first.PlayerDeaths >= 1, $"{mode}: the run should include a death ({Figures(first)})");
        // Read from the replay, so the target and the claimed level-up must have happened there
        // too.
        if (mode == "challenge") Assert.Equal((1, 2), (again.TargetReached, again.StoredPlayerLevel));
        // Well under 100 KB a minute even with the pointer moving every frame.
        Assert.True(run.Recorded!.Length < 100_000 * frames / 3600, $"{run.Recorded.Length} bytes");
    }

    [Fact]
    public void A_replay_that_drifts_says_so()
    {
        var run = new MatchRun(new SimOptions { Seed = 3, Frames = 900, Record = "(kept in memory)" });
        run.Run();
        var recording = MatchRecording.Decode(run.Recorded);
        // The same input in another arena.
        recording.Start.Random = (1u, 2u, 3u, 4u);
        // Encoding and decoding again sends the changed start through the file format, as a stored
        // recording would go.
        var replay = new MatchRun(new SimOptions(), MatchRecording.Decode(recording.Encode()));
        replay.Run();
        // ReplayMismatch is null when the ends agree and otherwise a text that starts like this.
        Assert.StartsWith("the replay did not end as the recording did:", replay.ReplayMismatch);
    }

    // ------------------------------------------------------------------ the window's recorder

    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "serplex-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// A missing component counts as not shown, and so does one below an inactive parent.
    /// </summary>
    private static bool Shown(Behaviour? b) => b != null && b.GameObject.ActiveInHierarchy;

    [Fact]
    public void A_match_with_a_pause_a_death_and_a_continue_is_recorded_and_plays_back_the_same()
    {
        string dir = TempDir();
        // Older recordings beyond the kept twenty go when a new one is written.
        var folder = Path.Combine(dir, MatchRecorder.FolderName);
        Directory.CreateDirectory(folder);
        // The dated names sort by age, with -000 the oldest. The new recording makes 22 files, so
        // the oldest must go to get back to twenty.
        for (int i = 0; i < 21; i++) File.WriteAllBytes(Path.Combine(folder, $"20000101-000000-{i:000}{MatchRecorder.Extension}"), [1]);

        // Held outside the host, so the player's values can still be read after the host is
        // closed.
        var live = new MemoryPrefsStore();
        MatchRecorder? recorder = null;
        int livePoints;
        string? watch;
        using (var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            Seed = 5,
            StartScene = "GameScene",
            DataDir = dir,
            Prefs = live,
            Reachability = NetworkReachability.NotReachable,
            Http = new ScriptedTransport(),
            BeforeFirstScene = w =>
            {
                SerplexScenes.ApplyMode("ai");
                // The third match of an install: the first death offers the continue.
                PrefKeys.playedCountForResume.Set(3);
                // Planted so that the check on the recording's preferences has a secret to find if
                // one slips in.
                PrefKeys.OwnerSecret.Set("kept-to-this-device");
                // Created after the preferences are set and before the first scene, so the
                // recorded start holds the count that makes the first death offer the continue.
                recorder = new MatchRecorder(w, dir);
            },
        }))
        {
            host.Input.SetAxis("Vertical", 0.4f);
            host.StepSeconds(1);
            host.Input.Press("Jump");
            host.StepSeconds(0.5);
            host.Input.Release("Jump");
            host.Click("PauseBtn");
            host.StepSeconds(1);
            host.Click("PauseNoBtn");
            host.Input.SetAxis("Horizontal", 1f);
            host.Input.SetAxis("Vertical", 0f);
            host.RunUntil(() => Shown(ResumePage.instance), 120, "the player's death");
            host.StepSeconds(1);
            // A watched video's reward arrives as the advertising glue delivers it.
            MatchRecorder.Note(MatchRecorder.ContinueReward);
            // This direct call is neither a click nor a key press, so the note above is what marks
            // the continue in the recording.
            ResumePage.instance!.ContinueClickcallback();
            host.Input.SetAxis("Horizontal", -0.5f);
            host.Input.SetAxis("Vertical", -1f);
            Assert.True(ResumePage.instance.IsWatchToContinueClicked);
            // Back in play, then a second death ends the match on the result page.
            host.StepSeconds(8);
            Assert.True(Shown(ResultPage.mee), "the match should have ended after the continue");
            // Read while the host is alive, to compare with the end written in the file.
            livePoints = Snake.player!.points;
            host.Click("ResultWatchAgainBtn");
            watch = MatchRecorder.TakeWatchRequest();
            // Waits for the file to be written, as the list below is read straight from the
            // folder.
            Assert.True(recorder!.Flush(TimeSpan.FromSeconds(10)));
        }

        var files = MatchRecorder.List(folder);
        Assert.Equal(MatchRecorder.Keep, files.Count);
        Assert.DoesNotContain(files, f => f.EndsWith("-000" + MatchRecorder.Extension, StringComparison.Ordinal));
        // The list starts with the newest file, which is also the one the watch button asked for.
        Assert.Equal(files[0], watch);
        var recording = MatchRecording.Read(files[0]);
        Assert.Equal("ai", recording.Mode);
        Assert.Equal(livePoints, recording.End.PlayerPoints);
        Assert.DoesNotContain(recording.Start.Prefs, e => e.Key == PrefKeys.OwnerSecret.Name || e.Key == AppState.DeviceIdKey);
        // Taken before the replay, to compare with the same store afterwards.
        var before = new List<PrefEntry>();
        live.CopyEntries(before);

        using var replay = new ReplayRun(recording);
        bool sawPause = false, sawOffer = false, sawResult = false;
        while (replay.Step())
        {
            // The flags gather over the frames, as each page is up for just part of the match.
            // Comparing with true turns a missing manager or popup into false.
            sawPause |= GameManagerSerplex.instance?.pausePop?.ActiveInHierarchy == true;
            sawOffer |= Shown(ResumePage.instance);
            sawResult |= Shown(ResultPage.mee);
        }
        Assert.Null(replay.Mismatch());
        Assert.True(sawPause && sawOffer && sawResult, $"pause {sawPause}, offer {sawOffer}, result page {sawResult}");
        // The replay played on its own copy: the player's preferences are as they were.
        var after = new List<PrefEntry>();
        live.CopyEntries(after);
        Assert.Equal(before, after);
    }
}
