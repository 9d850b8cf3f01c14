using Microsoft.Data.Sqlite;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Sim;

/// <summary>
/// Helpers for the preference kill test (tools/kill-loop.sh): a writer of increasing values that
/// prints each one once it is in the file, a shopper whose rounds each buy and level up in one
/// change, a process that holds the file locked now and then, and readers of what the file holds.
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
            case "--prefs-shopper": exit = Shopper(args[1]); return true;
            case "--prefs-read-shop": exit = ReadShop(args[1]); return true;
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

    private const int Wallet = 1_000_000, Price = 100;

    // Each round buys a skin and levels up, as one change: the coins, the skin, the level, the next
    // challenge and the match count. Prints the round once it is in the file.
    private static int Shopper(string file)
    {
        using var store = new SqlitePrefsStore(file, Console.Error.WriteLine);
        for (int round = store.GetInt(PrefKeys.PlayerLevel.Name, 1); ; round++)
        {
            int k = round;
            store.Batch(() =>
            {
                store.SetInt(PrefKeys.STORECOINS.Name, store.GetInt(PrefKeys.STORECOINS.Name, Wallet) - Price);
                store.SetString("s" + k, "true");
                store.SetInt(PrefKeys.PlayerLevel.Name, k + 1);
                store.SetInt(PrefKeys.challengeType.Name, 1);
                store.SetInt(PrefKeys.playedCount.Name, store.GetInt(PrefKeys.playedCount.Name, 0) + 1);
            });
            if (!store.Flush(TimeSpan.FromSeconds(30))) return 1;
            Console.WriteLine(k);
        }
    }

    // Prints the rounds in the file, where it was read and the log lines, and whether every key of
    // every round agrees (a half round would not).
    private static int ReadShop(string file)
    {
        var log = new List<string>();
        using var store = new SqlitePrefsStore(file, log.Add);
        int rounds = store.GetInt(PrefKeys.PlayerLevel.Name, 1) - 1;
        int skins = 0;
        for (int k = 1; store.HasKey("s" + k); k++) skins++;
        bool whole = store.GetInt(PrefKeys.STORECOINS.Name, Wallet) == Wallet - Price * rounds && skins == rounds && store.GetInt(PrefKeys.playedCount.Name, 0) == rounds;
        Console.WriteLine($"{rounds} {(store.IsPersistent ? "file" : "memory")} {log.Count} {(whole ? "whole" : "half")}");
        return store.IsPersistent && log.Count == 0 && whole ? 0 : 1;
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
        Console.WriteLine($"{store.GetInt("n", 0)} {(store.IsPersistent ? "file" : "memory")} {log.Count}");
        return store.IsPersistent && log.Count == 0 ? 0 : 1;
    }
}
