/*
 * Keeps preferences in a PrefTable that lasts only as long as the object; writes replace table
 * entries directly, so the next read sees them.
 */
namespace Serplex.Engine;

/// <summary>Preferences that live as long as the object: tests, and the fallback when the file cannot be used.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    private readonly PrefTable table = new();

    public int Count => table.Values.Count;
    public bool HasKey(string key) => table.Has(key);
    public void CopyEntries(List<PrefEntry> into) => table.CopyTo(into);
    public int GetInt(string key, int defaultValue) => table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => table.GetString(key, defaultValue);

    /// <summary>
    /// Replaces value and type together: after SetInt("a", 1), GetFloat("a", 2f) returns 2.
    /// </summary>
    public void SetInt(string key, int value) => table.Values[Check(key)] = PrefValue.OfInt(value);
    public void SetFloat(string key, float value) => table.Values[Check(key)] = PrefValue.OfFloat(value);
    public void SetString(string key, string value) => table.Values[Check(key)] = PrefValue.OfString(value ?? "");
    /// <summary>
    /// Dictionary.Remove throws on null, so a null key is skipped here, while the setters reject
    /// it.
    /// </summary>
    public void DeleteKey(string key) { if (key != null) table.Values.Remove(key); }
    public void DeleteAll() => table.Values.Clear();
    public void Save() { }
    /// <summary>
    /// Both callbacks are empty: no file needs writing, and the table restores its old values
    /// itself before calling rollback.
    /// </summary>
    public void Batch(Action writes) => table.Batch(writes, static () => { }, static () => { });

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
