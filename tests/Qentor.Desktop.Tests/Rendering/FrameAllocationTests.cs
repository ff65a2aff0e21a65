/*
 * Measures how many bytes a match frame allocates at each graphics quality and fails if the
 * average reaches the limit. One hidden window serves all the qualities, while
 * MatchFrameAllocation.Measure runs the warm-up and the counted frames for each. Dispose resets
 * the runtime and the screen size, which are static.
 */
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Xunit.Abstractions;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>A window frame of a match allocates under a kilobyte on average, at every quality.</summary>
public sealed class FrameAllocationTests(ITestOutputHelper output) : IDisposable
{
    // Ten seconds in, the effect pools hold what the fighting needs; then fifteen seconds measured.
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 900;
    private const double LimitBytes = 1024;

    public void Dispose()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
    }

    [DisplayFact]
    public void MatchFrame_AtEveryQuality_AllocatesUnderOneKilobyteOnAverage()
    {
        WindowHost.OpenWindow(new WindowOptions(320, 180, GameScenes.Game, 1, Hidden: true), resizable: false);
        try
        {
            var failures = new List<string>();
            foreach (var quality in Enum.GetValues<GraphicsQuality>())
            {
                var (bytes, frames) = MatchFrameAllocation.Measure(quality, seed: 1, WarmupFrames, MeasuredFrames);
                output.WriteLine($"{quality}: {bytes:F0} bytes a frame over {frames} frames");
                // A match that ends early would give an average over fewer frames than intended,
                // so it fails at once.
                Assert.True(frames == MeasuredFrames, $"{quality}: the match ended after {frames} measured frames");
                // Collected rather than asserted here, so one run reports every quality over the
                // limit. Exactly 1024 bytes already counts as over.
                if (bytes >= LimitBytes)
                {
                    failures.Add($"{quality}: {bytes:F0} bytes a frame");
                }
            }
            Assert.True(failures.Count == 0, "window frames allocate a kilobyte or more on average: " + string.Join("; ", failures));
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }
}
