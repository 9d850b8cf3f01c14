namespace Serplex.Engine;

/// <summary>
/// The player's preferences in the current world (see <see cref="IPrefsStore"/> for the rules:
/// one type per key, a read of another type or of a missing key returns the default).
/// </summary>
public static class PlayerPrefs
{
    private static IPrefsStore S => World.Current.Prefs;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    /// <summary>Several writes as one change (a purchase, a level-up): all of them are kept or none.</summary>
    public static void Batch(Action writes) => S.Batch(writes);
    /// <summary>Whether the saved values are known yet; first-run offers wait for <see cref="PrefsLoad.Ready"/>.</summary>
    public static PrefsLoad Load => S.Load;
}
