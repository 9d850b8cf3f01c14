/*
 * Feeds damaged recordings to the decoder, the replay and the command-line program, and checks
 * that each is refused with a clear message. One short match is recorded in memory and serves as
 * the good file from which the bad ones are made. The cases fall into two layers: faults in the
 * file's frame, which Decode must catch, and faults in the input stream, which show up only during
 * replay. The last test runs the whole program on a truncated file.
 */
using System.Buffers.Binary;
using Serplex.Engine;
using Serplex.Sim;

namespace Serplex.Game.Tests.Replay;

public class HostileRecordingTests
{
    /// <summary>
    /// Recorded once and shared by the tests, so it must not be changed in place; With edits a
    /// clone for that reason.
    /// </summary>
    private static readonly byte[] Good = Make();

    private static byte[] Make()
    {
        var run = new MatchRun(new SimOptions { Seed = 2, Frames = 300, Pilot = "careful", Record = "(kept in memory)" });
        run.Run();
        return run.Recorded!;
    }

    private static byte[] With(Action<byte[]> change)
    {
        var b = (byte[])Good.Clone();
        change(b);
        return b;
    }

    // Header length sits after the 8-byte mark and the 2-byte version.
    private static int BodyStart(byte[] b) => 14 + (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(10));

    /// <summary>
    /// The edits rely on the layout: the version starts at byte 8, the header length at byte 10,
    /// and the header itself at byte 14. The body's claimed length is four bytes past the end of
    /// the header. A header of 100 bytes would put BodyStart at 114 and that length at 118.
    /// </summary>
    public static TheoryData<string, byte[], string> Cases => new()
    {
        { "empty", [], "not a match recording" },
        { "another file", "PNG\r\n\u001a\n........"u8.ToArray(), "not a match recording" },
        { "cut in the header", Good[..40], "the header is cut off" },
        { "cut in the body", Good[..(Good.Length - 5)], "cut off" },
        { "a byte changed", With(b => b[b.Length / 2] ^= 0x40), "damaged" },
        { "from a newer game", With(b => b[8] = 9), "made by a newer game (recording format 9" },
        { "a header that claims 2 GB", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(10), 0x7FFF_FFFF)), "the header is cut off or too long" },
        { "a body that claims 4 GB", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(BodyStart(b) + 4), 0xFFFF_FFFF)), "longer than a recording can hold" },
        { "a body longer than it says", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(BodyStart(b) + 4), 10)), "not as long as it says" },
        { "a body shorter than it says", With(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(BodyStart(b) + 4), 1_000_000)), "not as long as it says" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_recording_is_refused_with_one_line(string what, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => MatchRecording.Decode(file));
        Assert.StartsWith("recording: ", e.Message);
        Assert.Contains(reason, e.Message);
        // The message must stay on one line, because the program prints it as its whole error
        // output.
        Assert.DoesNotContain('\n', e.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Each tape breaks one rule of the stream. 0x7F is the 127 of the first message, and the bytes
    /// 0, 0, 0xC0, 0x7F read as a little-endian float are NaN, hence "not finite".
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7F }, "unknown entry 127")]
    [InlineData(new byte[] { 0x11, 5 }, "a name used before it was defined")]
    [InlineData(new byte[] { 0x17, 0, 0 }, "cut off in the middle of an entry")]
    [InlineData(new byte[] { 0x02, 0, 0, 0xC0, 0x7F }, "not finite")]
    [InlineData(new byte[] { 0x03, 0, 0, 0, 0x7F, 1, 0, 0, 0, 1 }, "out of range")]
    [InlineData(new byte[] { 0x18, 0, 0, 0, 0, 0, 0, 0, 0 }, "the last frame is cut off")]
    public void A_hostile_input_stream_stops_the_replay_with_what_was_wrong(byte[] tape, string reason)
    {
        var rec = MatchRecording.Decode(Good);
        rec.Input = tape;
        // Encoding and decoding again wraps the bad tape in a well-formed file, so the outer
        // checks pass and the error has to come from PlayToEnd.
        using var replay = new ReplayRun(MatchRecording.Decode(rec.Encode()));
        var e = Assert.Throws<InvalidDataException>(() => replay.PlayToEnd());
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_sim_refuses_a_bad_file_with_one_line_and_exit_2()
    {
        var path = Path.Combine(Path.GetTempPath(), "serplex-bad-" + Guid.NewGuid().ToString("N") + ".splxr");
        // Half of a good file keeps its opening mark, so it is recognised as a recording and then
        // refused as incomplete.
        File.WriteAllBytes(path, Good[..(Good.Length / 2)]);
        var err = new StringWriter();
        var prev = Console.Error;
        Console.SetError(err);
        int code;
        // Console.Error is shared by the whole process, so it is restored even if Main throws, and
        // the temporary file is deleted with it.
        try { code = Serplex.Sim.Program.Main(["--replay", path, "--json"]); }
        finally { Console.SetError(prev); File.Delete(path); }
        Assert.Equal(2, code);
        // Only the closing line break is trimmed, so a second line, such as a stack trace, would
        // fail the check.
        Assert.Single(err.ToString().TrimEnd('\n').Split('\n'));
        Assert.StartsWith("serplex-sim: recording: ", err.ToString());
    }
}
