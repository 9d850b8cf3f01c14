namespace Serplex.Engine;

/// <summary>
/// What a renderer looks like: a tint and the key of a texture the desktop host generates at start-up
/// ("segment", "head", "food", "glow", "floor" ...). Shared by reference: changing a shared material
/// changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color, string textureKey = "")
    {
        Name = name;
        Color = color;
        TextureKey = textureKey;
    }

    /// <summary>A copy with the same values (renderers make one when their own material is asked for).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        TextureKey = source.TextureKey;
        SecondColor = source.SecondColor;
        Pattern = source.Pattern;
    }

    public string Name { get; set; }

    /// <summary>Main colour, multiplied with the texture.</summary>
    public Color Color { get; set; }

    /// <summary>Name of a generated texture; empty draws a plain shape in <see cref="Color"/>.</summary>
    public string TextureKey { get; set; }

    /// <summary>Second colour of two-colour skins (stripes, spots); ignored when <see cref="Pattern"/> is 0.</summary>
    public Color SecondColor { get; set; } = Color.White;

    /// <summary>Pattern of two-colour skins: 0 plain, other values pick a pattern the host draws.</summary>
    public int Pattern { get; set; }

    public override string ToString() => Name;
}
