namespace Serplex.Engine;

/// <summary>How much a log line matters: the terminal shows Info and up, the log file everything.</summary>
public enum LogSeverity
{
    /// <summary>Diagnostic chatter of the game's systems (ad retries, page steps): the file only.</summary>
    Debug,
    /// <summary>The game's own lines a player at the terminal wants (start, close, a saved screenshot).</summary>
    Info,
    Warning,
    Error,
}
