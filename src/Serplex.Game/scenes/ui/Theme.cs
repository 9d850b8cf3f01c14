using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>One look for every page: colours, corner radii, letter sizes, spacing and the click sound.</summary>
public static class Theme
{
    /// <summary>Dims the match behind a popup.</summary>
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color PageBackground = Color.FromHex("#14161F");
    /// <summary>Popup panels are opaque: nothing of the page below reads through them.</summary>
    public static readonly Color Panel = Color.FromHex("#262B3A");
    public static readonly Color PanelLight = Color.FromHex("#394056");
    /// <summary>Main actions: play, yes, claim.</summary>
    public static readonly Color Primary = Color.FromHex("#2ED573");
    public static readonly Color Secondary = Color.FromHex("#4B5470");
    public static readonly Color Accent = Color.FromHex("#FFA502");
    public static readonly Color Danger = Color.FromHex("#FF4757");
    public static readonly Color Info = Color.FromHex("#1E90FF");
    public static readonly Color Gold = Color.FromHex("#FFD32A");
    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = Color.FromHex("#A4B0BE");
    public static readonly Color Outline = new(0f, 0f, 0f, 0.85f);

    public const int HugeSize = 90, TitleSize = 46, HeadingSize = 34, BodySize = 26, SmallSize = 20;
    public const float Radius = 18f, SmallRadius = 12f, Gap = 16f, ButtonHeight = 64f;
    /// <summary>Outline of letters drawn over the arena, reference pixels.</summary>
    public const float TextOutline = 1.5f;

    /// <summary>Played first by every button made with sound on; a scene with sounds sets it.</summary>
    public static Action? ClickSound { get; set; }

    static Theme()
    {
        EngineStatics.Register(() => ClickSound = null);
    }

    public static Color Of(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Primary,
        ButtonStyle.Accent => Accent,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Info => Info,
        ButtonStyle.Ghost => PanelLight.WithAlpha(0.55f),
        _ => Secondary,
    };
}
