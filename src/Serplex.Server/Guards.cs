using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Serplex.Server;

/// <summary>
/// The per-device owner secret the game sends with its upload and delete. Only its SHA-256 is
/// kept, beside the picture; the secret itself is never stored or logged.
/// </summary>
public static partial class OwnerSecret
{
    public const string Header = "X-Serplex-Owner";

    [GeneratedRegex(@"^[A-Za-z0-9_-]{16,128}\z")]
    private static partial Regex Pattern();

    /// <summary>False when the header is there but not a secret; <paramref name="hash"/> is none without a header.</summary>
    public static bool TryRead(HttpRequest request, out string? hash)
    {
        hash = null;
        var values = request.Headers[Header];
        if (values.Count == 0) return true;
        if (values.Count > 1 || values[0] is not { } secret || !Pattern().IsMatch(secret)) return false;
        hash = Hash(secret);
        return true;
    }

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(secret)));

    /// <summary>Whether a request with <paramref name="hash"/> may replace or delete a picture owned by <paramref name="stored"/>.</summary>
    public static bool Permits(string? stored, string? hash) =>
        stored != null && hash != null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(hash));
}

/// <summary>Bytes each device may upload per hour; the upload that crosses the line is the last one taken.</summary>
public sealed class UploadQuota(long bytesPerHour, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly ConcurrentDictionary<string, (DateTimeOffset Start, long Bytes)> used = new();

    public bool HasRoom(string device) =>
        !used.TryGetValue(device, out var u) || clock.GetUtcNow() - u.Start >= Window || u.Bytes < bytesPerHour;

    public void Charge(string device, long bytes)
    {
        var now = clock.GetUtcNow();
        used.AddOrUpdate(device, (now, bytes), (_, u) => now - u.Start >= Window ? (now, bytes) : (u.Start, u.Bytes + bytes));
        // Forget finished windows now and then, so rotating secrets cannot grow the table for ever.
        if (used.Count > 10_000)
            foreach (var (key, u) in used)
                if (now - u.Start >= Window) used.TryRemove(key, out _);
    }
}

/// <summary>One writer at a time per identifier, so the owner check and the write that follows it are one step.</summary>
public sealed class IdLocks
{
    private readonly SemaphoreSlim[] stripes = Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1)).ToArray();

    public async Task<IDisposable> TakeAsync(string id, CancellationToken ct)
    {
        var s = stripes[(uint)StringComparer.Ordinal.GetHashCode(id) % (uint)stripes.Length];
        await s.WaitAsync(ct);
        return new Release(s);
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        private int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) s.Release();
        }
    }
}

/// <summary>
/// Keeps the stored screenshots under a total size, the oldest expiring first. The total is counted
/// from a listing and kept up to date by each upload; the store is listed again when the count says
/// the line is crossed, or after a while (other copies upload to the same store).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The gate's wait handle is never asked for, so it holds nothing to release; the keeper lives as long as the server.")]
public sealed class SizeKeeper(IPictureStore store, long totalBytes, TimeProvider clock, ILogger log)
{
    private static readonly TimeSpan Recount = TimeSpan.FromMinutes(5);
    private readonly SemaphoreSlim one = new(1, 1);
    private long known = -1;
    private DateTimeOffset countedAt;

    public async Task AddedAsync(long bytes, CancellationToken ct)
    {
        if (known >= 0) Interlocked.Add(ref known, bytes);
        if (known >= 0 && known <= totalBytes && clock.GetUtcNow() - countedAt < Recount) return;
        // One trim at a time; an upload that finds one running leaves it to that one.
        if (!await one.WaitAsync(0, ct)) return;
        try
        {
            var all = new List<PictureInfo>();
            await foreach (var p in store.ListAsync(ct)) all.Add(p);
            long total = all.Sum(p => p.Size);
            int expired = 0;
            foreach (var p in all.OrderBy(p => p.Modified).ThenBy(p => p.Id, StringComparer.Ordinal))
            {
                if (total <= totalBytes) break;
                await store.DeleteAsync(p.Id, ct);
                total -= p.Size;
                expired++;
            }
            if (expired > 0) log.LogInformation("{Count} oldest screenshots expired: the store holds at most {Max} MB", expired, totalBytes >> 20);
            known = total;
            countedAt = clock.GetUtcNow();
        }
        finally
        {
            one.Release();
        }
    }
}
