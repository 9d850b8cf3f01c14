namespace Serplex.Engine;

/// <summary>One log line with its level and category.</summary>
public readonly record struct LogEntry(LogLevel Level, string Category, string Text)
{
    /// <summary>The level as the log file writes it, all the same width.</summary>
    public string LevelTag => Level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
