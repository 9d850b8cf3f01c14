using Microsoft.Data.Sqlite;

namespace Serplex.Engine;

/// <summary>
/// Preferences kept in a small SQLite file (write-ahead log). Reads come from an in-memory copy
/// that already holds every write; the file is written by a thread of the store's own, in the
/// order the writes were made, so a frame never waits on the disk or on another process's lock.
/// A write the file cannot take now (locked, disk full, read-only folder) is kept and tried again
/// with a growing pause, and the store goes back to the file once it can, saying so once in the
/// log. The same thread watches for other processes' commits and hands the frame a fresh copy, so
/// two running copies of the game see each other's writes within a few frames.
/// A file that is corrupt is moved aside (never deleted) and a fresh one started with whatever
/// could still be read; a file that cannot be opened is still read if it can be, and opened later.
/// Rows this build cannot read are skipped. One line is logged for each of these, and the game
/// goes on.
/// Until the file's values have been read once, nothing is written to it: writes made on values
/// that are not the saved ones would overwrite them. The store is <see cref="PrefsLoad.Reading"/>
/// for up to <see cref="ReadWait"/>, then <see cref="PrefsLoad.Unreadable"/> (running without
/// saving, still trying); once the values are read they replace what the run held, and the
/// changes made before are dropped (the log says how many).
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteFull = 13, SqliteNotADb = 26;
    private const int BusyTimeoutMs = 100;   // per statement on the store's thread, never on a frame
    private const int WatchMs = 50;          // how often other processes' commits are looked for
    private const int FirstRetryMs = 50, MaxRetryMs = 2000;

    /// <summary>How long a start waits for the saved values before it runs without saving.</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(15);

    /// <summary>How long opening waits for the first look at the file, how long closing keeps
    /// trying a busy file, how long a start waits for the saved values, and the clock that last
    /// wait is measured on.</summary>
    public sealed record Waits(TimeSpan Open, TimeSpan Close, TimeSpan Read, TimeProvider Clock)
    {
        public static readonly Waits Default = new(TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(2), ReadWait, TimeProvider.System);
    }

    private enum OpKind : byte { Set, Delete, DeleteAll }

    private readonly struct Op(long seq, OpKind kind, string? key, PrefValue value)
    {
        public readonly long Seq = seq;
        public readonly OpKind Kind = kind;
        public readonly string? Key = key;
        public readonly PrefValue Value = value;

        public void ApplyTo(Dictionary<string, PrefValue> t)
        {
            switch (Kind)
            {
                case OpKind.Set: t[Key!] = Value; break;
                case OpKind.Delete: t.Remove(Key!); break;
                default: t.Clear(); break;
            }
        }
    }

    // Frame side.
    private readonly PrefTable table = new();
    private readonly List<Op> batchOps = new();       // the running batch's writes, queued together at its end
    private readonly Action commitBatch, dropBatch;
    private readonly Action<string> log;
    private readonly List<string> logScratch = new();
    private readonly long openedAt;                   // on waits.Clock
    private bool unreadableSaid;

    // Shared between the frame and the store's thread, under gate.
    private readonly object gate = new();
    private readonly List<Op> journal = new();        // writes not yet known to be in every later copy
    private long lastSeq, committedThrough;
    private Dictionary<string, PrefValue>? copy;      // a fresh copy of the file for the frame
    private long copyThrough;                         // the writes that copy already holds
    private readonly List<string> pendingLog = new();
    private bool stopping, firstOpenDone;
    private bool known;                               // the thread has the file's values (or there is no file)
    private volatile bool adopted;                    // the frame holds them: writes may go to the file
    private long dropped;                             // changes made before the values were read, not saved
    private long droppedThrough;                      // the last of them
    private long cycles;
    private volatile bool persistent;
    private volatile string? saveProblem;
    private volatile bool memoryOnly;                 // the file is given up for this run

    private readonly Thread thread;
    private readonly AutoResetEvent wake = new(false);

    // The store's thread only.
    private SqliteConnection? conn;
    private SqliteCommand? upsert, delete, deleteAll, dataVersion;
    private SqliteParameter? pKey, pType, pValue, pDeleteKey;
    private long lastDataVersion;
    private int retryMs = FirstRetryMs;
    private bool everRead, givenUp;
    private readonly List<Op> batch = new();
    private readonly Func<Exception?>? openFault;
    private readonly Waits waits;

    /// <summary>Opens (or creates) the file, waiting a moment at most for its values; never throws
    /// for a bad file. <paramref name="log"/> receives the one-line reports, always on the
    /// caller's thread (default: the current world's error log, else stderr).</summary>
    public SqlitePrefsStore(string path, Action<string>? log = null) : this(path, log, null, null) { }

    /// <summary>The same with other waits (a host that must not wait, a test on its own clock).</summary>
    public SqlitePrefsStore(string path, Action<string>? log, Waits waits) : this(path, log, null, waits) { }

    /// <summary><paramref name="openFault"/> stands for what the system says when the file is
    /// opened for writing (a read-only folder, a full disk), for tests; <paramref name="waits"/>
    /// replaces <see cref="Waits.Default"/>.</summary>
    internal SqlitePrefsStore(string path, Action<string>? log, Func<Exception?>? openFault, Waits? waits)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.openFault = openFault;
        this.waits = waits ?? Waits.Default;
        openedAt = this.waits.Clock.GetTimestamp();
        FilePath = Path.GetFullPath(path);
        this.log = log ?? DefaultLog;
        commitBatch = CommitBatch;
        dropBatch = batchOps.Clear;
        thread = new Thread(Run) { IsBackground = true, Name = "preferences" };
        thread.Start();
        lock (gate)
        {
            var until = DateTime.UtcNow + this.waits.Open;
            while (!firstOpenDone && Remaining(until) > TimeSpan.Zero) Monitor.Wait(gate, Remaining(until));
            if (!firstOpenDone) pendingLog.Add($"preferences file {FilePath} is slow to open; waiting for its saved values before saving anything");
        }
        Sync();
    }

    public string FilePath { get; }

    /// <summary>True while the file takes the writes (false while they wait in memory).</summary>
    public bool IsPersistent => persistent;

    /// <summary>Why the latest writes are not in the file yet, or null when they are (for a notice).</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>Whether the saved values are known yet (see the class notes).</summary>
    public PrefsLoad Load => adopted ? PrefsLoad.Ready : SinceOpen < waits.Read ? PrefsLoad.Reading : PrefsLoad.Unreadable;

    private TimeSpan SinceOpen => waits.Clock.GetElapsedTime(openedAt);

    /// <summary>Where a corrupt file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasKey(string key) => table.Has(key);
    public void CopyEntries(List<PrefEntry> into) => table.CopyTo(into);
    public int GetInt(string key, int defaultValue) => table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Write(OpKind.Set, key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Write(OpKind.Set, key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Write(OpKind.Set, key, PrefValue.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        if (key != null) Write(OpKind.Delete, key, default);
    }

    public void DeleteAll() => Write(OpKind.DeleteAll, null, default);

    /// <summary>Asks for the waiting writes to be made now; does not wait for them.</summary>
    public void Save() => wake.Set();

    /// <summary>The batch's writes join the queue together, so the store's thread writes them in one transaction.</summary>
    public void Batch(Action writes) => table.Batch(writes, commitBatch, dropBatch);

    /// <summary>Takes in a fresh copy of the file (other processes' writes) and the store's reports.</summary>
    public void BeginFrame() => Sync();

    /// <summary>Waits until every write made so far is in the file; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target;
        lock (gate) target = lastSeq;
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            // The frame takes in a first read here too: until it has, the thread writes nothing.
            Sync();
            lock (gate)
            {
                if (committedThrough >= target || stopping || Remaining(until) <= TimeSpan.Zero) break;
                wake.Set();
                Monitor.Wait(gate, Remaining(until) < FlushLook ? Remaining(until) : FlushLook);
            }
        }
        Sync();
        // Writes dropped because they were made before the saved values were read are not saved.
        lock (gate) return committedThrough >= target && target > droppedThrough;
    }

    private static readonly TimeSpan FlushLook = TimeSpan.FromMilliseconds(50);

    /// <summary>Looks at the file now and takes in other processes' writes (waits two seconds at most).</summary>
    public void Refresh()
    {
        Sync();
        lock (gate)
        {
            // A whole round of the store's thread that started after this call.
            long target = cycles + 2;
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(2);
            wake.Set();
            while (cycles < target && !stopping && Remaining(until) > TimeSpan.Zero)
            {
                Monitor.Wait(gate, Remaining(until));
                wake.Set();
            }
        }
        Sync();
    }

    /// <summary>Makes the waiting writes (two seconds at most), closes the file and reports what could not be saved.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
        }
        wake.Set();
        // Room for a round on a locked file (a read and a write, each up to the driver's second of
        // retries) on a busy machine, so what could not be saved is still reported.
        thread.Join(waits.Close + TimeSpan.FromSeconds(4));
        Sync();
    }

    // ------------------------------------------------------------------ frame side
    private void Write(OpKind kind, string? key, PrefValue v)
    {
        if (kind != OpKind.DeleteAll) ArgumentNullException.ThrowIfNull(key);
        if (table.InBatch)
        {
            var pending = new Op(0, kind, key, v);
            pending.ApplyTo(table.Values);
            batchOps.Add(pending);
            return;
        }
        lock (gate)
        {
            var op = new Op(++lastSeq, kind, key, v);
            op.ApplyTo(table.Values);
            journal.Add(op);
        }
        wake.Set();
    }

    private void CommitBatch()
    {
        if (batchOps.Count == 0) return;
        lock (gate)
            foreach (var op in batchOps) journal.Add(new Op(++lastSeq, op.Kind, op.Key, op.Value));
        batchOps.Clear();
        wake.Set();
    }

    private void Sync()
    {
        lock (gate)
        {
            if (copy != null && !adopted)
            {
                // The first values read: whatever the run wrote before was made on defaults and is
                // dropped rather than written over the saved values.
                dropped = lastSeq - committedThrough;
                if (dropped > 0) droppedThrough = lastSeq;
                journal.Clear();
                committedThrough = copyThrough = lastSeq;
                adopted = true;
                if (dropped > 0 || unreadableSaid)
                    pendingLog.Add($"preferences file {FilePath} is read; its saved values are back{(dropped > 0 ? $" ({dropped} changes made before it could be read were not saved)" : "")}");
            }
            else if (known && !adopted)
            {
                adopted = true; // no file yet: the defaults are the saved values
            }
            if (!adopted && !unreadableSaid && SinceOpen >= waits.Read)
            {
                unreadableSaid = true;
                pendingLog.Add($"preferences file {FilePath} still cannot be read after {waits.Read.TotalSeconds:0.#} s; running without saving and trying again");
            }
            if (copy != null)
            {
                // The file's copy, then the writes it does not hold yet, in order.
                table.Values.Clear();
                foreach (var kv in copy) table.Values[kv.Key] = kv.Value;
                foreach (var op in journal) if (op.Seq > copyThrough) op.ApplyTo(table.Values);
                foreach (var op in batchOps) op.ApplyTo(table.Values);
                copy = null;
            }
            // Every copy handed over from now on holds what is committed now.
            if (memoryOnly) journal.Clear();
            int n = 0;
            while (n < journal.Count && journal[n].Seq <= committedThrough) n++;
            if (n > 0) journal.RemoveRange(0, n);
            if (pendingLog.Count == 0) return;
            logScratch.AddRange(pendingLog);
            pendingLog.Clear();
        }
        foreach (var line in logScratch) log(line);
        logScratch.Clear();
    }

    private static TimeSpan Remaining(DateTime until)
    {
        var r = until - DateTime.UtcNow;
        return r > TimeSpan.Zero ? r : TimeSpan.Zero;
    }

    // ------------------------------------------------------------------ the store's thread
    private void Run()
    {
        DateTime? closeBy = null;
        while (true)
        {
            bool stop;
            lock (gate) stop = stopping;
            if (stop) closeBy ??= DateTime.UtcNow + waits.Close;
            Round();
            bool waiting;
            lock (gate)
            {
                cycles++;
                waiting = committedThrough < lastSeq;
                Monitor.PulseAll(gate);
            }
            // Only an open file that is busy for a moment is worth waiting for at closing.
            if (stop && (!waiting || givenUp || conn == null || DateTime.UtcNow >= closeBy)) break;
            wake.WaitOne(conn == null || saveProblem != null ? retryMs : WatchMs);
        }
        lock (gate)
        {
            long lost = lastSeq - committedThrough;
            if (lost > 0) pendingLog.Add($"preferences file {FilePath}: {lost} changes could not be saved before closing ({saveProblem ?? "no file"})");
            Monitor.PulseAll(gate);
        }
        Close();
    }

    private void Round()
    {
        if (givenUp) return;
        if (conn == null && !TryOpen()) return;
        if (!adopted) return; // nothing is written before the frame holds the saved values
        if (!WriteWaiting()) return;
        WatchOthers();
    }

    private bool TryOpen()
    {
        var salvaged = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (openFault?.Invoke() is Exception fault) throw fault;
            Connect(salvaged);
            Publish(salvaged);
            // Open is not written: after a problem the file is back only once the waiting writes are in it.
            if (saveProblem == null) persistent = true;
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb)
        {
            Close();
            return RecoverFromCorruption(e, salvaged);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            if (!everRead) ReadWithoutWriting();
            bool lasting = e is SqliteException { SqliteErrorCode: SqliteError };
            bool read;
            lock (gate) read = known;
            Problem(lasting
                ? $"preferences file {FilePath} cannot be used ({Describe(e)}); keeping preferences in memory for this run"
                : read
                    ? $"preferences file {FilePath} cannot be opened now ({Describe(e)}); keeping changes in memory and trying again"
                    : $"preferences file {FilePath} cannot be read now ({Describe(e)}); saving nothing until it can be read, and trying again");
            givenUp = memoryOnly = lasting;
            return false;
        }
        finally
        {
            lock (gate)
            {
                firstOpenDone = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Connect(Dictionary<string, PrefValue> into)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be free to move aside and for other processes
            DefaultTimeout = 1, // the driver's own retries on a locked file; the thread retries after that
        }.ToString();
        conn = new SqliteConnection(cs);
        conn.Open();
        Exec(conn, $"PRAGMA busy_timeout = {BusyTimeoutMs};");
        Exec(conn, "PRAGMA journal_mode = WAL;");
        Exec(conn, "PRAGMA synchronous = FULL;");
        Exec(conn, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);");
        ReadRows(conn, into);
        using (var check = Command(conn, "PRAGMA quick_check;"))
        {
            var r = check.ExecuteScalar() as string;
            if (r != "ok") throw new SqliteException($"integrity check failed: {r}", SqliteCorrupt);
        }

        upsert = Command(conn, "INSERT INTO prefs (key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pType = upsert.Parameters.Add("$t", SqliteType.Integer);
        pValue = upsert.CreateParameter();
        pValue.ParameterName = "$v";
        upsert.Parameters.Add(pValue);
        upsert.Prepare();

        delete = Command(conn, "DELETE FROM prefs WHERE key = $k;");
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();

        deleteAll = Command(conn, "DELETE FROM prefs;");
        dataVersion = Command(conn, "PRAGMA data_version;");
        lastDataVersion = (long)dataVersion.ExecuteScalar()!;
        everRead = true;
    }

    private bool RecoverFromCorruption(SqliteException why, Dictionary<string, PrefValue> salvaged)
    {
        // Rows read before the damage showed are kept and written to the fresh file.
        string stem = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 1; File.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            File.Move(FilePath, aside);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + side)) File.Move(FilePath + side, aside + side);
            MovedAsidePath = aside;
            Connect(new Dictionary<string, PrefValue>());
            WriteRows(salvaged);
            Publish(salvaged);
            Note($"preferences file {FilePath} was damaged ({Describe(why)}); moved it to {aside} and started a fresh one with {salvaged.Count} keys");
            Recovered();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            // Nothing read back may be lost even though the fresh file failed.
            Publish(salvaged);
            Problem($"preferences file {FilePath} was damaged ({Describe(why)}) and could not be replaced ({Describe(e)}); keeping preferences in memory for this run");
            givenUp = memoryOnly = true;
            return false;
        }
    }

    /// <summary>A file the store cannot open for writing (read-only folder, full disk) is still read.</summary>
    private void ReadWithoutWriting()
    {
        if (!File.Exists(FilePath))
        {
            // Nothing was ever saved here: the defaults are the saved values.
            lock (gate) known = true;
            return;
        }
        // Plain read-only first (sees a write-ahead log beside the file); then as a file nobody
        // changes, which needs no shared-memory file next to it.
        string plain = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString();
        string still = new SqliteConnectionStringBuilder { DataSource = new Uri(FilePath).AbsoluteUri + "?immutable=1", Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString();
        // A file with a write-ahead log beside it is not a file nobody changes: read as one, it
        // would miss the commits still in the log.
        var wal = new FileInfo(FilePath + "-wal");
        bool logged = wal.Exists && wal.Length > 0;
        foreach (var cs in logged ? new[] { plain } : new[] { plain, still })
        {
            try
            {
                var rows = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
                using var ro = new SqliteConnection(cs);
                ro.Open();
                Exec(ro, $"PRAGMA busy_timeout = {BusyTimeoutMs};");
                ReadRows(ro, rows);
                Publish(rows);
                everRead = true;
                return;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or ArgumentException) { }
        }
    }

    /// <summary>Writes what waits, in order, in one transaction; false when the file is not usable now.</summary>
    private bool WriteWaiting()
    {
        batch.Clear();
        lock (gate)
            foreach (var op in journal) if (op.Seq > committedThrough) batch.Add(op);
        if (batch.Count == 0)
        {
            Recovered(); // open, and nothing waits: every write is in the file
            return true;
        }
        try
        {
            using (var tx = conn!.BeginTransaction())
            {
                upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = tx;
                foreach (var op in batch) Apply(op);
                tx.Commit();
            }
            Recovered(); // before a waiting flush hears of the commit
            lock (gate)
            {
                committedThrough = batch[^1].Seq;
                Monitor.PulseAll(gate);
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            int waiting;
            lock (gate) waiting = (int)(lastSeq - committedThrough);
            bool keepOpen = e is SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked or SqliteFull };
            if (!keepOpen) Close();
            Problem($"preferences file {FilePath} cannot be written now ({Describe(e)}); keeping {waiting} changes in memory and trying again");
            return false;
        }
        finally
        {
            if (upsert != null) upsert.Transaction = delete!.Transaction = deleteAll!.Transaction = null;
        }
    }

    private void WriteRows(Dictionary<string, PrefValue> rows)
    {
        using var tx = conn!.BeginTransaction();
        upsert!.Transaction = tx;
        foreach (var kv in rows) Apply(new Op(0, OpKind.Set, kv.Key, kv.Value));
        tx.Commit();
        upsert.Transaction = null;
    }

    private void Apply(Op op)
    {
        switch (op.Kind)
        {
            case OpKind.Set:
                pKey!.Value = op.Key;
                pType!.Value = (int)op.Value.Type;
                pValue!.Value = op.Value.Type switch
                {
                    PrefType.Int => op.Value.Int,
                    PrefType.Float => (double)op.Value.Float,
                    _ => op.Value.String!,
                };
                upsert!.ExecuteNonQuery();
                break;
            case OpKind.Delete:
                pDeleteKey!.Value = op.Key;
                delete!.ExecuteNonQuery();
                break;
            default:
                deleteAll!.ExecuteNonQuery();
                break;
        }
    }

    private void WatchOthers()
    {
        try
        {
            long v = (long)dataVersion!.ExecuteScalar()!;
            if (v == lastDataVersion) return;
            var rows = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            ReadRows(conn!, rows);
            lastDataVersion = v;
            Publish(rows);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked) { } // next round
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Close();
            Problem($"preferences file {FilePath} cannot be read now ({Describe(e)}); keeping changes in memory and trying again");
        }
    }

    // Rows of a type this build does not know, or that do not fit their type, are left alone.
    private void ReadRows(SqliteConnection c, Dictionary<string, PrefValue> into)
    {
        int skipped = 0;
        using (var cmd = Command(c, "SELECT key, type, value FROM prefs;"))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                if (r.GetValue(0) is string key && r.GetValue(1) is long type && Read((PrefType)type, r.GetValue(2)) is PrefValue v)
                    into[key] = v;
                else skipped++;
            }
        }
        if (skipped > 0) Note($"preferences file {FilePath}: skipped {skipped} entries that could not be read");
    }

    private static PrefValue? Read(PrefType type, object value) => (type, value) switch
    {
        (PrefType.Int, long l) when l is >= int.MinValue and <= int.MaxValue => PrefValue.OfInt((int)l),
        (PrefType.Float, double d) => PrefValue.OfFloat((float)d),
        (PrefType.Float, long l) => PrefValue.OfFloat(l),
        (PrefType.String, string s) => PrefValue.OfString(s),
        _ => null,
    };

    private void Publish(Dictionary<string, PrefValue> rows)
    {
        lock (gate)
        {
            copy = rows;
            copyThrough = committedThrough;
            known = true;
        }
    }

    private void Problem(string line)
    {
        bool first = saveProblem == null;
        persistent = false;
        saveProblem = line;
        retryMs = first ? FirstRetryMs : Math.Min(retryMs * 2, MaxRetryMs);
        if (first) Note(line);
    }

    /// <summary>Every write made so far is in the file.</summary>
    private void Recovered()
    {
        persistent = true;
        retryMs = FirstRetryMs;
        if (saveProblem == null) return;
        saveProblem = null;
        long lost;
        lock (gate) lost = dropped;
        Note(lost == 0
            ? $"preferences file {FilePath} is written again; nothing was lost"
            : $"preferences file {FilePath} is written again; every change since its values were read is in it");
    }

    private void Note(string line)
    {
        lock (gate) pendingLog.Add(line);
    }

    private void Close()
    {
        upsert?.Dispose(); delete?.Dispose(); deleteAll?.Dispose(); dataVersion?.Dispose();
        upsert = delete = deleteAll = dataVersion = null;
        conn?.Dispose();
        conn = null;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = 1;
        return cmd;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = Command(c, sql);
        cmd.ExecuteNonQuery();
    }

    private static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    private static void DefaultLog(string line)
    {
        if (World.HasCurrent) World.Current.LogError(line);
        else Console.Error.WriteLine(line);
    }
}
