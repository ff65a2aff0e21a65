using System.Numerics;
using Qentor.Data;
using Qentor.Desktop.Platform;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop;

/// <summary>
/// The interactive window: opens it, runs the scene on a real clock, one runtime tick per drawn
/// frame, and closes it on dispose. Escape pauses and a second Escape quits; F11 toggles full
/// screen; after a match the game's result screen leads on; a bare result scene shows the winner for a
/// few seconds (or until a key) and the next match starts.
/// </summary>
/// <remarks>
/// The real clock measures each frame as it really was; the loop paces itself to the cap (the
/// game's target frame rate, else 60) by sleeping off what is left of the frame, with a short
/// spin at the end because sleeps are coarse. Vsync stays off so the cap is ours.
/// </remarks>
internal sealed class WindowLoop : IDisposable
{
    /// <summary>Real seconds the result scene stays before the next match.</summary>
    public const float DefaultResultSeconds = 5f;

    private const double ReportEverySeconds = 5.0;

    private readonly RaylibRenderer renderer;
    private readonly DesktopDevices devices;
    private readonly DesktopInput input;
    private readonly Ui.RaylibPointerSource pointers;
    private readonly Ui.RaylibTextInput text;
    private readonly RaylibAudio audio;
    private readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    private readonly int defaultCap;
    private double nextFrame;
    private double reportAt = ReportEverySeconds;
    private int framesSinceReport;
    private double drawMsSum;
    private bool disposed;
    private bool paused;
    private float pausedTimeScale = 1f;
    private bool visible = true;
    private bool quit;
    private string? resultScene;
    private float resultShownAt;

    public WindowLoop(WindowOptions options)
    {
        WindowHost.OpenWindow(options, resizable: true);
        // Escape is ours: the first press pauses, the second quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        defaultCap = options.FrameCap;
        Raylib.SetTargetFPS(0);
        devices = new DesktopDevices();
        input = new DesktopInput(devices);
        pointers = new Ui.RaylibPointerSource(() => devices.State);
        text = new Ui.RaylibTextInput(devices);
        renderer = new RaylibRenderer();
        renderer.Hook();
        Shipping.CrashReporter.LastScreen = report => Shipping.CrashScreen.Show(renderer.Font, report);
        audio = new RaylibAudio(Path.Combine(SettingsAssets.Directory, "sounds"));
        Runtime.Reset(new RealClock());
        InstallBackends();
        Random.InitState(options.Seed);
        // Started straight into a match, the user has not typed a name in the lobby yet.
        GameState.playerName ??= MatchRunner.DefaultUserName;
        WindowHost.LoadScene(options.Scene);
    }

    /// <summary>When false, frames are not held back to the cap (for tests).</summary>
    public bool Paced { get; set; } = true;

    /// <summary>Real seconds the result scene stays before the next match.</summary>
    public float ResultSeconds { get; set; } = DefaultResultSeconds;

    /// <summary>True while the game is paused with Escape.</summary>
    public bool Paused => paused;

