using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Qentor.Game.Runs;

namespace Qentor.Bench;

/// <summary>
/// One whole seeded match on a fixed 60 Hz step with the user on autopilot, beside the same match
/// with the user standing idle (no input). The setup plays each once more and prints the figures
/// the table cannot show: game time as a multiple of wall time (target 300x or more) and bytes
/// allocated per frame after the first second (target 1 KB or less).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WholeMatchWithUserBench
{
    private const int Seed = 2;
    private const int Level = 0;
    private const int FirstSecond = 60;

    [GlobalSetup]
    public void Setup()
    {
        Report("user idle", autopilot: false);
        Report("user on autopilot", autopilot: true);
    }

    // The first play of a process pays for loading types and filling caches: measure the second.
    private static void Report(string label, bool autopilot)
    {
        new MatchRunner().Play(1, Seed, Level, autopilot);
        var runner = new MatchRunner();
        long startBytes = 0;
        int frames = 0;
        runner.OnFrame = frame =>
        {
            frames = frame + 1;
            if (frame == FirstSecond)
            {
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
        };
        var watch = Stopwatch.StartNew();
        var result = runner.Play(1, Seed, Level, autopilot);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        double perFrame = frames > FirstSecond ? (double)bytes / (frames - FirstSecond) : 0;
        Console.WriteLine($"// WholeMatchWithUser {label}: {result.GameSeconds:F1} game s in {watch.Elapsed.TotalSeconds:F3} s wall = "
            + $"{result.GameSeconds / watch.Elapsed.TotalSeconds:F0}x real time; {perFrame:F0} B/frame after the first second "
            + $"({frames} frames); user {result.UserKills} kills {result.UserDeaths} deaths");
    }

    [Benchmark(Baseline = true)]
    public MatchResult UserIdle() => new MatchRunner().Play(1, Seed, Level, autopilot: false);

    [Benchmark]
    public MatchResult UserOnAutopilot() => new MatchRunner().Play(1, Seed, Level, autopilot: true);
}
