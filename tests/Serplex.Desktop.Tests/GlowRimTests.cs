using System.Numerics;
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class GlowRimTests
{
    public static TheoryData<string> Pictures => new() { "glow", "pellet in glow" };

    private static Func<float, float, Vector4> Paint(string name) => name == "glow" ? Art.Glow : Art.PelletInGlow;

    // Glows are drawn only out to GlowSeen of their picture: the rim left out must show no light
    // (under one level in 255 at a full colour), or the cut would show as an edge round every food.
    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheRimLeftOutShowsNoLight(string name)
    {
        var paint = Paint(name);
        float brightest = 0f;
        const int n = 200;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                float u = -1f + 2f * i / n, v = -1f + 2f * j / n;
                if (MathF.Max(MathF.Abs(u), MathF.Abs(v)) < Art.GlowSeen) continue;
                var c = paint(u, v);
                brightest = MathF.Max(brightest, name == "glow" ? c.W : c.X);
            }
        Assert.InRange(brightest * 255f, 0f, 1f);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheDrawnPartStillCarriesTheFalloff(string name)
    {
        // Just inside the cut there is still a faint light, so the cut is no larger than needed.
        var c = Paint(name)(Art.GlowSeen * 0.9f, 0f);
        float light = name == "glow" ? c.W : c.X;
        Assert.InRange(light * 255f, 1f, 20f);
    }
}
