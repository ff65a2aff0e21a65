using BenchmarkDotNet.Attributes;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Verbs;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Raylib_cs;

namespace Qentor.Bench;

/// <summary>
/// A window frame of a match at 1280x720 at each quality, ten seconds in (the effect pools filled),
/// against an empty window frame (clear and present): the Allocated column is the bytes a frame,
/// which must stay under a kilobyte. Needs an X display (Xvfb).
/// Run: <c>DISPLAY=:N dotnet run -c Release --project bench/Qentor.Bench -- --filter '*WindowFrameAllocationBench*'</c>.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WindowFrameAllocationBench
{
    private const int WarmupFrames = 600;
    private const int Seed = 1;

    private RaylibRenderer? renderer;
    private UserAutopilot? pilot;

    [Params(GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High)]
    public GraphicsQuality Quality { get; set; }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Open();

    [GlobalSetup(Target = nameof(MatchFrame))]
    public void SetupMatch()
    {
        Open();
        renderer = new RaylibRenderer(Quality);
        renderer.Hook();
        StartMatch();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pilot?.Dispose();
        renderer?.Dispose();
        Runtime.Reset();
        WindowHost.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(90, 140, 220, 255));
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void MatchFrame()
    {
        if (SceneManager.ActiveScene.Name != GameScenes.Game)
        {
            // The match ended (a capture took the last checkpoint): play the next one from the same seed.
            StartMatch();
        }
        MatchFrameAllocation.Frame(pilot!);
    }

    private static void Open()
    {
        Log.MinimumLevel = LogLevel.Warning;
        WindowHost.OpenWindow(new WindowOptions(1280, 720, GameScenes.Game, Seed, Hidden: true), resizable: false);
        Raylib.SetTargetFPS(0);
    }

    private void StartMatch()
    {
        pilot?.Dispose();
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Qentor.Engine.Random.InitState(Seed);
        pilot = new UserAutopilot(Seed);
        WindowHost.LoadScene(GameScenes.Game);
        for (int i = 0; i < WarmupFrames; i++)
        {
            MatchFrameAllocation.Frame(pilot);
        }
    }
}
