/*
 * Keeps pictures as single objects in a bucket and leaves everything but bytes and metadata to the
 * S3 client. Key turns an identifier into an object key for lookups, reads, deletes and commits,
 * and refuses anything that is not an identifier. An upload goes through two calls: StageAsync
 * fills a memory buffer, then CommitAsync on the result sends it, and nothing reaches the bucket
 * before that. Reads hand the caller a stream that must be disposed, because it holds the response
 * open.
 */
using System.Net;
using System.Runtime.CompilerServices;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace Serplex.Server;

/// <summary>
/// Screenshots as objects PREFIX/ID.png in an S3-compatible bucket, the owner's hash in the object's
/// metadata, so every copy of the server behind one address serves every upload. An upload is held in
/// memory (at most one screenshot's size; the server takes a bounded number at once) and written with
/// one request, so a killed copy leaves nothing half-written in the bucket.
/// </summary>
public sealed class S3PictureStore : IPictureStore, IDisposable
{
    private const string OwnerKey = "owner";
    private readonly AmazonS3Client client;
    private readonly S3Options options;

    public S3PictureStore(S3Options options)
    {
        if (string.IsNullOrWhiteSpace(options.Bucket)) throw new ArgumentException("the object store needs a bucket (S3:Bucket or S3__Bucket)");
        this.options = options;
        var config = new AmazonS3Config
        {
            AuthenticationRegion = options.Region,
            // Plain requests any S3-compatible store understands: no streamed checksums.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        };
        // With an endpoint set, the bucket goes into the path (ENDPOINT/BUCKET/KEY), so the host
        // needs no name per bucket. Without one, the region picks the address.
        if (!string.IsNullOrWhiteSpace(options.Endpoint))
        {
            config.ServiceURL = options.Endpoint;
            config.ForcePathStyle = true;
        }
        else config.RegionEndpoint = Amazon.RegionEndpoint.GetBySystemName(options.Region);
        // Both keys are needed for explicit credentials; with just one set, the SDK's own
        // credential lookup is used.
        client = !string.IsNullOrEmpty(options.AccessKey) && !string.IsNullOrEmpty(options.SecretKey)
            ? new AmazonS3Client(new BasicAWSCredentials(options.AccessKey, options.SecretKey), config)
            : new AmazonS3Client(config);
    }

    public string Describe()
    {
        // The endpoint without any user part: credentials are never written anywhere.
        string where = Uri.TryCreate(options.Endpoint, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority).Replace(u.UserInfo + "@", "") : "the default endpoint";
        return $"screenshots in bucket {options.Bucket} under \"{options.Prefix}\" at {where}";
    }

    /// <summary>
    /// The prefix is joined as it stands, so "shots/" gives shots/ID.png while "shots" would give
    /// shotsID.png.
    /// </summary>
    private string Key(string id) => SerplexServer.IsId(id) ? options.Prefix + id + ".png" : throw new ArgumentException("not an identifier", nameof(id));

    // A store that is down at start is reported by /healthz; the server still starts.
    public Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Asks for at most one key, so the cost does not grow with the bucket. An empty listing
    /// passes; a failed request throws.
    /// </summary>
    public async Task CheckAsync(CancellationToken ct) =>
        await client.ListObjectsV2Async(new ListObjectsV2Request { BucketName = options.Bucket, Prefix = options.Prefix, MaxKeys = 1 }, ct);

    /// <summary>
    /// Missing or empty metadata both become null, which OwnerSecret.Permits refuses.
    /// </summary>
    private static string? Owner(MetadataCollection m) => m[OwnerKey] is { Length: > 0 } h ? h : null;

    public async Task<PictureInfo?> FindAsync(string id, CancellationToken ct)
    {
        try
        {
            // Fetches headers only, not the picture. Just a 404 becomes null; other failures go up
            // to the caller, so an outage is not taken for a missing picture.
            var r = await client.GetObjectMetadataAsync(options.Bucket, Key(id), ct);
            return new PictureInfo(id, r.ContentLength, r.LastModified ?? DateTime.UtcNow, r.ETag, Owner(r.Metadata));
        }
        catch (AmazonS3Exception e) when (e.StatusCode == HttpStatusCode.NotFound)
        {
            return null;
        }
    }

    public async Task<(Stream Data, PictureInfo Info)?> OpenAsync(string id, CancellationToken ct)
    {
        try
        {
            var r = await client.GetObjectAsync(options.Bucket, Key(id), ct);
            // The response is not disposed here, as that would close the body before the caller
            // reads it. Bytes and info come from the same response, so they describe the same
            // version.
            return (new OwnedStream(r.ResponseStream, r), new PictureInfo(id, r.ContentLength, r.LastModified ?? DateTime.UtcNow, r.ETag, Owner(r.Metadata)));
        }
        catch (AmazonS3Exception e) when (e.StatusCode == HttpStatusCode.NotFound)
        {
            return null;
        }
    }

    public async Task<IStagedPicture> StageAsync(string id, Stream png, CancellationToken ct)
    {
        var buffer = new MemoryStream();
        await png.CopyToAsync(buffer, ct);
        // The copy leaves the position at the end; the upload has to start from the first byte.
        buffer.Position = 0;
        return new Staged(this, id, buffer);
    }

    public async Task<bool> DeleteAsync(string id, CancellationToken ct)
    {
        // S3 reports success even when deleting a key that does not exist, so the answer has to
        // come from a lookup beforehand.
        bool had = await FindAsync(id, ct) != null;
        await client.DeleteObjectAsync(options.Bucket, Key(id), ct);
        return had;
    }

    public async IAsyncEnumerable<PictureInfo> ListAsync([EnumeratorCancellation] CancellationToken ct)
    {
        var request = new ListObjectsV2Request { BucketName = options.Bucket, Prefix = options.Prefix };
        while (true)
        {
            var page = await client.ListObjectsV2Async(request, ct);
            foreach (var o in page.S3Objects ?? [])
            {
                // The request filters by prefix, so the cut stays in range. Foreign objects under
                // the prefix are skipped, which matters because SizeKeeper deletes from this
                // listing. The owner is null here since a listing carries no user metadata.
                string name = o.Key[options.Prefix.Length..];
                if (name.EndsWith(".png", StringComparison.Ordinal) && SerplexServer.IsId(name[..^4]))
                    yield return new PictureInfo(name[..^4], o.Size ?? 0, o.LastModified ?? DateTime.UtcNow, o.ETag, null);
            }
            if (page.IsTruncated != true) yield break;
            // The same request is sent again with the token, continuing after the last key of this
            // page.
            request.ContinuationToken = page.NextContinuationToken;
        }
    }

    public void Dispose() => client.Dispose();

    private sealed class Staged(S3PictureStore store, string id, MemoryStream data) : IStagedPicture
    {
        public long Size => data.Length;

        public async Task CommitAsync(string? ownerHash, CancellationToken ct)
        {
            // One put replaces picture and metadata together, so they cannot disagree. The buffer
            // stays open afterwards because Size still reads it; DisposeAsync closes it.
            var put = new PutObjectRequest
            {
                BucketName = store.options.Bucket,
                Key = store.Key(id),
                InputStream = data,
                AutoCloseStream = false,
                ContentType = "image/png",
                UseChunkEncoding = false,
            };
            // Without a hash the new object has no owner entry, and a replaced picture's owner
            // does not carry over.
            if (ownerHash != null) put.Metadata[OwnerKey] = ownerHash;
            await store.client.PutObjectAsync(put, ct);
        }

        public ValueTask DisposeAsync() => data.DisposeAsync();
    }

    /// <summary>The object's body, closing the response with it.</summary>
    private sealed class OwnedStream(Stream inner, IDisposable owner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        /// <summary>
        /// Both async reads are forwarded because the base class would otherwise run the blocking
        /// Read.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default) => inner.ReadAsync(buffer, ct);
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken ct) => inner.ReadAsync(buffer, offset, count, ct);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                owner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
