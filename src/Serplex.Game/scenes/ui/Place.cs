using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// Where a box sits in its parent: an anchor point of the parent (0..1, y up) and an offset from it in
/// reference pixels. The box's pivot is its centre unless given, so the offset places its middle.
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2? Pivot = null)
{
    public static Place Center(float x = 0f, float y = 0f) => At(0.5f, 0.5f, x, y);
    public static Place Top(float x = 0f, float y = 0f) => At(0.5f, 1f, x, y);
    public static Place Bottom(float x = 0f, float y = 0f) => At(0.5f, 0f, x, y);
    public static Place Left(float x = 0f, float y = 0f) => At(0f, 0.5f, x, y);
    public static Place Right(float x = 0f, float y = 0f) => At(1f, 0.5f, x, y);
    public static Place TopLeft(float x = 0f, float y = 0f) => At(0f, 1f, x, y);
    public static Place TopRight(float x = 0f, float y = 0f) => At(1f, 1f, x, y);
    public static Place BottomLeft(float x = 0f, float y = 0f) => At(0f, 0f, x, y);
    public static Place BottomRight(float x = 0f, float y = 0f) => At(1f, 0f, x, y);
    public static Place At(float anchorX, float anchorY, float x = 0f, float y = 0f) => new(new Vector2(anchorX, anchorY), new Vector2(x, y));

    /// <summary>The same place with another pivot (0..1 of the box, y up).</summary>
    public Place WithPivot(float x, float y) => this with { Pivot = new Vector2(x, y) };

    internal void Apply(RectTransform rt, Vector2 size)
    {
        rt.AnchorMin = Anchor;
        rt.AnchorMax = Anchor;
        rt.Pivot = Pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Offset;
    }
}
