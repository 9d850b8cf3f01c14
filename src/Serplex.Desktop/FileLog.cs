using System.Text;

namespace Serplex.Desktop;

/// <summary>
/// The game's log on disk: one line per event in the data folder's logs/serplex.log, rolled over to
/// serplex.1.log ... when it grows past a size, so a long session never fills the disk.
/// </summary>
public sealed class FileLog : IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private StreamWriter? writer;

    public FileLog(string folder, long maxBytes = 1 << 20, int keep = 3)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "serplex.log");
        this.maxBytes = maxBytes;
        this.keep = keep;
        Open();
    }

    public string FilePath => path;

    public void Write(string line)
    {
        if (writer == null) return;
        try
        {
            writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteLine(line);
            if (writer.BaseStream.Length >= maxBytes) { writer.Dispose(); writer = null; Roll(); Open(); }
        }
        catch (IOException) { writer = null; } // a full or vanished disk costs the log, never the game
    }

    private void Open()
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length >= maxBytes) Roll();
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { writer = null; }
    }

    private void Roll()
    {
        string Old(int i) => Path.Combine(Path.GetDirectoryName(path)!, $"serplex.{i}.log");
        try
        {
            if (File.Exists(Old(keep))) File.Delete(Old(keep));
            for (int i = keep - 1; i >= 1; i--)
                if (File.Exists(Old(i))) File.Move(Old(i), Old(i + 1));
            if (File.Exists(path)) File.Move(path, Old(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
