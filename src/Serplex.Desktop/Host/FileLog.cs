using System.Runtime.InteropServices;
using System.Text;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// The game's log on disk: one line per event in the data folder's logs/serplex.log, rolled over to
/// serplex.1.log ... when it grows past a size, so a long session never fills the disk.
/// Lines are queued and written by a thread of their own, so a slow or full disk never holds a frame.
/// Each line is appended whole in one write at the end of the file as it is then, so two copies of
/// the game on one folder never overwrite or tear each other's lines, and a line written after a roll
/// goes to the new file. The roll is made under a lock file the copies share, once: a copy that waited
/// for the lock finds the file already small. A line cut short (disk full, a copy killed mid-write) is
/// ended before the next one is written. A line that cannot be written is counted, and the count is
/// written once the file takes lines again.
/// </summary>
public sealed class FileLog : IDisposable
{
    /// <summary>Lines waiting for the disk before new ones are counted as lost.</summary>
    public const int MaxQueued = 4096;

    private readonly string path, lockPath;
    private readonly long maxBytes;
    private readonly int keep;
    private readonly object gate = new();
    // A line waits as its parts and time; the writer thread makes its bytes, so logging costs the
    // game's frame no allocation.
    private readonly record struct Pending(DateTime At, string? Tag, string? Category, string Text);
    private readonly Queue<Pending> queue = new(256);
    private readonly Thread writer;
    private int dropped, writing;
    private bool stopping;

    public FileLog(string folder, long maxBytes = 1 << 20, int keep = 3)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "serplex.log");
        lockPath = path + ".lock";
        this.maxBytes = maxBytes;
        this.keep = keep;
        writer = new Thread(WriteQueued) { IsBackground = true, Name = "log file" };
        writer.Start();
    }

    public string FilePath => path;

    /// <summary>Lines lost since the file last took one.</summary>
    public int Dropped { get { lock (gate) return dropped; } }

    /// <summary>Queues one line, escaped and cut to one line of at most 4 KB; never throws or waits. Safe from any thread.</summary>
    public void Write(string line) => Queue(new Pending(DateTime.Now, null, null, line));

    /// <summary>Queues an entry as "LEVEL category: text", as <see cref="Write(string)"/> does a line.</summary>
    public void Write(in LogEntry entry) => Queue(new Pending(DateTime.Now, entry.LevelTag, entry.Category, entry.Text));

    private void Queue(Pending line)
    {
        lock (gate)
        {
            if (stopping) return;
            if (queue.Count >= MaxQueued) { dropped++; return; }
            queue.Enqueue(line);
            Monitor.PulseAll(gate);
        }
    }

    private static byte[] Bytes(in Pending p)
    {
        string stamp = p.At.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
        string line = p.Tag != null ? $"{stamp}{p.Tag} {p.Category}: {p.Text}" : stamp + p.Text;
        return Encoding.UTF8.GetBytes(Printable.Line(line, Printable.MaxLineBytes - 1) + "\n");
    }

    /// <summary>Waits (at most the given time) until every line queued so far is on disk or counted as lost.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (gate)
        {
            while (queue.Count > 0 || writing > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    private void WriteQueued()
    {
        while (true)
        {
            Pending line;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                line = queue.Dequeue();
                writing++;
            }
            try { WriteOne(Bytes(line)); }
            finally
            {
                lock (gate) { writing--; Monitor.PulseAll(gate); }
            }
        }
    }

    private void WriteOne(byte[] line)
    {
        try
        {
            if (SizeOf(path) >= maxBytes) RollOnce();
            int lost;
            lock (gate) lost = dropped;
            if (lost > 0)
            {
                string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
                Append(Encoding.UTF8.GetBytes($"{stamp}log: {lost} lines could not be written to this file\n"));
                lock (gate) dropped -= lost;
            }
            Append(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or vanished disk costs the line, never the game; the next line tries again.
            lock (gate) dropped++;
        }
    }

    /// <summary>How long a copy waits for another copy's roll before it writes on without rolling.</summary>
    private static readonly TimeSpan RollWait = TimeSpan.FromSeconds(2);

    private void RollOnce()
    {
        using var held = TakeRollLock();
        if (held == null) return;
        // Another copy may have rolled while this one waited: then the file is small again.
        if (SizeOf(path) < maxBytes) return;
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

    // Another copy may roll the file away between any two looks at it.
    private static long SizeOf(string file)
    {
        var info = new FileInfo(file);
        try { return info.Exists ? info.Length : 0; }
        catch (FileNotFoundException) { return 0; }
    }

    // An open with no sharing is a lock every copy of the game sees (on Linux and macOS the runtime
    // takes an exclusive advisory lock for it), and the system drops it if a copy dies holding it.
    private FileStream? TakeRollLock()
    {
        var until = DateTime.UtcNow + RollWait;
        while (true)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(2); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    private unsafe void Append(byte[] bytes)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            bool open = fs.Length > 0 && fs.Seek(-1, SeekOrigin.End) >= 0 && fs.ReadByte() != '\n';
            fs.Seek(0, SeekOrigin.End);
            if (open) fs.WriteByte((byte)'\n');
            fs.Write(bytes);
            return;
        }
        // The runtime's append mode keeps its own position; the system's places every write at the
        // end of the file as it is at that moment.
        int fd = open(path, OpenFlags(), 0x1A4); // rw-r--r--
        if (fd < 0) throw new IOException($"cannot open {path} (error {Marshal.GetLastPInvokeError()})");
        try
        {
            // Copies take turns at the end of the file, so none sees another's line half-way through
            // its write; a line left without its end (disk full, a copy killed in the middle) gets
            // one first, so this line starts a line of its own.
            _ = flock(fd, LockExclusive);
            long size = lseek(fd, 0, 2);
            byte last = (byte)'\n';
            if (size > 0 && pread(fd, &last, 1, size - 1) != 1) last = (byte)'\n';
            ReadOnlySpan<byte> data = bytes;
            byte[]? joined = null;
            if (last != '\n')
            {
                joined = new byte[bytes.Length + 1];
                joined[0] = (byte)'\n';
                bytes.CopyTo(joined, 1);
                data = joined;
            }
            long n;
            fixed (byte* p = data) n = write(fd, p, data.Length);
            if (n != data.Length) throw new IOException($"cannot write {path} (error {Marshal.GetLastPInvokeError()})");
        }
        finally { _ = close(fd); } // closing drops the turn
    }

    // Read and write (to see the file's last byte), create, append, close on exec: the numbers
    // differ between the two systems.
    private static int OpenFlags() => OperatingSystem.IsMacOS() ? 0x2 | 0x200 | 0x8 | 0x1000000 : 0x2 | 0x40 | 0x400 | 0x80000;

    /// <summary>Writes what is queued (waiting a few seconds at most), then stops the writer.</summary>
    public void Dispose()
    {
        Flush();
        lock (gate) { stopping = true; Monitor.PulseAll(gate); }
        writer.Join(TimeSpan.FromSeconds(1));
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] private static extern unsafe nint write(int fd, byte* buf, nint count);
    [DllImport("libc", SetLastError = true)] private static extern unsafe nint pread(int fd, byte* buf, nint count, long offset);
    [DllImport("libc", SetLastError = true)] private static extern long lseek(int fd, long offset, int whence);
    [DllImport("libc")] private static extern int close(int fd);
    [DllImport("libc")] private static extern int flock(int fd, int operation);
    private const int LockExclusive = 2;
}
