using System.Diagnostics;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Where the window's log lines go: every line to the log file with its level and category, the
/// game's own lines, warnings and errors to the terminal (every line with --verbose). A storm of
/// one warning or error is folded into one line a second with a count. Control characters reach
/// neither the terminal nor the file, and a line is at most 4 KB. Safe from any thread.
/// </summary>
public sealed class HostLog : IDisposable
{
    private readonly FileLog? file;
    private readonly TextWriter terminal;
    private readonly LogSeverity terminalLevel;
    private readonly LogFolding folding;
    private readonly object terminalGate = new();

    /// <param name="folder">the log file's folder (null: the terminal only)</param>
    /// <param name="clock">seconds, for the storm folding (null: the wall clock)</param>
    public HostLog(string? folder, bool verbose, TextWriter terminal, Func<double>? clock = null)
    {
        this.terminal = terminal;
        terminalLevel = verbose ? LogSeverity.Debug : LogSeverity.Info;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        folding = new LogFolding(Emit, clock);
        if (folder == null) return;
        try { file = new FileLog(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Emit(new LogEntry(LogSeverity.Warning, LogCategory.Host, $"log: cannot write in {Printable.Of(folder)} ({Printable.Of(e.Message)}), logging to the terminal only"));
        }
    }

    /// <summary>The log file (null when there is none).</summary>
    public FileLog? File => file;

    public void Write(LogSeverity level, string category, string text) => folding.Write(new LogEntry(level, category, text));

    public void Write(LogEntry entry) => folding.Write(entry);

    /// <summary>Writes the counts of storms that have gone on for a second (once a frame).</summary>
    public void Tick() => folding.Flush();

    private void Emit(LogEntry e)
    {
        if (e.Level >= terminalLevel)
            lock (terminalGate) terminal.WriteLine(Printable.Line(e.Text));
        file?.Write(e);
    }

    /// <summary>Writes what is folded or queued, then closes the file.</summary>
    public void Dispose()
    {
        folding.Flush(all: true);
        file?.Dispose();
    }
}
