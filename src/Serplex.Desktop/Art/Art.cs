using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>
/// The game's pictures, painted in code when the window opens: greyscale where a material colour
/// tints them, kept by name. Owned by the host; unloaded before the window closes.
/// </summary>
public sealed partial class Art : IDisposable
{
    /// <summary>How the floor repeats: tiles across its short side, and the bounds of a tile in world units.</summary>
    public const float FloorCellsAcross = 24f, MinFloorTile = 2f, MaxFloorTile = 64f;

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    public Texture2D White { get; private set; }
    public Texture2D HeadEyes { get; private set; }
    public Texture2D GlowSprite { get; private set; }
    /// <summary>A food's glow with its pellet on top, premultiplied: the glow adds light, the pellet covers.</summary>
    public Texture2D FoodInGlow { get; private set; }
    private readonly Texture2D[] patterns = new Texture2D[PatternCount];

    /// <summary>Two-colour skin patterns laid over a body ball in the second colour: 1 band, 2 spot, 3 ring, 4 half.</summary>
    public const int PatternCount = 4;

    public static readonly string[] Keys =
        ["segment", "head", "glow", "food", "floor", "edge", "circle", "ring", "panel", "joystick_base", "joystick_knob", "arrow", "white"];

    private ArtCache cache = new(null);

    /// <summary>Pictures loaded from the cache folder and painted, at the last <see cref="Load"/>.</summary>
    public (int Loaded, int Painted) CacheUse => (cache.Loaded, cache.Painted);

    /// <summary>
    /// Paints every picture, or loads it as painted at an earlier start from cacheFolder (null: paint
    /// them all); call after the window exists.
    /// </summary>
    public void Load(string? cacheFolder = null)
    {
        cache = new ArtCache(cacheFolder);
        // Plain white reads the same at any size: no mipmaps, so the renderer picks no level for it.
        Add("white", 4, 4, (_, _) => new Vector4(1, 1, 1, 1), mipmaps: false);
        White = textures["white"];
        Add("segment", 128, 128, Segment);
        Add("head", 128, 128, Segment);
        HeadEyes = Make(128, 128, Eyes, wrap: false);
        // A food's glow sprite is only 1.2 times its size: a soft light and the pellet's tight halo, on a
        // small picture. Glow sprites show it larger than it is, so their copy has no mipmaps; sparks
        // show it smaller and keep them.
        Add("glow", 32, 32, Glow);
        GlowSprite = Make(32, 32, Glow, wrap: false, mipmaps: false);
        Add("food", 32, 32, Food);
        FoodInGlow = Make(64, 64, PelletInGlow, wrap: false, mipmaps: false, samples: 2);
        Add("floor", FloorWidth, FloorHeight, Floor, wrap: true);
        LoadFloorSizes();
        Add("edge", 64, 64, Edge, wrap: true);
        Add("circle", 128, 128, (u, v) => new(1, 1, 1, Disc(u, v, 1f, 128)));
        Add("ring", 128, 128, (u, v) => { float d = Dist(u, v); return new(1, 1, 1, Band(d, 0.78f, 1f, 128)); });
        Add("panel", 64, 64, Panel);
        Add("joystick_base", 256, 256, JoystickBase);
        Add("joystick_knob", 128, 128, Knob);
        Add("arrow", 64, 64, Arrow);
        LoadIcons();
        for (int i = 0; i < PatternCount; i++)
        {
            int kind = i + 1;
            patterns[i] = Make(128, 128, (u, v) => PatternMask(kind, u, v), wrap: false);
        }
        BodySheet = MakeBodySheet();
    }

    /// <summary>The overlay of a skin pattern (wrapping round for values past the last one).</summary>
    public Texture2D Pattern(int pattern) => patterns[(Math.Abs(pattern) - 1) % PatternCount];

