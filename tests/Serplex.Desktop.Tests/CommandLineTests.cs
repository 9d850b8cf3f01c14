/*
 * Checks how command line arguments become options, and the wording of the errors when they don't.
 * Every test goes through CommandLine.TryParse, which returns false with a message instead of
 * throwing. The help text is held against the parser's own option table, so neither can gain an
 * option without the other. Error texts are compared by their start, which leaves the rest of a
 * message free to change.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // Mixes both ways of giving a value, after a space and after an equals sign. The -7 must
        // be read as a value although it starts with a dash, and Battle and Settings come back in
        // lower case.
        string[] args =
        [
            "--data-dir", "/tmp/x", "--seed", "-7", "--fullscreen", "--config-url", "https://example.org/c.xml",
            "--menu-ad-url=http://127.0.0.1:5000/ad", "--offline", "--scene", "Menu", "--mode", "Battle",
            "--page", "Settings", "--frames", "120", "--bench-frames", "900", "--bench-start", "--screenshot", "out.png",
        ];
        // The parser's error is passed as the assertion's message, so a failure shows which
        // argument was refused.
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Fullscreen);
        Assert.Equal("https://example.org/c.xml", o.ConfigUrl);
        Assert.Equal("http://127.0.0.1:5000/ad", o.MenuAdUrl);
        Assert.True(o.Offline);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal("battle", o.Mode);
        Assert.Equal("settings", o.Page);
        Assert.Equal(120, o.Frames);
        Assert.Equal(900, o.BenchFrames);
        Assert.True(o.BenchStart);
        Assert.Equal("out.png", o.Screenshot);
    }

    [Fact]
    public void HelpHasALineWithItsMeaningForEveryOptionTheParserTakes()
    {
        // The first two lines of the help are not options. After them there must be exactly one
        // line per table entry, so even a trailing line break would upset the count.
        var lines = CommandLine.Usage.Split('\n').Skip(2).ToArray();
        Assert.Equal(CommandLine.Options.Length, lines.Length);
        foreach (var (option, meaning) in CommandLine.Options)
        {
            Assert.Contains(lines, l => l.Contains(option, StringComparison.Ordinal) && l.TrimEnd().EndsWith(meaning, StringComparison.Ordinal));
            // Every option listed is one the parser knows (switches alone, the others with a value).
            string name = option.Split(' ', ',')[0];
            // Options that check their value get one they accept; "1" does for the others, being
            // both a whole number and plain text.
            string value = name switch { "--mode" => "ai", "--page" => "menu", "--config-url" or "--menu-ad-url" => "http://127.0.0.1/x", _ => "1" };
            // A space without a comma in the table's text marks an option that takes a value. Text
            // with a comma, or with no space, is tried as a bare switch under its first name.
            string[] args = option.Contains(' ') && !option.Contains(',') ? [name, value] : [name];
            Assert.True(CommandLine.TryParse(args, out _, out var error), $"{option}: {error}");
        }
        Assert.True(CommandLine.TryParse(["--version", "--verbose"], out var o, out _));
        Assert.True(o.Version && o.Verbose);
        Assert.Matches(@"^Serplex \d+\.\d+\.\d+", CommandLine.VersionLine);
    }

    [Fact]
    public void LastWindowChoiceWins()
    {
        Assert.True(CommandLine.TryParse(["--fullscreen", "--windowed"], out var o, out _));
        Assert.False(o.Fullscreen);
        // With neither switch given the choice stays null, which callers can tell apart from an
        // explicit --windowed.
        Assert.True(CommandLine.TryParse([], out o, out _));
        Assert.Null(o.Fullscreen);
    }

    /// <summary>
    /// A bar separates arguments, while an equals sign stays inside one: "--frames| 10" passes a
    /// value with a leading space, which is refused. Whole numbers that don't fit an int, such as
    /// -2147483649, one below its minimum, are reported as out of range and not as malformed,
    /// however many digits they have.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "option --seed needs a value")]
    [InlineData("--seed|ten", "--seed wants a whole number")]
    [InlineData("--frames|0", "--frames is out of range: \"0\"")]
    [InlineData("--frames=abc", "--frames wants a whole number of at least 1")]
    [InlineData("--frames|NaN", "--frames wants a whole number")]
    [InlineData("--frames|1e3", "--frames wants a whole number")]
    [InlineData("--frames| 10", "--frames wants a whole number")]
    [InlineData("--frames|99999999999", "--frames is out of range")]
    [InlineData("--seed|-2147483649", "--seed is out of range")]
    [InlineData("--seed=99999999999999999999999999", "--seed is out of range")]
    [InlineData("--offline=yes", "option --offline takes no value")]
    [InlineData("--bench-frames|0", "--bench-frames is out of range: \"0\"")]
    [InlineData("--bench-frames=many", "--bench-frames wants a whole number")]
    [InlineData("--mode|arcade", "--mode wants one of")]
    [InlineData("--page|shop", "--page wants one of menu, settings, result")]
    [InlineData("--config-url|file:///etc/passwd", "--config-url wants an http or https address")]
    [InlineData("--scene=", "option --scene needs a value")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    public void RejectsBadArgumentsWithOneLine(string joined, string expected)
    {
        Assert.False(CommandLine.TryParse(joined.Split('|'), out _, out var error));
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void BothFormsOfAValueReadAlike()
    {
        Assert.True(CommandLine.TryParse(["--frames=10", "--seed", "-3"], out var a, out _));
        Assert.True(CommandLine.TryParse(["--frames", "10", "--seed=-3"], out var b, out _));
        Assert.Equal((10, -3), (a.Frames, a.Seed!.Value));
        Assert.Equal((10, -3), (b.Frames, b.Seed!.Value));
        // The largest int is still accepted; the range check must not cut off its own limit.
        Assert.True(CommandLine.TryParse(["--seed", "2147483647"], out var c, out _));
        Assert.Equal(int.MaxValue, c.Seed);
    }

    [Fact]
    public void EchoedValuesCannotDriveTheTerminal()
    {
        // The value holds escape and bell characters, which a terminal would act on if the error
        // printed them raw. They must come back as visible text, a backslash followed by x1b or
        // x07.
        Assert.False(CommandLine.TryParse(["--mode", "\u001b]0;owned\u0007\u001b[2J"], out _, out var error));
        Assert.DoesNotContain(error, char.IsControl);
        Assert.Contains("\\x1b]0;owned\\x07", error);

        // An echoed argument is also cut short: 100,000 characters in, fewer than 400 in the whole
        // message.
        Assert.False(CommandLine.TryParse(["--" + new string('x', 100_000)], out _, out error));
        Assert.True(error.Length < 400, $"{error.Length} characters echoed");
    }
}
