using Serplex.Engine;
using StbImageSharp;

namespace Serplex.Desktop;

/// <summary>Checks a screenshot: it must exist, decode as an image and not be one flat colour.</summary>
public static class PngCheck
{
    /// <summary>Largest file read: a 4K screenshot is well under this.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Largest picture decoded, in pixels per side: a small file can claim a huge picture
    /// (a 1 MB file of 16000 x 16000 would take 1 GB to decode), so the size is read from the header first.</summary>
    public const int MaxSide = 8192;

    /// <summary>Null when the picture passes, else why it fails (one line).</summary>
    public static string? Problem(string file) => Read(file, out var bytes, out var name) ?? Problem(bytes!, name);

    /// <summary>
    /// Reads the file if it is a plain file of a sane size. A device, a pipe or a folder is refused
    /// without being opened: reading one could hang or never end. Those, and anything the system
    /// reports as empty, show a length of zero.
    /// </summary>
    public static string? Read(string file, out byte[]? bytes, out string name)
    {
        bytes = null;
        name = Printable.Of(file);
        if (Directory.Exists(file)) return $"{name}: is a folder, not a picture";
        var info = new FileInfo(file);
        if (!info.Exists) return $"{name}: missing";
        if (info.Length == 0) return $"{name}: empty, or not a plain file";
        if (info.Length > MaxBytes) return $"{name}: {info.Length} bytes, more than a screenshot can be ({MaxBytes} bytes)";
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The file may grow while it is read: never read past the limit.
            var buf = new byte[info.Length];
            int n = 0;
            while (n < buf.Length)
            {
                int got = fs.Read(buf, n, buf.Length - n);
                if (got == 0) break;
                n += got;
            }
            bytes = n == buf.Length ? buf : buf[..n];
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{name}: cannot be read ({Printable.Of(e.Message)})"; }
    }

    public static string? Problem(byte[] bytes, string name)
    {
        if (SizeProblem(bytes, name) is string tooBig) return tooBig;
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { return $"{name}: not a readable picture ({Printable.Of(e.Message)})"; }
        if (img.Width <= 0 || img.Height <= 0) return $"{name}: empty picture";
        var d = img.Data;
        var colours = new HashSet<uint>();
        for (int i = 0; i + 3 < d.Length && colours.Count < 16; i += 4)
            colours.Add((uint)(d[i] | d[i + 1] << 8 | d[i + 2] << 16 | d[i + 3] << 24));
        if (colours.Count < 2) return $"{name}: the whole {img.Width}x{img.Height} picture is one colour";
        return null;
    }

    /// <summary>Null when the header's size is one the check decodes, else why not.</summary>
    private static string? SizeProblem(byte[] bytes, string name)
    {
        ImageInfo? info;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(ms);
        }
        catch (Exception e) { return $"{name}: not a readable picture ({Printable.Of(e.Message)})"; }
        if (info is not { } i) return $"{name}: not a readable picture";
        if (i.Width <= 0 || i.Height <= 0) return $"{name}: empty picture";
        if (i.Width > MaxSide || i.Height > MaxSide)
            return $"{name}: the picture says it is {i.Width}x{i.Height}, more than {MaxSide}x{MaxSide}; not decoded";
        return null;
    }

    /// <summary>Width, height and how many distinct colours (up to a cap) a picture has, for the log.</summary>
    public static string Describe(byte[] bytes)
    {
        var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<uint>();
        var d = img.Data;
        for (int i = 0; i + 3 < d.Length && colours.Count < 100000; i += 4)
            colours.Add((uint)(d[i] | d[i + 1] << 8 | d[i + 2] << 16));
        return $"{img.Width}x{img.Height}, {(colours.Count >= 100000 ? "100000+" : colours.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours";
    }
}
