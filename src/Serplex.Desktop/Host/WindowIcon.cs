using System.Numerics;
using Raylib_cs;

namespace Serplex.Desktop;

/// <summary>
/// The window's icon, painted in code like the rest of the art: a green snake curled round a
/// glowing pellet on the arena's dark blue, in a rounded square.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 64;

    // Path of the body from tail to head, in 0..1 across the icon (y down), and its width there.
    private const int BodyBalls = 48;
    private static readonly Vector2 Centre = new(0.5f, 0.53f);
    private const float CurlRadius = 0.27f, TailAngle = 2.6f, HeadAngle = -1.45f;
    private const float TailWidth = 0.055f, HeadWidth = 0.105f;

    private static readonly Vector3 Top = Rgb(0x2a3866), Bottom = Rgb(0x121831);
    private static readonly Vector3 Body = Rgb(0x63d66a), Edge = Rgb(0x23703a), Belly = Rgb(0xb5f59a);
    private static readonly Vector3 Pellet = Rgb(0xffb23e), Eye = Rgb(0xffffff), Pupil = Rgb(0x17202e);

    /// <summary>The icon as RGBA bytes, rows from the top.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var px = new byte[size * size * 4];
        float aa = 1.2f / size;
        var (head, heading) = Along(1f);
        var side = new Vector2(-heading.Y, heading.X);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                // The tile: a rounded square, lighter at the top.
                float tile = Cover(RoundedSquare(p, 0.47f, 0.2f), aa);
                var c = Vector3.Lerp(Top, Bottom, p.Y);
                // The pellet in the curl, with its glow.
                float dp = Vector2.Distance(p, Centre + new Vector2(0.02f, 0.04f));
                c = Vector3.Lerp(c, Pellet, 0.45f * MathF.Exp(-dp * dp * 180f));
                c = Vector3.Lerp(c, Pellet, Cover(dp - 0.075f, aa));
                // The body: a dark rim round a green tube with a light stripe along it.
                float body = BodyDistance(p, out float along, out float width);
                c = Vector3.Lerp(c, Edge, Cover(body, aa));
                c = Vector3.Lerp(c, Body, Cover(body + 0.022f, aa));
                c = Vector3.Lerp(c, Belly, 0.55f * Cover(body + width * 0.72f, aa) * (0.5f + 0.5f * MathF.Cos(along * 40f)));
                // Two eyes looking ahead.
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var eye = head + side * (s * 0.048f) + heading * 0.028f;
                    c = Vector3.Lerp(c, Eye, Cover(Vector2.Distance(p, eye) - 0.03f, aa));
                    c = Vector3.Lerp(c, Pupil, Cover(Vector2.Distance(p, eye + heading * 0.011f) - 0.015f, aa));
                }
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.X * 255f + 0.5f);
                px[i + 1] = (byte)(c.Y * 255f + 0.5f);
                px[i + 2] = (byte)(c.Z * 255f + 0.5f);
                px[i + 3] = (byte)(tile * 255f + 0.5f);
            }
        return px;
    }

    /// <summary>Gives the open window its icon (the window system copies the pixels).</summary>
    public static unsafe void Apply()
    {
        var px = Pixels();
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }

    // Point and heading of the body at t (0 tail, 1 head): the curl closes as it nears the head.
    private static (Vector2 Point, Vector2 Heading) Along(float t)
    {
        float a = TailAngle + (HeadAngle - TailAngle) * t;
        float r = CurlRadius * (1f - 0.12f * t);
        var point = Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var tangent = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * MathF.Sign(TailAngle - HeadAngle);
        return (point, Vector2.Normalize(tangent));
    }

    private static float BodyDistance(Vector2 p, out float along, out float width)
    {
        float best = float.MaxValue;
        along = 0f;
        width = TailWidth;
        for (int i = 0; i < BodyBalls; i++)
        {
            float t = i / (BodyBalls - 1f);
            float w = TailWidth + (HeadWidth - TailWidth) * MathF.Sqrt(t);
            float d = Vector2.Distance(p, Along(t).Point) - w;
            if (d < best) { best = d; along = t; width = w; }
        }
        return best;
    }

    // Signed distance to a square of this half side with rounded corners, around the middle.
    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    // How much of a pixel lies inside a shape at this signed distance.
    private static float Cover(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);
}
