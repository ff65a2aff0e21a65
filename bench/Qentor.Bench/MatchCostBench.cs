using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using BenchmarkDotNet.Attributes;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Qentor.Game.Runs;

namespace Qentor.Bench;

/// <summary>
/// What a whole headless match costs on each shipped level, warmed, with the user on autopilot,
/// beside the floor of the same number of empty frames. The set-up prints, per level: game time
/// as a multiple of wall time (target 3000x or more), microseconds a frame against the empty
/// frame's, and bytes allocated a frame over the whole match, its first frame (the level being
/// built) and its last (the result scene) included (target under 1024).
/// Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*MatchCost*'</c>,
/// or only the per-level figures: <c>dotnet run -c Release --project bench/Qentor.Bench -- match-cost</c>.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MatchCostBench
{
    private const int FirstSeed = 1;
    private const int TimedMatches = 6;
    private const int MinWarmRounds = 3;
    private const int MaxWarmRounds = 40;
    private const int EmptyFrames = 5295;

    [Params(0, 1, 2)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        if (Level == 0)
        {
            Report();
        }
    }

    [Benchmark(Baseline = true)]
    public int Empty()
    {
        Runtime.Reset(new FixedStepClock(MatchRunner.Step));
        for (int i = 0; i < EmptyFrames; i++)
        {
            Runtime.Tick();
        }
        return Time.FrameCount;
    }

    [Benchmark]
    public double Match() => new MatchRunner().Play(1, FirstSeed, Level).GameSeconds;

    /// <summary>
    /// Every ray cast of a seeded match on each level cast twice more where it was cast: through
    /// the flat arrays of static colliders (what matches use) and through the physics engine's tree
    /// (the baseline), the fighters tested one by one after either. Nanoseconds a cast, clock reads included in both.
    /// </summary>
    internal static void RayReport()
    {
        Log.MinimumLevel = LogLevel.Warning;
        GameContent.Bootstrap();
        int levels = Levels.Instance.levelsPrefabs.Count;
        for (int round = 0; round < 2; round++)
        {
            for (int level = 0; level < levels; level++)
            {
                long flatTicks = 0, treeTicks = 0, casts = 0, same = 0;
                bool inside = false;
                RayProbe.Heard = (Vector3 o, Vector3 d, float max, int mask, bool triggers, bool found, in RaycastHit hit) =>
                {
                    if (inside)
                    {
                        return;
                    }
                    inside = true;
                    long t0 = Stopwatch.GetTimestamp();
                    bool flat = Qentor.Engine.Physics.Raycast(o, d, out var a, max, mask, triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);
                    long t1 = Stopwatch.GetTimestamp();
                    bool tree = RayProbe.RaycastThroughTree(o, d, max, mask, triggers, out var b);
                    long t2 = Stopwatch.GetTimestamp();
                    inside = false;
                    flatTicks += t1 - t0;
                    treeTicks += t2 - t1;
                    casts++;
                    same += flat == tree && (!flat || (a.Collider == b.Collider && a.Distance == b.Distance)) ? 1 : 0;
                };
                try
                {
                    new MatchRunner().Play(1, FirstSeed, level);
                }
                finally
                {
                    RayProbe.Heard = null;
                }
                if (round == 1)
                {
                    double ns = 1e9 / Stopwatch.Frequency;
                    Console.WriteLine($"// MatchRays level {level}: {flatTicks * ns / casts:F0} ns a cast through the flat arrays against {treeTicks * ns / casts:F0} through the tree; "
                        + $"{casts} casts, {same} with the same answer");
                }
            }
        }
    }

    internal static void Report()
    {
        Log.MinimumLevel = LogLevel.Warning;
        GameContent.Bootstrap();
        int levels = Levels.Instance.levelsPrefabs.Count;
        // The first plays pay for the JIT and the caches, and the JIT settles on its faster code only
        // after many whole matches (its background compiles go on for seconds, and a quiet round can
        // still have promotions waiting): rounds over every level go on until two running compile nothing new.
        int rounds = 0;
        for (int quiet = 0; rounds < MaxWarmRounds && (rounds < MinWarmRounds || quiet < 2); rounds++)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            for (int level = 0; level < levels; level++)
            {
                new MatchRunner().Play(0, FirstSeed + rounds, level);
            }
            quiet = JitInfo.GetCompiledMethodCount() == compiled ? quiet + 1 : 0;
        }
        Console.WriteLine($"// MatchCost warmed by {rounds} rounds over every level");
        // The empty frames are timed warmed too, beside the matches they are the floor of.
        long emptyStart = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Runtime.Reset(new FixedStepClock(MatchRunner.Step));
        for (int i = 0; i < EmptyFrames; i++)
        {
            Runtime.Tick();
        }
        double emptyUs = watch.Elapsed.TotalMicroseconds / EmptyFrames;
        double emptyBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - emptyStart) / EmptyFrames;
        for (int level = 0; level < levels; level++)
        {
            double gameSeconds = 0, wallSeconds = 0;
            long bytes = 0, frames = 0, startBytes = 0, endBytes = 0;
            var phases = new double[Enum.GetValues<FramePhase>().Length];
            for (int m = 0; m < TimedMatches; m++)
            {
                int matchFrames = 0;
                long firstFrameSeen = 0, lastFrameSeen = 0;
                var runner = new MatchRunner
                {
                    OnFrame = f =>
                    {
                        matchFrames = f + 1;
                        lastFrameSeen = GC.GetAllocatedBytesForCurrentThread();
                        if (f == 0)
                        {
                            firstFrameSeen = lastFrameSeen;
                        }
                    },
                };
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                var result = runner.Play(m + 1, FirstSeed + m, level);
                wallSeconds += watch.Elapsed.TotalSeconds;
                long after = GC.GetAllocatedBytesForCurrentThread();
                bytes += after - before;
                startBytes += firstFrameSeen - before;
                endBytes += after - lastFrameSeen;
                // The runner's own first tick (the level's first frame) is not reported to OnFrame.
                frames += matchFrames + 1;
                gameSeconds += result.GameSeconds;
            }
            Console.WriteLine($"// MatchCost level {level}: {gameSeconds / wallSeconds:F0}x real time (target >= 3000x), "
                + $"{wallSeconds * 1e6 / frames:F1} us/frame against {emptyUs:F2} us for an empty frame; "
                + $"{(double)bytes / frames:F0} B/frame over whole matches, first and last frames included (target < 1024), against {emptyBytes:F1} for an empty frame; {TimedMatches} matches, {frames} frames");
            Console.WriteLine($"//   bytes a match: {startBytes / TimedMatches} to build it and play its first two frames, {endBytes / TimedMatches} to gather its results, "
                + $"{(bytes - startBytes - endBytes) / Math.Max(1, frames - 2 * TimedMatches):F0} a frame between");
            // Timing each phase costs clock reads a frame: the phases come from one more match of its own.
            int phaseFrames = 1;
            Runtime.TimePhases = true;
            new MatchRunner
            {
                OnFrame = _ =>
                {
                    phaseFrames++;
                    var ms = Runtime.PhaseMilliseconds;
                    for (int p = 0; p < ms.Length; p++)
                    {
                        phases[p] += ms[p];
                    }
                },
            }.Play(1, FirstSeed, level);
            Runtime.TimePhases = false;
            var names = Enum.GetNames<FramePhase>();
            Console.WriteLine("//   us/frame by phase (one more match, timed phase by phase): " + string.Join(", ", phases.Select((ms, p) => (ms, p)).Where(x => x.ms * 1000 / phaseFrames >= 0.05)
                .Select(x => $"{names[x.p]} {x.ms * 1000 / phaseFrames:F1}")));
        }
    }
}
