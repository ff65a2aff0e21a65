using BenchmarkDotNet.Attributes;
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Game.Runs;

namespace Qentor.Bench;

/// <summary>
/// Replays against the sim: the seeded 90-second match of <see cref="WholeMatchBench"/> played by
/// <c>sim</c> (the baseline), the same match played while recording it, and its recording replayed
/// headless. Run: <c>dotnet run -c Release --project bench/Qentor.Bench -- --filter '*ReplayBench*'</c>.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ReplayBench
{
    private const int Seed = 2;
    private string folder = "";
    private ReplayRecording recording = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        folder = Directory.CreateTempSubdirectory("qentor-replay-bench-").FullName;
        using (var recorder = ReplayFiles.ForSimMatch(folder, 1, Seed, null))
        {
            new MatchRunner { Recorder = recorder }.Play(1, Seed);
        }
        recording = ReplayFiles.Read(Path.Combine(folder, "match-1-seed-2.qreplay"));
        Console.WriteLine($"// recording: {recording.FrameCount} frames, {recording.Seconds.Count} seconds, {new FileInfo(recording.Path).Length / 1024.0:0} KiB");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public double Sim() => new MatchRunner().Play(1, Seed).GameSeconds;

    [Benchmark]
    public double SimRecording()
    {
        using var recorder = ReplayFiles.ForSimMatch(folder, 2, Seed, null);
        return new MatchRunner { Recorder = recorder }.Play(1, Seed).GameSeconds;
    }

    [Benchmark]
    public int HeadlessReplay()
    {
        var outcome = ReplayMatch.PlayHeadless(recording);
        return outcome.DriftSecond is null ? outcome.Frames : throw new InvalidOperationException($"the replay drifted at second {outcome.DriftSecond}");
    }
}
