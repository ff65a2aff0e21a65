using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Qentor.Common;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Runs;
using Qentor.Kit;

namespace Qentor.Bench;

/// <summary>
/// A seeded 90-second bots' match, headless at 60 Hz, beside the floor of the same number of empty
/// frames. The set-up also prints a plain report: the match's speed as a multiple of real time,
/// bytes allocated per frame after the first second, and what is live after 50 matches in a row
/// compared with after the first (bus handlers, scene objects, preset subscribers, managed memory).
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*WholeMatch*'</c>.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class WholeMatchBench
{
    // This seed draws a level and a game that runs to the timer (no capture ends it early).
    private const int Seed = 2;
    private static readonly int? Level = null;
    // 90 s counted down 17 ms a frame runs out on frame 5295.
    private const int MatchFrames = 5295;
    private const int FirstSecond = 60;

    [GlobalSetup(Target = nameof(SeededMatch))]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        Report();
    }

    [Benchmark(Baseline = true)]
    public int EmptyFrames()
    {
        Runtime.Reset(new FixedStepClock(MatchRunner.Step));
        for (int i = 0; i < MatchFrames; i++)
        {
            Runtime.Tick();
        }
        return Time.FrameCount;
    }

    [Benchmark]
    public double SeededMatch() => new MatchRunner().Play(1, Seed, Level).GameSeconds;

    private readonly record struct Probe(int BusListeners, int LiveObjects, int PresetSubscribers, int SpawnPoints, long Memory);

    private static Probe Take(long memory)
    {
        var handler = (Delegate?)typeof(UAPreset).GetField(nameof(UAPreset.OnUpdateSettings), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(UAPreset.Instance);
        return new Probe(MessagesSystem.ListenerCount, Runtime.State.LiveObjectCount, handler?.GetInvocationList().Length ?? 0,
            SpawnPointManager.SpawnPoints.Count, memory);
    }

    private static void Report()
    {
        // Warm the code paths once so the timed match measures steady code, not the JIT.
        new MatchRunner().Play(0, Seed, Level);

        var sw = Stopwatch.StartNew();
        Runtime.Reset(new FixedStepClock(MatchRunner.Step));
        for (int i = 0; i < MatchFrames; i++)
        {
            Runtime.Tick();
        }
        double emptyMs = sw.Elapsed.TotalMilliseconds;

        long startBytes = 0;
        int frames = 0;
        var runner = new MatchRunner();
        runner.OnFrame = f =>
        {
            frames = f;
            if (f == FirstSecond)
            {
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
        };
        sw.Restart();
        var result = runner.Play(1, Seed, Level);
        double matchMs = sw.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        double perFrame = bytes / (double)Math.Max(1, frames - FirstSecond);
        Console.WriteLine($"// WholeMatch: {result.GameSeconds:F2} game s in {matchMs:F0} ms = {result.GameSeconds * 1000 / matchMs:F0}x real time (target >= 300x); "
            + $"{frames + 1} frames, {matchMs * 1000 / (frames + 1):F1} us/frame; empty frames baseline {emptyMs * 1000 / MatchFrames:F2} us/frame");
        Console.WriteLine($"// WholeMatch: {perFrame:F0} bytes allocated per frame after the first second (target <= 1024), ended by {result.End}");

        Probe? first = null;
        Probe last = default;
        for (int m = 1; m <= 50; m++)
        {
            Probe mid = default;
            var r = new MatchRunner { OnFrame = f => { if (f == 600) { mid = Take(0); } } };
            r.Play(m, Seed, Level);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            last = mid with { Memory = GC.GetTotalMemory(true) };
            first ??= last;
            if (m is 10 or 25)
            {
                Console.WriteLine($"// WholeMatch: managed memory after match {m}: {last.Memory} bytes");
            }
        }
        Console.WriteLine($"// WholeMatch: at frame 600 of match 1:  {first}");
        Console.WriteLine($"// WholeMatch: at frame 600 of match 50: {last}");
    }
}
