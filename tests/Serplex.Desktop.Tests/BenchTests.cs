using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class BenchTests
{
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
        var pilot = new BenchPilot(4 * BenchPilot.BlockFrames, seed: 3, Renderer.Parts.Glow);
        var seen = new List<Renderer.Parts>();
        while (!pilot.Done)
        {
            seen.Add(pilot.SkipNow);
            pilot.Record(1 / 60.0, 0.005);
        }
        Assert.Equal(BenchPilot.WarmupFrames + 4 * BenchPilot.BlockFrames, seen.Count);
        Assert.All(seen.Take(BenchPilot.WarmupFrames), s => Assert.Equal(Renderer.Parts.None, s));
        var measured = seen.Skip(BenchPilot.WarmupFrames).ToList();
        Assert.Equal(2 * BenchPilot.BlockFrames, measured.Count(s => s == Renderer.Parts.Glow));
        Assert.Equal(Renderer.Parts.None, measured[0]);
        Assert.Equal(Renderer.Parts.Glow, measured[BenchPilot.BlockFrames]);

        var lines = pilot.Report(1280, 720, "ai").Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("bench: ai 1280x720, 120 frames:", lines[0]);
        Assert.StartsWith("bench: ai 1280x720 without Glow, 120 frames:", lines[1]);
        Assert.Contains("frame p50 16.67 ms", lines[0]);
    }

    [Fact]
    public void BytesCountOnlyFramesThatMadeNoObjectsAndLongFramesAreHitches()
    {
        // From the start: the first, slow frame of loading is measured too.
        var pilot = new BenchPilot(4, seed: 1, fromStart: true);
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
}
