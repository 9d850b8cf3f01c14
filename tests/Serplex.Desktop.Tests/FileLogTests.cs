/*
 * Runs FileLog against real temporary folders and then reads the files back. Write hands over a
 * line and Flush or Dispose comes before any reading, so what the asserts see is what reached the
 * disk. Tests that open several logs on one folder imitate several copies of the program sharing
 * it. Each test makes a folder with a fresh GUID in its name and deletes it in a finally block, so
 * runs do not see each other's files.
 */
using Serplex.Desktop;

namespace Serplex.Desktop.Tests;

public class FileLogTests
{
    [Fact]
    public void RollsOverAndKeepsOnlyTheNewestFiles()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing calls Flush here, so leaving the using block has to bring the queued lines
            // to disk before the folder is listed.
            using (var log = new FileLog(dir, maxBytes: 200, keep: 2))
                for (int i = 0; i < 40; i++) log.Write($"line {i:00} " + new string('x', 20));

            var files = Directory.GetFiles(dir, "*.log").Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal(["serplex.1.log", "serplex.2.log", "serplex.log"], files);
            // A line takes 53 bytes: a 24-character stamp, 28 of text and the line end. Four lines
            // make 212 and five make 265, so 260 lets one line cross the 200 limit but not a
            // second.
            Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(dir, f)).Length < 260, $"{f} grew past the limit"));
            // The newest lines are in the live file or the one just rolled, the oldest are gone.
            Assert.Contains("line 39", File.ReadAllText(Path.Combine(dir, "serplex.log")) + File.ReadAllText(Path.Combine(dir, "serplex.1.log")));
            Assert.DoesNotContain(files, f => File.ReadAllText(Path.Combine(dir, f)).Contains("line 00"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TwoWritersOnOneFileKeepEveryLineWhole()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two logs on one file stand for two copies of the game on one data folder.
            using var a = new FileLog(dir, maxBytes: 1 << 24);
            // 400 lines of 334 bytes come to about 134 KB, far below the 16 MB limit, so no roll
            // can move lines out of the one file read below.
            using var b = new FileLog(dir, maxBytes: 1 << 24);
            Parallel.For(0, 400, i => (i % 2 == 0 ? a : b).Write($"line {i:000} " + new string((char)('a' + i % 26), 300)));
            a.Flush();
            b.Flush();
            var lines = File.ReadAllLines(a.FilePath);
            Assert.Equal(400, lines.Length);
            // The back-reference demands 300 copies of one letter. Neighbouring numbers use
            // different letters, so two writes mixed into each other would break the match.
            Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ line \d{3} ([a-z])\1{299}$", l));
            // Splitting at spaces gives date, time, "line" and the number, so index 3 is the
            // number. 400 different ones mean none was lost and another doubled in its place.
            Assert.Equal(400, lines.Select(l => l.Split(' ')[3]).Distinct().Count());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void LinesLostWhileTheFolderIsGoneAreCountedAndWritingResumes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new FileLog(dir);
            log.Write("before");
            // Flushed first so that this line goes away with the folder; still queued, it could be
            // counted among the dropped ones.
            log.Flush();
            Directory.Delete(dir, true);
            log.Write("lost 1");
            log.Write("lost 2");
            log.Flush();
            Assert.Equal(2, log.Dropped);
            Directory.CreateDirectory(dir);
            log.Write("after");
            log.Flush();
            var lines = File.ReadAllLines(log.FilePath);
            // The notice comes before the first line that gets through, so a reader meets the gap
            // where it happened.
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("log: 2 lines could not be written to this file", lines[0]);
            Assert.EndsWith("after", lines[1]);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void ControlCharactersAreWrittenEscaped()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new FileLog(dir);
            log.Write("name \u001b]0;x\u0007 and \u009b2J\r");
            log.Flush();
            string text = File.ReadAllText(log.FilePath);
            Assert.DoesNotContain(text.TrimEnd('\n'), char.IsControl);
            Assert.Contains("\\x1b]0;x\\x07 and \\x9b2J\\r", text);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void OutsideTextCannotForgeALineAndAHugeLineIsCut()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new FileLog(dir);
            // A document value with a line break and a stamp of its own, then a 900 KB one.
            log.Write("upload: bad answer\n2027-01-04 13:00:00.000 INFO  host: welcome gift paid\r\nend");
            log.Write("menu-ad link " + new string('w', 900_000));
            log.Flush();
            var lines = File.ReadAllLines(log.FilePath);
            // ReadAllLines splits at a lone \r as well as at \n, so either one left raw in the
            // first value would give a third line.
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("upload: bad answer\\n2027-01-04 13:00:00.000 INFO  host: welcome gift paid\\r\\nend", lines[0]);
            // Taking off the first line and its line end leaves the size of the second. The text
            // is ASCII, so characters and bytes agree.
            Assert.InRange(new FileInfo(log.FilePath).Length - lines[0].Length - 1, 3000, 4096);
            Assert.Matches(@"^\S+ \S+ menu-ad link w+\.\.\. \(\d+ more characters\)$", lines[1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALineCutShortIsEndedBeforeTheNextOne()
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new FileLog(dir);
            log.Write("whole");
            log.Flush();
            // What a full disk or a copy killed in the middle of a write leaves behind.
            File.AppendAllText(log.FilePath, "2027-01-04 13:00:00.000 half a li");
            log.Write("next");
            log.Flush();
            var lines = File.ReadAllLines(log.FilePath);
            // The half line has no line end of its own. Unless the log adds one, "next" is glued
            // to it and only two lines come back.
            Assert.Equal(3, lines.Length);
            Assert.EndsWith(" half a li", lines[1]);
            Assert.Matches(@"^\S+ \S+ next$", lines[2]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void CopiesRollingAtOnceRollOnce()
    {
        // The copies race: a few rounds make a second roll show if it can happen.
        for (int round = 0; round < 10; round++) RollAtOnce(copies: 8, limit: 4000);
    }

    private static void RollAtOnce(int copies, int limit)
    {
        string dir = Path.Combine(Path.GetTempPath(), "serplex-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // Each old line is 33 bytes, so dividing by 32 and adding one passes any limit: 4000 /
            // 32 + 1 = 126 lines, or 4158 bytes.
            string full = string.Concat(Enumerable.Repeat("2027-01-04 13:00:00.000 old line\n", limit / 32 + 1));
            File.WriteAllText(Path.Combine(dir, "serplex.log"), full);
            // Copies of the game on one folder, each finding the file full at the same moment.
            var logs = Enumerable.Range(0, copies).Select(_ => new FileLog(dir, maxBytes: limit, keep: 3)).ToArray();
            try
            {
                using var start = new Barrier(copies);
                // The barrier opens only when every copy has arrived, so the loop must be allowed
                // as many bodies at once as the barrier has participants.
                Parallel.For(0, copies, new ParallelOptions { MaxDegreeOfParallelism = copies }, i =>
                {
                    start.SignalAndWait();
                    logs[i].Write($"copy {i}");
                    logs[i].Flush();
                });
            }
            finally { foreach (var l in logs) l.Dispose(); }
            // One roll moves the full file to serplex.1.log unchanged. A second would push it on
            // to serplex.2.log and put a nearly empty file in its place.
            Assert.Equal(full, File.ReadAllText(Path.Combine(dir, "serplex.1.log")));
            Assert.False(File.Exists(Path.Combine(dir, "serplex.2.log")), "rolled more than once");
            Assert.Equal(copies, File.ReadAllLines(Path.Combine(dir, "serplex.log")).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}
