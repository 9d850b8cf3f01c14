using Microsoft.Data.Sqlite;

namespace Serplex.Engine.Tests;

/// <summary>The preferences file misbehaving: locked by another process, not writable, holding rows it should not.</summary>
public class PrefsFaultTests
{
    /// <summary>
    /// An upper limit, not a fixed wait: the loop in WaitForLine ends as soon as its line appears.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(10);

    private static SqliteConnection Raw(string path)
    {
        // Without pooling, disposing the connection really closes the file and drops its locks. A
        // pooled one could keep the file open after the test is done with it.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        // Tells SQLite itself not to wait when it meets a lock.
        Exec(c, "PRAGMA busy_timeout = 0;");
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // The store reports from the frame; let its thread go round until a line shows.
    private static void WaitForLine(SqlitePrefsStore s, List<string> log, string part)
    {
        FramesUntil(s, () => log.Exists(l => l.Contains(part)));
        Assert.Contains(log, l => l.Contains(part));
    }

    // The store's own stand-in for a folder the system will not let it write in.
    private static SqlitePrefsStore WithOpenFault(string path, Action<string> log, Func<Exception?>? fault, SqlitePrefsStore.Waits waits)
    {
        var ctor = typeof(SqlitePrefsStore).GetConstructor(
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance,
            [typeof(string), typeof(Action<string>), typeof(Func<Exception?>), typeof(SqlitePrefsStore.Waits)])!;
        return (SqlitePrefsStore)ctor.Invoke([path, log, fault, waits]);
    }

    // Opening and closing wait for nothing (a store whose file is locked would hold each for its
    // full wait), and the read wait runs on the given clock.
    private static SqlitePrefsStore.Waits NoWaits(TimeProvider? clock = null) =>
        new(TimeSpan.Zero, TimeSpan.Zero, ReadWait, clock ?? TimeProvider.System);

    private static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(2.5);

    // Refresh returns once the store's thread has been round twice, so no frame waits on a timer;
    // the bound only keeps a broken store from hanging the run.
    private static void FramesUntil(SqlitePrefsStore s, Func<bool> done)
    {
        var until = DateTime.UtcNow + Long;
        while (!done() && DateTime.UtcNow < until) s.Refresh();
    }

    /// <summary>A clock that moves only when told to.</summary>
    private sealed class StillClock : TimeProvider
    {
        private long ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => ticks;
        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }

    // A file holding coins = 1 that another process is in the middle of writing.
    private static SqliteConnection SeededAndLocked(string path)
    {
        // Seeding has to come first, because the lock would keep this write out as well.
        Seed(path, "coins", 1);
        var other = Raw(path);
        // The lock lasts until COMMIT or until the connection closes, so the caller must keep the
        // returned connection and dispose it.
        Exec(other, "BEGIN EXCLUSIVE;");
        return other;
    }

    private static void Seed(string path, string key, int value)
    {
        // Disposing the store at the end of the method brings the value into the file, so callers
        // can count on the row being there.
        using var s = new SqlitePrefsStore(path);
        s.SetInt(key, value);
    }

    [Fact]
    public void Writes_that_meet_a_lock_wait_in_memory_in_order_and_reach_the_file_once_it_is_free()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        using var other = SeededAndLocked(path);

        var log = new List<string>();
        using var s = new SqlitePrefsStore(path, log.Add);
        // The file is still read while another process writes to it.
        Assert.Equal(1, s.GetInt("coins", 0));
        s.SetInt("coins", 2);
        s.SetString("skin", "5");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");
        s.SetInt("coins", 3);
        Assert.Equal((3, "5", false), (s.GetInt("coins", 0), s.GetString("skin", ""), s.HasKey("gone")));
        Assert.False(s.Flush(TimeSpan.Zero));
        WaitForLine(s, log, "cannot be written now");
        Assert.False(s.IsPersistent);
        Assert.NotNull(s.SaveProblem);

        Exec(other, "COMMIT;");
        Assert.True(s.Flush(Long));
        WaitForLine(s, log, "written again");
        Assert.Null(s.SaveProblem);
        Assert.Equal(2, log.Count);
        s.SetInt("after", 9);
        Assert.True(s.Flush(Long));

        using var again = new SqlitePrefsStore(dir.File("p.sqlite"));
        Assert.Equal((3, "5", false, 9), (again.GetInt("coins", 0), again.GetString("skin", ""), again.HasKey("gone"), again.GetInt("after", 0)));
    }

    [Fact]
    public void A_store_locked_at_open_saves_nothing_until_it_has_read_the_saved_values()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        Seed(path, "coins", 5000);
        Seed(path, "Launching", 2);
        var other = Raw(path);
        // Another program holds the whole file, not even a reader gets in, and its last commit
        // is still in the write-ahead log only: the file alone says 5000.
        Exec(other, "PRAGMA locking_mode = EXCLUSIVE;");
        Exec(other, "UPDATE prefs SET value = 6000 WHERE key = 'coins';");
        Exec(other, "BEGIN EXCLUSIVE;");
        var log = new List<string>();
        var clock = new StillClock();
        using var s = new SqlitePrefsStore(path, log.Add, NoWaits(clock));
        Assert.Equal(PrefsLoad.Reading, s.Load);
        // What a start does on the values it has: the defaults.
        s.SetInt("Launching", s.GetInt("Launching", 0) + 1);
        s.SetInt("coins", s.GetInt("coins", 0) + 500);
        Assert.False(s.Flush(TimeSpan.Zero));

