using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Serplex.Desktop;

/// <summary>Low-level drawing helpers shared by the world and UI passes (no allocation).</summary>
public static class Draw2D
{
    public static RlColor ToRl(Engine.Color c)
        => new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
               (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));

    /// <summary>
    /// A picture centred on c (2D coordinates), w wide and l long, turned by deg (clockwise on
    /// screen); the picture's top edge faces the turned forward direction.
    /// </summary>
    public static void Sprite(Texture2D tex, Vector2 c, float w, float l, float deg, RlColor tint)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(c.X, c.Y, w, l), new Vector2(w * 0.5f, l * 0.5f), deg, tint);
    }

    /// <summary>As <see cref="Sprite(Texture2D, Vector2, float, float, float, RlColor)"/>, from a part of a sheet (src in its pixels).</summary>
    public static void Sprite(Texture2D sheet, Rectangle src, Vector2 c, float w, float l, float deg, RlColor tint)
        => Raylib.DrawTexturePro(sheet, src, new Rectangle(c.X, c.Y, w, l), new Vector2(w * 0.5f, l * 0.5f), deg, tint);

    /// <summary>
    /// The middle share of a picture, as large as that part is in the whole one drawn w x l: for a
    /// soft picture whose rim shows nothing, the rim's pixels are not drawn at all.
    /// </summary>
    public static void SpriteMiddle(Texture2D tex, float share, Vector2 c, float w, float l, float deg, RlColor tint)
    {
        float cw = tex.Width * share, ch = tex.Height * share;
        var src = new Rectangle((tex.Width - cw) * 0.5f, (tex.Height - ch) * 0.5f, cw, ch);
        Sprite(tex, src, c, w * share, l * share, deg, tint);
    }

    /// <summary>A repeating picture: one tile covers tileW x tileL units (texture wrap must be repeat).</summary>
    public static void Tiled(Texture2D tex, Vector2 c, float w, float l, float deg, float tileW, float tileL, RlColor tint)
    {
        var src = new Rectangle(0, 0, tex.Width * (w / tileW), tex.Height * (l / tileL));
        Raylib.DrawTexturePro(tex, src, new Rectangle(c.X, c.Y, w, l), new Vector2(w * 0.5f, l * 0.5f), deg, tint);
    }

    /// <summary>A part of a picture in an axis-aligned screen rectangle; u/v in 0..1 of the picture.</summary>
    public static void Part(Texture2D tex, Rectangle dst, float u0, float v0, float u1, float v1, RlColor tint)
    {
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Radial fill: the part of the picture swept from startAngle (radians, 0 = 12 o'clock, growing
    /// clockwise on screen) through amount (0..1) of a full turn, as a fan of textured triangles.
    /// </summary>
    public static void Radial(Texture2D tex, Rectangle dst, float amount, bool clockwise, float startAngle, RlColor tint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        if (amount >= 1f) { Part(tex, dst, 0, 0, 1, 1, tint); return; }
        var centre = new Vector2(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f);
        int steps = Math.Max(2, (int)MathF.Ceiling(amount * 64f));
        float sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < steps; i++)
        {
            float a0 = startAngle + sweep * i / steps, a1 = startAngle + sweep * (i + 1) / steps;
            // Each quad is a triangle with its last corner repeated.
            Vertex(centre);
            Vertex(centre);
            // Keep the winding the same whichever way it sweeps, or the triangle is culled.
            VertexAt(dst, clockwise ? a1 : a0);
            VertexAt(dst, clockwise ? a0 : a1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 centre)
    {
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(centre.X, centre.Y);
    }

    // Point on the rectangle's edge in direction a (0 = up, growing clockwise on screen).
    private static void VertexAt(Rectangle dst, float a)
    {
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float k = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy)); // out to the square's edge
        float u = 0.5f + dx * k * 0.5f, v = 0.5f + dy * k * 0.5f;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }
}
