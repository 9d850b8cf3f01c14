using System.Runtime.InteropServices;
using Serplex.Engine;

namespace Serplex.Desktop;

/// <summary>
/// Holds back what native code writes on stderr (Xlib prints a refusing server's reason there)
/// and shows it when disposed, unless discarded. The game's own lines are not held: the runtime
/// writes them through a handle of its own.
/// </summary>
internal sealed unsafe class HeldStderr : IDisposable
{
    private int saved = -1, hold = -1;

    public static HeldStderr Start()
    {
        var h = new HeldStderr();
        if (!OperatingSystem.IsLinux()) return h;
        string path = Path.Combine(Path.GetTempPath(), "serplex-stderr-" + Guid.NewGuid().ToString("N"));
        h.hold = open(path, 0x2 | 0x40 | 0x80, 0x180); // read-write, create, exclusive, 0600
        if (h.hold < 0) return h;
        _ = unlink(path);
        h.saved = dup(2);
        if (h.saved < 0 || dup2(h.hold, 2) < 0) h.Close();
        return h;
    }

    /// <summary>Puts stderr back and drops what was held.</summary>
    public void Discard() => Close();

    public void Dispose()
    {
        if (saved < 0) return;
        _ = dup2(saved, 2);
        long size = lseek(hold, 0, 2);
        if (size > 0 && size < 1 << 20)
        {
            var buf = new byte[size];
            lseek(hold, 0, 0);
            long n;
            fixed (byte* p = buf) n = read(hold, p, (nint)size);
            if (n > 0) { using var err = Console.OpenStandardError(); err.Write(buf, 0, (int)n); }
        }
        Close();
    }

    private void Close()
    {
        if (saved >= 0) { _ = dup2(saved, 2); _ = close(saved); saved = -1; }
        if (hold >= 0) { _ = close(hold); hold = -1; }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);
    [DllImport("libc")] private static extern int unlink(string path);
    [DllImport("libc")] private static extern int dup(int fd);
    [DllImport("libc")] private static extern int dup2(int fd, int to);
    [DllImport("libc")] private static extern int close(int fd);
    [DllImport("libc")] private static extern long lseek(int fd, long offset, int whence);
    [DllImport("libc")] private static extern long read(int fd, byte* buf, nint count);
}
