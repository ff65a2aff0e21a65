/*
 * Plays a short scripted match in a hidden window, in landscape and in portrait, then draws one
 * frame of scene and HUD and looks for the green health fill and the timer's white digits. The
 * ticks that build up the match run with the scene renderer off; it is switched on for the last
 * tick, which falls between BeginDrawing and EndDrawing. The PNG stays in the temp folder to be
 * looked at. Dispose resets the static runtime and screen size for later tests.
 */
using Qentor.Common;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Ui;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Messages.Game;
using Qentor.Ui;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using RImage = Raylib_cs.Image;

namespace Qentor.Desktop.Tests.Hud;

public sealed class HudRenderTests : IDisposable
{
    public void Dispose()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// Each size has its own file name, so the second run does not overwrite the first one's
    /// picture.
    /// </summary>
    public static TheoryData<int, int, string> Screens => new()
    {
        { 1280, 720, "qentor-hud-1280x720.png" },
        { 540, 960, "qentor-hud-portrait.png" },
    };

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void Hud_IsDrawnOverAMatchFrame(int width, int height, string file)
    {
        string png = Path.Combine(Path.GetTempPath(), file);
        WindowHost.OpenWindow(new WindowOptions(width, height, "Game", 3, Hidden: true), resizable: false);
        try
        {
            // Both renderers are disposed when this try block ends, the UI first, and so before
            // the outer finally closes the window.
            using var scene = new RaylibRenderer();
            scene.Hook();
            using var ui = new UiRenderer();
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            // Seeded before the content and the scene load, so what they draw from this generator
            // starts from the same state in each run.
            Qentor.Engine.Random.InitState(3);
            var input = new ScriptedInput();
            Input.Backend = input;
            GameContent.Bootstrap();
            GameState.playerName = "Player";
            UAPreset.Instance.SelectedLevel = 0;
            SceneManager.LoadSceneImmediate(GameScenes.Game);
            // The ticks below run outside BeginDrawing and EndDrawing, so the scene renderer stays
            // off until the frame that is captured.
            scene.Enabled = false;
            Runtime.Tick();
            var game = GameController.Instance;
            var user = game.Player!;
            // The user walks to the first checkpoint with a free spot, as a tap on its button would.
            for (int i = 0; i < 60 * 8 && user.Controller.CurrentState != CharacterController.State.HoldingPoint; i++)
            {
                // The order is given again every 30 ticks, half a second of game time, unless the
                // user is already on the way. The loop ends once a point is held, or after 480
                // ticks, which is 8 seconds.
                if (i % 30 == 0 && user.Controller.CurrentState != CharacterController.State.MoveToPoint)
                {
                    foreach (var point in EngineObject.FindObjectsOfType<CheckPoint>().Where(p => p.IsCapturable))
                    {
                        CheckpointUi.MoveToFreeSpot(point);
                    }
                }
                Runtime.Tick();
            }
            var red = game.Characters.First(c => c.Team == Qentor.Data.TeamType.Red && !c.IsDead);
            // A few moments of a fight, so the feed, the banner, the hit arc and an enemy's trailing bar have something to show.
            red.ApplyDamage(new DamageInfo(35, user.Controller, red.Transform.Position, 0f, null, false));
            // Last, where red is the first living one, so that with several reds the two kill
            // messages can name different characters. The message only announces a kill; no damage
            // is dealt to this character here.
            var otherRed = game.Characters.Last(c => c.Team == Qentor.Data.TeamType.Red);
            MessagesSystem.Send(null, new CharacterIsKilled(otherRed, user));
            // A finger held on open ground: the user stands up from cover and aims.
            input.FingerDown(0, new Vector2(width * 0.8f, height * 0.35f));
            // 40 ticks are two thirds of a second with the finger still down, at (1024, 252) in
            // the 1280x720 window.
            for (int i = 0; i < 40; i++)
            {
                Runtime.Tick();
            }
            // Sent this late so that what these events put on screen is at most nine ticks old in
            // the picture: the eight below and the one that is drawn.
            MessagesSystem.Send(null, new CharacterIsKilled(red, user));
            MessagesSystem.Send(null, new PlayerAttacked(new DamageInfo(10, red.Controller, red.Transform.Position, 0f, null, false)));
            GameEventManager.RaiseShootEnemy();
            for (int i = 0; i < 8; i++)
            {
                Runtime.Tick();
            }
            scene.Enabled = true;
            Raylib.BeginDrawing();
            // This tick draws the scene through the hooked renderer, so it must come after
            // BeginDrawing and before the UI calls, which would otherwise be painted over.
            Runtime.Tick();
            if (Camera.Main is { } cam)
            {
                ui.DrawWorld(cam);
            }
            ui.DrawOverlay();
            // Flushes the batched draw calls, so the HUD is in the image that is read back next.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, png);
            Raylib.EndDrawing();
            try
            {
                // The health bar's green fill just right of the bottom-left margin, at the bar's middle height.
                float k = Hud().Canvas.ScaleFactor;
                // Offsets are in canvas units, and the scale factor turns them into pixels for
                // either window size. At a scale of 1 the point lies 200 right of the margin and
                // 23 above it.
                var health = Pixel(shot, (int)((HudBuilder.Margin + 200f) * k), (int)((HudBuilder.Margin + 8f + 15f) * k));
                Assert.True(health.G > 150 && health.R < 150, $"health fill should be green, got {health.R},{health.G},{health.B}");
                // The timer's dark pill at the top centre, with white digits somewhere inside.
                int whites = 0;
                // Scans a band 120 units wide around the centre, from 10 to 48 units below the top
                // margin; y counts from the bottom, hence the subtraction from the height. At a
                // scale of 1 that is 120 x 38 = 4560 pixels, of which more than 20 must be white.
                for (int x = (int)(width / 2 - 60 * k); x < width / 2 + 60 * k; x++)
                {
                    for (int y = height - (int)((HudBuilder.Margin + 48f) * k); y < height - (int)((HudBuilder.Margin + 10f) * k); y++)
                    {
                        var c = Pixel(shot, x, y);
                        // All three channels must pass 220, so a bright but coloured pixel of the
                        // scene behind does not count as a digit.
                        whites += c.R > 220 && c.G > 220 && c.B > 220 ? 1 : 0;
                    }
                }
                Assert.True(whites > 20, $"the timer's digits should be drawn at the top centre, found {whites} white pixels");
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

    /// <summary>
    /// The type is written in full because the plain name Hud would mean this namespace.
    /// </summary>
    private static Qentor.Ui.Hud Hud() => EngineObject.FindObjectOfType<Qentor.Ui.Hud>()!;

    // Screen points have their origin at the bottom-left; image rows start at the top.
    private static Raylib_cs.Color Pixel(RImage image, int x, int y)
        => Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(image.Height - 1 - y, 0, image.Height - 1));
}
