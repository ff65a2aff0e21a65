using BenchmarkDotNet.Attributes;
using Qentor.Engine;
using Qentor.Game.Runs;

namespace Qentor.Bench;

/// <summary>
/// What the log file costs a headless match: the seeded match with the log on standard error
/// alone (the baseline, as before the file) beside the same match also writing the log file,
/// flushed per line, and keeping the last lines for a crash report, as the game does.
/// Standard error goes to a null writer in both, so the terminal's speed is not measured.
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*LogFile*'</c>.
/// </summary>
// More iterations than a short run: the difference looked for is far below a match's own spread.
[SimpleJob(warmupCount: 3, iterationCount: 20)]
[MemoryDiagnoser]
public class LogFileMatchBench
{
    private const int Seed = 2;
    private readonly ConsoleSink console = new();
    private readonly RecentLogSink recent = new(200);
    private FileSink? file;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        Console.SetError(TextWriter.Null);
        dir = Path.Combine(Path.GetTempPath(), "qentor-bench-log-" + Environment.ProcessId);
        file = new FileSink(LogFiles.PathOf(dir, "qentor", 0));
        new MatchRunner().Play(0, Seed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        file?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public double StandardErrorOnly()
    {
        Log.AddSink(console);
        try
        {
            return new MatchRunner().Play(1, Seed).GameSeconds;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    [Benchmark]
    public double WithLogFile()
    {
        Log.AddSink(console);
        Log.AddSink(recent);
        Log.AddSink(file!);
        try
        {
            return new MatchRunner().Play(1, Seed).GameSeconds;
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(recent);
            Log.RemoveSink(file!);
        }
    }
}

/// <summary>
/// One log line: to standard error (a null writer) beside the same line also written and flushed
/// to the log file and kept in the recent lines: the worst case of a very chatty frame.
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*LogLine*'</c>.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LogLineBench
{
    private const string Line = "Destroy Singleton Level (Level - Warehouse)";
    private readonly ConsoleSink console = new();
    private readonly RecentLogSink recent = new(200);
    private FileSink? file;
    private string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        Console.SetError(TextWriter.Null);
        dir = Path.Combine(Path.GetTempPath(), "qentor-bench-line-" + Environment.ProcessId);
        file = new FileSink(LogFiles.PathOf(dir, "qentor", 0));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        file?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void StandardErrorOnly() => console.Write(LogLevel.Info, Line);

    [Benchmark]
    public void WithLogFile()
    {
        console.Write(LogLevel.Info, Line);
        recent.Write(LogLevel.Info, Line);
        file!.Write(LogLevel.Info, Line);
    }
}
