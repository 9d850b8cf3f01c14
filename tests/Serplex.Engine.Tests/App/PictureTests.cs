/*
 * Checks that a picture survives being written as PNG and read back, and that decoding answers bad
 * data with null and a reason instead of throwing.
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
        // The key differs although the pixels are equal, so it identifies the picture object and
        // not its content.
        Assert.NotEqual(shot.Key, back.Key);
    }

    [Fact]
    public void Decoding_refuses_garbage_and_pictures_that_claim_a_huge_size()
    {
        Assert.Null(Png.Decode([1, 2, 3], out var why));
        Assert.NotNull(why);
        // A valid header claiming 100000 x 1 pixels: refused before any pixel memory is taken.
        byte[] png = new Picture(1, 1).EncodeToPNG();
        // The width starts at byte 16, after the 8-byte signature and the length and type of the
        // header chunk. It is stored high byte first: 0x000186A0 is 100000.
        png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0;
        Assert.Null(Png.Decode(png, out why));
        Assert.Contains("out of range", why);
    }
}
