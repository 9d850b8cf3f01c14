using System.Globalization;
using System.Text;

namespace Serplex.Engine;

/// <summary>
/// Folds a storm of one warning or error into one line a second with a count: a store that fails
/// in a loop, or a request that fails every frame, cannot flood the terminal or fill the disk.
/// Lines that differ only in their numbers count as one. Debug and info lines pass unchanged.
/// Safe from any thread; the clock is in seconds.
/// </summary>
public sealed class LogFolding
{
    /// <summary>Seconds between two writes of one line.</summary>
    public const double Interval = 1.0;
    private const int MaxDistinct = 256;

    private sealed class Seen
    {
        public double Written;
        public int Folded;
        public LogEntry Last;
    }

    private readonly Action<LogEntry> emit;
    private readonly Func<double> clock;
    private readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private int folded;

    public LogFolding(Action<LogEntry> emit, Func<double> clock)
    {
        this.emit = emit;
        this.clock = clock;
    }

    public void Write(LogEntry entry)
    {
        if (entry.Level < LogSeverity.Warning) { emit(entry); return; }
        LogEntry? write = null;
        lock (gate)
        {
            double now = clock();
            string key = Key(entry);
            if (!seen.TryGetValue(key, out var s))
            {
                if (seen.Count >= MaxDistinct) FlushLocked(now, all: true, clear: true);
                seen[key] = new Seen { Written = now };
                write = entry;
            }
            else if (now - s.Written < Interval)
            {
                s.Folded++;
                s.Last = entry;
                folded++;
            }
            else
            {
                write = s.Folded > 0 ? WithCount(entry, s.Folded + 1, now - s.Written) : entry;
                folded -= s.Folded;
                s.Folded = 0;
                s.Written = now;
            }
        }
        if (write is { } w) emit(w);
    }

    /// <summary>Writes the count of every line folded for a second or more (each frame, and at the end with all).</summary>
    public void Flush(bool all = false)
    {
        if (Volatile.Read(ref folded) == 0) return;
        lock (gate) FlushLocked(clock(), all, clear: false);
    }

    private void FlushLocked(double now, bool all, bool clear)
    {
        foreach (var s in seen.Values)
        {
            if (s.Folded == 0 || (!all && now - s.Written < Interval)) continue;
            emit(WithCount(s.Last, s.Folded, now - s.Written));
            folded -= s.Folded;
            s.Folded = 0;
            s.Written = now;
        }
        if (clear) seen.Clear();
    }

    private static LogEntry WithCount(LogEntry e, int times, double seconds)
        => e with { Text = $"{e.Text} ({times.ToString(CultureInfo.InvariantCulture)} {(times == 1 ? "time" : "times")} in the last {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s)" };

    // Numbers change from one line of a storm to the next (frame, size, time): they do not make a new line.
    private static string Key(LogEntry e)
    {
        var b = new StringBuilder(e.Category.Length + Math.Min(e.Text.Length, 512) + 4).Append((int)e.Level).Append(e.Category).Append('|');
        bool inNumber = false;
        foreach (char c in e.Text.AsSpan(0, Math.Min(e.Text.Length, 512)))
        {
            bool digit = char.IsAsciiDigit(c);
            if (!digit) b.Append(c);
            else if (!inNumber) b.Append('#');
            inNumber = digit;
        }
        return b.ToString();
    }
}
