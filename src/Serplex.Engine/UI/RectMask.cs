namespace Serplex.Engine;

/// <summary>
/// Clips everything on its object and below to its box, for drawing and for the pointer: a part
/// outside the box is neither drawn nor hit. Masks inside masks clip to the overlap of their boxes.
/// A turned box clips to its upright bounds.
/// </summary>
public sealed class RectMask : Component
{
    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    internal static bool IsEmpty(in Rect r) => r.Width <= 0f || r.Height <= 0f;
}
