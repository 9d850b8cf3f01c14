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
        Escape(value.AsSpan(0, cut), b);
        if (cut < value.Length) b.Append("... (").Append(value.Length - cut).Append(" more characters)");
        return b.ToString();
    }

    /// <summary>Longest log line, in UTF-8 bytes, before it is cut.</summary>
    public const int MaxLineBytes = 4096;

    /// <summary>
    /// A log line as one line: every control character escaped, line breaks too (a value with a
    /// line break would otherwise forge a whole time-stamped line), cut to <paramref name="maxBytes"/>
    /// UTF-8 bytes with a note of how much was left out. A huge line is read only as far as it is kept.
    /// </summary>
    public static string Line(string line, int maxBytes = MaxLineBytes)
    {
        if (line.Length * 3 <= maxBytes && !HasControl(line)) return line;
        // The note of a cut needs room: past this many bytes a cut goes back to where it was passed.
        int roomy = Math.Max(0, maxBytes - 40);
        var b = new StringBuilder(Math.Min(line.Length, maxBytes) + 40);
        int bytes = 0, i = 0, keptChars = -1, keptLength = 0;
        for (; i < line.Length; i++)
        {
            char c = line[i];
            int before = b.Length;
            if (char.IsControl(c)) Escape([c], b);
            else b.Append(c);
            // Escapes are ASCII; a surrogate is half of a four-byte character.
            int n = b.Length - before == 1 ? (c < 0x80 ? 1 : c < 0x800 || char.IsSurrogate(c) ? 2 : 3) : b.Length - before;
            bytes += n;
            if (bytes > roomy && keptChars < 0)
            {
                // Never keep half of a surrogate pair.
                keptChars = i > 0 && char.IsHighSurrogate(line[i - 1]) ? i - 1 : i;
                keptLength = keptChars == i ? before : before - 1;
            }
            if (bytes > maxBytes) break;
        }
        if (i == line.Length) return b.ToString();
        b.Length = keptLength;
        return b.Append("... (").Append(line.Length - keptChars).Append(" more characters)").ToString();
    }

    private static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    private static void Escape(ReadOnlySpan<char> s, StringBuilder b)
    {
        foreach (char c in s)
        {
            if (!char.IsControl(c)) { b.Append(c); continue; }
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
