/*
 * Covers log files that are rotated at each start, the sink that writes them, and the in-memory
 * sink that keeps recent lines. Rotation ages the existing files by one and must come before the
 * new sink opens the age 0 file. The file tests work on disk in a temporary folder that Dispose
 * removes.
 */
namespace Qentor.Engine.Tests.Diagnostics;

public sealed class LogFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each gets its own folder. It is not created here;
    /// the code under test has to do that.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-logfiles-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Stands for one run of the program. The sink is disposed on return, so the file is closed
    /// before the next call rotates it.
    /// </summary>
    private void Run(string text)
    {
        LogFiles.Rotate(dir, "game", keep: 5);
        using var sink = new FileSink(LogFiles.PathOf(dir, "game", 0));
        sink.Write(LogLevel.Info, text);
    }

    [Fact]
    public void Rotate_OverSevenRuns_KeepsTheLastFive_NewestAsTheCurrentFile()
    {
        for (int run = 1; run <= 7; run++)
        {
            Run("run " + run);
        }
        // Ordinal order puts digits before letters, so "game.log" comes last although it is the
        // newest.
        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "game.1.log", "game.2.log", "game.3.log", "game.4.log", "game.log" }, files);
        // Age 0 is run 7, age 4 is run 3: runs 1 and 2 are gone.
        for (int age = 0; age < 5; age++)
        {
            Assert.EndsWith("[Info] run " + (7 - age), File.ReadAllText(LogFiles.PathOf(dir, "game", age)).TrimEnd());
        }
    }

    [Fact]
    public void FileSink_LineIsInTheFileBeforeTheSinkCloses()
    {
        string path = LogFiles.PathOf(dir, "game", 0);
        using var sink = new FileSink(path);
        sink.Write(LogLevel.Warning, "first");
        sink.Write(LogLevel.Error, "second");
        // Read while the sink is still open, as a crash would leave it.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        string[] lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Warning\] first$", lines[0]);
        Assert.EndsWith("[Error] second", lines[1]);
    }

    [Fact]
    public void RecentLogSink_KeepsTheLastLinesOldestFirst()
    {
        var recent = new RecentLogSink(3);
        for (int i = 1; i <= 5; i++)
        {
            recent.Write(LogLevel.Info, "line " + i);
        }
        Assert.Equal(new[] { "line 3", "line 4", "line 5" }, recent.Lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
    }
}
