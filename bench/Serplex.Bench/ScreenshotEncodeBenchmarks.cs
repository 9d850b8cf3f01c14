/*
 * Compares PNG writers by encoding one and the same picture with each. Setup paints that picture
 * once, and Encode then passes it to Run, which picks the encoder by name. SideBySide goes through
 * Run as well but does its own timing and decodes the result to check it, so it can print figures
 * for a picture handed in by the caller.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Serplex.Engine;
using StbImageWriteSharp;

namespace Serplex.Bench;

/// <summary>
/// The share screenshot's PNG: the game's writer at two zlib levels beside StbImageWriteSharp (what
/// the game used before), on a 1280 x 720 picture like a match frame. "--png [FILE]" prints the same
/// side by side, for a real screenshot when a file is given.
/// </summary>
[MemoryDiagnoser]
public class ScreenshotEncodeBenchmarks
{
    [ParamsSource(nameof(Writers))] public string Writer = "game-level2";

    private Picture frame = new(1, 1);

    [GlobalSetup]
    public void Setup() => frame = MatchLikeFrame(1280, 720, 7);

    /// <summary>
    /// Returning the length gives the encode a used result, so the work can't be dropped as dead
    /// code.
    /// </summary>
    [Benchmark]
    public int Encode() => Run(Writer, frame).Length;

    /// <summary>
    /// A name added here needs its own case in Run, whose default branch sends any other name to
    /// StbImageWriteSharp.
    /// </summary>
    public static string[] Writers { get; } = ["game-level1", "game-level2", "stb"];

    public static byte[] Run(string writer, Picture p)
    {
        switch (writer)
        {
            case "game-level1": return PngEncoder.Encode(p, 1);
            case "game-level2": return PngEncoder.Encode(p, 2);
            default:
                using (var ms = new MemoryStream())
                {
                    new ImageWriter().WritePng(p.Rgba, p.Width, p.Height, ColorComponents.RedGreenBlueAlpha, ms);
                    return ms.ToArray();
                }
        }
    }

    /// <summary>A dark arena with a faint grid, glowing food and a few striped snakes; opaque.</summary>
    public static Picture MatchLikeFrame(int w, int h, int seed)
    {
        var p = new Picture(w, h);
        var d = p.Rgba;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Two families of slanted lines, 2 pixels wide and 48 apart. The 4800 is a
                // multiple of 48, so it leaves the pattern in place but keeps the left side from
                // going negative: at x = 0, y = 100 a bare -50 % 48 is -2, which would pass as a
                // line.
                bool line = (x + y / 2) % 48 < 2 || (x - y / 2 + 4800) % 48 < 2;
                byte v = (byte)(line ? 34 : 16);
                d[i] = v; d[i + 1] = (byte)(v + 2); d[i + 2] = (byte)(v + 10); d[i + 3] = 255;
            }
        // The order of draws from the seeded generator fixes the picture; an added or moved draw
        // changes the encoded sizes.
        var r = new Random(seed);
        void Disc(float cx, float cy, float rad, byte cr, byte cg, byte cb)
        {
            for (int y = Math.Max(0, (int)(cy - rad)); y < Math.Min(h, (int)(cy + rad) + 1); y++)
                for (int x = Math.Max(0, (int)(cx - rad)); x < Math.Min(w, (int)(cx + rad) + 1); x++)
                {
                    float dd = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / rad;
                    if (dd > 1f) continue;
                    // Solid out to 0.55 of the radius, then a glow falling from 0.8 to 0 at the
                    // rim; dd = 0.775 gives 0.4.
                    float a = dd < 0.55f ? 1f : (1f - dd) / 0.45f * 0.8f;
                    int i = (y * w + x) * 4;
                    d[i] = (byte)(d[i] + (cr - d[i]) * a);
                    d[i + 1] = (byte)(d[i + 1] + (cg - d[i + 1]) * a);
                    d[i + 2] = (byte)(d[i + 2] + (cb - d[i + 2]) * a);
                }
        }
        for (int k = 0; k < 700; k++)
            Disc(r.Next(w), r.Next(h), 5 + r.Next(6), (byte)r.Next(80, 256), (byte)r.Next(80, 256), (byte)r.Next(80, 256));
        for (int s = 0; s < 6; s++)
        {
            float x = r.Next(w), y = r.Next(h), a = (float)(r.NextDouble() * Math.Tau);
            for (int seg = 0; seg < 120; seg++)
            {
                a += (float)(r.NextDouble() - 0.5) * 0.3f;
                x += MathF.Cos(a) * 6f; y += MathF.Sin(a) * 6f;
                // Three discs light, three dark. Steps of 6 pixels under a radius of 16 overlap
                // into one body, and Disc clips whatever wanders off the picture.
                bool light = seg / 3 % 2 == 0;
                Disc(x, y, 16, light ? (byte)230 : (byte)40, light ? (byte)220 : (byte)80, light ? (byte)200 : (byte)220);
            }
        }
        return p;
    }

    /// <summary>Each writer on the picture: size and the best and median of a few runs.</summary>
    public static void SideBySide(Picture p, TextWriter o)
    {
        o.WriteLine($"{p.Width} x {p.Height}");
        o.WriteLine("writer          bytes      best ms  median ms");
        foreach (var writer in Writers)
        {
            // An untimed run first keeps first-call costs out of the nine timings.
            Run(writer, p);
            var times = new double[9];
            byte[] png = [];
            for (int k = 0; k < times.Length; k++)
            {
                long t = Stopwatch.GetTimestamp();
                png = Run(writer, p);
                times[k] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            // Sorted, index 0 is the best time and index 4 the median.
            Array.Sort(times);
            if (!Png.Decode(png)!.Rgba.AsSpan().SequenceEqual(p.Rgba)) throw new InvalidOperationException(writer + " does not round-trip");
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,9}  {2,9:0.0}  {3,9:0.0}", writer, png.Length, times[0], times[times.Length / 2]));
        }
    }
}
