using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Raylib_cs;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// What a window frame of a match allocates on this thread, for the test and the benchmark that
/// hold the figure: a fresh match with the autopilot as the user, drawn at one quality in the
/// open window on a fixed 1/60 s step. The same seed plays the same match, so the figure is a
/// count that repeats, not a time.
/// </summary>
internal static class MatchFrameAllocation
{
    /// <summary>Mean bytes a frame over <paramref name="frames"/> frames after <paramref name="warmup"/> frames, and the frames measured (fewer when the match ends first).</summary>
    public static (double BytesPerFrame, int Frames) Measure(GraphicsQuality quality, int seed, int warmup, int frames)
    {
        using var renderer = new RaylibRenderer(quality);
        renderer.Hook();
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Random.InitState(seed);
        using var pilot = new UserAutopilot(seed);
        WindowHost.LoadScene(GameScenes.Game);
        try
        {
            for (int i = 0; i < warmup && InMatch; i++)
            {
                Frame(pilot);
            }
            long start = GC.GetAllocatedBytesForCurrentThread();
            int measured = 0;
            for (; measured < frames && InMatch; measured++)
            {
                Frame(pilot);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            return ((double)bytes / Math.Max(1, measured), measured);
        }
        finally
        {
            Runtime.Reset();
        }
    }

    private static bool InMatch => SceneManager.ActiveScene.Name == GameScenes.Game;

    /// <summary>One window frame of the match, as the window loop draws it.</summary>
    public static void Frame(UserAutopilot pilot)
    {
        pilot.BeforeFrame();
        Raylib.BeginDrawing();
        Runtime.Tick();
        Raylib.EndDrawing();
    }
}
