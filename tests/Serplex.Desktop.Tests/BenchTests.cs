/*
 * Drives the benchmark pilot with made-up frame times, so its report can be checked to the digit
 * without a window. A pilot takes one Record per frame until Done, then Report gives a line for
 * the measured match, plus a second one when parts are left out or the way in from the start was
 * measured with it. The last run test instead lets the pilot steer a real headless game from its
 * first scene into the match. Tests that expect two lines go through TwoLines.
 */
using Serplex.Desktop;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game;
using Serplex.Game.Scenes;

namespace Serplex.Desktop.Tests;

public class BenchTests
{
    /// <summary>
    /// Names are trimmed and matched whatever their case; empty entries and unknown names add
    /// nothing, so the result falls back to None.
    /// </summary>
    [Theory]
    [InlineData(null, Renderer.Parts.None)]
    [InlineData("", Renderer.Parts.None)]
    [InlineData("glow", Renderer.Parts.Glow)]
    [InlineData(" Floor , labels,", Renderer.Parts.Floor | Renderer.Parts.Labels)]
    [InlineData("glow,nonsense", Renderer.Parts.Glow)]
    public void SkipListNamesParts(string? list, Renderer.Parts expected)
        => Assert.Equal(expected, Renderer.ParseParts(list));

    [Fact]
    public void LeftOutPartsTakeTurnsWithTheFullPictureAfterWarmUp()
    {
        // Four blocks alternate full, without glow, full, without glow. Each picture therefore
        // gets two blocks, the 120 frames in each report line.
        var pilot = new BenchPilot(4 * BenchPilot.BlockFrames, seed: 3, Renderer.Parts.Glow);
        var seen = new List<Renderer.Parts>();
        while (!pilot.Done)
        {
            // SkipNow tells what the coming frame leaves out, so it is read before Record closes
            // that frame.
            seen.Add(pilot.SkipNow);
            pilot.Record(1 / 60.0, 0.005);
        }
        Assert.Equal(BenchPilot.WarmupFrames + 4 * BenchPilot.BlockFrames, seen.Count);
        Assert.All(seen.Take(BenchPilot.WarmupFrames), s => Assert.Equal(Renderer.Parts.None, s));
        var measured = seen.Skip(BenchPilot.WarmupFrames).ToList();
        Assert.Equal(2 * BenchPilot.BlockFrames, measured.Count(s => s == Renderer.Parts.Glow));
        Assert.Equal(Renderer.Parts.None, measured[0]);
        Assert.Equal(Renderer.Parts.Glow, measured[BenchPilot.BlockFrames]);

        var lines = TwoLines(pilot, "ai");
        Assert.StartsWith("bench: ai 1280x720, 120 frames:", lines[0]);
        Assert.StartsWith("bench: ai 1280x720 without Glow, 120 frames:", lines[1]);
        Assert.Contains("frame p50 16.67 ms", lines[0]);
    }

    [Fact]
    public void BytesCountOnlyFramesThatMadeNoObjectsAndLongFramesAreHitches()
    {
        // From the start: the first, slow frame of loading is measured too.
        var pilot = new BenchPilot(4, seed: 1, fromStart: true);
        // Frames of 200 ms and 30 ms pass the 25 ms limit, hence frames 1 and 3. Frames 1 and 4
        // made objects and their bytes are dropped, which leaves (0 + 100) / 2 = 50 B.
        pilot.Record(0.200, 0.190, bytes: 90_000, madeObjects: true);
        pilot.Record(1 / 60.0, 0.005, bytes: 0);
        pilot.Record(0.030, 0.028, bytes: 100);
        pilot.Record(1 / 60.0, 0.005, bytes: 4_000, madeObjects: true);
        Assert.True(pilot.Done);

        string line = pilot.Report(1280, 720, "ai");
        Assert.Contains("4 frames:", line);
        Assert.Contains("max 200.00 ms, 2 over 25 ms (frames 1, 3);", line);
        Assert.Contains("50 B per frame (2 frames making objects left out)", line);
    }

