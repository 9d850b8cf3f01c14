using System.Runtime.CompilerServices;

namespace Serplex.Server;

/// <summary>
/// Screenshots as ID.png in one folder, the owner's hash beside each as ID.owner. An upload is
/// written to a .part file in the same folder and renamed into place, so a reader never sees half a
/// picture and nothing goes through the temporary folder. For one copy of the server: a starting
/// copy removes every .part file it finds.
/// </summary>
public sealed class FolderPictureStore : IPictureStore
{
    private const string PartSuffix = ".part", OwnerSuffix = ".owner";
    private readonly string root;

    public FolderPictureStore(string folder)
    {
        // Absolute and without a trailing separator, so the inside-the-folder check holds for "DIR/" too.
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    public string Folder => root;

    public string Describe() => "screenshots in " + root;

    public Task PrepareAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(root);
        // Left by a copy that was killed in the middle of an upload: part files, and an owner
        // written just before its picture.
        var leftovers = Directory.EnumerateFiles(root, "*" + PartSuffix)
            .Concat(Directory.EnumerateFiles(root, "*" + OwnerSuffix).Where(o => !File.Exists(o[..^OwnerSuffix.Length] + ".png")));
        foreach (var file in leftovers.ToList())
            try { File.Delete(file); }
            catch (IOException) { }
        return Task.CompletedTask;
    }

    public Task CheckAsync(CancellationToken ct) =>
        Directory.Exists(root) ? Task.CompletedTask : throw new DirectoryNotFoundException("the uploads folder is gone");

    private string PathOf(string id, string suffix)
    {
        if (!SerplexServer.IsId(id)) throw new ArgumentException("not an identifier", nameof(id));
        string file = Path.GetFullPath(Path.Combine(root, id + suffix));
        // Belt and braces: an identifier never leaves the folder.
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) throw new InvalidOperationException("outside the uploads folder");
        return file;
    }

    private PictureInfo? Info(string id)
    {
        var file = new FileInfo(PathOf(id, ".png"));
        if (!file.Exists) return null;
        string owner = PathOf(id, OwnerSuffix);
        string? hash = File.Exists(owner) ? File.ReadAllText(owner).Trim() : null;
        return new PictureInfo(id, file.Length, file.LastWriteTimeUtc, $"\"{file.Length:x}-{file.LastWriteTimeUtc.Ticks:x}\"", hash is { Length: > 0 } ? hash : null);
    }

    public Task<PictureInfo?> FindAsync(string id, CancellationToken ct) => Task.FromResult(Info(id));

    public Task<(Stream Data, PictureInfo Info)?> OpenAsync(string id, CancellationToken ct)
    {
        if (Info(id) is not { } info) return Task.FromResult<(Stream, PictureInfo)?>(null);
        try
        {
            Stream s = new FileStream(PathOf(id, ".png"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 << 10, FileOptions.Asynchronous);
            return Task.FromResult<(Stream, PictureInfo)?>((s, info));
        }
        catch (FileNotFoundException)
        {
            return Task.FromResult<(Stream, PictureInfo)?>(null);
        }
    }

    public async Task<IStagedPicture> StageAsync(string id, Stream png, CancellationToken ct)
    {
        var staged = new Staged(this, id, PathOf(id, $".{Guid.NewGuid():N}{PartSuffix}"));
        try
        {
            await using (var f = new FileStream(staged.Part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 << 10, FileOptions.Asynchronous))
            {
                await png.CopyToAsync(f, ct);
                staged.Size = f.Length;
            }
            return staged;
        }
        catch
        {
            await staged.DisposeAsync();
            throw;
        }
    }

    public Task<bool> DeleteAsync(string id, CancellationToken ct)
    {
        string file = PathOf(id, ".png");
        bool had = File.Exists(file);
        File.Delete(file);
        File.Delete(PathOf(id, OwnerSuffix));
        return Task.FromResult(had);
    }

    public async IAsyncEnumerable<PictureInfo> ListAsync([EnumeratorCancellation] CancellationToken ct)
    {
        foreach (var file in new DirectoryInfo(root).EnumerateFiles("*.png"))
        {
            ct.ThrowIfCancellationRequested();
            string id = file.Name[..^4];
            if (SerplexServer.IsId(id)) yield return new PictureInfo(id, file.Length, file.LastWriteTimeUtc, "", null);
        }
        await Task.CompletedTask;
    }

    private sealed class Staged(FolderPictureStore store, string id, string part) : IStagedPicture
    {
        public string Part => part;
        public long Size { get; set; }
        private bool committed;

        public Task CommitAsync(string? ownerHash, CancellationToken ct)
        {
            // The owner goes first: a crash between the two renames leaves an owner file beside an
            // older picture of the same owner, or beside no picture at all, never a picture nobody owns.
            string owner = store.PathOf(id, OwnerSuffix);
            if (ownerHash != null)
            {
                string tmp = store.PathOf(id, $".{Guid.NewGuid():N}{PartSuffix}");
                File.WriteAllText(tmp, ownerHash);
                File.Move(tmp, owner, overwrite: true);
            }
            else File.Delete(owner);
            File.Move(part, store.PathOf(id, ".png"), overwrite: true);
            committed = true;
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            if (!committed)
                try { File.Delete(part); }
                catch (IOException) { }
            return ValueTask.CompletedTask;
        }
    }
}
