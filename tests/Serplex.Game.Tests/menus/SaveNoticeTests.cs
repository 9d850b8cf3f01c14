/*
 * Tests the menu line that warns the player when saved progress cannot be read or written. The
 * first test uses a store whose load state is set by hand, so a few frames are enough to see the
 * line come and go. The second uses a real SQLite file and a second connection that locks it, so
 * it must wait for the store's own thread through StepUntil. In both, the notice has to vanish by
 * itself once the trouble ends.
 */
using Microsoft.Data.Sqlite;
using Serplex.Engine;
using Serplex.Engine.Hosting;
using Serplex.Game.Scenes;

namespace Serplex.Game.Tests.Menus;

public class SaveNoticeTests
{
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // The store works on its own thread: between frames, wait for it to go round (Refresh returns
    // once it has); the bound only keeps a broken store from hanging the run.
    private static void StepUntil(HeadlessHost host, SqlitePrefsStore store, Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            // The condition is tested before the deadline, so a state already reached returns
            // without a step, and a timeout names what was awaited.
            Assert.True(DateTime.UtcNow < until, "not reached: " + what);
            store.Refresh();
            host.Step();
        }
    }

    [Fact]
    public void The_menu_says_so_while_the_saved_progress_cannot_be_read()
    {
        // The store starts out reporting its data as unreadable, while the key underneath is
        // already set. Switching Load to Ready is then the only change between the two checks.
        var prefs = new Services.LateStore { Load = PrefsLoad.Unreadable };
        prefs.Inner.SetString("HelpFirstTime", "true");
        var scenes = new SceneList().Add("Menu", MenuScene.Build).Add("GameScene", _ => { }).Add("UpgradePage", SkinPageView.BuildScene);
        using var host = new HeadlessHost(scenes, new HostOptions { Prefs = prefs });
        host.Step(2);
        var line = host.Find("SaveNoticeText")!;
        Assert.True(line.ActiveInHierarchy);
        Assert.Equal(SaveNotice.UnreadMessage, line.GetComponent<Text>()!.Value);

        prefs.Load = PrefsLoad.Ready;
        host.Step();
        Assert.False(line.ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_says_so_while_progress_cannot_be_saved_and_stops_once_it_can()
    {
        string dir = Directory.CreateTempSubdirectory("serplex-notice-").FullName;
        string path = Path.Combine(dir, "prefs.sqlite");
        try
        {
            // The host is declared after the store, so it is disposed first, and both are gone
            // before the finally block deletes their folder.
            using var store = new SqlitePrefsStore(path, _ => { });
            var scenes = new SceneList().Add("Menu", MenuScene.Build).Add("GameScene", _ => { }).Add("UpgradePage", SkinPageView.BuildScene);
            using var host = new HeadlessHost(scenes, new HostOptions { Prefs = store, BeforeFirstScene = _ => PlayerPrefs.SetString("HelpFirstTime", "true") });
            host.StepSeconds(1.5);
            // Looks the object up afresh on each call, so StepUntil can poll it as its condition.
            bool Shown() => host.Find("SaveNoticeText")!.ActiveInHierarchy;
            Assert.False(Shown());

            // Another copy of the game holds the file's write lock.
            using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                other.Open();
                // An exclusive transaction keeps other connections from writing until the COMMIT
                // below. Pooling is off so that disposing this connection really closes the file.
                Exec(other, "BEGIN EXCLUSIVE;");
                // Gives the store something to save while the file is locked; without a pending
                // write there would be no failure to report.
                StoreManager.AddCoins(50);
                StepUntil(host, store, Shown, "notice shown");
                Assert.Equal(SaveNotice.Message, host.Find("SaveNoticeText")!.GetComponent<Text>()!.Value);
                Exec(other, "COMMIT;");
            }
            StepUntil(host, store, () => !Shown(), "notice hidden");
            // Flush must report success within its limit, so the coins held back by the lock do
            // get written.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
