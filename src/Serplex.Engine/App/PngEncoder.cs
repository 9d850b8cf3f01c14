using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Serplex.Engine;

/// <summary>
/// Writes PNG files fast enough for a screenshot upload. The choices, all for speed:
/// - a picture with no transparency is written as RGB, so a quarter less goes through the packer;
/// - every row uses the "Up" filter (this row minus the one above), which is one vector subtraction
///   and suits screens, whose rows mostly repeat the row above;
/// - the rows are packed by the runtime's zlib at level 2: on a 1280 x 720 match frame that is about
///   a quarter smaller than level 1 for a few milliseconds more, and half the time of the default level;
/// - one IDAT chunk, one pass over the pixels, row buffers from the shared pool.
/// Safe to call from any thread; it only reads the pixels.
/// </summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>zlib level used unless asked otherwise (1 fastest .. 9 smallest).</summary>
    public const int DefaultLevel = 2;

    /// <summary>The PNG of <paramref name="rgba"/> (RGBA bytes, rows from the top); <paramref name="level"/> is zlib's, 1 to 9.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int level = DefaultLevel)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("RGBA data does not match the size", nameof(rgba));
        bool opaque = IsOpaque(rgba);
        int channels = opaque ? 3 : 4;
        int rowBytes = width * channels;

        using var packed = new MemoryStream(rgba.Length / 4 + 1024);
        byte[] row = ArrayPool<byte>.Shared.Rent(rowBytes), above = ArrayPool<byte>.Shared.Rent(rowBytes), line = ArrayPool<byte>.Shared.Rent(rowBytes + 1);
        try
        {
            using (var z = new ZLibStream(packed, new ZLibCompressionOptions { CompressionLevel = Math.Clamp(level, 1, 9) }, leaveOpen: true))
            {
                Array.Clear(above, 0, rowBytes);
                for (int y = 0; y < height; y++)
                {
                    var src = rgba.Slice(y * width * 4, width * 4);
                    if (opaque) DropAlpha(src, row.AsSpan(0, rowBytes));
                    else src.CopyTo(row);
                    line[0] = 2; // Up
                    Subtract(row.AsSpan(0, rowBytes), above.AsSpan(0, rowBytes), line.AsSpan(1, rowBytes));
                    z.Write(line, 0, rowBytes + 1);
                    (row, above) = (above, row);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(row);
            ArrayPool<byte>.Shared.Return(above);
            ArrayPool<byte>.Shared.Return(line);
        }

        int idat = checked((int)packed.Length);
        var file = new byte[8 + (12 + 13) + (12 + idat) + 12];
        var o = file.AsSpan();
        Signature.CopyTo(o);
        int at = 8;
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                          // bits per channel
        header[9] = (byte)(opaque ? 2 : 6);     // RGB or RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filters, no interlace
        at = Chunk(o, at, "IHDR"u8, header);
        at = Chunk(o, at, "IDAT"u8, packed.GetBuffer().AsSpan(0, idat));
        Chunk(o, at, "IEND"u8, []);
        return file;
    }

    /// <summary>The PNG of a picture.</summary>
    public static byte[] Encode(Picture p, int level = DefaultLevel) => Encode(p.Rgba, p.Width, p.Height, level);

    private static int Chunk(Span<byte> o, int at, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        BinaryPrimitives.WriteInt32BigEndian(o[at..], data.Length);
        type.CopyTo(o[(at + 4)..]);
        data.CopyTo(o[(at + 8)..]);
        uint crc = Crc32.Of(o.Slice(at + 4, 4 + data.Length));
        BinaryPrimitives.WriteUInt32BigEndian(o[(at + 8 + data.Length)..], crc);
        return at + 12 + data.Length;
    }

    // Every fourth byte 255: checked eight bytes (two pixels) at a time.
    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        const ulong Alpha = 0xFF000000_FF000000UL;
        int i = 0;
        for (; i + 8 <= rgba.Length; i += 8)
            if ((BinaryPrimitives.ReadUInt64LittleEndian(rgba[i..]) & Alpha) != Alpha) return false;
        for (i += 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private static void DropAlpha(ReadOnlySpan<byte> rgba, Span<byte> rgb)
    {
        int j = 0;
        for (int i = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
    }

    // out = a - b, byte by byte, wrapping.
    private static void Subtract(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> result)
    {
        int i = 0, n = Vector<byte>.Count;
        for (; i + n <= a.Length; i += n) (new Vector<byte>(a[i..]) - new Vector<byte>(b[i..])).CopyTo(result[i..]);
        for (; i < a.Length; i++) result[i] = (byte)(a[i] - b[i]);
    }

    /// <summary>The CRC of PNG chunks (the zlib / ethernet polynomial).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Make();

        private static uint[] Make()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Of(ReadOnlySpan<byte> data)
        {
            uint c = 0xFFFFFFFFu;
            foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
    }
}
