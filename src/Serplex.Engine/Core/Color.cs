/*
 * Gives the engine its plain value types for colour, boxes and rectangles, two interfaces for
 * things that can be tinted or faded, and access to the screen size. The structs are mutable and
 * copied on assignment, but their methods and operators leave the operands alone and return new
 * values. Box and rectangle edges are worked out from the stored fields at each read, so they
 * follow any field change. Screen keeps no state and asks the current world.
 */
using System.Numerics;

namespace Serplex.Engine;

/// <summary>Linear RGBA colour, components 0..1.</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    /// <summary>
    /// The default alpha of 1 applies only through the constructor: default(Color) is all zeros, so
    /// it equals Clear, not Black.
    /// </summary>
    public float R = r, G = g, B = b, A = a;

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; white when malformed.</summary>
    public static Color FromHex(string hex)
    {
        // Strips every leading #, so bare digits work too; a null string throws here instead of
        // giving white.
        var h = hex.TrimStart('#');
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return White;
        // Moves six digits up a byte and fills in full alpha, so red is the top byte in both
        // forms: 336699 becomes 336699FF.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, t outside 0..1 would overshoot the end colours; 1.5 gives b.
        t = Mathf.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha as well and does not clamp: White * 0.5f is half transparent, and a factor
    /// above 1 can leave the 0..1 range.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    /// <summary>
    /// Exact comparison with no tolerance, so colours that differ by rounding are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
    public readonly Vector4 ToVector4() => new(R, G, B, A);
}

/// <summary>Something with a tint colour (UI graphics, renderers); tweens drive it.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>Something with an opacity (a canvas group); alpha tweens drive it.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Axis-aligned box in world units.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 Center = center;
    public Vector3 Size = size;
    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;
    /// <summary>
    /// Touching counts: on one axis, spans -1..1 and 1..3 meet at 1 and pass. All three axes must
    /// overlap.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    public readonly bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>2D rectangle (x, y of its minimum corner, width, height).</summary>
public struct Rect(float x, float y, float width, float height)
{
    public float X = x, Y = y, Width = width, Height = height;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>
    /// Both edges are inside, so rectangles side by side share their border points; a negative
    /// width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public override readonly string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})";
}

/// <summary>The window (or headless screen) size in pixels; hosts set it.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;
    public static int Height => World.Current.ScreenHeight;
}