        // Past the wait the run goes on without saving, says so once, and keeps trying.
        clock.Advance(ReadWait - TimeSpan.FromTicks(1));
        Assert.Equal(PrefsLoad.Reading, s.Load);
        clock.Advance(TimeSpan.FromTicks(1));
        Assert.Equal(PrefsLoad.Unreadable, s.Load);
        s.BeginFrame();
        s.BeginFrame();
        Assert.Single(log, l => l.Contains("running without saving"));
        Assert.DoesNotContain(log, l => l.Contains("nothing was lost"));

        other.Dispose();
        // A flush of writes that were dropped does not pass for a save.
        Assert.False(s.Flush(Long));
        Assert.Equal(PrefsLoad.Ready, s.Load);
        Assert.Equal((6000, 2), (s.GetInt("coins", 0), s.GetInt("Launching", 0)));
        Assert.Contains(log, l => l.Contains("2 changes made before it could be read were not saved"));
        Assert.DoesNotContain(log, l => l.Contains("nothing was lost"));

        s.SetInt("coins", 6100);
        Assert.True(s.Flush(Long));
        using var again = new SqlitePrefsStore(path);
        Assert.Equal((6100, 2), (again.GetInt("coins", 0), again.GetInt("Launching", 0)));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_for_writing_is_still_read_and_written_once_it_can_be()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        Seed(path, "coins", 7);
        bool readOnly = true;
        var log = new List<string>();
        using var s = WithOpenFault(path, log.Add,
            () => readOnly ? new SqliteException("attempt to write a readonly database", 8) : null, SqlitePrefsStore.Waits.Default);
        Assert.Equal(7, s.GetInt("coins", 0));
        Assert.False(s.IsPersistent);
        Assert.Single(log);
        Assert.Contains("cannot be opened now", log[0]);
        s.SetInt("coins", 8);
        Assert.False(s.Flush(TimeSpan.Zero));

        readOnly = false;
        Assert.True(s.Flush(Long));
        Assert.True(s.IsPersistent);
        WaitForLine(s, log, "written again");
        using var again = new SqlitePrefsStore(path);
        Assert.Equal(8, again.GetInt("coins", 0));
    }

    [Fact]
    public void A_file_that_refuses_writes_for_a_while_loses_nothing()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        // The row must exist already, because the trigger below fires on updates only; a first
        // insert of coins would get through.
        Seed(path, "coins", 1);
        var log = new List<string>();
        using var s = new SqlitePrefsStore(path, log.Add);
        // The connection is closed again at once, so the trigger alone refuses the writes and no
        // lock is involved.
        using (var other = Raw(path))
            Exec(other, "CREATE TRIGGER full BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
        for (int i = 2; i <= 5; i++) s.SetInt("coins", i);
        WaitForLine(s, log, "cannot be written now");

        using (var other = Raw(path)) Exec(other, "DROP TRIGGER full;");
        Assert.True(s.Flush(Long));
        using var again = new SqlitePrefsStore(path);
        // 5 is the last value of the loop, so the newest write wins after the refused ones.
        Assert.Equal(5, again.GetInt("coins", 0));
    }

    [Fact]
    public void Rows_that_cannot_be_read_are_skipped_and_the_rest_still_read()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        using (var c = Raw(path))
        {
            // A table as another build might have left it: nothing is enforced.
            Exec(c, "CREATE TABLE prefs (key PRIMARY KEY, type, value);");
            // Of 14 rows, the first four are good. wide is 2^32 + 2 and would turn into 2 if cut
            // to 32 bits; low is one below the smallest int. whole has the float type but holds an
            // integer, and must still read as 3.
            Exec(c, """
                INSERT INTO prefs VALUES
                  ('coins', 1, 120), ('vol', 2, 0.5), ('name', 3, 'Zoë'), ('whole', 2, 3),
                  ('nulltype', NULL, 1), ('nullvalue', 1, NULL), (NULL, 1, 1), (x'00', 1, 1),
                  ('wide', 1, 4294967298), ('low', 1, -2147483649), ('texty', 1, 'abc'),
                  ('unknown', 99, 1), ('typetext', 'x', 1), ('blobstr', 3, x'41');
                """);
        }
        var log = new List<string>();
        using var s = new SqlitePrefsStore(path, log.Add);
        Assert.True(s.IsPersistent);
        Assert.Equal((120, 0.5f, "Zoë", 3f), (s.GetInt("coins", 0), s.GetFloat("vol", 0f), s.GetString("name", ""), s.GetFloat("whole", 0f)));
        // Eight names are checked here. The other two skipped rows have a NULL and a blob as key,
        // so they cannot be asked for by name, but they count towards the 10 below.
        foreach (var bad in new[] { "nulltype", "nullvalue", "wide", "low", "texty", "unknown", "typetext", "blobstr" })
        {
            Assert.False(s.HasKey(bad), bad);
            Assert.Equal(-1, s.GetInt(bad, -1));
        }
        // The skipped rows are summed up in one line rather than logged one by one.
        Assert.Single(log);
        Assert.Contains("skipped 10 entries", log[0]);
    }

    [Fact]
    public void Writes_still_waiting_at_closing_are_reported()
    {
        using var dir = new TempDir();
        string path = dir.File("p.sqlite");
        using var other = SeededAndLocked(path);
        var log = new List<string>();
        var s = new SqlitePrefsStore(path, log.Add, NoWaits());
        s.SetInt("coins", 2);
        s.Dispose();
        Assert.Contains(log, l => l.Contains("1 changes could not be saved"));
    }
}
