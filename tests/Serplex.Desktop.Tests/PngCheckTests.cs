/*
 * Checks the verdicts of PngCheck.Problem, which returns null for an acceptable picture and
 * otherwise a sentence saying what is wrong. Pictures are built in memory by Png and passed as
 * bytes with a name for the message; the overload taking a path is used where the kind or size of
 * the file on disk matters.
 */
using Serplex.Desktop;
using Serplex.Engine;

namespace Serplex.Desktop.Tests;

public class PngCheckTests
{
    /// <summary>
    /// Makes an opaque grey picture, four bytes a pixel, row by row. In a picture 8 wide, the pixel
    /// at x 3, y 2 starts at byte (2 * 8 + 3) * 4 = 76.
    /// </summary>
    private static byte[] Png(int w, int h, Func<int, int, byte> shade)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = shade(x, y);
                px[i + 3] = 255;
            }
        return PngEncoder.Encode(px, w, h);
    }

    /// <summary>
    /// Shades run from 0 to 7 * 30 = 210, so the cast to byte does not wrap and the columns all
    /// differ.
    /// </summary>
    [Fact]
    public void PassesAPictureWithContent()
        => Assert.Null(PngCheck.Problem(Png(8, 8, (x, _) => (byte)(x * 30)), "ok.png"));

    [Theory]
    [InlineData(16000, 16000, true)]
    [InlineData(8193, 8, true)]
    [InlineData(8, 8192, false)]
    public void RefusesAPictureThatClaimsMoreThanTheLargestSideBeforeDecodingIt(int w, int h, bool refused)
    {
        // A small file whose header claims a huge picture: decoding it first would take gigabytes.
        var bytes = Png(8, 8, (x, _) => (byte)(x * 30));
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so width is at byte 16 and height at 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        string? problem = PngCheck.Problem(bytes, "bomb.png");
        // The header's checksum is not renewed and the data is still 8x8, so 8x8192 may fail for
        // another reason. Only the size refusal is ruled out for it.
        if (refused) Assert.Equal($"bomb.png: the picture says it is {w}x{h}, more than 8192x8192; not decoded", problem);
        else Assert.DoesNotContain("more than 8192", problem ?? "");
    }

    [Fact]
    public void FailsAFlatPicture()
        => Assert.Contains("one colour", PngCheck.Problem(Png(8, 8, (_, _) => 12), "flat.png"));

    [Fact]
    public void FailsGarbageAndMissingFiles()
    {
        Assert.Contains("not a readable picture", PngCheck.Problem([1, 2, 3, 4], "junk.png"));
        Assert.Contains("missing", PngCheck.Problem(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".png")));
    }

    [Fact]
    public void RefusesWhatIsNotAPlainFileWithoutReadingIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-png-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Contains("is a folder", PngCheck.Problem(dir));
            // A device that never ends and a pipe nobody writes to: refused at once, not read.
            Assert.Contains("not a plain file", PngCheck.Problem("/dev/zero"));
            // Opening a pipe for reading normally blocks until a writer comes, so a check that
            // opened it first would hang the test.
            string fifo = Path.Combine(dir, "pipe.png");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
            Assert.Contains("not a plain file", PngCheck.Problem(fifo));
            string big = Path.Combine(dir, "big.png");
            // One byte over the limit, set as a length without writing any picture data.
            using (var fs = File.Create(big)) fs.SetLength(PngCheck.MaxBytes + 1);
            Assert.Contains("more than a screenshot can be", PngCheck.Problem(big));
        }
        finally { Directory.Delete(dir, true); }
    }
}
