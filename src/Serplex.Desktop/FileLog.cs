using System.Runtime.InteropServices;
using System.Text;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// The game's log on disk: one line per event in the data folder's logs/serplex.log, rolled over to
/// serplex.1.log ... when it grows past a size, so a long session never fills the disk. Each line
/// is appended whole in one write at the end of the file as it is then, so two copies of the game
/// on one folder never overwrite or tear each other's lines, and a line written after a roll goes
/// to the new file. A line that cannot be written (disk full, folder gone) is counted, and the
/// count is written once the file takes lines again.
/// </summary>
public sealed class FileLog : IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly int keep;
    private readonly object gate = new();
    private int dropped;

    public FileLog(string folder, long maxBytes = 1 << 20, int keep = 3)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "serplex.log");
        this.maxBytes = maxBytes;
        this.keep = keep;
    }

    public string FilePath => path;

    /// <summary>Lines lost since the file last took one.</summary>
    public int Dropped { get { lock (gate) return dropped; } }

    /// <summary>Appends one line; never throws. Safe from any thread.</summary>
    public void Write(string line)
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
        lock (gate)
        {
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length >= maxBytes) Roll();
                if (dropped > 0)
                {
                    Append(Encoding.UTF8.GetBytes($"{stamp}log: {dropped} lines could not be written to this file\n"));
                    dropped = 0;
                }
                Append(Encoding.UTF8.GetBytes(stamp + Printable.Line(line) + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or vanished disk costs the line, never the game; the next line tries again.
                dropped++;
            }
        }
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

    private unsafe void Append(byte[] bytes)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            fs.Write(bytes);
            return;
        }
        // The runtime's append mode keeps its own position; the system's places every write at the
        // end of the file as it is at that moment.
        int fd = open(path, OpenFlags(), 0x1A4); // rw-r--r--
        if (fd < 0) throw new IOException($"cannot open {path} (error {Marshal.GetLastPInvokeError()})");
        try
        {
            long n;
            fixed (byte* p = bytes) n = write(fd, p, bytes.Length);
            if (n != bytes.Length) throw new IOException($"cannot write {path} (error {Marshal.GetLastPInvokeError()})");
        }
        finally { close(fd); }
    }

    // Write only, create, append, close on exec: the numbers differ between the two systems.
    private static int OpenFlags() => OperatingSystem.IsMacOS() ? 0x1 | 0x200 | 0x8 | 0x1000000 : 0x1 | 0x40 | 0x400 | 0x80000;

    public void Dispose() { }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern unsafe nint write(int fd, byte* buf, nint count);
    [DllImport("libc")] private static extern int close(int fd);
}
