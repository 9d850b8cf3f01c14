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
    }
}
