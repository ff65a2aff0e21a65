using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Xunit.Abstractions;

namespace Qentor.Game.Tests.Integration;

public sealed class MatchAllocationTests(ITestOutputHelper output) : GameTest
{
    private const double LimitBytesPerFrame = 1024;
    private const int MeasuredMatches = 6;

    [Fact]
    public void WholeMatches_OnEveryShippedLevel_AllocateUnderAKilobyteAFrame()
    {
        // A seeded match allocates the same bytes every time it is played, so this is a count, not a
        // time. Each level plays once to fill the caches a long run keeps (bakes, sprites, pools),
        // then several seeds measured, their first frames (the level being built) and last (the
        // result) included: a short match spreads its build over fewer frames, so it is the mean.
        var levelBefore = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            GameContent.Bootstrap();
            int levels = Levels.Instance.levelsPrefabs.Count;
            Assert.True(levels >= 5, $"only {levels} levels in the catalogue");
            var figures = new List<(int Level, double BytesPerFrame)>();
            for (int level = 0; level < levels; level++)
            {
                new MatchRunner().Play(1, 100, level);
                long bytes = 0, frames = 0;
                for (int seed = 1; seed <= MeasuredMatches; seed++)
                {
                    int matchFrames = 0;
                    var runner = new MatchRunner { OnFrame = f => matchFrames = f + 1 };
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    runner.Play(seed, seed, level);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    // The runner's own first tick is not reported to OnFrame.
                    frames += matchFrames + 1;
                }
                double perFrame = (double)bytes / frames;
                output.WriteLine($"level {level}: {perFrame:F0} B/frame over {MeasuredMatches} matches, {frames} frames");
                figures.Add((level, perFrame));
            }
            var all = string.Join(", ", figures.Select(f => $"{f.Level}: {f.BytesPerFrame:F0}"));
            Assert.All(figures, f => Assert.True(f.BytesPerFrame < LimitBytesPerFrame, $"B/frame by level: {all}"));
        }
        finally
        {
            Log.MinimumLevel = levelBefore;
        }
    }
}
