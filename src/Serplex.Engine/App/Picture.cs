using StbImageSharp;

namespace Serplex.Engine;

/// <summary>
/// A picture in memory: RGBA bytes, rows from the top. A renderer shows it by <see cref="Key"/> and
/// uploads it again when <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    private static int nextId;

    public Picture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[checked(width * height * 4)];
        if (Rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size", nameof(rgba));
        Key = "picture:" + Interlocked.Increment(ref nextId);
        lock (live)
        {
            // Forgotten pictures are dropped now and then, so the table stays as small as the live set.
            if (live.Count >= pruneAt)
            {
                foreach (var k in live.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList()) live.Remove(k);
                pruneAt = Math.Max(64, live.Count * 2);
            }
            live[Key] = new WeakReference<Picture>(this);
        }
    }

    private static readonly Dictionary<string, WeakReference<Picture>> live = new(StringComparer.Ordinal);
    private static int pruneAt = 64;

    /// <summary>The picture with this key while anything still holds it, else null (how a renderer finds it).</summary>
    public static Picture? Find(string? key)
    {
        if (key == null || !key.StartsWith("picture:", StringComparison.Ordinal)) return null;
        lock (live) return live.TryGetValue(key, out var w) && w.TryGetTarget(out var p) ? p : null;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Sprite key a renderer knows this picture by.</summary>
    public string Key { get; }
    /// <summary>Moves on whenever the pixels change (<see cref="Apply"/>).</summary>
    public int Version { get; private set; }

    /// <summary>Tells renderers the pixels changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    /// <summary>The PNG file of this picture.</summary>
    public byte[] EncodeToPNG() => Png.Encode(this);
}

/// <summary>PNG files to and from pictures.</summary>
public static class Png
{
    /// <summary>Largest picture decoded, in pixels per side: a tiny file can claim a huge size.</summary>
    public const int MaxSide = 8192;

    /// <summary>The PNG file of a picture (see <see cref="PngEncoder"/>); safe off the game thread.</summary>
    public static byte[] Encode(Picture p) => PngEncoder.Encode(p);

    /// <summary>Decodes a PNG (or another common picture format); null with a reason when it cannot.</summary>
    public static Picture? Decode(byte[]? bytes, out string? error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0) { error = "empty"; return null; }
        try
        {
            using (var ms = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(ms);
                if (info == null) { error = "not a picture"; return null; }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
                {
                    error = $"picture size {info.Value.Width}x{info.Value.Height} out of range";
                    return null;
                }
            }
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Picture(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            error = "not a picture: " + e.Message;
            return null;
        }
    }

    public static Picture? Decode(byte[]? bytes) => Decode(bytes, out _);

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> b) =>
        b.Length >= 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A;
}

/// <summary>Reads what is on screen. Called after the frame has been drawn (an end-of-frame wait).</summary>
public interface IScreenCapture
{
    /// <summary>The screen as a picture of <paramref name="width"/> x <paramref name="height"/>, or null when it cannot be read.</summary>
    Picture? Capture(int width, int height);
}

/// <summary>Headless stand-in: a picture of the asked size with a simple gradient, so an encoded
/// capture is a real, non-flat PNG.</summary>
public sealed class GeneratedScreenCapture : IScreenCapture
{
    public int Captures { get; private set; }

    public Picture? Capture(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        Captures++;
        var p = new Picture(width, height);
        var d = p.Rgba;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                d[i] = (byte)(x * 255 / width);
                d[i + 1] = (byte)(y * 255 / height);
                d[i + 2] = 96;
                d[i + 3] = 255;
            }
        p.Apply();
        return p;
    }
}

/// <summary>Screen capture of the current world.</summary>
public static class ScreenCapture
{
    /// <summary>The whole screen as a picture; call it after the frame is drawn. Null when it cannot be read.</summary>
    public static Picture? CaptureScreenshotAsTexture()
    {
        var w = World.Current;
        try { return w.App.ScreenCapture.Capture(w.ScreenWidth, w.ScreenHeight); }
        catch (Exception e)
        {
            w.LogError("screen capture failed: " + e.Message);
            return null;
        }
    }
}
