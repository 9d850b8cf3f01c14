/*
 * Wraps an in-memory store and passes every read, write and delete straight to it, while Load
 * reports Reading until the test sets another state. Values put in Inner beforehand act as the
 * saved ones, and they can be read through this store even while Load still says Reading.
 */
using Serplex.Engine;

namespace Serplex.Game.Tests.Services;

/// <summary>A store whose saved values come in when the test says (a file locked at start).</summary>
internal sealed class LateStore : IPrefsStore
{
    public readonly MemoryPrefsStore Inner = new();
    public PrefsLoad Load { get; set; } = PrefsLoad.Reading;
    public bool HasKey(string key) => Inner.HasKey(key);
    public int GetInt(string key, int defaultValue) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue) => Inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public void SetFloat(string key, float value) => Inner.SetFloat(key, value);
    public void SetString(string key, string value) => Inner.SetString(key, value);
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    public void DeleteAll() => Inner.DeleteAll();
    /// <summary>
    /// Nothing is left to do here, because each setter has already reached Inner.
    /// </summary>
    public void Save() { }
    public void Batch(Action writes) => Inner.Batch(writes);
}
