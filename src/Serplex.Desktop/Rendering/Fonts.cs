using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>
/// The system sans-serif at a few pixel sizes, so text is drawn from the nearest size and stays
/// crisp; nicknames need Latin-1 and Latin Extended-A. Falls back to Raylib's built-in font.
/// </summary>
public sealed class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96];
    private readonly Font[] fonts = new Font[Sizes.Length];
    // Each font's advance for the code points it was loaded with, so a width is one array read.
    private readonly float[][] advances = new float[Sizes.Length][];
    private float[]? defaultAdvances;
    private bool loaded;

    public string? FontFile { get; private set; }
    public bool UsingSystemFont => loaded;

    /// <summary>Finds and loads the font; call after the window exists. Returns a line for the log.</summary>
    public string Load()
    {
        FontFile = FindSystemSans();
        if (FontFile == null) return "font: no system sans-serif found, using the built-in font";
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(FontFile, Sizes[i], codepoints, codepoints.Length);
            if (f.GlyphCount <= 0 || f.Texture.Id == 0)
            {
                for (int k = 0; k < i; k++) Raylib.UnloadFont(fonts[k]);
                FontFile = null;
                return "font: the system font could not be loaded, using the built-in font";
            }
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[i] = f;
            advances[i] = Advances(f);
        }
        loaded = true;
        return $"font: {Path.GetFileName(FontFile)} at {string.Join("/", Sizes)} px";
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The loaded font closest to (and preferably above) this pixel size.</summary>
    public Font Pick(float size) => loaded ? fonts[SizeIndex(size)] : Raylib.GetFontDefault();

    // The smallest loaded size at least nine tenths of the one asked for, else the largest.
    private static int SizeIndex(float size)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size * 0.9f) return i;
        return Sizes.Length - 1;
    }

    /// <summary>Width and height of a line of text in pixels at this size (no allocation).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var widths = Widths(size);
        float w = 0f, best = 0f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { best = MathF.Max(best, w); w = 0f; lines++; continue; }
            w += widths.Of(ch);
        }
        best = MathF.Max(best, w);
        return new Vector2(best, lines * size * LineHeight);
    }

    /// <summary>Character widths at this size, for laying out text.</summary>
    internal GlyphWidths Widths(float size)
    {
        Font font;
        float[] table;
        if (loaded)
        {
            int i = SizeIndex(size);
            (font, table) = (fonts[i], advances[i]);
        }
        else
        {
            font = Raylib.GetFontDefault();
            table = defaultAdvances ??= Advances(font);
        }
        return new GlyphWidths(font, table, size / font.BaseSize, Spacing(size));
    }

    /// <summary>Widths of one font at one size: a table for the loaded code points, the font for the rest.</summary>
    internal readonly struct GlyphWidths(Font font, float[] table, float scale, float spacing) : ICharWidth
    {
        public float Of(char c) => (c < table.Length ? table[c] : Advance(font, c)) * scale + spacing;
    }

    private static float[] Advances(Font font)
    {
        var table = new float[384];
        for (int c = 0; c < table.Length; c++) table[c] = Advance(font, c);
        return table;
    }

    public const float LineHeight = 1.15f;
    private static float Spacing(float size) => size * 0.02f;

    private static unsafe float Advance(Font font, int cp)
    {
        int i = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[i];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
    }

    /// <summary>Draws text with its top-left corner at pos (no allocation).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RlColor color)
    {
        var font = Pick(size);
        float scale = size / font.BaseSize;
        float x = pos.X, y = pos.Y;
        foreach (char ch in text)
        {
            if (ch == '\n') { x = pos.X; y += size * LineHeight; continue; }
            if (ch != ' ') Raylib.DrawTextCodepoint(font, ch, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
            x += Advance(font, ch) * scale + Spacing(size);
        }
    }

    /// <summary>Outlines up to this many pixels thick are drawn from four copies of the text instead of eight.</summary>
    public const float ThinOutline = 2f;

    /// <summary>Text with a dark outline (names above snakes, labels over busy backgrounds).</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 pos, float size, RlColor color, RlColor outline, float thickness)
    {
        float t = MathF.Max(1f, thickness);
        if (t <= ThinOutline)
        {
            // A thin outline needs only the four diagonal copies: every glyph costs a quad per copy.
            for (int i = 0; i < 4; i++)
                Draw(text, pos + new Vector2((i & 1) == 0 ? -t : t, (i & 2) == 0 ? -t : t), size, outline);
        }
        else
        {
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.PI / 4f;
                Draw(text, pos + new Vector2(MathF.Cos(ang) * t, MathF.Sin(ang) * t), size, outline);
            }
        }
        Draw(text, pos, size, color);
    }

    public void Dispose()
    {
        if (!loaded) return;
        foreach (var f in fonts) Raylib.UnloadFont(f);
        loaded = false;
    }

    /// <summary>Asks fontconfig for the sans-serif file; null when it is missing or says nothing usable.</summary>
    private static string? FindSystemSans()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            string ext = Path.GetExtension(file).ToLowerInvariant();
            // Raylib reads TrueType and OpenType outlines only.
            if (file.Length == 0 || !File.Exists(file) || (ext != ".ttf" && ext != ".otf")) return null;
            return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
