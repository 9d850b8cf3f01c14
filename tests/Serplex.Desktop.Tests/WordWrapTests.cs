/*
 * Checks WordWrap.Layout against a slow layout that is easy to verify by reading. Reference finds
 * the breaks by measuring again and again with Measure, whose widths equal those Widths gives to
 * the real layout. Fixed and random texts must break alike in both; a last test counts width
 * lookups on a huge text to bound the work.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class WordWrapTests
{
    // Letters of uneven widths, as a real font has them; every call is counted.
    private readonly struct Widths(int[] calls) : ICharWidth
    {
        public float Of(char c)
        {
            // The count sits in an array because the struct may be copied: every copy still adds
            // to the same element.
            calls[0]++;
            return c == ' ' ? 3f : 4f + (c % 5);
        }
    }

    /// <summary>
    /// Same widths as above but uncounted: a space is 3, and 'a' (code 97) is 4 + 97 % 5 = 6. The
    /// two formulas must change together.
    /// </summary>
    private static float Measure(string s, int start, int length)
    {
        float w = 0f;
        for (int i = start; i < start + length; i++) w += s[i] == ' ' ? 3f : 4f + (s[i] % 5);
        return w;
    }

    // The obvious layout: at every space, measure the line so far again and keep the last cut that fits.
    private static List<(int, int)> Reference(string s, float maxWidth)
    {
        var lines = new List<(int, int)>();
        int lineStart = 0;
        // Equality lets an empty last line through: an empty text gives one line (0, 0), and a
        // text ending in a line break gets an empty line after it.
        while (lineStart <= s.Length)
        {
            int nl = s.IndexOf('\n', lineStart);
            int end = nl < 0 ? s.Length : nl;
            int pos = lineStart;
            while (true)
            {
                float w = Measure(s, pos, end - pos);
                // A rest without a space is taken whole even when too wide, since words are never
                // split.
                if (w <= maxWidth || s.IndexOf(' ', pos, end - pos) < 0) { lines.Add((pos, end - pos)); break; }
                int cut = -1;
                for (int i = pos; i < end; i++)
                    if (s[i] == ' ' && Measure(s, pos, i - pos) <= maxWidth) cut = i;
                // No space fits, or only one at the very start, so the first space is taken
                // whatever the width. In " leading and" at width 30 that is index 0: an empty line
                // comes out and the next starts at 1.
                if (cut <= pos) cut = s.IndexOf(' ', pos, end - pos);
                lines.Add((pos, cut - pos));
                // Skips just the space at the break; further ones in a run stay at the start of
                // the next line.
                pos = cut + 1;
            }
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        return lines;
    }

    [Theory]
    [InlineData("", 50f)]
    [InlineData("one", 50f)]
    [InlineData("a few short words that wrap", 40f)]
    [InlineData("averyveryverylongwordthatcannotfit and more", 40f)]
    [InlineData(" leading and  double  spaces ", 30f)]
    [InlineData("two\nlines\n\nand an empty one between", 60f)]
    [InlineData("fits exactly", 1000f)]
    public void Lines_break_where_the_obvious_layout_breaks_them(string text, float width)
    {
        var lines = new List<(int Start, int Length, float Width)>();
        WordWrap.Layout(text, new Widths(new int[1]), width, lines);
        Assert.Equal(Reference(text, width), lines.Select(l => (l.Start, l.Length)).ToList());
        foreach (var l in lines) Assert.Equal(Measure(text, l.Start, l.Length), l.Width, 3);
    }

    [Fact]
    public void Random_texts_break_as_the_obvious_layout_does()
    {
        var rng = new Random(5);
        const string alphabet = "abcdefghij      \n";
        // The list is reused without clearing, so Layout must empty it itself or the second round
        // would fail.
        var lines = new List<(int Start, int Length, float Width)>();
        for (int n = 0; n < 300; n++)
        {
            var text = new string(Enumerable.Range(0, rng.Next(0, 200)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray());
            // Widths start at 5, below the widest letter at 8, so words that cannot fit come up
            // too.
            float width = rng.Next(5, 120);
            WordWrap.Layout(text, new Widths(new int[1]), width, lines);
            Assert.Equal(Reference(text, width), lines.Select(l => (l.Start, l.Length)).ToList());
        }
    }

    [Fact]
    public void A_megabyte_of_words_is_measured_once_a_character_and_only_as_far_as_is_ever_shown()
    {
        string text = string.Concat(Enumerable.Repeat("word ", 1 << 18)); // 1.25 MB, as a link of many words
        var calls = new int[1];
        var lines = new List<(int Start, int Length, float Width)>();
        WordWrap.Layout(text, new Widths(calls), 600f, lines);

        Assert.InRange(calls[0], 1, 2 * WordWrap.MaxChars);
        var last = lines[^1];
        // The layout ends exactly at MaxChars and leaves the rest of the text out.
        Assert.Equal(WordWrap.MaxChars, last.Start + last.Length);
        Assert.All(lines, l => Assert.InRange(l.Width, 0f, 600f));
    }
}
