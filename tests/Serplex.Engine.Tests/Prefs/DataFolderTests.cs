/*
 * Pins which folder DataFolders.Resolve picks from its three inputs, and that Application.OpenURL
 * returns what the current host's opener reports.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class DataFolderTests
{
    private sealed class FailingOpener : IUrlOpener
    {
        public UrlOpening Open(string url) => UrlOpening.Refused(url, "no browser");
    }

    /// <summary>
    /// An absolute first value wins and gets /serplex appended; an empty or relative one is passed
    /// over for home. Both /tmp and /no/such/home are absolute, yet only /tmp is accepted, and the
    /// other falls through to the account lookup.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/ann", "/home/acct", "/data/serplex")]
    [InlineData("relative/data", "/tmp", "/home/acct", "/tmp/.local/share/serplex")]
    [InlineData("", null, "/home/acct", "/home/acct/.local/share/serplex")]
    [InlineData(null, "relative", "/home/acct", "/home/acct/.local/share/serplex")]
    [InlineData(null, "/no/such/home", "/home/acct", "/home/acct/.local/share/serplex")]
    public void Data_folder_is_always_absolute(string? xdg, string? home, string account, string expected)
    {
        Assert.Equal(expected, DataFolders.Resolve(xdg, home, () => account));
    }

    [Fact]
    public void Without_any_home_the_data_folder_is_under_the_temporary_folder()
    {
        string dir = DataFolders.Resolve(null, null, () => null);
        Assert.True(Path.IsPathFullyQualified(dir), dir);
        Assert.StartsWith(Path.GetTempPath(), dir);
    }

    [Fact]
    public void Opening_a_url_reports_the_openers_failure()
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }), new HostOptions { UrlOpener = new FailingOpener() });
        Assert.True(Application.OpenURL("https://example.org/").Failed);
        // The failing host is not disposed yet, so the next call also shows that the static
        // OpenURL follows the newer host.
        using var ok = TestKit.EmptyHost();
        Assert.True(Application.OpenURL("https://example.org/").Opened);
    }
}
