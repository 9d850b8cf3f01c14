namespace Serplex.Engine;

/// <summary>
/// The player's key-value store: integers, floats and strings under text keys. Each key holds one
/// type, the type it was last written with; reading it as another type returns the caller's
/// default, as does reading a missing key. A write is seen by the next read at once; a store backed
/// by a file takes it to the file soon after, without holding the frame. Used from the game thread only.
/// </summary>
public interface IPrefsStore
{
    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    /// <summary>A null value is stored as the empty string.</summary>
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Asks for waiting writes to be made now; never waits for the disk.</summary>
    void Save();
    /// <summary>Called by the world once per frame, before any behaviour runs; a store shared with
    /// other processes takes in their writes here.</summary>
    void BeginFrame() { }

    /// <summary>
    /// Runs <paramref name="writes"/> as one change: its writes reach the file together or not at
    /// all, and if it throws, every write it made is undone (in memory too) before the exception
    /// goes on. A batch inside a batch joins the outer one.
    /// </summary>
    void Batch(Action writes);

    /// <summary>Adds every stored value to <paramref name="into"/>, in key order (a copy of the
    /// preferences, e.g. for a match recording).</summary>
    void CopyEntries(List<PrefEntry> into) { }

    /// <summary>Whether the saved values are known: a store that reads a file needs a moment, and
    /// saves nothing until it has them.</summary>
    PrefsLoad Load => PrefsLoad.Ready;
}

/// <summary>Where a store stands with the saved values.</summary>
public enum PrefsLoad
{
    /// <summary>Not read yet; the start waits a while for them.</summary>
    Reading,
    /// <summary>Read (or there are none yet): the values are the player's.</summary>
    Ready,
    /// <summary>Still not read after the wait: the run goes on without saving and keeps trying.</summary>
    Unreadable,
}

/// <summary>The type a preference key was written with.</summary>
public enum PrefType
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One key and its value as a caller sees it; only the field of its type is meaningful.</summary>
public readonly record struct PrefEntry(string Key, PrefType Type, int Int, float Float, string? String)
{
    /// <summary>Writes the value into a store with its own type.</summary>
    public void WriteTo(IPrefsStore store)
    {
        switch (Type)
        {
            case PrefType.Int: store.SetInt(Key, Int); break;
            case PrefType.Float: store.SetFloat(Key, Float); break;
            default: store.SetString(Key, String ?? ""); break;
        }
    }
}

/// <summary>One stored value; only the field of its type is meaningful.</summary>
internal readonly struct PrefValue
{
    public readonly PrefType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private PrefValue(PrefType type, int i, float f, string? s) { Type = type; Int = i; Float = f; String = s; }
    public static PrefValue OfInt(int v) => new(PrefType.Int, v, 0f, null);
    public static PrefValue OfFloat(float v) => new(PrefType.Float, 0, v, null);
    public static PrefValue OfString(string v) => new(PrefType.String, 0, 0f, v);
}

/// <summary>The in-memory table both stores read from.</summary>
internal sealed class PrefTable
{
    public readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private Dictionary<string, PrefValue>? undo;
    private int depth;

    /// <summary>True while a batch runs.</summary>
    public bool InBatch => depth > 0;

    /// <summary>
    /// Runs a batch over the table: the values before it are kept, and put back if it throws.
    /// <paramref name="commit"/> runs once the outermost batch has finished.
    /// </summary>
    public void Batch(Action writes, Action commit, Action rollback)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (depth > 0)
        {
            writes();
            return;
        }
        undo = new Dictionary<string, PrefValue>(Values, StringComparer.Ordinal);
        depth = 1;
        try
        {
            writes();
        }
        catch
        {
            Values.Clear();
            foreach (var kv in undo) Values[kv.Key] = kv.Value;
            rollback();
            throw;
        }
        finally
        {
            depth = 0;
            undo = null;
        }
        commit();
    }

    public bool Has(string key) => key != null && Values.ContainsKey(key);

    public void CopyTo(List<PrefEntry> into)
    {
        int start = into.Count;
        foreach (var kv in Values) into.Add(new PrefEntry(kv.Key, kv.Value.Type, kv.Value.Int, kv.Value.Float, kv.Value.String));
        into.Sort(start, into.Count - start, Comparer<PrefEntry>.Create(static (a, b) => string.CompareOrdinal(a.Key, b.Key)));
    }

    public int GetInt(string key, int d) =>
        key != null && Values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? v.Int : d;

    public float GetFloat(string key, float d) =>
        key != null && Values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? v.Float : d;

    public string GetString(string key, string d) =>
        key != null && Values.TryGetValue(key, out var v) && v.Type == PrefType.String ? v.String! : d;
}
