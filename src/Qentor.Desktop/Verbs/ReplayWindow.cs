/*
 * Opens a window, then loops Viewer.Frame until the window is closed or Escape is pressed. Each
 * pass takes the key presses, moves the filming camera, turns elapsed real time into whole
 * recorded frames to step, and draws the result through ReplayView. The viewer's pose decides the
 * view: null means the match's own camera, anything else is put on for the draw only. The session
 * must exist before the viewer, which reads the recording's length and the stored presets as it is
 * built. Playback only goes forward.
 */
using System.Numerics;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Qentor.Desktop.Verbs;

/// <summary>
/// <c>qentor replay FILE</c> in the window: the recorded match frame for frame, with pause, single
/// frames, speeds from a quarter to eight times, a free camera and the recorded camera presets. The
/// watcher's keys and mouse drive only this viewer: the match takes its input from the file.
/// </summary>
internal static class ReplayWindow
{
    /// <summary>
    /// Kept in ascending order, since Up and Down move one place along it, and it must contain 1.0:
    /// the viewer looks that entry up for its starting speed.
    /// </summary>
    private static readonly double[] Speeds = [0.25, 0.5, 1, 2, 4, 8];

    // Most recorded frames one drawn frame catches up on: a slow machine at 8x then plays slower, not in bursts.
    private const int MaxFramesPerDraw = 64;

    /// <summary>
    /// Dragging 100 pixels turns the camera 20 degrees.
    /// </summary>
    private const float LookDegreesPerPixel = 0.2f;
    private const float MoveMetresPerSecond = 8f;
    private const float FastFactor = 4f;

    /// <summary>
    /// Returns 1 when a drift was found in the part that was played, otherwise 0; quitting early
    /// leaves the rest unchecked.
    /// </summary>
    public static int Play(ReplayRecording recording, int width, int height, GraphicsQuality? quality = null)
    {
        WindowHost.OpenWindow(new WindowOptions(width, height, GameScenes.Game, recording.Header.Seed), resizable: true);
        // Raylib closes the window on Escape by default. With no exit key set, Escape arrives as
        // an ordinary press and Viewer.Frame ends the loop.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        try
        {
            using var renderer = new RaylibRenderer(quality);
            renderer.Hook();
            // Stays off while the session loads and steps; ReplayView.Draw switches it on for the
            // length of its own call.
            renderer.Enabled = false;
            // The match's interface shows as the recording's interface groups say, whatever the recording drew.
            using var session = new ReplaySession(recording, hud: true);
            var viewer = new Viewer(session, renderer);
            while (!Raylib.WindowShouldClose() && viewer.Frame())
            {
            }
            return session.Player.DriftSecond is null ? 0 : 1;
        }
        finally
        {
            // The using declarations have already disposed the session and then the renderer,
            // while the window and its graphics context were still open.
            Runtime.Reset();
            WindowHost.CloseWindow();
        }
    }

    private sealed class Viewer(ReplaySession session, RaylibRenderer renderer)
    {
        /// <summary>
        /// Steps are capped here exactly as in played and owed, so the overlay's clock reaches this
        /// length at the last frame.
        /// </summary>
        private readonly double length = session.Recording.Seconds.Sum(s => s.Frames.Sum(f => Math.Min(f.Step, Time.MaximumDeltaTime)));
        private readonly List<DevMenu.CameraPreset> presets = DevMenu.StaticCameraPresetsStorage.Instance.CameraPresets;
        private bool paused;
        private int speed = Array.IndexOf(Speeds, 1.0);
        /// <summary>
        /// Match seconds due but not yet played. A remainder too short for the next recorded frame
        /// carries over to the next drawn one.
        /// </summary>
        private double owed;
        private double played;
        private CameraPose? pose;
        /// <summary>
        /// Index of the last chosen preset, or -1 for none. It stays set when that preset's pose is
        /// then moved by hand, so the overlay goes on naming it.
        /// </summary>
        private int preset = -1;
        private bool overlay = true;
        private string? notice;
        private double noticeUntil;

