using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// Everything besides the player's input that decides a match, taken just before its scene is built:
/// the generator, the clocks, the screen, the session's statics and a copy of the preferences.
/// </summary>
public sealed class MatchStart
{
    public (uint X, uint Y, uint Z, uint W) Random;
    public double Time, UnscaledTime, FixedTime;
    public int FrameCount;
    public float TimeScale = 1f, FixedDeltaTime = 0.02f;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public bool HasMouse;
    /// <summary>The session's statics by name (flags as 0 / 1).</summary>
    public readonly List<KeyValuePair<string, int>> Statics = new();
    public readonly List<PrefEntry> Prefs = new();

    // Left out of a recording: who the player's device is, and anything that reads like a secret.
    private static bool Private(string key) =>
        key == AppState.DeviceIdKey || key == PrefKeys.OwnerSecret.Name || key.StartsWith(PrefKeys.HistoryPrefix, StringComparison.Ordinal) ||
        key.Contains("secret", StringComparison.OrdinalIgnoreCase) || key.Contains("owner", StringComparison.OrdinalIgnoreCase) ||
        key.Contains("token", StringComparison.OrdinalIgnoreCase);

    public static MatchStart Capture(World world)
    {
        var t = world.Time;
        var s = new MatchStart
        {
            Random = world.Random.State,
            Time = t.Time,
            UnscaledTime = t.UnscaledTime,
            FixedTime = t.FixedTime,
            FrameCount = t.FrameCount,
            TimeScale = t.TimeScale,
            FixedDeltaTime = t.FixedDeltaTime,
            ScreenWidth = world.ScreenWidth,
            ScreenHeight = world.ScreenHeight,
            HasMouse = world.App.HasMouse,
        };
        foreach (var (name, get, _) in StaticFields) s.Statics.Add(new(name, get()));
        var all = new List<PrefEntry>();
        world.Prefs.CopyEntries(all);
        foreach (var e in all) if (!Private(e.Key)) s.Prefs.Add(e);
        return s;
    }

    /// <summary>Puts a fresh world where the recorded one stood; the preferences go into <paramref name="prefs"/>.</summary>
    public void Apply(World world, IPrefsStore prefs)
    {
        foreach (var e in Prefs) e.WriteTo(prefs);
        var t = world.Time;
        t.Time = Time;
        t.UnscaledTime = UnscaledTime;
        t.FixedTime = FixedTime;
        t.FrameCount = FrameCount;
        t.TimeScale = TimeScale;
        t.FixedDeltaTime = FixedDeltaTime;
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        world.App.HasMouse = HasMouse;
        world.Random.State = Random;
        foreach (var kv in Statics)
            foreach (var (name, _, set) in StaticFields)
                if (name == kv.Key) set(kv.Value);
    }

    /// <summary>The session's statics a match reads as it starts (the menu sets them).</summary>
    internal static readonly (string Name, Func<int> Get, Action<int> Set)[] StaticFields =
    [
        ("levelNumber", () => GameManagerSerplex.levelNumber, v => GameManagerSerplex.levelNumber = v),
        ("selectedSnakeIndex", () => GameManagerSerplex.selectedSnakeIndex, v => GameManagerSerplex.selectedSnakeIndex = v),
        ("myPlayerMass", () => GameManagerSerplex.myPlayerMass, v => GameManagerSerplex.myPlayerMass = v),
        ("startWithBigSize", () => Flag(GameManagerSerplex.startWithBigSize), v => GameManagerSerplex.startWithBigSize = v != 0),
        ("cameFromPlayArea", () => Flag(GameManagerSerplex.cameFromPlayArea), v => GameManagerSerplex.cameFromPlayArea = v != 0),
        ("isOfflineMode", () => Flag(GameManagerSerplex.isOfflineMode), v => GameManagerSerplex.isOfflineMode = v != 0),
        ("isForceOfflineMode", () => Flag(GameManagerSerplex.isForceOfflineMode), v => GameManagerSerplex.isForceOfflineMode = v != 0),
        ("isBattleMode", () => Flag(GameManagerSerplex.isBattleMode), v => GameManagerSerplex.isBattleMode = v != 0),
        ("challengeModeType", () => GameManagerSerplex.challengeModeType, v => GameManagerSerplex.challengeModeType = v),
        ("joyStickType", () => GameManagerSerplex.joyStickType, v => GameManagerSerplex.joyStickType = v),
        ("ShowVideoInResultPage", () => Flag(GameManagerSerplex.ShowVideoInResultPage), v => GameManagerSerplex.ShowVideoInResultPage = v != 0),
        ("computerSnakesSpawned", () => Population.computerSnakesSpawned, v => Population.computerSnakesSpawned = v),
        ("computerRespawns", () => Population.computerRespawns, v => Population.computerRespawns = v),
    ];

    private static int Flag(bool b) => b ? 1 : 0;

    /// <summary>The mode the statics describe, in the command line's words.</summary>
    public string Mode
    {
        get
        {
            int Get(string n) { foreach (var kv in Statics) if (kv.Key == n) return kv.Value; return 0; }
            if (Get("isBattleMode") != 0) return "battle";
            if (Get("challengeModeType") != 0) return "challenge";
            return Get("isForceOfflineMode") != 0 ? "online" : "ai";
        }
    }
}
