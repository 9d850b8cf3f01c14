using System.Text;

namespace Serplex.Engine;

/// <summary>
/// Makes outside text safe to print: a value from a command line or a file can hold terminal
/// escapes (retitle or clear the terminal) or line breaks that forge log lines.
/// </summary>
public static class Printable
{
    /// <summary>Longest value shown before it is cut.</summary>
    public const int DefaultMax = 200;

    /// <summary>The value with every control character escaped (\n, \x1b, \u009b ...), cut to
    /// <paramref name="max"/> characters with a note of how much was left out.</summary>
    public static string Of(string? value, int max = DefaultMax)
    {
        if (value == null) return "null";
        int cut = value.Length > max ? max : value.Length;
        if (cut > 0 && cut < value.Length && char.IsHighSurrogate(value[cut - 1])) cut--;
        var b = new StringBuilder(cut + 16);
        Escape(value.AsSpan(0, cut), b, keepLines: false);
        if (cut < value.Length) b.Append("... (").Append(value.Length - cut).Append(" more characters)");
        return b.ToString();
    }

    /// <summary>A log line with its control characters escaped except line breaks and tabs, which
    /// a logged exception's stack trace needs.</summary>
    public static string Line(string line)
    {
        bool clean = true;
        foreach (char c in line)
            if (char.IsControl(c) && c is not ('\n' or '\t')) { clean = false; break; }
        if (clean) return line;
        var b = new StringBuilder(line.Length + 16);
        Escape(line, b, keepLines: true);
        return b.ToString();
    }

    private static void Escape(ReadOnlySpan<char> s, StringBuilder b, bool keepLines)
    {
        foreach (char c in s)
        {
            if (!char.IsControl(c) || (keepLines && c is '\n' or '\t')) { b.Append(c); continue; }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default: b.Append(c < 0x100 ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}"); break;
            }
        }
    }
}
