using System.Globalization;
using System.Text;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Every frame's time, for finding hitches by hand (a share, a scene load): set SERPLEX_FRAME_LOG to
/// a file and the game writes one line per frame there when it closes: the time of day the frame
/// began, its work and its whole length in milliseconds. Nothing is written during play.
/// </summary>
public sealed class FrameLog
{
    /// <summary>The variable that names the file.</summary>
    public const string Variable = "SERPLEX_FRAME_LOG";

    private readonly string path;
    private readonly List<(long StartTicks, float WorkMs, float FrameMs)> frames = new(1 << 16);

    private FrameLog(string path) => this.path = path;

    /// <summary>The log the environment asks for, or null.</summary>
    public static FrameLog? FromEnvironment()
    {
        string? file = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(file) ? null : new FrameLog(Path.GetFullPath(file));
    }

    public void Record(DateTime started, double workSeconds, double frameSeconds)
        => frames.Add((started.Ticks, (float)(workSeconds * 1000.0), (float)(frameSeconds * 1000.0)));

    /// <summary>Writes the file; the line that says where, or why not.</summary>
    public string Save()
    {
        var o = new StringBuilder(frames.Count * 32);
        foreach (var (t, work, frame) in frames)
            o.Append(new DateTime(t).ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ')
             .Append(work.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ')
             .Append(frame.ToString("0.00", CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            File.WriteAllText(path, o.ToString());
            return $"frame log: {frames.Count} frames in {Printable.Of(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"frame log: could not write {Printable.Of(path)} ({Printable.Of(e.Message)})";
        }
    }
}