    [Fact]
    public void FromTheStartTheWayInIsMeasuredApartAndTheMatchFromTheFrameThatLoadsIt()
    {
        // The first three frames are the way in: 80 + 16.67 + 30 ms, reported as 0.1 s. The fourth
        // is the first with the match loaded and opens the measured three: 20, 40 and 16.67 ms.
        // These are numbered from 1 again, so the 40 ms hitch is frame 2.
        var pilot = new BenchPilot(3, seed: 1, fromStart: true, mode: "battle");
        // The loading screen's first frame and the menu's are long; the match is loaded in the fourth.
        pilot.Record(0.080, 0.078, 0, false, matchLoaded: false);
        pilot.Record(1 / 60.0, 0.004, 0, false, matchLoaded: false);
        pilot.Record(0.030, 0.028, 0, false, matchLoaded: false);
        pilot.Record(0.020, 0.019, 0, false, matchLoaded: true);
        Assert.False(pilot.Done);
        // Once in, a frame counts whatever the scene (the result page may load another).
        pilot.Record(0.040, 0.030, 0, false, matchLoaded: false);
        pilot.Record(1 / 60.0, 0.005, 0, false, matchLoaded: true);
        Assert.True(pilot.Done);

        var lines = TwoLines(pilot, "battle");
        Assert.StartsWith("bench: start to the match's play button (pressed), 3 frames in 0.1 s: max 80.00 ms, 2 over 25 ms (frames 1, 3)", lines[0]);
        Assert.StartsWith("bench: battle 1280x720, 3 frames:", lines[1]);
        Assert.Contains("max 40.00 ms, 1 over 25 ms (frames 2);", lines[1]);
    }

    [Fact]
    public void AMatchNeverReachedEndsTheRunAndSaysSo()
    {
        var pilot = new BenchPilot(600, seed: 1, fromStart: true);
        // The pilot has to give up by itself within StartFramesAtMost frames, 3600 by the report.
        // The loop's own bound keeps a pilot that never ends from hanging the test.
        for (int i = 0; i < BenchPilot.StartFramesAtMost && !pilot.Done; i++) pilot.Record(1 / 60.0, 0.004, 0, false, matchLoaded: false);
        Assert.True(pilot.Done);
        var lines = TwoLines(pilot, "ai");
        Assert.StartsWith("bench: start to the match's play button (never reached), 3600 frames", lines[0]);
        Assert.Equal("bench: ai 1280x720: no frames measured", lines[1]);
    }

    [Theory]
    [InlineData("ai")]
    [InlineData("battle")]
    public void FromTheStartThePilotReachesTheMatchThroughTheMenuAsAPlayerDoes(string mode)
    {
        using var host = new HeadlessHost(SerplexScenes.Create(), new HostOptions
        {
            Seed = 3,
            Reachability = NetworkReachability.NotReachable,
            HasMouse = true,
        });
        var pilot = new BenchPilot(30, seed: 3, fromStart: true, mode: mode);
        var scenes = new List<string>();
        for (int frame = 0; frame < 1200 && !pilot.Done; frame++)
        {
            // Steering comes before the step so that the frame acts on it; Record comes after,
            // with the scene the step ended in.
            pilot.Steer(host.World.Input);
            host.Step();
            // Only changes of scene are noted, so the list is the route taken and not one entry
            // per frame.
            if (scenes.Count == 0 || scenes[^1] != host.ActiveSceneName) scenes.Add(host.ActiveSceneName);
            pilot.Record(1 / 60.0, 0.005, 0, false, host.ActiveSceneName == "GameScene");
        }
        Assert.True(pilot.Done);
        // Past the first run's gift and the help page, with a name typed in for the play button.
        Assert.Equal([FirstScene.Name, "Menu", "GameScene"], scenes);
        Assert.Equal(mode == "battle", GameManagerSerplex.isBattleMode);
        Assert.True(PrefKeys.IsGotWelcomeGift.HoldsMark);
        Assert.StartsWith("bench: start to the match's play button (pressed)", TwoLines(pilot, mode)[0]);
    }

    private static string[] TwoLines(BenchPilot pilot, string mode)
    {
        // The count is checked here so that callers can index both lines; a trailing line break in
        // the report would fail it.
        var lines = pilot.Report(1280, 720, mode).Split('\n');
        Assert.Equal(2, lines.Length);
        return lines;
    }
}
