/*
 * Checks the log file on a real disk: rolling over by size, sharing between writers, recovery
 * after its folder vanishes, and escaping. Each test works in its own temporary folder, named with
 * a fresh GUID so that parallel runs don't meet, and deletes it in a finally block. The tests
 * write through FileLog and then read the files back with plain file calls.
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
            // The messages alone come to 40 times 28 characters, or 1120, while three files of
            // under 260 bytes hold less than 780, so the oldest lines have to go.
            using (var log = new FileLog(dir, maxBytes: 200, keep: 2))
                for (int i = 0; i < 40; i++) log.Write($"line {i:00} " + new string('x', 20));

            var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal(["serplex.1.log", "serplex.2.log", "serplex.log"], files);
            // The bound sits 60 bytes above maxBytes, because a file may run a little past 200
            // before it rolls.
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
            var a = new FileLog(dir, maxBytes: 1 << 24);
            // At 16 MiB neither log comes near rolling over, so every line must end up in the one
            // file that is read back.
            var b = new FileLog(dir, maxBytes: 1 << 24);
            Parallel.For(0, 400, i => (i % 2 == 0 ? a : b).Write($"line {i:000} " + new string((char)('a' + i % 26), 300)));
            var lines = File.ReadAllLines(a.FilePath);
            Assert.Equal(400, lines.Length);
            // Each line repeats a single letter 300 times, so two writes mixed into one another
            // would break the match on the repeated letter.
            Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ line \d{3} ([a-z])\1{299}$", l));
            // Split at spaces, a line gives two stamp fields, "line" and then the number at index
            // 3; 400 different numbers mean none was lost or doubled.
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
            var log = new FileLog(dir);
            log.Write("before");
            // With the folder gone the next two writes fail without throwing, and the log doesn't
            // make the folder again by itself.
            Directory.Delete(dir, true);
            log.Write("lost 1");
            log.Write("lost 2");
            Assert.Equal(2, log.Dropped);
            Directory.CreateDirectory(dir);
            // The first write that succeeds puts the count of lost lines ahead of its own line,
            // hence two lines in the new file.
            log.Write("after");
            var lines = File.ReadAllLines(log.FilePath);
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
            var log = new FileLog(dir);
            log.Write("name \u001b]0;x\u0007 and \u009b2J\r");
            string text = File.ReadAllText(log.FilePath);
            // The line feed that ends the entry is itself a control character, so it is trimmed
            // before the check.
            Assert.DoesNotContain(text.TrimEnd('\n'), char.IsControl);
            Assert.Contains("\\x1b]0;x\\x07 and \\x9b2J\\r", text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
