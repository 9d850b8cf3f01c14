/*
 * Runs the memory and SQLite stores through the same typed-value and batch tests, then puts the
 * SQLite store through reopening, copying, sharing, damage and an unusable path, and ends with
 * whole hosts behind the static PlayerPrefs. A store sees its own writes at once, Flush returning
 * true means they have reached the file, and Refresh brings in what another connection wrote.
 * Tests declare the TempDir before the stores, because using declarations are disposed in reverse
 * and the database should be closed before its folder is deleted.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

/// <summary>A temporary folder removed after the test.</summary>
internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests running side by side never share a
    /// database file.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "serplex-test-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that
        // passed; other exceptions still surface.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public class PrefsTests
{
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// SQLite stores made with the same dir open the same p.sqlite, while the memory kind ignores
    /// both dir and log.
    /// </summary>
    private static IPrefsStore Make(string kind, TempDir dir, List<string>? log = null) =>
        kind == "memory" ? new MemoryPrefsStore() : new SqlitePrefsStore(dir.File("p.sqlite"), l => log?.Add(l));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_key_has_the_type_it_was_last_written_with(string kind)
    {
        using var dir = new TempDir();
        var s = Make(kind, dir);
        Assert.False(s.HasKey("coins"));
        Assert.Equal(7, s.GetInt("coins", 7));

        s.SetInt("coins", 120);
        s.SetFloat("vol", 0.75f);
        s.SetString("myName", "Zoë");
        Assert.Equal(120, s.GetInt("coins", 0));
        Assert.Equal(0.75f, s.GetFloat("vol", 0f));
        Assert.Equal("Zoë", s.GetString("myName", ""));

        // Read as another type: the caller's default, and the key still exists.
        Assert.Equal(-1f, s.GetFloat("coins", -1f));
        Assert.Equal("d", s.GetString("coins", "d"));
        // The stored 0.75 is not converted to 0: a mismatched type counts as no value, so the
        // default -1 comes back.
        Assert.Equal(-1, s.GetInt("vol", -1));
        Assert.True(s.HasKey("coins"));

        // Writing another type replaces the type.
        s.SetString("coins", "many");
        Assert.Equal(5, s.GetInt("coins", 5));
        Assert.Equal("many", s.GetString("coins", ""));

        s.DeleteKey("coins");
        Assert.False(s.HasKey("coins"));
        s.DeleteAll();
        Assert.False(s.HasKey("vol"));
        Assert.False(s.HasKey("myName"));
        (s as IDisposable)?.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_batch_cut_by_an_exception_leaves_no_write_of_it_and_a_whole_batch_keeps_them_all(string kind)
    {
        using var dir = new TempDir();
        var s = Make(kind, dir);
        s.SetInt("coins", 500);
        s.SetString("s3", "false");

        // The batch must undo everything and still let the exception through. Here coins goes 500,
        // 200, deleted and back to 500, and s3 returns to "false" although the inner batch that
        // set it had already finished.
        var cut = Assert.Throws<InvalidOperationException>(() => s.Batch(() =>
        {
            s.SetInt("coins", 200);
            s.Batch(() => s.SetString("s3", "true")); // joins the outer batch
            s.DeleteKey("coins");
            throw new InvalidOperationException("cut");
        }));
        Assert.Equal("cut", cut.Message);
        Assert.Equal((500, "false"), (s.GetInt("coins", 0), s.GetString("s3", "")));

        s.Batch(() =>
        {
            s.SetInt("coins", 200);
            s.SetString("s3", "true");
        });
        Assert.Equal((200, "true"), (s.GetInt("coins", 0), s.GetString("s3", "")));
        (s as IDisposable)?.Dispose();
        // Only the SQLite kind has a file to reopen; its store was disposed just above, so the
        // values read next come from disk.
        if (kind == "memory") return;
        using var again = new SqlitePrefsStore(dir.File("p.sqlite"));
        Assert.Equal((200, "true"), (again.GetInt("coins", 0), again.GetString("s3", "")));
    }

    [Fact]
    public void Sqlite_values_survive_reopen_exactly_including_awkward_text()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        // Used as both key and value, so quotes, a newline, SQL text and non-ASCII letters must
        // survive in either column without being run as a statement.
        const string nasty = "'); DROP TABLE prefs; --\n\"quoted\" \u00e9\u4e2d";
        // No Flush is called in this block: leaving it disposes the store, and that alone has to
        // get the writes into the file before b opens it.
        using (var a = new SqlitePrefsStore(path))
        {
            a.SetInt("min", int.MinValue);
            // One third has no finite binary form, so the exact comparison below fails if storing
            // it loses any float precision.
            a.SetFloat("third", 1f / 3f);
            a.SetString(nasty, nasty);
            a.SetInt("gone", 1);
            a.DeleteKey("gone");
        }
        using var b = new SqlitePrefsStore(path);
        Assert.True(b.IsPersistent);
        Assert.Equal(int.MinValue, b.GetInt("min", 0));
        Assert.Equal(1f / 3f, b.GetFloat("third", 0f));
        Assert.Equal(nasty, b.GetString(nasty, ""));
        Assert.False(b.HasKey("gone"));
    }

    [Fact]
    public void Files_as_a_crash_leaves_them_hold_every_committed_write()
    {
        using var dir = new TempDir();
        using var copy = new TempDir();
        string path = dir.File("p.sqlite");
        using var live = new SqlitePrefsStore(path);
        live.SetInt("coins", 42);
        live.SetString("skin", "7");
        // Writes may still be only in memory until Flush succeeds, so copying earlier could miss
        // them. The loop then takes the whole folder, not just p.sqlite, since SQLite can keep
        // committed data in a write-ahead log beside it.
        Assert.True(live.Flush(TimeSpan.FromSeconds(5)));
        // The process dies here: the files stay as they are, unclosed.
        foreach (var f in Directory.GetFiles(dir.Path))
            File.Copy(f, copy.File(Path.GetFileName(f)));
        using var after = new SqlitePrefsStore(copy.File("p.sqlite"));
        Assert.Equal((42, "7"), (after.GetInt("coins", 0), after.GetString("skin", "")));
    }

    [Fact]
    public void Second_connection_sees_the_first_ones_writes_once_it_looks()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        using var a = new SqlitePrefsStore(path);
        using var b = new SqlitePrefsStore(path);
        a.SetInt("coins", 10);
        Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
        b.Refresh();
        Assert.Equal(10, b.GetInt("coins", 0));

        a.SetInt("coins", 20);
        Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
        // Between frames b answers from its copy; when it looks again it catches up.
        Assert.Equal(10, b.GetInt("coins", 0));
        b.Refresh();
        Assert.Equal(20, b.GetInt("coins", 0));

        // Order matters: the delete must reach the file before the new key, leaving skin as the
        // only entry and removing the 20 that a wrote.
        b.DeleteAll();
        b.SetString("skin", "3");
        Assert.True(b.Flush(TimeSpan.FromSeconds(5)));
        a.Refresh();
        Assert.False(a.HasKey("coins"));
        Assert.Equal("3", a.GetString("skin", ""));

        a.SetInt("fresh", 1);
        Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
        b.DeleteKey("fresh"); // b's copy has not seen it yet; the file loses it all the same
        Assert.True(b.Flush(TimeSpan.FromSeconds(5)));
        // A third connection reads the file itself, so neither a's nor b's in-memory copy can
        // affect the result.
        using var c = new SqlitePrefsStore(path);
        Assert.False(c.HasKey("fresh"));
    }

    [Fact]
    public void Corrupt_file_is_moved_aside_and_a_fresh_store_keeps_working()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        var junk = new byte[8192];
        // The fixed seed gives the same junk on each run, so the outcome does not vary.
        new System.Random(3).NextBytes(junk);
        File.WriteAllBytes(path, junk);
        var log = new List<string>();

        using (var s = new SqlitePrefsStore(path, log.Add))
        {
            // Checked before any other call, so the damage has to be found and reported while the
            // store is being constructed.
            Assert.Single(log);
            Assert.Contains("damaged", log[0]);
            Assert.True(s.IsPersistent);
            Assert.NotNull(s.MovedAsidePath);
            // The damaged bytes must be kept unchanged under the new path, not deleted or repaired
            // in place.
            Assert.Equal(junk, File.ReadAllBytes(s.MovedAsidePath!));
            s.SetInt("coins", 5);
        }
        using var again = new SqlitePrefsStore(path, log.Add);
        Assert.Equal(5, again.GetInt("coins", 0));
        // The second store shares the log, so a count still at one proves that it opened the
        // replacement file without complaint.
        Assert.Single(log);
    }

    [Fact]
    public void Unusable_location_falls_back_to_memory_with_one_line()
    {
        using var dir = new TempDir();
        // A plain file stands where the path below needs a folder, so no database can be created
        // there.
        File.WriteAllText(dir.File("afile"), "x");
        var log = new List<string>();
        using var s = new SqlitePrefsStore(Path.Combine(dir.File("afile"), "p.sqlite"), log.Add);
        Assert.False(s.IsPersistent);
        s.SetInt("coins", 3);
        // Stores can report from the frame, so one is run to show that the problem is not logged a
        // second time.
        s.BeginFrame();
        Assert.Equal(3, s.GetInt("coins", 0));
        Assert.Single(log);
        Assert.Contains("memory", log[0]);
    }

    [Fact]
    public void Host_with_a_data_folder_keeps_preferences_across_runs_and_sees_other_processes()
    {
        using var dir = new TempDir();
        var scenes = new SceneList().Add("Empty", _ => { });
        // Disposing the host at the end of this block has to save the preferences, as nothing here
        // flushes them.
        using (new HeadlessHost(scenes, new HostOptions { DataDir = dir.Path }))
        {
            PlayerPrefs.SetInt("coins", 250);
            Assert.Equal(250, PlayerPrefs.GetInt("coins"));
            Assert.Equal("", PlayerPrefs.GetString("coins"));
        }
        Assert.True(File.Exists(dir.File(DataFolders.PrefsFileName)));

        using var host = new HeadlessHost(scenes, new HostOptions { DataDir = dir.Path });
        Assert.Equal(250, PlayerPrefs.GetInt("coins"));
        // The other store is disposed at once, which puts 300 in the file before the host's store
        // is told to look.
        using (var other = new SqlitePrefsStore(dir.File(DataFolders.PrefsFileName)))
            other.SetInt("coins", 300);
        // IsType checks that a data folder selects the SQLite store and also returns it typed,
        // which gives access to Refresh.
        Assert.IsType<SqlitePrefsStore>(host.World.Prefs).Refresh();
        host.Step();
        Assert.Equal(300, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Host_without_a_data_folder_starts_with_empty_memory_preferences()
    {
        // This host is disposed right after the write, so the next one finding no coins shows that
        // memory preferences belong to a single host.
        using (TestKit.EmptyHost()) PlayerPrefs.SetInt("coins", 9);
        using var host = TestKit.EmptyHost();
        Assert.IsType<MemoryPrefsStore>(host.World.Prefs);
        Assert.False(PlayerPrefs.HasKey("coins"));
    }
}
