using Microsoft.Data.Sqlite;
using Serplex.Engine;

namespace Serplex.Sim;

/// <summary>
/// Helpers for the preference kill test (tools/kill-loop.sh): a writer of increasing values that
/// prints each one once it is in the file, a process that holds the file locked now and then, and
/// a reader of the last value.
/// </summary>
public static class PrefsProbe
{
    /// <summary>True when the arguments ask for one of the helpers; <paramref name="exit"/> is its exit code.</summary>
    public static bool Handles(string[] args, out int exit)
    {
        exit = 0;
        if (args.Length != 2) return false;
        switch (args[0])
        {
            case "--prefs-writer": exit = Writer(args[1]); return true;
            case "--prefs-locker": exit = Locker(args[1]); return true;
            case "--prefs-read": exit = Read(args[1]); return true;
            default: return false;
        }
    }

    private static int Writer(string file)
    {
        using var store = new SqlitePrefsStore(file, Console.Error.WriteLine);
        for (int i = store.GetInt("n", 0) + 1; ; i++)
        {
            store.SetInt("n", i);
            if (!store.Flush(TimeSpan.FromSeconds(30))) return 1;
            Console.WriteLine(i);
        }
    }

    private static int Locker(string file)
    {
        var rng = new Random();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        while (true)
        {
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            try { cmd.ExecuteNonQuery(); }
            catch (SqliteException) { Thread.Sleep(20); continue; }
            Thread.Sleep(rng.Next(50, 400));
            cmd.CommandText = "COMMIT;";
            cmd.ExecuteNonQuery();
            Thread.Sleep(rng.Next(50, 400));
        }
    }

    private static int Read(string file)
    {
        var log = new List<string>();
        using var store = new SqlitePrefsStore(file, log.Add);
        Console.WriteLine($"{store.GetInt("n", -1)} {(store.IsPersistent ? "file" : "memory")} {log.Count}");
        return store.IsPersistent && log.Count == 0 ? 0 : 1;
    }
}
