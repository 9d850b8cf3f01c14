namespace Serplex.Desktop;

/// <summary>The width of one character at the size being laid out.</summary>
internal interface ICharWidth
{
    float Of(char c);
}

/// <summary>
/// Breaks text into lines: at every newline, and where a line would overflow the width, after the
/// last whole word that fits (a word wider than the line stands alone on its own). Each character
/// is measured once, so the cost grows with the length of the text and nothing more; at most
/// <see cref="MaxChars"/> characters are laid out at all, so a huge text from outside cannot hold
/// a frame.
/// </summary>
internal static class WordWrap
{
    /// <summary>Characters of one text that are ever laid out; the rest is not shown.</summary>
    public const int MaxChars = 8192;

    /// <summary>Fills <paramref name="lines"/> with (start, length, width) of each line.</summary>
    public static void Layout<T>(string s, in T widths, float maxWidth, List<(int Start, int Length, float Width)> lines)
        where T : ICharWidth
    {
        lines.Clear();
        int n = Math.Min(s.Length, MaxChars);
        int pos = 0;           // start of the line being built
        float w = 0f;          // width of s[pos..i)
        int lastSpace = -1;    // last space of this line after a run of words that fits
        float atSpace = 0f;    // width of s[pos..lastSpace)
        for (int i = 0; i < n; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                lines.Add((pos, i - pos, w));
                pos = i + 1;
                w = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == ' ')
            {
                if (w <= maxWidth)
                {
                    lastSpace = i;
                    atSpace = w;
                }
                else if (lastSpace < 0)
                {
                    // A word wider than the line: it ends here, on a line of its own.
                    lines.Add((pos, i - pos, w));
                    pos = i + 1;
                    w = 0f;
                    continue;
                }
            }
            w += widths.Of(c);
            if (w > maxWidth && lastSpace >= 0)
            {
                // The line ends at the last space that fits; what came after it starts the next one.
                lines.Add((pos, lastSpace - pos, atSpace));
                w -= atSpace + widths.Of(' ');
                pos = lastSpace + 1;
                lastSpace = -1;
                if (w < 0f) w = 0f;
            }
        }
        lines.Add((pos, n - pos, w));
    }
}
