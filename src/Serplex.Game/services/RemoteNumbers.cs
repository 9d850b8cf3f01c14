using System.Globalization;

namespace Serplex.Game;

/// <summary>
/// The ranges the remote documents' numbers are held to. A value outside its range (negative, too
/// large, not a number, infinite) is logged once and the built-in value kept, so a typo on the
/// server can neither flood the wallet nor stop the ads for ever.
/// </summary>
public static class RemoteNumbers
{
    /// <summary>A closed range; NaN and infinities are never inside.</summary>
    public readonly record struct Range(double Min, double Max, string Unit)
    {
        public bool Holds(double v) => double.IsFinite(v) && v >= Min && v <= Max;

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Min:#,0} to {Max:#,0} {Unit}");
    }

    /// <summary>Coins a rating or a share pays.</summary>
    public static readonly Range Amount = new(0, 100_000, "coins");
    /// <summary>Seconds before or between interstitials: up to one day.</summary>
    public static readonly Range Delay = new(0, 86_400, "seconds");
    /// <summary>Matches that bring a rating or sharing prompt: more than a player can finish is a mistake.</summary>
    public static readonly Range PromptLevels = new(1, 100, "items");
    /// <summary>Slots of an ad rotation.</summary>
    public static readonly Range Rotation = new(1, 16, "items");
}
