using System.Diagnostics;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Raylib_cs;
using Xunit.Abstractions;

namespace Qentor.Desktop.Tests.Rendering;

/// <summary>Match after match in one window: what a finished match drew is let go, so memory levels off.</summary>
public sealed class WindowMemoryTests(ITestOutputHelper output) : IDisposable
{
    private const int Matches = 22;
    private const int FramesPerMatch = 150;

    public void Dispose()
    {
        GpuCache.SweepEvery = 120;
        GpuCache.UnusedFrames = 600;
        Runtime.Reset();
        Screen.SetSize(1280, 720);
    }

    private static void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Runtime.Tick();
            Raylib.EndDrawing();
        }
    }

    [DisplayFact]
    public void TwentyMoreMatches_AfterTheSecond_HoldNoMoreGpuResources_AndUnder5MBMoreManagedMemory()
    {
        // A real match lasts thousands of frames; here the caches forget after a second so that short matches show the same.
        GpuCache.SweepEvery = 30;
        GpuCache.UnusedFrames = 60;
        WindowHost.OpenWindow(new WindowOptions(320, 180, GameScenes.Game, 1, Hidden: true), resizable: false);
        try
        {
            using var renderer = new RaylibRenderer();
            renderer.Hook();
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            GameContent.Bootstrap();
            GameState.playerName = "Player";
            var resources = new List<(int Meshes, int Targets, int InterfaceTextures)>();
            var managed = new List<long>();
            var resident = new List<long>();
            for (int m = 0; m < Matches; m++)
            {
                Qentor.Engine.Random.InitState(m + 1);
                UAPreset.Instance.SelectedLevel = m % 3;
                SceneManager.LoadSceneImmediate(GameScenes.Game);
                Frames(FramesPerMatch);
                // The match ends as its timer would; the window shows the result, then the lobby.
                GameController.Instance.FinishMatch();
                Frames(FramesPerMatch / 2);
                SceneManager.LoadSceneImmediate(GameScenes.Lobby);
                Frames(FramesPerMatch / 2);
                resources.Add(renderer.GpuResources);
                managed.Add(GC.GetTotalMemory(forceFullCollection: true));
                using var self = Process.GetCurrentProcess();
                resident.Add(self.WorkingSet64);
                output.WriteLine($"match {m + 1}: GPU {renderer.GpuResources}, managed {managed[^1] / 1e6:F1} MB, resident {resident[^1] / 1e6:F1} MB");
            }
            // What a match holds varies with its level and its play (a scope's target, a weapon's icon); a leak grows with every match.
            var early = (resources.Take(3).Max(r => r.Meshes), resources.Take(3).Max(r => r.Targets), resources.Take(3).Max(r => r.InterfaceTextures));
            var late = (resources.Skip(Matches - 5).Max(r => r.Meshes), resources.Skip(Matches - 5).Max(r => r.Targets), resources.Skip(Matches - 5).Max(r => r.InterfaceTextures));
            Assert.True(late.Item1 <= early.Item1 + 2 && late.Item2 <= early.Item2 + 1 && late.Item3 <= early.Item3 + 3,
                $"GPU resources (meshes, targets, interface textures) grew from at most {early} in the first three matches to {late} in the last five");
            double grown = (managed[^1] - managed[1]) / 1e6;
            Assert.True(grown < 5, $"managed memory grew by {grown:F1} MB over {Matches - 2} matches after the second");
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }
}
