using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Serplex.Engine;

/// <summary>
/// The last good copy of a few downloads, kept in a folder so a start without the server has them.
/// Each entry is one file named by the caller's fixed name (never by anything from outside): a line
/// of JSON (the address it came from, its validators, its length and hash) and then the body.
/// A file is written whole beside its place and then moved there, so a kill mid-write leaves the
/// old copy; a copy that does not match its hash is ignored. A body the same as the kept one is
/// not written again. Bodies and the folder are size-capped.
/// Writes go off the game thread, one at a time; reads are small and made on the caller's thread.
/// </summary>
public sealed partial class HttpCache
{
    public const string Extension = ".cache";
    private const string TempMark = ".part-";

    private readonly string folder;
    private readonly long maxEntry;
    private readonly long maxTotal;
    private readonly Action<string> log;
    private readonly object gate = new();
    private Task writes = Task.CompletedTask;

    /// <summary>A kept copy.</summary>
    public sealed record Entry(byte[] Body, string? ETag, string? LastModified, DateTime SavedUtc);

    private sealed record Header(string Url, string? ETag, string? LastModified, DateTime Saved, long Length, string Sha256);

    public HttpCache(string folder, long maxEntryBytes, long maxTotalBytes, Action<string> log)
    {
        this.folder = folder;
        maxEntry = maxEntryBytes;
        maxTotal = maxTotalBytes;
        this.log = log;
        // Half-written copies of a run that was killed.
        try
        {
            if (Directory.Exists(folder))
                foreach (var f in Directory.EnumerateFiles(folder, "*" + TempMark + "*")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The kept copy named <paramref name="name"/> if it came from <paramref name="url"/>
    /// and is whole; otherwise null.</summary>
    public Entry? Get(string name, string url)
    {
        string path = PathOf(name);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxEntry + 4096) return null;
            byte[] all = File.ReadAllBytes(path);
            int nl = Array.IndexOf(all, (byte)'\n');
            if (nl <= 0) return null;
            var h = JsonSerializer.Deserialize<Header>(all.AsSpan(0, nl));
            if (h == null || h.Url != url || h.Length != all.Length - nl - 1) return null;
            byte[] body = all[(nl + 1)..];
            if (!string.Equals(Convert.ToHexString(SHA256.HashData(body)), h.Sha256, StringComparison.OrdinalIgnoreCase)) return null;
            return new Entry(body, h.ETag, h.LastModified, h.Saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="body"/> as the copy named <paramref name="name"/>, unless it is
    /// over the size caps. Written off the caller's thread; <see cref="WaitForWrites"/> waits.</summary>
    public void Put(string name, string url, byte[] body, string? etag, string? lastModified)
    {
        string path = PathOf(name);
        if (body.LongLength > maxEntry)
        {
            log($"cache: {name} not kept: {body.LongLength} bytes, at most {maxEntry}");
            return;
        }
        var h = new Header(url, etag, lastModified, DateTime.UtcNow, body.LongLength, Convert.ToHexString(SHA256.HashData(body)));
        lock (gate) writes = writes.ContinueWith(_ => Write(name, path, h, body), TaskScheduler.Default);
    }

    /// <summary>Blocks until the writes asked for so far are done (tests, and a host closing).</summary>
    public bool WaitForWrites(TimeSpan max)
    {
        Task t;
        lock (gate) t = writes;
        try { return t.Wait(max); }
        catch (AggregateException) { return true; }
    }

    private void Write(string name, string path, Header h, byte[] body)
    {
        string temp = path + TempMark + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            if (SameAsKept(path, h)) return;
            long others = 0;
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*" + Extension))
                if (!string.Equals(f.FullName, Path.GetFullPath(path), StringComparison.Ordinal)) others += f.Length;
            byte[] head = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(h) + "\n");
            if (others + head.Length + body.Length > maxTotal)
            {
                log($"cache: {name} not kept: the cache folder would pass {maxTotal} bytes");
                return;
            }
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // No wait for the disk: a copy torn by a power cut fails its hash and is passed over.
                fs.Write(head);
                fs.Write(body);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"cache: {name} not kept: {Printable.Of(e.Message)}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    private static bool SameAsKept(string path, Header h)
    {
        if (!File.Exists(path)) return false;
        using var r = new StreamReader(path, Encoding.UTF8);
        string? line = r.ReadLine();
        if (line == null || line.Length > 4096) return false;
        try
        {
            var kept = JsonSerializer.Deserialize<Header>(line);
            return kept != null && kept with { Saved = h.Saved } == h;
        }
        catch (JsonException) { return false; }
    }

    private string PathOf(string name)
    {
        // Names are the caller's own constants; anything else is a fault in the caller.
        if (!NamePattern().IsMatch(name)) throw new ArgumentException($"not a cache name: {name}", nameof(name));
        return Path.Combine(folder, name + Extension);
    }

    [GeneratedRegex(@"^[a-z0-9][a-z0-9-]{0,39}\z")]
    private static partial Regex NamePattern();
}