        // Raylib's queue of pressed keys keeps a tap shorter than a frame, which the key state would miss.
        private readonly HashSet<KeyboardKey> pressed = new();

        private bool Pressed(KeyboardKey key) => pressed.Contains(key);

        public bool Frame()
        {
            float dt = Raylib.GetFrameTime();
            pressed.Clear();
            // Empties the whole queue, because several keys can go down within one drawn frame;
            // Null marks its end.
            for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            {
                pressed.Add(key);
            }
            if (Pressed(KeyboardKey.Escape))
            {
                return false;
            }
            Keys();
            if (pose is { } p)
            {
                pose = FreeCamera(p, dt);
            }
            if (!paused && !session.Finished)
            {
                // At 2x, a drawn frame of 0.016 s adds 0.032 s; with recorded steps of 0.01 s
                // three frames play and 0.002 s stays owed. The cap of one second keeps a long
                // stall from building up a backlog.
                owed = Math.Min(owed + dt * Speeds[speed], 1.0);
                for (int n = 0; n < MaxFramesPerDraw && session.Player.Peek() is { } next && owed >= Math.Min(next.Step, Time.MaximumDeltaTime); n++)
                {
                    owed -= Math.Min(next.Step, Time.MaximumDeltaTime);
                    StepOne();
                }
            }
            Raylib.BeginDrawing();
            ReplayView.Draw(renderer, pose, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (overlay)
            {
                DrawOverlay();
            }
            // Also polls input and holds the frame rate, so it has to run while paused too, or no
            // further key would be seen.
            Raylib.EndDrawing();
            return true;
        }

        private void StepOne()
        {
            // The step is read before session.Step moves on to the following frame. At the end of
            // the recording nothing happens.
            if (session.Player.Peek() is { } next)
            {
                played += Math.Min(next.Step, Time.MaximumDeltaTime);
                session.Step();
            }
        }

        private void Keys()
        {
            if (Pressed(KeyboardKey.Space))
            {
                paused = !paused;
                // Drops any backlog, so resuming does not begin with a burst of frames.
                owed = 0;
            }
            if (Pressed(KeyboardKey.Right) || Pressed(KeyboardKey.Period))
            {
                // Pausing first keeps Frame from playing more frames on top of this one in the
                // same pass.
                paused = true;
                StepOne();
            }
            if (Pressed(KeyboardKey.Up) || Pressed(KeyboardKey.Equal))
            {
                speed = Math.Min(speed + 1, Speeds.Length - 1);
            }
            if (Pressed(KeyboardKey.Down) || Pressed(KeyboardKey.Minus))
            {
                speed = Math.Max(speed - 1, 0);
            }
            if (Pressed(KeyboardKey.F))
            {
                // Starts from where the match camera stands. From a preset or a free pose, the
                // same key goes back to the match camera.
                pose = pose is null ? CurrentPose() : null;
                preset = -1;
            }
            if (Pressed(KeyboardKey.C))
            {
                if (presets.Count == 0)
                {
                    Notify("The replay recorded no camera presets (save some in the developer menu before recording).");
                }
                else
                {
                    // With three presets, -1 goes to 0, then 1, 2 and back to 0.
                    preset = (preset + 1) % presets.Count;
                    pose = CameraPose.From(presets[preset]);
                    Notify($"Camera preset {preset + 1} of {presets.Count}: {presets[preset].alias}");
                }
            }
            if (Pressed(KeyboardKey.G))
            {
                pose = null;
                preset = -1;
            }
            if (Pressed(KeyboardKey.P) && (pose ?? CurrentPose()) is { } p)
            {
                // Text is in the form CameraPose.Find reads, so the printed option can be given to
                // a render.
                Console.Error.WriteLine("camera: --camera " + p.Text);
                Notify("Camera: --camera " + p.Text + " (also on standard error)");
            }
            if (Pressed(KeyboardKey.H))
            {
                overlay = !overlay;
            }
        }

        private static CameraPose? CurrentPose()
            => Qentor.Engine.Camera.Main is { } cam ? new CameraPose(cam.Transform.Position, cam.Transform.EulerAngles, cam.FieldOfView) : null;

        private static CameraPose FreeCamera(CameraPose p, float dt)
        {
            var rotation = p.Rotation;
            if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right))
            {
                var delta = Raylib.GetMouseDelta();
                // Pitch is wrapped before the clamp: 350 becomes -10, and a 10-pixel drag makes it
                // -8, where unwrapped it would jump to 89. The limit stops the view short of
                // straight up or down, and any roll is dropped.
                rotation = new Vector3(Math.Clamp(Wrap(rotation.X) + delta.Y * LookDegreesPerPixel, -89f, 89f), rotation.Y + delta.X * LookDegreesPerPixel, 0f);
            }
            var turn = QuaternionMath.Euler(rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, turn);
            var right = Vector3.Transform(Vector3.UnitX, turn);
            var move = Vector3.Zero;
            move += Raylib.IsKeyDown(KeyboardKey.W) ? forward : Vector3.Zero;
            move -= Raylib.IsKeyDown(KeyboardKey.S) ? forward : Vector3.Zero;
            move += Raylib.IsKeyDown(KeyboardKey.D) ? right : Vector3.Zero;
            move -= Raylib.IsKeyDown(KeyboardKey.A) ? right : Vector3.Zero;
            move += Raylib.IsKeyDown(KeyboardKey.E) ? Vector3.UnitY : Vector3.Zero;
            move -= Raylib.IsKeyDown(KeyboardKey.Q) ? Vector3.UnitY : Vector3.Zero;
            // Scaled by real time, not match time, so the camera moves equally fast when paused or
            // at 8x; Shift makes it 32 a second.
            float speed = MoveMetresPerSecond * (Raylib.IsKeyDown(KeyboardKey.LeftShift) ? FastFactor : 1f);
            return p with { Position = p.Position + move * speed * dt, Rotation = rotation };
        }

