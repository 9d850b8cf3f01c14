namespace Serplex.Desktop;

/// <summary>
/// The painted pictures kept in the data folder, so a start after the first loads them instead of
/// painting them again. One folder per build of the game (a new build may paint differently); the
/// pictures are numbered in the order the art paints them and stored as raw RGBA. A missing, short
/// or unreadable file is painted again; a folder that cannot be written leaves the game painting.
/// </summary>
internal sealed class ArtCache
{
    private readonly string? folder;
    private int next;

    /// <summary>Pictures found in the folder and pictures painted (and stored) this start.</summary>
    public int Loaded { get; private set; }
    public int Painted { get; private set; }

    /// <summary>A cache under root (null: none, everything is painted).</summary>
    public ArtCache(string? root)
    {
        if (root == null) return;
        string build = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        folder = Path.Combine(root, build);
        try
        {
            // Pictures of other builds are of no more use.
            if (Directory.Exists(root))
                foreach (var old in Directory.EnumerateDirectories(root))
                    if (!string.Equals(Path.GetFileName(old), build, StringComparison.Ordinal)) Directory.Delete(old, recursive: true);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The next picture's pixels when the folder has them (exactly w x h x 4 bytes), else null.</summary>
    public byte[]? Next(int w, int h, out string? file)
    {
        file = folder == null ? null : Path.Combine(folder, $"{next:D3}-{w}x{h}.rgba");
        next++;
        if (file == null) return null;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length != (long)w * h * 4) return null;
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length != w * h * 4) return null;
            Loaded++;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps a freshly painted picture; written aside and moved in, so a half-written file is never read.</summary>
    public void Keep(string? file, ReadOnlySpan<byte> pixels)
    {
        Painted++;
        if (file == null) return;
        string aside = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            using (var f = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None)) f.Write(pixels);
            File.Move(aside, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(aside); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
