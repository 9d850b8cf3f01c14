/*
 * Paints the interface icons from signed distance formulas over a square running from -1 to 1,
 * with Y growing downwards: a distance is negative inside a shape and positive outside. LoadIcons
 * combines the small distance helpers into one formula per icon and ends by calling
 * LoadServiceIcons for the rest. Shape turns such a formula into white pixels whose alpha comes
 * from Cover, and hands them to Add under the icon's key. In the formulas MathF.Min joins shapes,
 * MathF.Max with a negated distance cuts one out of another, and subtracting a constant thickens
 * and rounds. The helpers keep no state, so icons do not depend on each other.
 */
using System.Numerics;

namespace Serplex.Desktop;

// The interface icons, painted from distance fields: white shapes that the image colour tints, crisp at
// any button size through their mipmaps.
public sealed partial class Art
{
    private const int IconSize = 96;
    /// <summary>
    /// One pixel in icon units: 2 / 96, about 0.021. Cover spreads its soft edge over this width,
    /// so a distance of 0 gives half alpha and half a pixel inward gives full alpha.
    /// </summary>
    private const float IconPixel = 2f / IconSize;

    /// <summary>
    /// Lists the same keys that are painted below, but does not drive the painting: a new icon
    /// needs an entry here and its own Shape or Add call.
    /// </summary>
    public static readonly string[] IconKeys =
    [
        "icon_pause", "icon_play", "icon_home", "icon_retry", "icon_close", "icon_back", "icon_settings", "icon_video",
        "icon_coin", "icon_heart", "icon_star", "icon_lock", "icon_check", "icon_sound_on", "icon_sound_off",
        "icon_music", "icon_share", "icon_trophy", "icon_skull", "icon_info", "icon_left", "icon_right", "icon_gift",
        "icon_user", "icon_bell", "icon_globe", "icon_exit", "icon_camera", "icon_ad",
    ];

