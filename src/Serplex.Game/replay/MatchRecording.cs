/*
 * Turns a match into one block of bytes and back, refusing damaged or out-of-range data. Encode
 * builds the header in memory, packs the input and joins the two under a checksum. Read loads a
 * file for Decode, which checks mark, version, lengths and checksum before ReadHeader fills a new
 * instance and Unpack restores the input. Header fields carry no names or tags, so Encode and
 * ReadHeader must handle them in the same order and widths. Content that Decode refuses surfaces
 * as the InvalidDataException built by Bad.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>
/// One recorded match: how it started, the player's input frame by frame and how it stood at the end.
/// <para>
/// File layout (little-endian): the 8-byte mark "SERPLEXR", format version (u16),
/// header length (u32), header, body length packed (u32), body length unpacked (u32), FNV-1a of
/// header and packed body (u32), packed body (deflate). Every length is checked against its cap before anything
/// is read or unpacked, and a body that unpacks to more or less than it says is refused.
/// </para>
/// </summary>
public sealed class MatchRecording
{
    /// <summary>
    /// Decode accepts 1 up to this number and reads them all with the same ReadHeader, so a changed
    /// header layout needs both a new number and a branch there.
    /// </summary>
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 16 * 1024 * 1024;
    public const int MaxHeaderBytes = 256 * 1024;
    public const int MaxBodyBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: Str cuts a longer text to this, RStr refuses one.
    /// </summary>
    private const int MaxStringBytes = 4096;
    private const int MaxEntries = 4096;
    private static ReadOnlySpan<byte> Mark => "SERPLEXR"u8;

    /// <summary>The version of the game that recorded it.</summary>
    public string GameVersion = CurrentGameVersion;
    public DateTime RecordedUtc = DateTime.UtcNow;
    public int Seed;
    public MatchStart Start = new();
    /// <summary>The input tape (see <see cref="InputTape"/>).</summary>
    public byte[] Input = [];
    public MatchTotals End;
    /// <summary>The player's best size during the match.</summary>
    public int BestSize;

    public string Mode => Start.Mode;
    /// <summary>
    /// Counts 60 frames to the second, so 5400 frames give 90.
    /// </summary>
    public double Seconds => End.Frames / 60.0;

    public static string CurrentGameVersion { get; } =
        typeof(MatchRecording).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    // ------------------------------------------------------------------ writing
    public byte[] Encode() => Encode(Input);

    /// <summary>The file's bytes, with <paramref name="input"/> as the body (the recorder's own buffer).</summary>
    public byte[] Encode(ReadOnlySpan<byte> input)
    {
        // The header goes to its own stream first because its length is written ahead of it and
        // the checksum needs its finished bytes. The body comes from the parameter; the Input
        // field is not consulted here.
        var header = new MemoryStream();
        var w = new BinaryWriter(header, Encoding.UTF8);
        Str(w, GameVersion);
        // Only the ticks are stored, not the DateTime's kind; ReadHeader marks them as UTC again.
        w.Write(RecordedUtc.Ticks);
        w.Write(Seed);
        var s = Start;
        w.Write(s.Random.X); w.Write(s.Random.Y); w.Write(s.Random.Z); w.Write(s.Random.W);
        w.Write(s.Time); w.Write(s.UnscaledTime); w.Write(s.FixedTime);
        w.Write(s.FrameCount); w.Write(s.TimeScale); w.Write(s.FixedDeltaTime);
        w.Write(s.ScreenWidth); w.Write(s.ScreenHeight); w.Write(s.HasMouse);
        w.Write(s.Statics.Count);
        foreach (var kv in s.Statics) { Str(w, kv.Key); w.Write(kv.Value); }
        w.Write(s.Prefs.Count);
        foreach (var e in s.Prefs)
        {
            Str(w, e.Key);
            // The type byte tells the reader what follows: 4 bytes for an int or a float,
            // otherwise a length-prefixed text, with null stored as an empty one.
            w.Write((byte)e.Type);
            if (e.Type == PrefType.Int) w.Write(e.Int);
            else if (e.Type == PrefType.Float) w.Write(e.Float);
            else Str(w, e.String ?? "");
        }
        var t = End;
        w.Write(t.Frames); w.Write(t.PlayerPoints); w.Write(t.Kills); w.Write(t.ComputerSpawned);
        w.Write(t.ComputerRespawns); w.Write(t.SnakesAlive); w.Write(t.PositionHash); w.Write(t.PlaySeconds);
        w.Write(BestSize);
        w.Flush();

        var packed = new MemoryStream();
        // The deflate stream writes its last block only when disposed, so the using must end
        // before packed.Length is read; leaveOpen keeps the memory stream usable after that.
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(input);

        var file = new MemoryStream();
        var o = new BinaryWriter(file);
        o.Write(Mark);
        o.Write((ushort)FormatVersion);
        o.Write((uint)header.Length);
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the explicit length.
        o.Write(header.GetBuffer(), 0, (int)header.Length);
        o.Write((uint)packed.Length);
        o.Write((uint)input.Length);
        // The header's hash is the starting value for the body's, which equals hashing the two
        // joined together. Decode must chain them in the same order.
        o.Write(Fnv(packed.GetBuffer().AsSpan(0, (int)packed.Length), Fnv(header.GetBuffer().AsSpan(0, (int)header.Length))));
        o.Write(packed.GetBuffer(), 0, (int)packed.Length);
        o.Flush();
        return file.ToArray();
    }

    private static void Str(BinaryWriter w, string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        // The cap also keeps the length within the u16 written next: a text of 5000 bytes is
        // stored as its first 4096.
        if (b.Length > MaxStringBytes) Array.Resize(ref b, MaxStringBytes);
        w.Write((ushort)b.Length);
        w.Write(b);
    }

    // ------------------------------------------------------------------ reading
    /// <summary>Reads a file; throws <see cref="InvalidDataException"/> with one line saying why it cannot be played.</summary>
    public static MatchRecording Read(string path)
    {
        // The size is checked before loading, so an oversized file is never read into memory. A
        // missing file fails here too, as FileNotFoundException is an IOException.
        long size;
        try { size = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new InvalidDataException($"cannot read {Printable.Of(path, 200)}: {e.Message}"); }
        if (size > MaxFileBytes) throw new InvalidDataException($"not a recording: {size} bytes is more than a recording can be");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new InvalidDataException($"cannot read {Printable.Of(path, 200)}: {e.Message}"); }
        return Decode(bytes);
    }

    public static MatchRecording Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw Bad("larger than a recording can be");
        // The length test comes first: with at least 10 bytes present, both the mark and the
        // version can be sliced without running past the end.
        if (file.Length < Mark.Length + 2 || !file[..Mark.Length].SequenceEqual(Mark)) throw Bad("not a match recording");
        int pos = Mark.Length;
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[pos..]);
        pos += 2;
        if (version > FormatVersion) throw Bad($"made by a newer game (recording format {version}, this game reads up to {FormatVersion})");
        if (version < 1) throw Bad($"unknown recording format {version}");
        uint headerLength = U32(file, ref pos);
        // Compared while still unsigned, before the cast to int, so a huge length cannot turn
        // negative and slip through.
        if (headerLength > MaxHeaderBytes || headerLength > file.Length - pos) throw Bad("the header is cut off or too long");
        var header = file.Slice(pos, (int)headerLength);
        pos += (int)headerLength;
        uint packedLength = U32(file, ref pos);
        uint inputLength = U32(file, ref pos);
        uint sum = U32(file, ref pos);
        if (inputLength > MaxBodyBytes) throw Bad("the input is longer than a recording can hold");
        // The body must end exactly where the file does, so extra bytes at the end are refused as
        // well as missing ones.
        if (packedLength != file.Length - pos) throw Bad("the input is cut off");
        var packed = file.Slice(pos, (int)packedLength);
        if (Fnv(packed, Fnv(header)) != sum) throw Bad("damaged (checksum)");

        var r = new MatchRecording();
        // The header readers slice without checking what is left; running past the end throws one
        // of these range exceptions, reported here as a cut-off header. Errors from Bad pass
        // through with their own message.
        try { r.ReadHeader(header); }
        catch (Exception e) when (e is EndOfStreamException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        { throw Bad("the header is cut off"); }
        r.Input = Unpack(packed.ToArray(), (int)inputLength);
        return r;
    }

    private void ReadHeader(ReadOnlySpan<byte> h)
    {
        int p = 0;
        GameVersion = RStr(h, ref p);
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(h[p..]); p += 8;
        // Tested before the constructor, whose own range exception would be reported by Decode as
        // a cut-off header.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw Bad("a date out of range");
        RecordedUtc = new DateTime(ticks, DateTimeKind.Utc);
        Seed = I32(h, ref p);
        var s = Start;
        // Tuple elements are evaluated left to right, so the four reads land in X, Y, Z, W as
        // written.
        s.Random = ((uint)I32(h, ref p), (uint)I32(h, ref p), (uint)I32(h, ref p), (uint)I32(h, ref p));
        if (s.Random == (0u, 0u, 0u, 0u)) throw Bad("the random state is empty");
        s.Time = F64(h, ref p); s.UnscaledTime = F64(h, ref p); s.FixedTime = F64(h, ref p);
        s.FrameCount = I32(h, ref p);
        s.TimeScale = F32(h, ref p); s.FixedDeltaTime = F32(h, ref p);
        // The fixed clock may run ahead of the game clock by at most 1 second. NaN would pass all
        // these comparisons, but F64 and F32 have already refused it.
        if (s.Time < 0 || s.UnscaledTime < 0 || s.FixedTime < 0 || s.FixedTime > s.Time + 1 || s.TimeScale < 0 || s.TimeScale > 100 ||
            s.FixedDeltaTime < 0.001f || s.FixedDeltaTime > 1f || s.FrameCount < 0)
            throw Bad("clocks out of range");
        s.ScreenWidth = I32(h, ref p); s.ScreenHeight = I32(h, ref p);
        if (s.ScreenWidth is < 1 or > 16384 || s.ScreenHeight is < 1 or > 16384) throw Bad("a screen size out of range");
        s.HasMouse = h[p++] != 0;
        int statics = Count(h, ref p);
        for (int i = 0; i < statics; i++) s.Statics.Add(new(RStr(h, ref p), I32(h, ref p)));
        int prefs = Count(h, ref p);
        for (int i = 0; i < prefs; i++)
        {
            string key = RStr(h, ref p);
            var type = (PrefType)h[p++];
            // An unknown type has no known length, so the entries after it could not be found; the
            // whole recording is refused.
            s.Prefs.Add(type switch
            {
                PrefType.Int => new PrefEntry(key, type, I32(h, ref p), 0f, null),
                PrefType.Float => new PrefEntry(key, type, 0, F32(h, ref p), null),
                PrefType.String => new PrefEntry(key, type, 0, 0f, RStr(h, ref p)),
                _ => throw Bad("a preference of unknown type"),
            });
        }
        // The hash is read at p without advancing it, so p steps over its 8 bytes before
        // PlaySeconds is read and added to the record.
        End = new MatchTotals(I32(h, ref p), I32(h, ref p), I32(h, ref p), I32(h, ref p), I32(h, ref p), I32(h, ref p),
            BinaryPrimitives.ReadUInt64LittleEndian(h[p..]), 0f);
        p += 8;
        End = End with { PlaySeconds = F32(h, ref p) };
        if (End.Frames < 0) throw Bad("a negative frame count");
        BestSize = I32(h, ref p);
    }

    private static byte[] Unpack(byte[] packed, int length)
    {
        var output = new byte[length];
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            int got = 0;
            // Read may return fewer bytes than asked for, so it repeats until the array is full; 0
            // means the data ended early, which the length test below catches.
            while (got < length)
            {
                int n = z.Read(output, got, length - got);
                if (n == 0) break;
                got += n;
            }
            // Exactly as long as it says: a body that runs on is refused before it is read further.
            if (got != length || z.Read(new byte[1], 0, 1) != 0) throw Bad("the input is not as long as it says");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("recording:", StringComparison.Ordinal))
        {
            // Reached for the deflate stream's own errors; the filter lets through those already
            // made by Bad, recognised by their prefix.
            throw Bad("the input is damaged");
        }
        return output;
    }

    private static int Count(ReadOnlySpan<byte> h, ref int p)
    {
        // Checked before the caller's loop, so a bad count cannot drive it; zero is valid and
        // leaves the list empty.
        int n = I32(h, ref p);
        if (n < 0 || n > MaxEntries) throw Bad("too many entries");
        return n;
    }

    private static string RStr(ReadOnlySpan<byte> h, ref int p)
    {
        int n = BinaryPrimitives.ReadUInt16LittleEndian(h[p..]);
        p += 2;
        if (n > MaxStringBytes) throw Bad("a text too long");
        var s = Encoding.UTF8.GetString(h.Slice(p, n));
        p += n;
        return s;
    }

    private static int I32(ReadOnlySpan<byte> h, ref int p) { int v = BinaryPrimitives.ReadInt32LittleEndian(h[p..]); p += 4; return v; }
    private static uint U32(ReadOnlySpan<byte> h, ref int p)
    {
        // Checks the end itself because Decode calls it outside the try that translates range
        // exceptions.
        if (p + 4 > h.Length) throw Bad("cut off");
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(h[p..]);
        p += 4;
        return v;
    }

    private static float F32(ReadOnlySpan<byte> h, ref int p)
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(h[p..]);
        p += 4;
        if (!float.IsFinite(v)) throw Bad("a number that is not finite");
        return v;
    }

    private static double F64(ReadOnlySpan<byte> h, ref int p)
    {
        double v = BinaryPrimitives.ReadDoubleLittleEndian(h[p..]);
        p += 8;
        if (!double.IsFinite(v)) throw Bad("a number that is not finite");
        return v;
    }

    private static uint Fnv(ReadOnlySpan<byte> b, uint h = 2166136261u)
    {
        // 32-bit FNV-1a: xor the byte, then multiply, letting the product wrap. An empty span
        // returns h unchanged.
        foreach (byte x in b) { h ^= x; h *= 16777619u; }
        return h;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it serve in a switch arm. Unpack's
    /// filter depends on this exact prefix, so change both together.
    /// </summary>
    private static InvalidDataException Bad(string why) => new("recording: " + why);
}
