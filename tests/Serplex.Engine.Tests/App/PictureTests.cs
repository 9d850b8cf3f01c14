/*
 * Holds the PNG encoder and decoder to each other and to the file format. Pictures come from a
 * headless screen capture or a seeded generator, go through encoding, and must decode to the same
 * bytes. Damaged or oversized input must give null with a reason. The encoder's chunks are also
 * walked by hand, so an error shared by both sides would still show.
 */
using Serplex.Engine;
using Serplex.Engine.Hosting;

namespace Serplex.Engine.Tests;

public class PictureTests
{
    [Fact]
    public void A_capture_of_the_screen_size_survives_a_png_round_trip()
    {
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }), new HostOptions { ScreenSize = new(320, 180) });
        var shot = ScreenCapture.CaptureScreenshotAsTexture()!;
        Assert.Equal((320, 180), (shot.Width, shot.Height));
        byte[] png = shot.EncodeToPNG();
        Assert.True(Png.HasSignature(png));
        var back = Png.Decode(png)!;
        Assert.Equal((320, 180), (back.Width, back.Height));
        Assert.Equal(shot.Rgba, back.Rgba);
        Assert.NotEqual(shot.Key, back.Key);
    }

    [Fact]
    public void Decoding_refuses_garbage_and_pictures_that_claim_a_huge_size()
    {
        Assert.Null(Png.Decode([1, 2, 3], out var why));
        Assert.NotNull(why);
        // A valid header claiming 100000 x 1 pixels: refused before any pixel memory is taken.
        byte[] png = new Picture(1, 1).EncodeToPNG();
        // The four bytes are 0x000186A0, which is 100000, written big-endian over the width; the
        // height stays 1.
        png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0;
        Assert.Null(Png.Decode(png, out why));
        Assert.Contains("out of range", why);
    }

    // Bit by bit, as the PNG book gives it: the reference the encoder's table is held to.
    private static uint SlowCrc(ReadOnlySpan<byte> data)
    {
        // The register starts as all ones and is inverted at the end; both belong to the PNG
        // checksum.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(37, 5, true)] // rows that are not a whole number of vectors
    [InlineData(37, 5, false)]
    [InlineData(300, 4, false)]
    public void The_encoder_round_trips_writes_opaque_pictures_as_rgb_and_checks_every_chunk(int w, int h, bool opaque)
    {
        var pic = new Picture(w, h);
        uint s = 12345;
        for (int i = 0; i < pic.Rgba.Length; i++)
        {
            // The multiplication wraps at 32 bits, and the top byte is used because the low bits
            // of such a generator repeat quickly.
            s = s * 1103515245 + 12345;
            pic.Rgba[i] = i % 4 == 3 && opaque ? (byte)255 : (byte)(s >> 24);
        }
        byte[] png = PngEncoder.Encode(pic);
        Assert.Equal(pic.Rgba, Png.Decode(png)!.Rgba);
        // Offset 25 is the colour type, after width, height and bit depth: 2 is RGB, 6 is RGB with
        // alpha.
        Assert.Equal(opaque ? 2 : 6, png[25]);

        var types = new List<string>();
        for (int at = 8; at < png.Length;)
        {
            int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            types.Add(System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
            // A chunk is length, type, data and checksum, so it takes 12 + len bytes; the checksum
            // covers type and data but not the length.
            uint crc = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            Assert.Equal(SlowCrc(png.AsSpan(at + 4, 4 + len)), crc);
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
    }
}
