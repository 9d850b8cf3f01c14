namespace Serplex.Server;

/// <summary>A stored screenshot as the store knows it.</summary>
/// <param name="OwnerHash">SHA-256 of the uploader's owner secret (hex), none for a picture no device owns.</param>
public sealed record PictureInfo(string Id, long Size, DateTimeOffset Modified, string ETag, string? OwnerHash);

/// <summary>An uploaded picture received whole but not yet visible; disposing it uncommitted leaves nothing behind.</summary>
public interface IStagedPicture : IAsyncDisposable
{
    long Size { get; }
    /// <summary>Puts the picture under its identifier, replacing one there, with its owner's hash (none: nobody's).</summary>
    Task CommitAsync(string? ownerHash, CancellationToken ct);
}

/// <summary>Where the screenshots live: a local folder for one copy of the server, an object store for several.</summary>
public interface IPictureStore
{
    /// <summary>Readable description for the start-up line (never a credential).</summary>
    string Describe();
    /// <summary>Ready to serve: folder made, leftovers of a killed copy removed.</summary>
    Task PrepareAsync(CancellationToken ct);
    /// <summary>Cheap check for /healthz.</summary>
    Task CheckAsync(CancellationToken ct);
    Task<PictureInfo?> FindAsync(string id, CancellationToken ct);
    /// <summary>The picture's bytes with what the store knows of it, none when it is not there.</summary>
    Task<(Stream Data, PictureInfo Info)?> OpenAsync(string id, CancellationToken ct);
    /// <summary>Receives <paramref name="png"/> to its end without making it visible.</summary>
    Task<IStagedPicture> StageAsync(string id, Stream png, CancellationToken ct);
    Task<bool> DeleteAsync(string id, CancellationToken ct);
    IAsyncEnumerable<PictureInfo> ListAsync(CancellationToken ct);
}
