namespace Serplex.Game.Scenes;

/// <summary>
/// Text that comes from outside the game (a remote document, the stored nickname, a link) is shown
/// cut to a length its box can hold, with "..." where it was cut, so no document can stretch a
/// page or hold a frame with its length.
/// </summary>
public static class ShownText
{
    public const string Ellipsis = "...";

    /// <summary>Page addresses and links: their start and their end tell them apart.</summary>
    public const int AddressChars = 72;

    /// <summary>Texts of the remote documents shown in a prompt.</summary>
    public const int DescriptionChars = 240;

    /// <summary>
    /// The text itself when it has at most <paramref name="max"/> characters; else its start and its
    /// last <paramref name="tail"/> characters around "...", <paramref name="max"/> characters in all.
    /// </summary>
    public static string Cap(string? text, int max, int tail = 0)
    {
        text ??= "";
        if (text.Length <= max) return text;
        int keep = Math.Max(0, max - Ellipsis.Length);
        tail = Math.Clamp(tail, 0, keep);
        return string.Concat(text.AsSpan(0, keep - tail), Ellipsis, text.AsSpan(text.Length - tail));
    }
}