    // The pattern's share of the ball, keeping the ball's shading so it still looks round.
    private static Vector4 PatternMask(int kind, float u, float v)
    {
        var ball = Segment(u, v);
        float px = 2f / 128f;
        float d = Dist(u, v);
        float m = kind switch
        {
            1 => Math.Clamp((0.32f - MathF.Abs(v)) / px + 0.5f, 0f, 1f),
            2 => Disc(u, v, 0.42f, 128),
            3 => Band(d, 0.5f, 0.72f, 128),
            _ => Math.Clamp(-u / px + 0.5f, 0f, 1f),
        };
        return new(ball.X, ball.Y, ball.Z, ball.W * m);
    }

    /// <summary>The picture for a texture or sprite key; unknown or empty keys give plain white.</summary>
    public Texture2D Get(string? key) => key != null && textures.TryGetValue(key, out var t) ? t : RuntimePicture(key);

    public bool Has(string? key) => key != null && textures.ContainsKey(key);

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        DisposePictures();
        if (HeadEyes.Id != 0) Raylib.UnloadTexture(HeadEyes);
        if (GlowSprite.Id != 0) Raylib.UnloadTexture(GlowSprite);
        if (FoodInGlow.Id != 0) Raylib.UnloadTexture(FoodInGlow);
        FoodInGlow = default;
        if (BodySheet.Id != 0) Raylib.UnloadTexture(BodySheet);
        BodySheet = default;
        GlowSprite = default;
        for (int i = 0; i < patterns.Length; i++)
            if (patterns[i].Id != 0) { Raylib.UnloadTexture(patterns[i]); patterns[i] = default; }
        DisposeFloorSizes();
        textures.Clear();
        HeadEyes = default;
        White = default;
    }

    private void Add(string key, int w, int h, Func<float, float, Vector4> paint, bool wrap = false, bool mipmaps = true)
        => textures[key] = Make(w, h, paint, wrap, mipmaps);

    /// <summary>
    /// Paints w x h pixels; paint gets the pixel centre in -1..1 (y down) and returns RGBA 0..1. With
    /// samples above 1 each pixel averages samples x samples points, like a mipmap level would.
    /// </summary>
    private unsafe Texture2D Make(int w, int h, Func<float, float, Vector4> paint, bool wrap, bool mipmaps = true, int samples = 1)
    {
        var img = Raylib.GenImageColor(w, h, new RlColor(0, 0, 0, 0));
        var px = (RlColor*)img.Data;
        var pixels = new Span<byte>(img.Data, w * h * 4);
        if (cache.Next(w, h, out var file) is byte[] kept) kept.CopyTo(pixels);
        else
        {
            Paint(px, w, h, paint, samples);
            cache.Keep(file, pixels);
        }
        // The smaller levels are averaged here: the software renderer takes a quarter of a second
        // to make them for the whole art.
        if (mipmaps) AddMipmaps(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Bytes of a w x h RGBA picture with every smaller level down to 1 x 1, and how many levels.</summary>
    internal static int MipmapBytes(int w, int h, out int levels)
    {
        int bytes = 0;
        levels = 0;
        while (true)
        {
            bytes += w * h * 4;
            levels++;
            if (w == 1 && h == 1) return bytes;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
    }

    // Each level is the 2 x 2 average of the one above, as the graphics driver's own levels are.
    private static unsafe void AddMipmaps(ref Raylib_cs.Image img)
    {
        int w = img.Width, h = img.Height;
        int total = MipmapBytes(w, h, out int levels);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(img.Data, data, total, w * h * 4);
        byte* src = data;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + w * h * 4;
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    byte* a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    byte* o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            src = dst;
            w = nw;
            h = nh;
        }
        Raylib.MemFree(img.Data);
        img.Data = data;
        img.Mipmaps = levels;
    }

    private static unsafe void Paint(RlColor* px, int w, int h, Func<float, float, Vector4> paint, int samples)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var sum = Vector4.Zero;
                for (int j = 0; j < samples; j++)
                    for (int i = 0; i < samples; i++)
                    {
                        float u = (x + (i + 0.5f) / samples) / w * 2f - 1f, v = (y + (j + 0.5f) / samples) / h * 2f - 1f;
                        sum += Vector4.Clamp(paint(u, v), Vector4.Zero, Vector4.One);
                    }
                var c = sum / (samples * samples);
                px[y * w + x] = new RlColor((byte)(c.X * 255f + 0.5f), (byte)(c.Y * 255f + 0.5f), (byte)(c.Z * 255f + 0.5f), (byte)(c.W * 255f + 0.5f));
            }
    }

    // ---- shapes, in -1..1 space ----
    private static float Dist(float u, float v) => MathF.Sqrt(u * u + v * v);
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Anti-aliased disc coverage: about one pixel of soft edge at this texture size.</summary>
    private static float Disc(float u, float v, float r, int size)
    {
        float px = 2f / size;
        return Math.Clamp((r - Dist(u, v)) / px + 0.5f, 0f, 1f);
    }

    private static float Band(float d, float inner, float outer, int size)
    {
        float px = 2f / size;
        return Math.Clamp((outer - d) / px + 0.5f, 0f, 1f) * Math.Clamp((d - inner) / px + 0.5f, 0f, 1f);
    }

    // A body ball lit from the upper left: dark rim, round shading, a soft highlight.
    private static Vector4 Segment(float u, float v)
    {
        float d = Dist(u, v);
        float a = Disc(u, v, 0.96f, 128);
        float z = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(d / 0.96f, 1f) * MathF.Min(d / 0.96f, 1f)));
        var n = new Vector3(u / 0.96f, v / 0.96f, z);
        var light = Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f));
        float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
        float b = 0.42f + 0.5f * diffuse;
        float hx = u + 0.32f, hy = v + 0.36f;
        b += 0.35f * MathF.Exp(-(hx * hx + hy * hy) * 14f);
        b *= 1f - 0.35f * Smooth(0.78f, 0.96f, d); // rim
        b = MathF.Min(b, 1f);
        return new(b, b, b, a);
    }

    // Eyes sit near the front (top of the picture = the way the head faces) and keep their own colours.
    private static Vector4 Eyes(float u, float v)
    {
        var c = Vector4.Zero;
        foreach (float ex in stackalloc float[] { -0.38f, 0.38f })
        {
            float dx = u - ex, dy = v + 0.3f;
            float white = Disc(dx, dy, 0.27f, 128);
            if (white <= 0f) continue;
            float pupil = Disc(dx * 1f, dy + 0.07f, 0.15f, 128);
            float shine = Disc(dx + 0.06f, dy + 0.14f, 0.05f, 128);
            float g = 1f - pupil * 0.95f + shine * 0.9f;
            var col = new Vector4(g, g, g * 1.02f, white);
            c = col; // the two eyes never overlap
        }
        return c;
    }

    /// <summary>
    /// Share of a glow sprite's width the glow picture covers: its last, faintest rim (under 2 % of
    /// its light) is left out, which spares a fifth of the pixels every food glow costs.
    /// </summary>
    public const float GlowReach = 0.9f;

    /// <summary>
    /// Share of the glow picture's width that shows any light: beyond it the glow adds under one
    /// level in 255 even in a full colour, so glows are drawn only this far (a twelfth fewer pixels).
    /// </summary>
    public const float GlowSeen = 0.96f;

    // A soft light and a tighter halo, fading out at the picture's edge (GlowReach of the sprite).
    internal static Vector4 Glow(float u, float v)
    {
        float d = Dist(u, v) * GlowReach;
        float a = (0.3f * MathF.Exp(-d * d * 2.6f) + 0.45f * MathF.Exp(-d * d * 6.5f)) * Smooth(GlowReach, GlowReach - 0.22f, d);
        return new(1, 1, 1, a);
    }

    /// <summary>The pellet's share of a food sprite's width; its glow sprite gives the halo around it.</summary>
    public const float FoodCore = 0.4f;

    /// <summary>
    /// The pellet's share of the width of its food's glow as drawn (the glow is 1.2 times the food and
    /// drawn at <see cref="GlowReach"/> of that): the one picture holding both is made for this share.
    /// </summary>
    public const float PelletInGlowShare = FoodCore / (1.2f * GlowReach);

    // The glow's light where the pellet lets it through, the pellet over it, in premultiplied colour.
    internal static Vector4 PelletInGlow(float u, float v)
    {
        float glow = Glow(u, v).W;
        var pellet = Food(u / PelletInGlowShare, v / PelletInGlowShare);
        float cover = MathF.Abs(u) < PelletInGlowShare && MathF.Abs(v) < PelletInGlowShare ? pellet.W : 0f;
        float light = pellet.X * cover + glow * (1f - cover);
        return new(light, light, light, cover);
    }

    // A bright pellet filling its picture, so the sprite covers no more than the pellet.
    private static Vector4 Food(float u, float v)
    {
        float core = Disc(u, v, 0.95f, 32);
        float hx = u + 0.3f, hy = v + 0.35f;
        float shine = MathF.Exp(-(hx * hx + hy * hy) * 9.6f);
        float b = 0.8f + 0.2f * shine;
        return new(b, b, b, core);
    }

    // Honeycomb: one period of a pointy-top hex grid (sqrt3 x 3 cells), so it tiles seamlessly.
    private static Vector4 Floor(float u, float v)
    {
        float s3 = MathF.Sqrt(3f);
        var p = new Vector2((u + 1f) * 0.5f * s3, (v + 1f) * 0.5f * 3f);
        float best = float.MaxValue, hexd = 0f;
        for (int j = -1; j <= 2; j++)
            for (int i = -1; i <= 2; i++)
            {
                var c = new Vector2(i * s3 + ((j & 1) != 0 ? s3 * 0.5f : 0f), j * 1.5f);
                var d = p - c;
                float dd = d.LengthSquared();
                if (dd < best)
                {
                    best = dd;
                    float ax = MathF.Abs(d.X), ay = MathF.Abs(d.Y);
                    hexd = MathF.Max(ax, ax * 0.5f + ay * s3 * 0.5f);
                }
            }
        float inner = s3 * 0.5f;
        float edge = inner - hexd; // 0 at the cell wall
        float line = 1f - Smooth(0.02f, 0.07f, edge);
        float centre = 1f - hexd / inner;
        float b = 0.5f + 0.12f * centre + 0.38f * line;
        return new(b, b, b, 1f);
    }

    // Diagonal hazard stripes; 45 degrees with a period that divides the tile, so it repeats.
    private static Vector4 Edge(float u, float v)
    {
        float t = ((u + v) * 0.5f + 2f) * 2f; // two stripes per tile
        float f = t - MathF.Floor(t);
        float stripe = Smooth(0.42f, 0.5f, f) * (1f - Smooth(0.92f, 1f, f)) + (1f - Smooth(0f, 0.08f, f)) * 0f;
        float b = 0.55f + 0.45f * stripe;
        return new(b, b, b, 1f);
    }

    // Rounded panel for nine-slicing: 16 px corners on a 64 px picture.
    private static Vector4 Panel(float u, float v)
    {
        const float r = 0.5f; // 16 px of 32 half-size
        float qx = MathF.Abs(u) - (1f - r), qy = MathF.Abs(v) - (1f - r);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        float a = Math.Clamp(-outside / (2f / 64f) + 0.5f, 0f, 1f);
        return new(1, 1, 1, a);
    }

    private static Vector4 JoystickBase(float u, float v)
    {
        float d = Dist(u, v);
        float rim = Band(d, 0.9f, 0.98f, 256);
        float fill = Disc(u, v, 0.9f, 256) * (0.18f + 0.12f * d);
        float a = MathF.Max(rim * 0.85f, fill);
        return new(1, 1, 1, a);
    }

    private static Vector4 Knob(float u, float v)
    {
        var s = Segment(u, v);
        float b = 0.55f + 0.45f * s.X;
        return new(b, b, b, s.W);
    }

    // A chevron pointing up (forward).
    private static Vector4 Arrow(float u, float v)
    {
        float px = 2f / 64f;
        // Distance to the two arms of a "^" shape.
        float ax = MathF.Abs(u);
        float dist = MathF.Abs((v + 0.55f) - ax * 1.1f) / MathF.Sqrt(1f + 1.21f);
        float arm = Math.Clamp((0.16f - dist) / px + 0.5f, 0f, 1f) * (ax < 0.85f ? 1f : 0f) * (v < 0.6f ? 1f : 0f);
        return new(1, 1, 1, arm);
    }
}
