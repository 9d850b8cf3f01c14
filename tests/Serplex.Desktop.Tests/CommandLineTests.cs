using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        string[] args =
        [
            "--data-dir", "/tmp/x", "--seed", "-7", "--fullscreen", "--config-url", "https://example.org/c.xml",
            "--menu-ad-url=http://127.0.0.1:5000/ad", "--offline", "--scene", "Menu", "--mode", "Battle",
            "--frames", "120", "--bench-frames", "900", "--screenshot", "out.png",
        ];
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Fullscreen);
        Assert.Equal("https://example.org/c.xml", o.ConfigUrl);
        Assert.Equal("http://127.0.0.1:5000/ad", o.MenuAdUrl);
        Assert.True(o.Offline);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal("battle", o.Mode);
        Assert.Equal(120, o.Frames);
        Assert.Equal(900, o.BenchFrames);
        Assert.Equal("out.png", o.Screenshot);
    }

    [Fact]
    public void LastWindowChoiceWins()
    {
        Assert.True(CommandLine.TryParse(["--fullscreen", "--windowed"], out var o, out _));
        Assert.False(o.Fullscreen);
        Assert.True(CommandLine.TryParse([], out o, out _));
        Assert.Null(o.Fullscreen);
    }

    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "option --seed needs a value")]
    [InlineData("--seed|ten", "--seed wants a whole number")]
    [InlineData("--frames|0", "--frames wants a positive whole number")]
    [InlineData("--bench-frames|-5", "--bench-frames wants a positive whole number")]
    [InlineData("--mode|arcade", "--mode wants one of")]
    [InlineData("--config-url|file:///etc/passwd", "--config-url wants an http or https address")]
    [InlineData("--scene=", "option --scene needs a value")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    public void RejectsBadArgumentsWithOneLine(string joined, string expected)
    {
        Assert.False(CommandLine.TryParse(joined.Split('|'), out _, out var error));
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain('\n', error);
    }
}
