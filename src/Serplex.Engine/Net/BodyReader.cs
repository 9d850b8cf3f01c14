using System.IO.Compression;

namespace Serplex.Engine;

/// <summary>
/// Reads an answer's body up to a limit. Compressed bodies are unpacked here, not by the client,
/// so the limit counts the unpacked bytes: a small gzip bomb ends as "too large" instead of
/// filling memory.
/// </summary>
internal static class BodyReader
{
    public const string TooLarge = "too large";

    /// <summary>The body, or null with the reason in <paramref name="error"/>.</summary>
    public static async Task<byte[]?> Read(HttpContent content, long maxBytes, Action<string> error, CancellationToken ct)
    {
        var encodings = content.Headers.ContentEncoding.Select(e => e.Trim().ToLowerInvariant()).Where(e => e is not ("" or "identity")).ToList();
        if (content.Headers.ContentLength is long declared && declared > maxBytes)
        {
            error(TooLarge);
            return null;
        }
        await using Stream raw = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        Stream s = new CountingStream(raw, maxBytes);
        // Encodings are listed in the order they were applied; undo them last first.
        for (int i = encodings.Count - 1; i >= 0; i--)
        {
            Stream? unpacked = encodings[i] switch
            {
                "gzip" or "x-gzip" => new GZipStream(s, CompressionMode.Decompress),
                "deflate" => new ZLibStream(s, CompressionMode.Decompress),
                "br" => new BrotliStream(s, CompressionMode.Decompress),
                _ => null,
            };
            if (unpacked == null)
            {
                error("unsupported encoding " + encodings[i]);
                return null;
            }
            s = unpacked;
        }
        try
        {
            return await ReadLimited(s, maxBytes, ct).ConfigureAwait(false) ?? Fail(error);
        }
        catch (LimitExceededException) { return Fail(error); }
        catch (InvalidDataException) { error("bad compressed body"); return null; }
        finally { await s.DisposeAsync().ConfigureAwait(false); }
    }

    private static byte[]? Fail(Action<string> error)
    {
        error(TooLarge);
        return null;
    }

    /// <summary>Reads to the end; null as soon as more than <paramref name="maxBytes"/> came.</summary>
    public static async Task<byte[]?> ReadLimited(Stream s, long maxBytes, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buf = new byte[16 * 1024];
        while (true)
        {
            int n = await s.ReadAsync(buf, ct).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buf, 0, n);
        }
    }

    private sealed class LimitExceededException : IOException;

    /// <summary>Passes bytes through and throws once more than the limit have been read.</summary>
    private sealed class CountingStream(Stream inner, long limit) : Stream
    {
        private long count;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => count; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int n) => Count(inner.Read(buffer, offset, n));
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
            => Count(await inner.ReadAsync(buffer, ct).ConfigureAwait(false));
        public override Task<int> ReadAsync(byte[] buffer, int offset, int n, CancellationToken ct)
            => ReadAsync(buffer.AsMemory(offset, n), ct).AsTask();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int n) => throw new NotSupportedException();

        private int Count(int n)
        {
            count += n;
            if (count > limit) throw new LimitExceededException();
            return n;
        }
    }
}
