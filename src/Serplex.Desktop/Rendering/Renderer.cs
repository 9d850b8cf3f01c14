using System.Numerics;
using Raylib_cs;
using Serplex.Engine;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>
/// Draws a world each frame: the arena seen from straight above through every enabled camera, then
/// the UI canvases on top. Sprites are gathered and sorted once per frame into reused arrays.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private static readonly RlColor Background = new(10, 12, 22, 255);

    private readonly Art art;
    private readonly Fonts fonts;
    private readonly TextCache textCache = new();

    /// <summary>Parts of the picture that can be left out to measure what each one costs.</summary>
    [Flags]
    public enum Parts
    {
        None = 0, Floor = 1, Edge = 2, Food = 4, Glow = 8, Bodies = 16, Heads = 32, Labels = 64, Effects = 128, Ui = 256,
    }

    /// <summary>The variable that names the parts to leave out, comma separated (for frame-rate runs).</summary>
    public const string SkipVariable = "SERPLEX_SKIP";

    /// <summary>What this renderer leaves out.</summary>
    public Parts Skip { get; set; }

    public Renderer(Art art, Fonts fonts)
    {
        this.art = art;
        this.fonts = fonts;
        Skip = ParseParts(Environment.GetEnvironmentVariable(SkipVariable));
        layoutPending = () => Layout(pending);
        paintPending = (at, width) => PaintLines(pending, at, width, 1f);
    }

    public void Dispose() => textCache.Dispose();

    /// <summary>Forgets the pictures of a world that is gone (a practice match), so they hold nothing of it.</summary>
    public void ForgetTexts()
    {
        textCache.Forget();
        // Keyed by that world's texts too: kept, they would keep the whole world alive.
        fitted.Clear();
        fieldScroll.Clear();
        uiItems.Clear();
    }

    /// <summary>Part names, any case, separated by commas; unknown names are ignored.</summary>
    public static Parts ParseParts(string? list)
    {
        var parts = Parts.None;
        if (string.IsNullOrWhiteSpace(list)) return parts;
        foreach (var name in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Enum.TryParse<Parts>(name, true, out var p)) parts |= p;
        return parts;
    }

    public void Draw(World world)
    {
        bool ui = (Skip & Parts.Ui) == 0;
        if (ui)
        {
            world.Ui.CollectDrawList(uiItems);
            PrepareTexts();
        }
        int cameras = DrawWorld(world);
        int canvases = ui ? DrawUi(world) : 1;
        if (cameras == 0 && canvases == 0) DrawArtSheet();
    }

    private partial int DrawWorld(World world);
    private partial int DrawUi(World world);

    // With nothing to show, show the art so a bare window still says the host works.
    private void DrawArtSheet()
    {
        int sw = Raylib.GetScreenWidth();
        float cell = 150f, x = 40f, y = 90f;
        fonts.DrawOutlined("Serplex host check: no camera in this scene", new Vector2(40, 30), 32, RlColor.RayWhite, RlColor.Black, 2);
        var tints = new[] { new RlColor(80, 220, 120, 255), new RlColor(255, 190, 60, 255), new RlColor(90, 160, 255, 255) };
        for (int i = 0; i < Art.Keys.Length; i++)
        {
            string key = Art.Keys[i];
            var tex = art.Get(key);
            var tint = key is "segment" or "head" or "floor" or "edge" ? tints[i % tints.Length] : RlColor.White;
            var r = new Rectangle(x, y, cell - 30, cell - 30);
            if (key is "floor" or "edge") Draw2D.Tiled(tex, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width, r.Height, 0, r.Width / 2, r.Height / 2, tint);
            else Draw2D.Part(tex, r, 0, 0, 1, 1, tint);
            if (key == "head") Draw2D.Part(art.HeadEyes, r, 0, 0, 1, 1, RlColor.White);
            fonts.Draw(key, new Vector2(x, y + cell - 26), 16, RlColor.LightGray);
            x += cell;
            if (x + cell > sw) { x = 40f; y += cell; }
        }
    }
}
