/*
 * Checks that picture sizes are read from the header and limited before pixels are decoded.
 * PictureHeader.TryReadSize must find the size and format in the leading bytes, and
 * PictureBudget.Decode must refuse a picture or add its bytes to a running total. The helpers make
 * a real JPEG and a PNG with a forged size, so a refusal needs no large file.
 */
using StbImageWriteSharp;

namespace Serplex.Engine.Tests;

public class PictureBudgetTests
{
    private static byte[] Jpeg(int w, int h)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(new byte[w * h * 4], w, h, ColorComponents.RedGreenBlueAlpha, ms, 80);
        return ms.ToArray();
    }

    // A PNG whose header claims a size its few bytes cannot hold (the size is never decoded).
    private static byte[] PngClaiming(uint w, uint h)
    {
        // Width and height sit big-endian at offsets 16 and 20, after the 8-byte signature and the
        // header chunk's 4-byte length and 4-byte type.
        byte[] png = new Picture(1, 1).EncodeToPNG();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    [Fact]
    public void The_size_is_read_from_a_png_or_jpeg_header_and_nothing_else_counts_as_a_picture()
    {
        Assert.True(PictureHeader.TryReadSize(new Picture(7, 5).EncodeToPNG(), out int w, out int h, out string f));
        Assert.Equal((7, 5, "PNG"), (w, h, f));
        Assert.True(PictureHeader.TryReadSize(Jpeg(33, 17), out w, out h, out f));
        Assert.Equal((33, 17, "JPEG"), (w, h, f));
        // A width past int.MaxValue is clamped; wrapping would make it negative and let it pass a
        // maximum-side check.
        Assert.True(PictureHeader.TryReadSize(PngClaiming(uint.MaxValue, 3), out w, out _, out _));
        Assert.Equal(int.MaxValue, w);
        // The cut PNG ends after byte 19, so its width is present but its height is missing.
        foreach (byte[] other in new[] { [], [0xFF, 0xD8, 0xFF, 0xD9], "GIF89a\u0001\0\u0001\0"u8.ToArray(), new Picture(2, 2).EncodeToPNG()[..20] })
            Assert.False(PictureHeader.TryReadSize(other, out _, out _, out _));
    }

    [Fact]
    public void Pictures_past_the_side_limit_or_the_shared_budget_are_refused_before_decoding()
    {
        // Room for two 10 x 10 pictures (400 bytes each), sides up to 16.
        var budget = new PictureBudget(maxBytes: 900, maxSide: 16);
        byte[] png = new Picture(10, 10).EncodeToPNG();
        Assert.NotNull(budget.Decode(png, out _));
        Assert.NotNull(budget.Decode(Jpeg(10, 10), out _));
        Assert.Equal(800, budget.Used);

        Assert.Null(budget.Decode(png, out string? why));
        Assert.Contains("refused", why);
        Assert.Null(budget.Decode(PngClaiming(17, 1), out why));
        Assert.Contains("at most 16x16", why);
        Assert.Null(budget.Decode([1, 2, 3], out _));
        Assert.Equal(800, budget.Used);

        // The default: 64 MB in all, so one 8192 x 8192 picture (256 MB) never decodes.
        var real = new PictureBudget();
        Assert.Null(real.Decode(PngClaiming(8192, 8192), out _));
        // One side is a single pixel over the limit; 4096 x 4096 at 4 bytes a pixel would be
        // exactly 64 MB.
        Assert.Null(real.Decode(PngClaiming(4096, 4097), out _));
        Assert.Equal((64L << 20, 4096), (real.MaxBytes, real.MaxSide));
    }
}
