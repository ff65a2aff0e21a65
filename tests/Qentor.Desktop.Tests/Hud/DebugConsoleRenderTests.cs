/*
 * Opens the debug console over a running match in a hidden window, draws the overlay on a flat
 * colour and samples one pixel inside the panel and one to its left. The match advances by fixed
 * steps of 1/60 second with scripted keys, so neither real time nor real input plays a part.
 * Dispose resets the runtime and the screen size, which are static and would carry over to later
 * tests.
 */
using Qentor.Desktop.Ui;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Qentor.Desktop.Tests.Hud;

public sealed class DebugConsoleRenderTests : IDisposable
{
    public void Dispose()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
    }

    [DisplayFact]
    public void OpenConsole_ListsTheMatchTuningOverTheHud()
    {
        const int width = 1280, height = 720;
        string png = Path.Combine(Path.GetTempPath(), "qentor-debug-console.png");
        WindowHost.OpenWindow(new WindowOptions(width, height, "Game", 5, Hidden: true), resizable: false);
        try
        {
            // Disposed at the end of this try block, before the outer finally closes the window,
            // so the renderer is released while its window still exists.
            using var ui = new UiRenderer();
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            var keys = new ScriptedInput();
            Input.Backend = keys;
            GameContent.Bootstrap();
            UAPreset.Instance.SelectedLevel = 0;
            SceneManager.LoadSceneImmediate(GameScenes.Game);
            for (int i = 0; i < 30; i++)
            {
                Runtime.Tick();
            }
            keys.TapKey(KeyCode.BackQuote);
            Runtime.Tick();
            Runtime.Tick();
            var console = EngineObject.FindObjectOfType<DebugConsole>()!;
            Assert.True(console.IsOpen);
            Assert.NotEmpty(console.Rows);

            Raylib.BeginDrawing();
            // No scene is drawn in this frame, so this colour stands in for the sky: its blue of
            // 160 passes the check for more than 120 wherever the overlay leaves it uncovered.
            Raylib.ClearBackground(new Raylib_cs.Color(90, 120, 160, 255));
            ui.DrawOverlay();
            // Raylib collects draw calls in a batch; without this flush the image read back could
            // lack the overlay.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, png);
            Raylib.EndDrawing();
            try
            {
                // The panel covers the right side in its dark colour; the sky colour shows to its left.
                var inside = Raylib.GetImageColor(shot, width - 10, height / 2);
                // Image rows count from the top, so this is pixel (426, 520), while the one inside
                // the panel is (1270, 360).
                var outside = Raylib.GetImageColor(shot, width / 3, height - 200);
                Assert.True(inside.R < 40 && inside.B < 50, $"panel: {inside.R},{inside.G},{inside.B}");
                Assert.True(outside.B > 120, $"left of the panel: {outside.R},{outside.G},{outside.B}");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            Runtime.Reset();
            WindowHost.CloseWindow();
        }
    }
}
