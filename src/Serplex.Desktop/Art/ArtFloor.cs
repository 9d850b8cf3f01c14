using Raylib_cs;

namespace Serplex.Desktop;

// The floor covers the whole window every frame, so it is the dearest picture to sample: it comes
// in a ladder of sizes without mipmaps, and the renderer takes the one nearest its size on screen,
// so each pixel reads one bilinear sample from a picture shown close to 1:1.
public sealed partial class Art
{
    /// <summary>The floor picture's largest size: one period of the honeycomb.</summary>
    public const int FloorWidth = 128, FloorHeight = 220;

    /// <summary>Each size of the floor is this much smaller than the one before.</summary>
    public const float FloorStep = 1.41421356f;

    /// <summary>How many sizes the floor comes in, from the largest down.</summary>
    public const int FloorSizes = 8;

    private readonly Texture2D[] floorSizes = new Texture2D[FloorSizes];

    // Tints a picture by one colour for the whole draw: cheaper per pixel than the default shader,
    // which blends in a colour per corner.
    private const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * tint; }
        """;

    /// <summary>The one-colour shader, or none when it could not be built (the default shader is used).</summary>
    public Shader? TintShader { get; private set; }
    public int TintLocation { get; private set; } = -1;

    // The honeycomb worked out per pixel from the tile's coordinates, the same formula the floor
    // picture is painted with: no picture read at all, which is the dearest part of a pixel in the
    // software renderer. Walls are averaged over the pixel's width (the `pixel` uniform, in units of
    // the period's width / sqrt 3), so they fade when the view is far out as the picture's smaller
    // sizes do, instead of breaking up.
    private const string HoneycombFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 tint;
        uniform float pixel;
        out vec4 finalColor;
        const vec2 period = vec2(1.7320508, 3.0);
        const float inner = 0.8660254;
        // Running integral of the wall's profile across the distance to the wall (odd, so a pixel
        // straddling the wall averages both sides).
        float wall(float x) {
            float a = abs(x), t = clamp((a - 0.02) * 20.0, 0.0, 1.0);
            return sign(x) * (a - 0.05 * t * t * t * (1.0 - 0.5 * t) - max(a - 0.07, 0.0));
        }
        void main() {
            // From the nearest centre of the even rows, then of the odd rows: those sit half a
            // period off, so the nearest of them is the corner of the even one's box toward here.
            vec2 a = (fragTexCoord - floor(fragTexCoord + 0.5)) * period;
            vec2 b = a - sign(a) * (period * 0.5);
            vec2 d = abs(dot(a, a) < dot(b, b) ? a : b);
            float hexd = max(d.x, d.x * 0.5 + d.y * inner);
            float edge = inner - hexd;
            float w = max(pixel, 1e-4);
            float line = (wall(edge + 0.5 * w) - wall(edge - 0.5 * w)) * (1.0 / w);
            float light = 0.62 - hexd * (0.12 / inner) + 0.38 * line;
            finalColor = vec4(tint.rgb * light, tint.a);
        }
        """;

    /// <summary>The honeycomb shader, or none when it could not be built (the floor pictures are drawn instead).</summary>
    public Shader? HoneycombShader { get; private set; }
    public int HoneycombTint { get; private set; } = -1;
    public int HoneycombPixel { get; private set; } = -1;

    private void LoadFloorSizes()
    {
        for (int i = 0; i < FloorSizes; i++)
        {
            var (w, h) = FloorSize(i);
            // Smaller sizes average more points per pixel, so their thin walls fade as a mipmap's would.
            floorSizes[i] = Make(w, h, Floor, wrap: true, mipmaps: false, samples: i == 0 ? 2 : 4);
        }
        var shader = Raylib.LoadShaderFromMemory(null, TintFragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
        {
            TintShader = shader;
            TintLocation = Raylib.GetShaderLocation(shader, "tint");
        }
        var comb = Raylib.LoadShaderFromMemory(null, HoneycombFragment);
        if (comb.Id != 0 && comb.Id != Rlgl.GetShaderIdDefault())
        {
            HoneycombShader = comb;
            HoneycombTint = Raylib.GetShaderLocation(comb, "tint");
            HoneycombPixel = Raylib.GetShaderLocation(comb, "pixel");
        }
    }

    /// <summary>Pixel size of floor picture i (0 the largest).</summary>
    public static (int Width, int Height) FloorSize(int i)
    {
        float k = MathF.Pow(FloorStep, -i);
        return (Math.Max(2, (int)MathF.Round(FloorWidth * k)), Math.Max(2, (int)MathF.Round(FloorHeight * k)));
    }

    /// <summary>Which floor size is nearest a tile this many pixels wide on screen (nearest on a log scale).</summary>
    public static int FloorSizeFor(float tilePixels)
    {
        if (!(tilePixels > 0f)) return FloorSizes - 1;
        float steps = MathF.Log(FloorWidth / tilePixels) / MathF.Log(FloorStep);
        return Math.Clamp((int)MathF.Round(steps), 0, FloorSizes - 1);
    }

    /// <summary>The floor picture for a tile this many pixels wide on screen.</summary>
    public Texture2D FloorPicture(float tilePixels)
    {
        var t = floorSizes[FloorSizeFor(tilePixels)];
        return t.Id != 0 ? t : Get("floor");
    }

    private void DisposeFloorSizes()
    {
        for (int i = 0; i < floorSizes.Length; i++)
            if (floorSizes[i].Id != 0) { Raylib.UnloadTexture(floorSizes[i]); floorSizes[i] = default; }
        if (TintShader is Shader s) Raylib.UnloadShader(s);
        TintShader = null;
        TintLocation = -1;
        if (HoneycombShader is Shader c) Raylib.UnloadShader(c);
        HoneycombShader = null;
        HoneycombTint = HoneycombPixel = -1;
    }
}
