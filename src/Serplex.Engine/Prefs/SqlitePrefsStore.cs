using Microsoft.Data.Sqlite;

namespace Serplex.Engine;

/// <summary>
/// Preferences kept in a small SQLite file (write-ahead log). Every Set is committed before it
/// returns, so a crash loses nothing that was written. Reads come from an in-memory copy; once per
/// frame (on the frame's first read) the store asks SQLite whether another connection has committed
/// since, and reloads the copy if so, so two running copies of the game see each other's writes.
/// A file that is corrupt is moved aside (never deleted) and a fresh one started with whatever
/// could still be read; a file that cannot be opened or written leaves the store in memory for the
/// rest of the run. Either way one line is logged and the game goes on.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const int SqliteCorrupt = 11, SqliteNotADb = 26;

    private readonly PrefTable table = new();
    private readonly Action<string> log;
    private SqliteConnection? conn;
    private SqliteCommand? upsert, delete, deleteAll, dataVersion;
    private SqliteParameter? pKey, pType, pValue, pDeleteKey;
    private long lastDataVersion;
    private bool freshThisFrame = true;

    /// <summary>Opens (or creates) the file; never throws for a bad file. <paramref name="log"/>
    /// receives the one-line reports (default: the current world's error log, else stderr).</summary>
    public SqlitePrefsStore(string path, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        FilePath = Path.GetFullPath(path);
        this.log = log ?? DefaultLog;
        Open();
    }

    public string FilePath { get; }

    /// <summary>False once the store has fallen back to memory (the file could not be used).</summary>
    public bool IsPersistent => conn != null;

    /// <summary>Where a corrupt file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasKey(string key) { Fresh(); return table.Has(key); }
    public int GetInt(string key, int defaultValue) { Fresh(); return table.GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue) { Fresh(); return table.GetFloat(key, defaultValue); }
    public string GetString(string key, string defaultValue) { Fresh(); return table.GetString(key, defaultValue); }

    public void SetInt(string key, int value) => Write(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Write(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Write(key, PrefValue.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        if (key == null) return;
        table.Values.Remove(key);
        if (conn == null) return;
        try
        {
            pDeleteKey!.Value = key;
            delete!.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Fail("could not be written", e); }
    }

    public void DeleteAll()
    {
        table.Values.Clear();
        if (conn == null) return;
        try { deleteAll!.ExecuteNonQuery(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Fail("could not be written", e); }
    }

    public void Save() { }

    /// <summary>Marks the copy as possibly stale; the next read of the frame checks the file.</summary>
    public void BeginFrame() => freshThisFrame = false;

    /// <summary>Picks up other connections' commits now.</summary>
    public void Refresh()
    {
        freshThisFrame = true;
        if (conn == null) return;
        try
        {
            long v = (long)dataVersion!.ExecuteScalar()!;
            if (v == lastDataVersion) return;
            lastDataVersion = v;
            table.Values.Clear();
            LoadAll(conn, table);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Fail("could not be read", e); }
    }

    public void Dispose() => Close();

    // ------------------------------------------------------------------ internals
    private void Fresh()
    {
        if (!freshThisFrame) Refresh();
    }

    private void Write(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        table.Values[key] = v;
        if (conn == null) return;
        try
        {
            pKey!.Value = key;
            pType!.Value = (int)v.Type;
            pValue!.Value = v.Type switch
            {
                PrefType.Int => v.Int,
                PrefType.Float => (double)v.Float,
                _ => v.String!,
            };
            upsert!.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Fail("could not be written", e); }
    }

    private void Open()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Connect();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb)
        {
            Close();
            RecoverFromCorruption(e);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            LoadReadOnly();
            log($"preferences file {FilePath} cannot be used ({Describe(e)}); keeping preferences in memory");
        }
    }

    private void Connect()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be free to move aside and for other processes
        }.ToString();
        conn = new SqliteConnection(cs);
        conn.Open();
        Exec(conn, "PRAGMA busy_timeout = 2000;");
        Exec(conn, "PRAGMA journal_mode = WAL;");
        Exec(conn, "PRAGMA synchronous = FULL;");
        Exec(conn, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);");
        LoadAll(conn, table);
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var r = check.ExecuteScalar() as string;
            if (r != "ok") throw new SqliteException($"integrity check failed: {r}", SqliteCorrupt);
        }

        upsert = conn.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pType = upsert.Parameters.Add("$t", SqliteType.Integer);
        pValue = upsert.CreateParameter();
        pValue.ParameterName = "$v";
        upsert.Parameters.Add(pValue);
        upsert.Prepare();

        delete = conn.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();

        deleteAll = conn.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs;";

        dataVersion = conn.CreateCommand();
        dataVersion.CommandText = "PRAGMA data_version;";
        lastDataVersion = (long)dataVersion.ExecuteScalar()!;
    }

    private void RecoverFromCorruption(SqliteException why)
    {
        // Rows read before the damage showed are kept and written to the fresh file.
        var salvaged = new List<KeyValuePair<string, PrefValue>>(table.Values);
        string stem = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 1; File.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            File.Move(FilePath, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + side)) File.Move(FilePath + side, aside + side);
            MovedAsidePath = aside;
            Connect();
            foreach (var kv in salvaged) Write(kv.Key, kv.Value);
            if (conn != null)
                log($"preferences file {FilePath} was damaged ({Describe(why)}); moved it to {aside} and started a fresh one with {salvaged.Count} keys");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            log($"preferences file {FilePath} was damaged ({Describe(why)}) and could not be replaced ({Describe(e)}); keeping preferences in memory");
        }
        // Nothing read back may be lost even if the fresh file failed.
        foreach (var kv in salvaged) table.Values[kv.Key] = kv.Value;
    }

    private void LoadReadOnly()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var ro = new SqliteConnection(cs);
            ro.Open();
            LoadAll(ro, table);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // Unreadable as well: start empty.
        }
    }

    private static void LoadAll(SqliteConnection c, PrefTable into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(2)) continue;
            string key = r.GetString(0);
            switch ((PrefType)r.GetInt32(1))
            {
                case PrefType.Int: into.Values[key] = PrefValue.OfInt((int)r.GetInt64(2)); break;
                case PrefType.Float: into.Values[key] = PrefValue.OfFloat((float)r.GetDouble(2)); break;
                case PrefType.String: into.Values[key] = PrefValue.OfString(r.GetString(2)); break;
                default: break; // a type this build does not know: leave it alone
            }
        }
    }

    private void Fail(string what, Exception e)
    {
        Close();
        log($"preferences file {FilePath} {what} ({Describe(e)}); keeping preferences in memory");
    }

    private void Close()
    {
        upsert?.Dispose(); delete?.Dispose(); deleteAll?.Dispose(); dataVersion?.Dispose();
        upsert = delete = deleteAll = dataVersion = null;
        conn?.Dispose();
        conn = null;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    private static void DefaultLog(string line)
    {
        if (World.HasCurrent) World.Current.LogError(line);
        else Console.Error.WriteLine(line);
    }
}
