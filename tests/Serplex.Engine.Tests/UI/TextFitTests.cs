/*
 * Checks that text too wide for its space loses its middle, line by line, and that fitting text is
 * returned untouched.
 */
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class TextFitTests
{
    // Ten units a letter, so widths read as letter counts.
    private static float Tens(ReadOnlySpan<char> s) => s.Length * 10f;

    /// <summary>
    /// Width 70 holds seven letters: three dots leave four, split two and two. At 80 the odd fifth
    /// goes to the start. Width 20 is too narrow even for the dots, which still come back whole.
    /// </summary>
    [Theory]
    [InlineData("short", 50f, "short")]
    [InlineData("abcdefghij", 70f, "ab...ij")]
    [InlineData("abcdefghij", 80f, "abc...ij")]
    [InlineData("fits\nabcdefghijk", 80f, "fits\nabc...jk")]
    [InlineData("abcdef", 20f, "...")]
    [InlineData("", 10f, "")]
    public void A_line_too_wide_keeps_its_start_and_end(string text, float width, string shown)
        => Assert.Equal(shown, TextFit.ShortenInMiddle(text, width, Tens));

    [Fact]
    public void Text_that_fits_comes_back_as_the_same_string()
    {
        string s = "the whole link";
        Assert.Same(s, TextFit.ShortenInMiddle(s, 1000f, Tens));
    }
}
