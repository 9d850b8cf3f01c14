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
            using (var log = new FileLog(dir, maxBytes: 200, keep: 2))
                for (int i = 0; i < 40; i++) log.Write($"line {i:00} " + new string('x', 20));

            var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal(["serplex.1.log", "serplex.2.log", "serplex.log"], files);
            Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(dir, f)).Length < 260, $"{f} grew past the limit"));
            // The newest lines are in the live file or the one just rolled, the oldest are gone.
            Assert.Contains("line 39", File.ReadAllText(Path.Combine(dir, "serplex.log")) + File.ReadAllText(Path.Combine(dir, "serplex.1.log")));
            Assert.DoesNotContain(files, f => File.ReadAllText(Path.Combine(dir, f)).Contains("line 00"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
