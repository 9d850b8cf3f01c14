using StbImageSharp;

namespace Serplex.Desktop;

/// <summary>Checks a screenshot: it must exist, decode as an image and not be one flat colour.</summary>
public static class PngCheck
{
    /// <summary>Null when the picture passes, else why it fails (one line).</summary>
    public static string? Problem(string file)
    {
        if (!File.Exists(file)) return $"{file}: missing";
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{file}: cannot be read ({e.Message})"; }
        return Problem(bytes, file);
    }

    public static string? Problem(byte[] bytes, string name)
    {
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { return $"{name}: not a readable picture ({e.Message})"; }
        if (img.Width <= 0 || img.Height <= 0) return $"{name}: empty picture";
        var d = img.Data;
        var colours = new HashSet<uint>();
        for (int i = 0; i + 3 < d.Length && colours.Count < 16; i += 4)
            colours.Add((uint)(d[i] | d[i + 1] << 8 | d[i + 2] << 16 | d[i + 3] << 24));
        if (colours.Count < 2) return $"{name}: the whole {img.Width}x{img.Height} picture is one colour";
        return null;
    }

    /// <summary>Width, height and how many distinct colours (up to a cap) a picture has, for the log.</summary>
    public static string Describe(string file)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<uint>();
        var d = img.Data;
        for (int i = 0; i + 3 < d.Length && colours.Count < 100000; i += 4)
            colours.Add((uint)(d[i] | d[i + 1] << 8 | d[i + 2] << 16));
        return $"{img.Width}x{img.Height}, {(colours.Count >= 100000 ? "100000+" : colours.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours";
    }
}
