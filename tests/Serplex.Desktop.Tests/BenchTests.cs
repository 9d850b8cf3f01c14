/*
 * Checks the parser for the list of parts to leave out, and the bench pilot that compares frame
 * times with and without them. One test feeds text straight to ParseParts. The other drives
 * BenchPilot as a frame loop would, reading SkipNow before each Record until Done, and then reads
 * the finished Report.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class BenchTests
{
    /// <summary>
    /// Names are trimmed and matched whatever their case; empty and unknown entries add nothing, so
    /// "glow,nonsense" still gives Glow.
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

        // Two of the four measured blocks go to each picture, so 120 frames a line means blocks of
        // 60, and 1/60 s prints as 16.67 ms.
        var lines = pilot.Report(1280, 720, "ai").Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("bench: ai 1280x720, 120 frames:", lines[0]);
        Assert.StartsWith("bench: ai 1280x720 without Glow, 120 frames:", lines[1]);
        Assert.Contains("frame p50 16.67 ms", lines[0]);
    }
}
