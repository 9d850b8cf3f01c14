/*
 * Checks the static Application and QualitySettings against the headless host that is current.
 * Each host is made first, since the statics answer from its options, and is disposed before the
 * next one starts. The tests cover which links are passed on, how the device identifier is kept
 * and replaced, and which settings a host gives or falls back to.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class ApplicationTests
{
    private static readonly SceneList Empty = new SceneList().Add("Empty", _ => { });

    /// <summary>
    /// Web links need a host and no white space. Store links allow only a details page with one
    /// package id, whose dotted parts are not empty and whose first does not start with a digit;
    /// anything appended, such as "&amp;referrer=x", refuses the link.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/more?x=1&y=2", true)]
    [InlineData("http://127.0.0.1:8080/share", true)]
    [InlineData("market://details?id=com.serplex.game", true)]
    [InlineData("market://details?id=a_b.C9", true)]
    [InlineData("market://details?id=1com.game", false)]
    [InlineData("market://details?id=com..game", false)]
    [InlineData("market://details?id=com.game&referrer=x", false)]
    [InlineData("market://details?id=com.game;reboot", false)]
    [InlineData("market://search?q=snake", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("https://", false)]
    [InlineData("https://ok.test/a b", false)]
    [InlineData("https://ok.test/\n--new-window", false)]
    [InlineData("-https://ok.test", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_store_links_are_opened(string? url, bool opened)
    {
        using var host = new HeadlessHost(Empty);
        Assert.Equal(opened, Application.OpenURL(url!).Opened);
        Assert.Equal(opened ? [url!] : [], host.OpenedUrls);
        // A refusal must leave exactly one log line and an opened link none, so a dropped link can
        // be traced.
        Assert.Equal(opened ? 0 : 1, host.LogLines.Count(l => l.StartsWith("refused to open URL")));
    }

    [Fact]
    public void Device_identifier_is_made_once_per_installation()
    {
        using var dir = new TempDir();
        string first;
        using (new HeadlessHost(Empty, new HostOptions { DataDir = dir.Path }))
        {
            first = Application.DeviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, Application.DeviceUniqueIdentifier);
        }
        // A new host on the same folder finds the identifier again, so it is kept in the data
        // folder and not just in memory.
        using (new HeadlessHost(Empty, new HostOptions { DataDir = dir.Path }))
            Assert.Equal(first, Application.DeviceUniqueIdentifier);

        // With no data folder given, the host does not share the first one's store and makes an
        // identifier of its own.
        using (new HeadlessHost(Empty))
            Assert.NotEqual(first, Application.DeviceUniqueIdentifier);

        // A tampered value names files and uploads, so it is replaced (a line break at the end too).
        foreach (string tampered in new[] { "../../etc/x", "abc\n" })
        {
            var prefs = new MemoryPrefsStore();
            prefs.SetString(AppState.DeviceIdKey, tampered);
            using (new HeadlessHost(Empty, new HostOptions { Prefs = prefs }))
            {
                string id = Application.DeviceUniqueIdentifier;
                Assert.Matches("^[0-9a-f]{32}$", id);
                // The replacement has to be saved as well, or the next start would find the
                // tampered value and make yet another identifier.
                Assert.Equal(id, prefs.GetString(AppState.DeviceIdKey, ""));
            }
        }
    }

    [Fact]
    public void Settings_and_requests_from_the_host()
    {
        using var dir = new TempDir();
        using (var host = new HeadlessHost(Empty, new HostOptions
        {
            DataDir = dir.Path,
            Identifier = "org.example.snake",
            Reachability = NetworkReachability.NotReachable,
        }))
        {
            Assert.Equal(("org.example.snake", dir.Path, NetworkReachability.NotReachable),
                (Application.Identifier, Application.PersistentDataPath, Application.InternetReachability));
            Assert.False(Application.QuitRequested);
            // Quit only records the request; the host stays usable, and the read after it still
            // works.
            Application.Quit();
            Assert.True(Application.QuitRequested);
            Assert.False(Application.IsEditor);
        }

        using (new HeadlessHost(Empty))
        {
            // The previous host had another identifier, so getting the default back shows that
            // settings do not carry over between hosts.
            Assert.Equal((AppState.DefaultIdentifier, 60, 1), (Application.Identifier, Application.TargetFrameRate, QualitySettings.GetQualityLevel()));
            Assert.True(Directory.Exists(Application.PersistentDataPath));
            QualitySettings.SetQualityLevel(2);
            Assert.Equal(2, QualitySettings.Level);
            // A level past the end is clamped to the last one, the count of names minus 1, and
            // does not throw.
            QualitySettings.SetQualityLevel(99);
            Assert.Equal(QualitySettings.Names.Count - 1, QualitySettings.Level);
        }
    }
}
