/*
 * Paints three pictures in memory and returns them as PNG bytes keyed by name. Make supplies sizes
 * and colour pairs; Paint fills an RGBA buffer, draws dots over it and encodes it.
 */
using StbImageWriteSharp;

namespace Serplex.Server;

/// <summary>The promotion pictures, painted at start-up (the repository holds no binary art).</summary>
public static class Pictures
{
    public static IReadOnlyDictionary<string, byte[]> Make() => new Dictionary<string, byte[]>
    {
        ["menuad"] = Paint(640, 360, (0x1E, 0x90, 0xFF), (0x2E, 0xD5, 0x73)),
        ["mg1"] = Paint(256, 256, (0xFF, 0x47, 0x57), (0xFF, 0xA5, 0x02)),
        ["mg2"] = Paint(256, 256, (0xA5, 0x5E, 0xEA), (0x00, 0xD2, 0xD3)),
    };

    // A diagonal blend with a snake of dots across it.
    private static byte[] Paint(int w, int h, (int r, int g, int b) a, (int r, int g, int b) c)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Runs from 0 at the first pixel to just under 1 at the last: (639 + 359) / 1000 =
                // 0.998 for 640 by 360.
                float t = (x + y) / (float)(w + h);
                int i = (y * w + x) * 4;
                px[i] = (byte)(a.r + (c.r - a.r) * t);
                px[i + 1] = (byte)(a.g + (c.g - a.g) * t);
                px[i + 2] = (byte)(a.b + (c.b - a.b) * t);
                px[i + 3] = 255;
            }
        for (int k = 0; k < 12; k++)
        {
            // Centres run from 10% to 87% of the width and swing within a quarter of the height
            // about the middle.
            float cx = w * (0.1f + 0.07f * k), cy = h * (0.5f + 0.25f * MathF.Sin(k * 0.7f)), rad = Math.Min(w, h) * 0.06f;
            for (int y = (int)(cy - rad); y <= cy + rad; y++)
                for (int x = (int)(cx - rad); x <= cx + rad; x++)
                {
                    // Skips the corners of the dot's bounding square and whatever falls outside
                    // the picture, which would index wrong pixels.
                    if (x < 0 || y < 0 || x >= w || y >= h || (x - cx) * (x - cx) + (y - cy) * (y - cy) > rad * rad) continue;
                    int i = (y * w + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 250;
                }
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