        /// <summary>
        /// Takes off one turn at most, enough for angles up to 360.
        /// </summary>
        private static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;

        private void Notify(string text)
        {
            notice = text;
            noticeUntil = Raylib.GetTime() + 4.0;
        }

        private void DrawOverlay()
        {
            var font = renderer.Font;
            string state = session.Finished ? "end of the replay" : paused ? "paused" : "playing";
            // The pose is tested first, since preset only means something while a pose is set.
            string camera = pose is null ? "match camera" : preset >= 0 ? $"preset {preset + 1}" : "free camera";
            var lines = new List<(string Text, Color Colour)>
            {
                ($"REPLAY  {played:0.00} / {length:0.00} s   x{Speeds[speed]:0.##}   {state}   {camera}", Color.White),
                ("Space pause   Right step a frame   Up/Down speed   F free camera (WASD, Q/E, drag to look, Shift fast)", new Color(210, 220, 235, 255)),
                ("C camera presets   G match camera   P print camera   H hide these keys   Esc quit", new Color(210, 220, 235, 255)),
            };
            if (session.Player.DriftSecond is { } second)
            {
                lines.Add(($"Drift at second {second}: from there on this is not the recorded match.", new Color(255, 110, 90, 255)));
            }
            if (session.Recording.CutNotice is not null)
            {
                lines.Add(("The file stops short: the recording ends with its last whole second.", new Color(255, 200, 90, 255)));
            }
            if (notice is not null && Raylib.GetTime() < noticeUntil)
            {
                lines.Add((notice, new Color(160, 230, 255, 255)));
            }
            const float size = 18f, gap = 4f;
            float width = lines.Max(l => Raylib.MeasureTextEx(font, l.Text, size, 1f).X);
            // Sized from the widest line and the line count: three lines give 3 x 22 + 14 = 80
            // high, which leaves the text 10 in from the sides and 7 from the top.
            Raylib.DrawRectangleRounded(new Rectangle(8, 8, width + 20, lines.Count * (size + gap) + 14), 0.15f, 6, new Color(0, 0, 0, 170));
            for (int i = 0; i < lines.Count; i++)
            {
                Raylib.DrawTextEx(font, lines[i].Text, new Vector2(18, 15 + i * (size + gap)), size, 1f, lines[i].Colour);
            }
        }
    }
}
