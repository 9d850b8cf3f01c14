namespace Serplex.Engine;

/// <summary>Log lines of the current world: normal and error lines, nothing more.</summary>
public static class Debug
{
    public static void Log(object? message) => World.Current.Log(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => World.Current.Log(message?.ToString() ?? "Null");
    public static void LogError(object? message) => World.Current.LogError(message?.ToString() ?? "Null");
}

/// <summary>Process-wide statics of the engine and the game register a reset here; a new host runs them all.</summary>
public static class EngineStatics
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var r in copy) r();
    }
}
