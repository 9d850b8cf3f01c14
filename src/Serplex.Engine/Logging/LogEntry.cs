namespace Serplex.Engine;

/// <summary>One log line with its level and category.</summary>
public readonly record struct LogEntry(LogSeverity Level, string Category, string Text)
{
    /// <summary>The level as the log file writes it, all the same width.</summary>
    public string LevelTag => Level switch
    {
        LogSeverity.Debug => "DEBUG",
        LogSeverity.Info => "INFO ",
        LogSeverity.Warning => "WARN ",
        _ => "ERROR",
    };
}