    private void LoadIcons()
    {
        Shape("icon_pause", p => MathF.Min(RoundBox(p - new Vector2(-0.3f, 0f), new(0.14f, 0.62f), 0.06f), RoundBox(p - new Vector2(0.3f, 0f), new(0.14f, 0.62f), 0.06f)));
        // Taking 0.04 off the distance grows the triangle by that much on each side and rounds its
        // corners.
        Shape("icon_play", p => Polygon(p, [new(-0.42f, -0.66f), new(0.68f, 0f), new(-0.42f, 0.66f)]) - 0.04f);
        Shape("icon_home", p =>
        {
            float roof = Polygon(p, [new(0f, -0.8f), new(0.82f, -0.06f), new(-0.82f, -0.06f)]);
            float walls = Box(p - new Vector2(0f, 0.34f), new(0.54f, 0.42f));
            // The door ends at 0.77, just below the walls' 0.76, so the cut runs out through the
            // bottom edge and leaves no sill.
            float door = Box(p - new Vector2(0f, 0.5f), new(0.15f, 0.27f));
            return MathF.Max(MathF.Min(roof, walls), -door);
        });
        Shape("icon_retry", p =>
        {
            // An open ring with an arrow head at its upper end.
            float ring = MathF.Abs(p.Length() - 0.56f) - 0.12f;
            // A wedge from the centre over the upper right; cutting it from the ring makes the
            // opening in which the arrow head stands.
            float gap = Polygon(p, [new(0f, 0f), new(0.2f, -1.2f), new(1.2f, -1.2f), new(1.2f, -0.2f)]);
            ring = MathF.Max(ring, -gap);
            float head = Polygon(p, [new(0.18f, -0.88f), new(0.56f, -0.56f), new(0.18f, -0.24f)]);
            return MathF.Min(ring, head);
        });
        Shape("icon_close", p => MathF.Min(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f)), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f))) - 0.13f);
        Shape("icon_back", p => MathF.Min(Segment(p, new(-0.6f, 0f), new(0.62f, 0f)),
            MathF.Min(Segment(p, new(-0.6f, 0f), new(-0.12f, -0.48f)), Segment(p, new(-0.6f, 0f), new(-0.12f, 0.48f)))) - 0.12f);
        Shape("icon_left", p => MathF.Min(Segment(p, new(0.22f, -0.6f), new(-0.3f, 0f)), Segment(p, new(-0.3f, 0f), new(0.22f, 0.6f))) - 0.15f);
        Shape("icon_right", p => MathF.Min(Segment(p, new(-0.22f, -0.6f), new(0.3f, 0f)), Segment(p, new(0.3f, 0f), new(-0.22f, 0.6f))) - 0.15f);
        Shape("icon_settings", p =>
        {
            float body = p.Length() - 0.56f;
            float teeth = float.MaxValue;
            for (int i = 0; i < 8; i++)
            {
                // Turns the sampled point instead of the tooth, in steps of 45 degrees, so one
                // upright box serves for all eight teeth. It spans -0.84 to -0.52 and so dips into
                // the body of radius 0.56, leaving no seam.
                float a = i * MathF.PI / 4f;
                var q = Rotate(p, a);
                teeth = MathF.Min(teeth, RoundBox(q - new Vector2(0f, -0.68f), new(0.13f, 0.16f), 0.04f));
            }
            float hole = p.Length() - 0.24f;
            return MathF.Max(MathF.Min(body, teeth), -hole);
        });
        Shape("icon_video", p => MathF.Min(RoundBox(p - new Vector2(-0.18f, 0f), new(0.5f, 0.4f), 0.1f),
            Polygon(p, [new(0.34f, 0f), new(0.82f, -0.36f), new(0.82f, 0.36f)])));
        // Uses Add directly because the coin needs shades of grey, while Shape can only make plain
        // white. Alpha comes from the outer disc alone.
        Add("icon_coin", IconSize, IconSize, (u, v) =>
        {
            var p = new Vector2(u, v);
            float a = Cover(p.Length() - 0.9f);
            float rim = Cover(MathF.Abs(p.Length() - 0.68f) - 0.05f);
            // A diamond in the middle: an upright bar would read as the letter "i" on a coloured button.
            float mark = Cover(Polygon(p, [new(0f, -0.36f), new(0.24f, 0f), new(0f, 0.36f), new(-0.24f, 0f)]));
            float shine = MathF.Exp(-((u + 0.35f) * (u + 0.35f) + (v + 0.38f) * (v + 0.38f)) * 9f) * 0.35f;
            // Rim and diamond darken to 0.72. The plain face is already at 1, so the cap lets the
            // shine show only where it lifts those darker parts.
            float b = MathF.Min(1f, 1f - 0.28f * MathF.Max(rim, mark) + shine);
            return new(b, b, b, a);
        });
        Shape("icon_heart", p =>
        {
            // Two discs over a point, the classic outline.
            var q = new Vector2(MathF.Abs(p.X), p.Y + 0.1f);
            // X is folded with Abs, so one disc and one half of the point make both sides of the
            // heart.
            float lobe = (q - new Vector2(0.36f, -0.2f)).Length() - 0.4f;
            float point = Polygon(q, [new(0f, -0.3f), new(0.7f, 0.02f), new(0f, 0.78f), new(-0.01f, 0.78f)]);
            return MathF.Min(lobe, point);
        });
        Shape("icon_star", p =>
        {
            Span<Vector2> pts = stackalloc Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Even corners are the tips and odd ones the notches, 36 degrees apart, starting
                // straight up.
                float r = (i & 1) == 0 ? 0.86f : 0.38f;
                float a = -MathF.PI / 2f + i * MathF.PI / 5f;
                // The 0.08 moves the star down before scaling, so the top tip lands at (-1 + 0.08)
                // * 0.86, about -0.79.
                pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a) + 0.08f) * r;
            }
            return Polygon(p, pts) - 0.03f;
        });
        Shape("icon_lock", p =>
        {
            float body = RoundBox(p - new Vector2(0f, 0.28f), new(0.56f, 0.44f), 0.1f);
            var s = p - new Vector2(0f, -0.2f);
            // Clamping Y to 0 gives a half ring above that line and, below it, a distance that
            // depends on X alone: two straight legs.
            float shackle = MathF.Abs(new Vector2(s.X, MathF.Min(s.Y, 0f)).Length() - 0.34f) - 0.1f;
            // Ends the legs at 0.1 in icon units, hidden inside the body, whose top is at -0.16.
            shackle = MathF.Max(shackle, s.Y - 0.3f);
            float keyhole = MathF.Min((p - new Vector2(0f, 0.2f)).Length() - 0.1f, Box(p - new Vector2(0f, 0.36f), new(0.04f, 0.14f)));
            return MathF.Max(MathF.Min(body, shackle), -keyhole);
        });
        Shape("icon_check", p => MathF.Min(Segment(p, new(-0.58f, 0.02f), new(-0.16f, 0.46f)), Segment(p, new(-0.16f, 0.46f), new(0.62f, -0.48f))) - 0.14f);
        Shape("icon_sound_on", p => MathF.Min(Speaker(p), Waves(p)));
        Shape("icon_sound_off", p => MathF.Min(Speaker(p),
            MathF.Min(Segment(p, new(0.3f, -0.26f), new(0.78f, 0.26f)), Segment(p, new(0.3f, 0.26f), new(0.78f, -0.26f))) - 0.09f));
        Shape("icon_music", p =>
        {
            float heads = MathF.Min(Ellipse(p - new Vector2(-0.38f, 0.5f), new(0.22f, 0.17f)), Ellipse(p - new Vector2(0.46f, 0.36f), new(0.22f, 0.17f)));
            float stems = MathF.Min(Box(p - new Vector2(-0.2f, -0.05f), new(0.06f, 0.55f)), Box(p - new Vector2(0.64f, -0.19f), new(0.06f, 0.55f)));
            float beam = Polygon(p, [new(-0.26f, -0.62f), new(0.7f, -0.8f), new(0.7f, -0.56f), new(-0.26f, -0.38f)]);
            return MathF.Min(heads, MathF.Min(stems, beam));
        });
        Shape("icon_share", p =>
        {
            Vector2 a = new(0.5f, -0.52f), b = new(-0.48f, 0f), c = new(0.5f, 0.52f);
            float dots = MathF.Min((p - a).Length(), MathF.Min((p - b).Length(), (p - c).Length())) - 0.22f;
            float lines = MathF.Min(Segment(p, a, b), Segment(p, b, c)) - 0.07f;
            return MathF.Min(dots, lines);
        });
        Shape("icon_trophy", p =>
        {
            var cupP = p - new Vector2(0f, -0.42f);
            // The second term cuts the ellipse flat at -0.72, which makes the cup's open top.
            float cup = MathF.Max(Ellipse(cupP, new(0.5f, 0.62f)), -cupP.Y - 0.3f);
            var hp = new Vector2(MathF.Abs(p.X) - 0.5f, p.Y + 0.34f);
            // Keeps only the outer half of each ring, so the handles do not show as full circles
            // across the cup.
            float handles = MathF.Max(MathF.Abs(hp.Length() - 0.2f) - 0.06f, -hp.X);
            float stem = Box(p - new Vector2(0f, 0.34f), new(0.08f, 0.22f));
            float foot = RoundBox(p - new Vector2(0f, 0.66f), new(0.36f, 0.1f), 0.04f);
            return MathF.Min(MathF.Min(cup, handles), MathF.Min(stem, foot));
        });
        Shape("icon_skull", p =>
        {
            float head = Ellipse(p - new Vector2(0f, -0.14f), new(0.7f, 0.62f));
            float jaw = RoundBox(p - new Vector2(0f, 0.5f), new(0.36f, 0.24f), 0.08f);
            var e = new Vector2(MathF.Abs(p.X) - 0.27f, p.Y + 0.06f);
            float eyes = e.Length() - 0.17f;
            float nose = Polygon(p, [new(0f, 0.14f), new(0.1f, 0.32f), new(-0.1f, 0.32f)]);
            // Two narrow gaps at 0.12 either side of the middle, cut down to the jaw's lower edge
            // at 0.74; the teeth are what remains between them.
            float teeth = Box(new Vector2(MathF.Abs(p.X) - 0.12f, p.Y - 0.6f), new(0.035f, 0.14f));
            return MathF.Max(MathF.Max(MathF.Min(head, jaw), -MathF.Min(eyes, nose)), -teeth);
        });
        Shape("icon_info", p =>
        {
            float ring = MathF.Abs(p.Length() - 0.78f) - 0.1f;
            float dot = (p - new Vector2(0f, -0.36f)).Length() - 0.11f;
            float bar = RoundBox(p - new Vector2(0f, 0.18f), new(0.09f, 0.3f), 0.04f);
            return MathF.Min(ring, MathF.Min(dot, bar));
        });
        Shape("icon_gift", p =>
        {
            float box = MathF.Min(Box(p - new Vector2(0f, 0.32f), new(0.56f, 0.42f)), Box(p - new Vector2(0f, -0.22f), new(0.68f, 0.16f)));
            float ribbon = MathF.Min(Box(p - new Vector2(0f, 0.16f), new(0.1f, 0.6f)), 1f);
            // The inner distance is negative only where X is between 0.1 and 0.14 from the middle,
            // so this cuts two thin slots that set the ribbon off from the box.
            box = MathF.Max(box, -MathF.Max(MathF.Abs(p.X) - 0.14f, -(MathF.Abs(p.X) - 0.1f)));
            var b = new Vector2(MathF.Abs(p.X) - 0.24f, p.Y + 0.55f);
            // Abs turns the filled ellipse into its outline, 0.06 thick to each side; the fold in
            // X gives the second loop.
            float bow = MathF.Abs(Ellipse(b, new(0.24f, 0.15f))) - 0.06f;
            return MathF.Min(MathF.Min(box, ribbon), bow);
        });
        Shape("icon_user", p =>
        {
            float head = (p - new Vector2(0f, -0.36f)).Length() - 0.34f;
            var s = p - new Vector2(0f, 0.82f);
            // Keeps only the part of the ellipse above its centre, as shoulders.
            float body = MathF.Max(Ellipse(s, new(0.72f, 0.72f)), s.Y);
            return MathF.Min(head, body);
        });
        LoadServiceIcons();
    }

    // The services' icons: reminders, web pages, leaving, the screenshot button and house ads.
    private void LoadServiceIcons()
    {
        Shape("icon_bell", p =>
        {
            var q = p - new Vector2(0f, -0.1f);
            // The dome is cut at 0.26 in icon units, within the skirt's 0.1 to 0.46, so the cut
            // never shows.
            float dome = MathF.Max(Ellipse(q, new(0.5f, 0.62f)), q.Y - 0.36f);
            float skirt = Polygon(p, [new(-0.5f, 0.1f), new(0.5f, 0.1f), new(0.72f, 0.46f), new(-0.72f, 0.46f)]);
            float clapper = (p - new Vector2(0f, 0.62f)).Length() - 0.14f;
            float knob = (p - new Vector2(0f, -0.74f)).Length() - 0.1f;
            return MathF.Min(MathF.Min(dome, skirt), MathF.Min(clapper, knob));
        });
        Shape("icon_globe", p =>
        {
            float ring = MathF.Abs(p.Length() - 0.74f) - 0.08f;
            float meridian = MathF.Abs(Ellipse(p, new(0.32f, 0.74f))) - 0.07f;
            float equator = Box(p, new(0.74f, 0.06f));
            float bands = Box(new Vector2(p.X, MathF.Abs(p.Y) - 0.38f), new(0.62f, 0.05f));
            // Trims to the ring's outer edge, 0.74 + 0.08. The meridian needs it: Ellipse scales
            // by the smaller radius, so its line thickens towards the poles and would reach about
            // 0.9.
            return MathF.Max(MathF.Min(MathF.Min(ring, meridian), MathF.Min(equator, bands)), p.Length() - 0.82f);
        });
        Shape("icon_exit", p =>
        {
            // A door frame open on the right, and an arrow leaving through it.
            float frame = MathF.Abs(Box(p - new Vector2(-0.22f, 0f), new(0.42f, 0.7f))) - 0.08f;
            // Opens the middle of the frame's right side, from -0.4 to 0.4, and leaves the corners
            // standing.
            frame = MathF.Max(frame, -Box(p - new Vector2(0.2f, 0f), new(0.16f, 0.4f)));
            float shaft = Segment(p, new(-0.3f, 0f), new(0.7f, 0f)) - 0.09f;
            float head = MathF.Min(Segment(p, new(0.74f, 0f), new(0.44f, -0.3f)), Segment(p, new(0.74f, 0f), new(0.44f, 0.3f))) - 0.09f;
            return MathF.Min(frame, MathF.Min(shaft, head));
        });
        Shape("icon_camera", p =>
        {
            float body = RoundBox(p - new Vector2(0f, 0.1f), new(0.8f, 0.5f), 0.14f);
            float top = RoundBox(p - new Vector2(-0.1f, -0.46f), new(0.3f, 0.14f), 0.06f);
            float lens = MathF.Abs((p - new Vector2(0f, 0.1f)).Length() - 0.26f) - 0.08f;
            float hole = (p - new Vector2(0f, 0.1f)).Length() - 0.36f;
            // The hole's radius is 0.36 and the lens ring ends at 0.34, which leaves a clear line
            // about a pixel wide. The lens must be joined after the cut, or the hole would remove
            // it.
            return MathF.Min(MathF.Max(MathF.Min(body, top), -hole), lens);
        });
        Shape("icon_ad", p =>
        {
            // A megaphone calling to the right.
            float horn = Polygon(p, [new(-0.36f, -0.2f), new(0.5f, -0.62f), new(0.5f, 0.62f), new(-0.36f, 0.2f)]);
            float back = RoundBox(p - new Vector2(-0.56f, 0f), new(0.2f, 0.24f), 0.06f);
            float handle = Segment(p, new(-0.3f, 0.22f), new(-0.2f, 0.62f)) - 0.09f;
            float rim = RoundBox(p - new Vector2(0.58f, 0f), new(0.08f, 0.66f), 0.04f);
            return MathF.Min(MathF.Min(horn, back), MathF.Min(handle, rim));
        });
    }

    /// <summary>
    /// The formula must be negative inside the shape; a sign the wrong way round would paint the
    /// background instead.
    /// </summary>
    private void Shape(string key, Func<Vector2, float> distance)
        => Add(key, IconSize, IconSize, (u, v) => new(1, 1, 1, Cover(distance(new Vector2(u, v)))));

    // Coverage of a shape by its signed distance: one pixel of soft edge.
    private static float Cover(float d) => Math.Clamp(-d / IconPixel + 0.5f, 0f, 1f);

    /// <summary>
    /// Outside, the length of the overshoot on both axes; inside, the negative distance to the
    /// nearest side. With half (0.5, 0.4), the point (0.8, 0.8) overshoots by (0.3, 0.4) and gives
    /// 0.5, while the centre gives -0.4.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and grows it back, so the outer size stays as given. Keep r no larger
    /// than the smaller half side.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    /// <summary>
    /// Distance to a line without thickness, so never negative: callers subtract half the stroke
    /// width to get a bar with round ends. The ends a and b must differ, or the division is 0 / 0.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    // Close enough for icons: the distance scaled by the nearer radius.
    private static float Ellipse(Vector2 p, Vector2 r) => ((p / r).Length() - 1f) * MathF.Min(r.X, r.Y);

    /// <summary>
    /// With Y pointing down, a positive angle turns clockwise on screen: a quarter turn takes (1,
    /// 0) to (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    // Signed distance to a simple polygon (any winding).
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        // j trails i by one and starts at the last corner, so the closing edge is included.
        // Neighbouring corners must differ, or the division by the edge's squared length gives
        // NaN.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a ray from p towards positive X; an odd
            // count ends negative, meaning inside. One end counts with >= and the other with <, so
            // a ray through a shared corner is not counted twice on a passing side.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        // Squared distances are compared in the loop, so a single root is enough here.
        return sign * MathF.Sqrt(d);
    }

    private static float Speaker(Vector2 p)
    {
        float box = Box(p - new Vector2(-0.52f, 0f), new(0.16f, 0.22f));
        float cone = Polygon(p, [new(-0.4f, -0.22f), new(0.06f, -0.6f), new(0.06f, 0.6f), new(-0.4f, 0.22f)]);
        return MathF.Min(box, cone);
    }

    private static float Waves(Vector2 p)
    {
        var q = p - new Vector2(0.06f, 0f);
        float angle = MathF.Abs(MathF.Atan2(q.Y, q.X));
        float arcs = MathF.Min(MathF.Abs(q.Length() - 0.34f), MathF.Abs(q.Length() - 0.62f)) - 0.07f;
        // Keeps the arcs within 0.8 radians, about 46 degrees, of straight right. Elsewhere the
        // distance is at least 0.1, nearly five pixels, so Cover gives 0.
        return angle < 0.8f && q.X > 0f ? arcs : MathF.Max(arcs, 0.1f);
    }
}
