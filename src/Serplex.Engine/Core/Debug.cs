namespace Serplex.Engine;

/// <summary>Log lines of the current world, with a level and the part of the game they come from.</summary>
public static class Debug
{
    public static void Log(object? message) => World.Current.Log(LogSeverity.Info, LogCategory.Game, Text(message));
    public static void LogWarning(object? message) => World.Current.Log(LogSeverity.Warning, LogCategory.Game, Text(message));
    public static void LogError(object? message) => World.Current.Log(LogSeverity.Error, LogCategory.Game, Text(message));

    /// <summary>A diagnostic line: kept in the log file, shown on the terminal only with --verbose.</summary>
    public static void LogDebug(string category, object? message) => World.Current.Log(LogSeverity.Debug, category, Text(message));

    private static string Text(object? message) => message?.ToString() ?? "Null";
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
