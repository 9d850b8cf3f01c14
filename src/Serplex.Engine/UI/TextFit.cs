namespace Serplex.Engine;

/// <summary>Fits a line of text into a width by leaving out its middle.</summary>
public static class TextFit
{
    /// <summary>How wide a run of letters is drawn, in the caller's units.</summary>
    public delegate float Measure(ReadOnlySpan<char> text);

    public const string Gap = "...";

    /// <summary>
    /// Each line of <paramref name="text"/> that is wider than <paramref name="maxWidth"/> keeps as
    /// much of its start and its end as fits, with "..." between (a link keeps its host and its last
    /// words). Lines that fit, and text that fits whole, come back unchanged (the same string).
    /// </summary>
    public static string ShortenInMiddle(string text, float maxWidth, Measure measure)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool fits = true;
        foreach (var line in text.AsSpan().EnumerateLines())
            if (measure(line) > maxWidth) { fits = false; break; }
        if (fits) return text;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (measure(lines[i]) > maxWidth) lines[i] = Line(lines[i], maxWidth, measure);
        return string.Join('\n', lines);
    }

    // The most letters kept (start gets the odd one) whose shortened form still fits.
    private static string Line(string line, float maxWidth, Measure measure)
    {
        int lo = 0, hi = line.Length - 1;
        while (lo < hi)
        {
            int keep = (lo + hi + 1) / 2;
            if (measure(Cut(line, keep)) <= maxWidth) lo = keep;
            else hi = keep - 1;
        }
        return Cut(line, lo);
    }

    private static string Cut(string line, int keep)
    {
        int head = (keep + 1) / 2, tail = keep - head;
        return string.Concat(line.AsSpan(0, head), Gap, line.AsSpan(line.Length - tail));
    }
}
