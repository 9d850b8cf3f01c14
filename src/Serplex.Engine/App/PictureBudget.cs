using System.Buffers.Binary;

namespace Serplex.Engine;

/// <summary>
/// One memory budget for pictures that come from outside (the documents name them): a picture is
/// decoded only when its header's size fits a side limit and what is left of the budget, since a
/// file of a few hundred kilobytes can claim a quarter of a gigabyte of pixels. Main thread only.
/// </summary>
public sealed class PictureBudget(long maxBytes = PictureBudget.DefaultBytes, int maxSide = PictureBudget.DefaultSide)
{
    /// <summary>All downloaded pictures together, decoded (4 bytes a pixel).</summary>
    public const long DefaultBytes = 64L << 20;
    /// <summary>Longest side of one downloaded picture, in pixels.</summary>
    public const int DefaultSide = 4096;

    public long MaxBytes { get; } = maxBytes;
    public int MaxSide { get; } = maxSide;
    /// <summary>Decoded bytes of the pictures taken so far.</summary>
    public long Used { get; private set; }

    /// <summary>
    /// Decodes a PNG or JPEG whose header says it fits, and counts it against the budget; null with
    /// the reason when it is not such a picture, is too large, or does not decode.
    /// </summary>
    public Picture? Decode(byte[]? bytes, out string? error)
    {
        if (!PictureHeader.TryReadSize(bytes, out int w, out int h, out string format))
        {
            error = bytes == null || bytes.Length == 0 ? "empty" : "not a PNG or JPEG picture";
            return null;
        }
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            error = $"{format} of {w}x{h} refused: at most {MaxSide}x{MaxSide}";
            return null;
        }
        long need = (long)w * h * 4;
        if (Used + need > MaxBytes)
        {
            error = $"{format} of {w}x{h} refused: downloaded pictures would take {(Used + need) >> 20} MB, at most {MaxBytes >> 20} MB";
            return null;
        }
        var pic = Png.Decode(bytes, out error);
        if (pic == null) return null;
        Used += (long)pic.Width * pic.Height * 4;
        return pic;
    }
}

/// <summary>Reads a picture's size from its file header, without decoding it.</summary>
public static class PictureHeader
{
    /// <summary>Width and height from a PNG's IHDR or a JPEG's frame header; false for anything else.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height, out string format)
    {
        width = height = 0;
        format = "";
        if (Png.HasSignature(b))
        {
            format = "PNG";
            // The first chunk is IHDR: length, type, then width and height (big-endian).
            if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
            uint w = BinaryPrimitives.ReadUInt32BigEndian(b[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
            width = (int)Math.Min(w, int.MaxValue);
            height = (int)Math.Min(h, int.MaxValue);
            return true;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            format = "JPEG";
            return TryReadJpeg(b, out width, out height);
        }
        return false;
    }

    private static bool TryReadJpeg(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 3 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length
            if (marker is 0xD9 or 0xDA) return false; // image data or end before any frame header
            int len = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (len < 2) return false;
            // Start-of-frame markers (not DHT C4, JPG C8, DAC CC) hold precision, height, width.
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (i + 9 > b.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return true;
            }
            i += 2 + len;
        }
        return false;
    }
}