    /// <summary>Runs one frame; false once the window was asked to close.</summary>
    public bool Step()
    {
        if (quit || Raylib.WindowShouldClose())
        {
            return false;
        }
        int cap = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : defaultCap;
        devices.Sample();
        if (Raylib.IsWindowResized())
        {
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        }
        if (devices.WasPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        ReportVisibility();
        HandlePause();
        if (quit)
        {
            return false;
        }
        if (!paused && Input.Backend != input)
        {
            InstallBackends();
        }
        Raylib.BeginDrawing();
        Runtime.Tick();
        audio.Update();
        NextMatchAfterResult();
        DrawOverlay();
        Raylib.EndDrawing();
        framesSinceReport++;
        drawMsSum += renderer.LastDrawMilliseconds;
        if (Time.RealtimeSinceStartup >= reportAt)
        {
            Log.Info($"{framesSinceReport / ReportEverySeconds:F0} frames a second (cap {(cap > 0 ? cap : "none")}), scene recorded in {drawMsSum / framesSinceReport:F2} ms a frame");
            reportAt += ReportEverySeconds;
            framesSinceReport = 0;
            drawMsSum = 0;
        }
        if (Paced && cap > 0)
        {
            Wait(cap);
        }
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Shipping.CrashReporter.LastScreen = null;
        Runtime.Reset();
        Audio.Backend = new SilentAudioBackend();
        EventSystem.DefaultPointerSource = null;
        EventSystem.DefaultTextInput = null;
        audio.Dispose();
        renderer.Dispose();
        devices.Dispose();
        Raylib.CloseWindow();
    }

    private void InstallBackends()
    {
        Input.Backend = input;
        Audio.Backend = audio;
        EventSystem.DefaultPointerSource = pointers;
        EventSystem.DefaultTextInput = text;
    }

    private void HandlePause()
    {
        if (devices.WasPressed(KeyboardKey.Escape))
        {
            Escape();
        }
        else if (paused && (devices.WasPressed(KeyboardKey.Enter) || devices.WasPressed(KeyboardKey.P) || devices.MousePressed(0)))
        {
            Resume();
        }
    }

    /// <summary>What Escape does: pause the game (time scale 0) or, when already paused, end the loop.</summary>
    internal void Escape()
    {
        if (paused)
        {
            quit = true;
            return;
        }
        paused = true;
        pausedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        // No input reaches the game while paused: a click to resume must not also look, tap or press a button.
        Input.Backend = null;
        EventSystem.DefaultPointerSource = null;
        EventSystem.DefaultTextInput = null;
    }

    /// <summary>Ends the pause: the time scale from before it comes back, and input with it.</summary>
    internal void Resume()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        Time.TimeScale = pausedTimeScale;
        InstallBackends();
    }

    private void ReportVisibility()
    {
        bool now = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
        if (now != visible)
        {
            visible = now;
            KzActivity.ReportVisibleState(now);
        }
    }

    // A result scene with no interface of its own (a build without the result screen) would leave
    // the window stuck: the window names the winner over it and starts the next match after a few
    // seconds or on a key. A result screen with its own canvas leads on by itself.
    private void NextMatchAfterResult()
    {
        string active = SceneManager.ActiveScene.Name;
        if (active != GameScenes.Result || EngineObject.FindObjectOfType<Canvas>() is not null)
        {
            resultScene = null;
            return;
        }
        if (resultScene is null)
        {
            resultScene = active;
            resultShownAt = (float)pace.Elapsed.TotalSeconds;
            return;
        }
        bool skip = devices.AnyKeyPressed || devices.MousePressed(0);
        if (!paused && (skip || pace.Elapsed.TotalSeconds - resultShownAt >= ResultSeconds))
        {
            resultScene = null;
            SceneManager.LoadScene(GameScenes.Game);
        }
    }

    private void DrawOverlay()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (resultScene is not null)
        {
            var winner = GameState.winningTeamType;
            string title = winner == TeamType.Unknown ? "Draw" : $"{winner} team wins";
            int left = Math.Max(0, (int)MathF.Ceiling(ResultSeconds - ((float)pace.Elapsed.TotalSeconds - resultShownAt)));
            CenteredText(title, w / 2f, h * 0.4f, 64, Color.White);
            CenteredText($"Next match in {left} s (any key to start now)", w / 2f, h * 0.4f + 80, 28, Color.White);
        }
        if (paused)
        {
            Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 140));
            CenteredText("Paused", w / 2f, h * 0.42f, 72, Color.White);
            CenteredText("Esc to quit, Enter or click to play on", w / 2f, h * 0.42f + 90, 28, Color.White);
        }
    }

    private void CenteredText(string text, float x, float y, float size, Color color)
    {
        var font = renderer.Font;
        var measure = Raylib.MeasureTextEx(font, text, size, 1f);
        var at = new Vector2(x - measure.X / 2f, y - measure.Y / 2f);
        Raylib.DrawTextEx(font, text, at + new Vector2(2, 2), size, 1f, new Color(0, 0, 0, 160));
        Raylib.DrawTextEx(font, text, at, size, 1f, color);
    }

    private void Wait(int cap)
    {
        // A long stall does not turn into a burst of unpaced frames afterwards.
        nextFrame = Math.Max(nextFrame + 1.0 / cap, pace.Elapsed.TotalSeconds - 0.25);
        double wait = nextFrame - pace.Elapsed.TotalSeconds;
        if (wait > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        }
        while (pace.Elapsed.TotalSeconds < nextFrame)
        {
            Thread.SpinWait(64);
        }
    }
}
