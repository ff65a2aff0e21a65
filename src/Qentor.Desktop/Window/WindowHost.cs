using Qentor.Desktop.Output;
using Qentor.Desktop.Rendering;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Menus;
using Qentor.Game.Runs;
using Raylib_cs;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop.Window;

/// <summary>Options of one windowed run.</summary>
/// <param name="FrameCap">Frames a second the window holds to when the game sets no target; 0 for as fast as possible.</param>
/// <param name="FrameCapGiven">The cap was asked for on the command line: it then beats the game's target, as the player's own choice does.</param>
/// <param name="Msaa">Four-sample antialiasing: smoother edges, about a third slower under software GL.</param>
/// <param name="Autopilot">Unattended runs (shot): the game's autopilot plays the user.</param>
/// <param name="Quality">Graphics quality for this run; null follows the player's setting.</param>
/// <param name="Record">A replay file to record the match into.</param>
internal sealed record WindowOptions(int Width, int Height, string Scene, int Seed, bool Hidden = false, int FrameCap = WindowHost.DefaultFrameCap, bool Msaa = false, bool Autopilot = false, GraphicsQuality? Quality = null, string? Record = null, int? Level = null, bool FrameCapGiven = false);

/// <summary>Opens the raylib window and drives the runtime's frame loop in it.</summary>
internal static class WindowHost
{
    /// <summary>Frame cap of the window when the game sets none.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>Plays the scene in a window until it is closed (Escape or the close button).</summary>
    public static int Play(WindowOptions options)
    {
        using var loop = new WindowLoop(options);
        try
        {
            while (loop.Step())
            {
            }
        }
        catch (Exception e) when (Shipping.CrashReporter.Installed)
        {
            // Reported while the window is still open, so the last screen can show where the report is.
            Shipping.CrashReporter.Crash(e);
            return Shipping.CrashReporter.ExitCode;
        }
        return 0;
    }

    /// <summary>
    /// Plays <paramref name="seconds"/> of game time in fixed 1/60 s steps, draws the last frame and
    /// saves it as a PNG. <paramref name="beforePicture"/> runs just before the pictured frame (to
    /// place a camera), <paramref name="onFrame"/> before every frame with its number; <paramref name="inspect"/> sees the renderer and the scene as pictured.
    /// </summary>
    public static ShotResult Shot(WindowOptions options, double seconds, string outPath, Action<RaylibRenderer>? inspect = null, Action? beforePicture = null, Action<int>? onFrame = null)
    {
        string full = Path.GetFullPath(outPath);
        CommandFileException.Guard("--out", outPath, () => Directory.CreateDirectory(Path.GetDirectoryName(full)!));
        OpenWindow(options, resizable: false);
        try
        {
            using var renderer = new RaylibRenderer(options.Quality);
            renderer.Hook();
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Random.InitState(options.Seed);
            ChooseLevel(options);
            using var pilot = options.Autopilot ? new UserAutopilot(options.Seed) : null;
            LoadScene(options.Scene);
            int frames = Math.Max(1, (int)Math.Round(seconds * 60.0));
            renderer.Enabled = false;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            double lastFrameMs = 0;
            for (int i = 0; i < frames; i++)
            {
                // Only the last few frames are drawn (the first of them warms up shaders and meshes): simulation does not depend on drawing.
                bool draw = i >= frames - 3;
                renderer.Enabled = draw;
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (draw)
                {
                    Raylib.BeginDrawing();
                }
                pilot?.BeforeFrame();
                onFrame?.Invoke(i);
                if (i == frames - 1)
                {
                    beforePicture?.Invoke();
                }
                Runtime.Tick();
                if (i == frames - 1)
                {
                    OutputFile.WriteScreen(outPath, full);
                    inspect?.Invoke(renderer);
                }
                if (draw)
                {
                    Raylib.EndDrawing();
                    if (i < frames - 1)
                    {
                        lastFrameMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    }
                }
            }
            Log.Info($"Shot ({(pilot is not null ? "user on autopilot" : "user standing still")}): {frames} frames in {watch.Elapsed.TotalSeconds:F2} s, frame before the picture {lastFrameMs:F1} ms (scene {renderer.LastDrawMilliseconds:F2} ms) -> {full}");
            Runtime.Reset();
            return new ShotResult(full, frames, lastFrameMs);
        }
        finally
        {
            CloseWindow();
        }
    }

    internal static void CloseWindow() => Raylib.CloseWindow();

    /// <summary>Opens raylib's window; from the first one on, the process holds the X display (see <see cref="Platform.X11DisplayHold"/>).</summary>
    internal static void InitWindow(int width, int height, string title)
    {
        // GLFW names the X11 window class after the title the window is created with, and never after a
        // later one: created as "qentor", the class stays the one the desktop entry names, whatever the version.
        ScreenshotFolder.InitWindowWithoutStrayScreenshots(width, height, Shipping.BuildInfo.WindowClass);
        if (Raylib.IsWindowReady())
        {
            Raylib.SetWindowTitle(title);
            Platform.X11DisplayHold.Ensure();
        }
    }

    internal static void OpenWindow(WindowOptions options, bool resizable)
    {
        var flags = options.Msaa ? ConfigFlags.Msaa4xHint : 0;
        if (resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        // Without an X display the window library fails its start and the graphics code then dies by a signal.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new NoDisplayException("the window cannot open: there is no X display (DISPLAY is not set); the headless verbs (sim, check, replay --headless) need none.");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, Shipping.BuildInfo.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is DISPLAY set?).");
        }
        // Raylib adds configuration flags to those of the window before: an earlier hidden window would
        // leave this one hidden too.
        if (!options.Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Shipping.IconCommand.ApplyToWindow();
        Raylib.SetExitKey(KeyboardKey.Escape);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Hands the chosen level to the run's first match, as the developer menu does; a fresh run forgets an earlier choice.</summary>
    internal static void ChooseLevel(WindowOptions options)
    {
        if (options.Level is { } level)
        {
            UAPreset.Instance.SelectedLevel = level;
        }
    }

    internal static void LoadScene(string name)
    {
        GameContent.Bootstrap();
        if (!SceneManager.IsRegistered(name))
        {
            throw new ArgumentException($"No scene named '{name}'. Known here: {MenuScenes.Start}, {GameScenes.Lobby}, {GameScenes.Game}, {GameScenes.Result}.");
        }
        SceneManager.LoadSceneImmediate(name);
    }
}

/// <summary>What a screenshot run produced.</summary>
internal sealed record ShotResult(string Path, int Frames, double LastFrameMilliseconds);

/// <summary>No display to open a window on: the player's setup, not a fault of the game.</summary>
internal sealed class NoDisplayException(string message) : Exception(message);
