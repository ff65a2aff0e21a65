using System.CommandLine;
using System.Diagnostics;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Raylib_cs;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor bench-memory</c>: match after match drawn in one hidden window (match, result, lobby), the user on autopilot,
/// printing the process's resident and managed memory and the renderer's GPU resources after each;
/// the figure is the growth from the end of the second match to the end of the last, beside the
/// first two matches' own growth as the baseline of the same run.
/// </summary>
internal static class BenchMemoryCommand
{
    public static Command Build()
    {
        var matches = new Option<int>("--matches") { Description = "Matches to play (at least 3).", DefaultValueFactory = _ => 22 };
        var seconds = new Option<double>("--match-seconds") { Description = "Game seconds drawn of each match.", DefaultValueFactory = _ => 20.0 };
        var size = new Option<string>("--size") { Description = "Window size as WIDTHxHEIGHT.", DefaultValueFactory = _ => "1280x720" };
        var keep = new Option<bool>("--keep-gpu-copies") { Description = "Never free GPU copies (the renderer as it was before it let go of finished matches), for comparison." };
        var noDraw = new Option<bool>("--no-draw") { Description = "Play without drawing, to tell the renderer's share from the game's." };
        var command = new Command("bench-memory", "Play matches in one window and print how memory grows from match to match.") { matches, seconds, size, keep, noDraw };
        command.SetAction(r =>
        {
            int n = r.GetValue(matches);
            double s = r.GetValue(seconds);
            if (n < 3 || n > 1000)
            {
                throw new ArgumentException($"--matches must be from 3 to 1000, got {n}.");
            }
            if (!(s > 0 && s <= 3600))
            {
                throw new ArgumentException($"--match-seconds must be above 0 and at most 3600, got {s}.");
            }
            var (w, h) = Program.ParseSize(r.GetValue(size)!);
            if (r.GetValue(keep))
            {
                Rendering.GpuCache.UnusedFrames = int.MaxValue;
            }
            Run(n, s, w, h, Console.Out, draw: !r.GetValue(noDraw));
            return 0;
        });
        return command;
    }

    private const int ResultFrames = 180;
    private const int LobbyFrames = 120;

    private static void Frames(int count, UserAutopilot pilot)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            pilot.BeforeFrame();
            Runtime.Tick();
            Raylib.EndDrawing();
        }
    }

    public static void Run(int matches, double seconds, int width, int height, TextWriter output, bool draw = true)
    {
        WindowHost.OpenWindow(new WindowOptions(width, height, GameScenes.Game, 1, Hidden: true), resizable: false);
        try
        {
            using var renderer = new RaylibRenderer();
            renderer.Hook();
            renderer.Enabled = draw;
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            GameContent.Bootstrap();
            GameState.playerName = MatchRunner.DefaultUserName;
            var resident = new List<double>();
            int frames = (int)Math.Round(seconds * 60);
            for (int m = 0; m < matches; m++)
            {
                Random.InitState(m + 1);
                using (var pilot = new UserAutopilot(m + 1))
                {
                    // Levels in turn, so the first matches have seen every level before the figure starts.
                    UAPreset.Instance.SelectedLevel = m % Levels.Instance.AllLevels.Count;
                    SceneManager.LoadSceneImmediate(GameScenes.Game);
                    Frames(frames, pilot);
                    // The match ends as its timer would, and the window goes through the result and the lobby as a player's does.
                    GameController.Instance.FinishMatch();
                    Frames(ResultFrames, pilot);
                    SceneManager.LoadSceneImmediate(GameScenes.Lobby);
                    Frames(LobbyFrames, pilot);
                }
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                using var self = Process.GetCurrentProcess();
                resident.Add(self.WorkingSet64 / (1024.0 * 1024.0));
                output.WriteLine($"match {m + 1}: resident {resident[^1]:F1} MB, managed {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MB (GC committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):F1} MB), GPU (meshes, targets, interface textures) {renderer.GpuResources}");
            }
            int warm = Math.Min(matches - 1, Levels.Instance.AllLevels.Count + 1);
            output.WriteLine($"resident growth after every level was played once: matches {warm + 1}-{matches} {resident[^1] - resident[warm - 1]:+0.0;-0.0} MB");
            output.WriteLine($"resident growth: matches 1-2 {resident[1] - resident[0]:+0.0;-0.0} MB (baseline: the first matches load everything), matches 3-{matches} {resident[^1] - resident[1]:+0.0;-0.0} MB ({(resident[^1] - resident[1]) / (matches - 2):+0.00;-0.00} MB a match)");
            Runtime.Reset();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
