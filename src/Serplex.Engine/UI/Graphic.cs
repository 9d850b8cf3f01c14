namespace Serplex.Engine;

/// <summary>
/// Something drawn on a canvas, filling its object's <see cref="RectTransform"/>. One graphic per
/// object. Disabling the behaviour hides it and takes it out of pointer hits.
/// </summary>
public abstract class Graphic : Behaviour, IColored
{
    internal Control? tintSource;

    /// <summary>Tint colour (0..1 components); multiplied by a button's state tint and the canvas groups' alpha when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Can be hit by the pointer (also when fully transparent: invisible hit areas are allowed).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The box this graphic fills.</summary>
    public RectTransform RectTransform => Transform as Engine.RectTransform
        ?? throw new InvalidOperationException($"\"{GameObject.Name}\" has no RectTransform: create it with new GameObject(name, rectTransform: true)");

    /// <summary>The root canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => (Transform as Engine.RectTransform)?.Canvas;

    /// <summary>The tint of the button driving this graphic (white when none).</summary>
    internal Color StateTint => tintSource != null && tintSource.IsAttached ? tintSource.CurrentTint : Color.White;

    internal override void OnAttached()
    {
        if (GameObject.Transform is not Engine.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on \"{GameObject.Name}\" needs a RectTransform: create it with new GameObject(name, rectTransform: true)");
        GameObject.GetComponent<Control>()?.OfferGraphic(this);
    }
}

/// <summary>How an <see cref="Image"/> stretches its picture over its box.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the box.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>A flat rounded rectangle with <see cref="Image.CornerRadius"/>.</summary>
    Rounded,
}

/// <summary>How an <see cref="Image"/> is partly drawn by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture, panel or gauge.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>
    /// Name of the picture: one the desktop generates ("panel", "circle", "ring", "joystick_base" ...)
    /// or loads; null or empty draws a flat box in <see cref="Graphic.Color"/>.
    /// </summary>
    public string? SpriteKey { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Corner radius of <see cref="ImageType.Rounded"/> (and the border of <see cref="ImageType.Sliced"/>), reference pixels.</summary>
    public float CornerRadius { get; set; } = 12f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Drawn part, 0..1 (clamped); used unless <see cref="FillMethod"/> is None.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fill turns clockwise from its origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the picture's aspect ratio inside the box (centred).</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>Where text sits in its box.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    /// <summary>The string shown (never null).</summary>
    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Letter height in reference pixels.</summary>
    public int FontSize { get; set; } = 24;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Outline colour; drawn when <see cref="OutlineWidth"/> is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference pixels (0 = none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Break lines at the box's width; otherwise lines overflow sideways.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A line wider than the box is drawn with its middle left out ("start...end", see
    /// <see cref="TextFit"/>); <see cref="Value"/> keeps the whole text. Only for texts that do not wrap.</summary>
    public bool ShortenInMiddle { get; set; }

    public bool Bold { get; set; }

    /// <summary>The text field this text shows or hints for, if any (the renderer draws its caret and selection).</summary>
    public InputField? EditedBy { get; internal set; }

    public override string ToString() => value;
}
