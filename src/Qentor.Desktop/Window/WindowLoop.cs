using System.Numerics;
using Qentor.Data;
using Qentor.Desktop.Platform;
using Qentor.Desktop.Rendering;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Menus;
using Qentor.Game.Runs;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop.Window;

/// <summary>
/// The interactive window: opens it, runs the scene on a real clock, one runtime tick per drawn
/// frame, and closes it on dispose. Escape opens the match's pause menu and closes it (or the
/// settings screen over any scene); the menus' Quit buttons end the loop; F11 toggles full
/// screen. The game's own scenes lead from one to the next (the result screen back to the lobby):
/// the window carries no game flow.
/// </summary>
/// <remarks>
/// The real clock measures each frame as it really was; the loop paces itself to the cap (the
/// game's target frame rate, else 60) by sleeping off what is left of the frame, with a short
/// spin at the end because sleeps are coarse. Vsync stays off so the cap is ours.
/// </remarks>
internal sealed class WindowLoop : IDisposable
{
    private const double ReportEverySeconds = 5.0;

    private readonly RaylibRenderer renderer;
    private readonly DesktopDevices devices;
    private readonly DesktopInput input;
    private readonly Ui.RaylibPointerSource pointers;
    private readonly Ui.RaylibTextInput text;
    private readonly AudioMixer audio;
    private readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    private double nextFrame;
    private double reportAt = ReportEverySeconds;
    private int framesSinceReport;
    private double drawMsSum;
    private bool disposed;
    private readonly UserSettingsBinding settings;
    private bool visible = true;
    private string? notice;
    private double noticeUntil;
    private readonly WindowRecording recording;

    public WindowLoop(WindowOptions options)
    {
        WindowHost.OpenWindow(options, resizable: true);
        // Escape is ours: it opens and closes the menus.
        Raylib.SetExitKey(KeyboardKey.Null);
        GameExit.Clear();
        settings = new UserSettingsBinding(options.FrameCap, options.FrameCapGiven);
        Raylib.SetTargetFPS(0);
        devices = new DesktopDevices();
        input = new DesktopInput(devices);
        pointers = new Ui.RaylibPointerSource(() => devices.State);
        text = new Ui.RaylibTextInput(devices);
        renderer = new RaylibRenderer(options.Quality);
        renderer.Hook();
        Shipping.CrashReporter.LastScreen = report => Shipping.CrashScreen.Show(renderer.Font, report);
        audio = RaylibAudio.CreateMixer(Path.Combine(SettingsAssets.Directory, "sounds"));
        GameSounds.Preload(audio);
        Runtime.Reset(new RealClock());
        InstallBackends();
        Random.InitState(options.Seed);
        WindowHost.ChooseLevel(options);
        // The name typed at an earlier launch; started straight into a match without one, the user is "Player".
        GameState.playerName ??= LobbyName.Stored ?? MatchRunner.DefaultUserName;
        Qentor.Ui.HowToPlayHint.ShowOnFirstMatch = true;
        Qentor.Ui.HoldPrompt.Teaching = true;
        WindowHost.LoadScene(options.Scene);
        recording = new WindowRecording(this, options.Seed);
        if (options.Record is { } path)
        {
            recording.Start(path);
        }
    }

    /// <summary>When false, frames are not held back to the cap (for tests).</summary>
    public bool Paced { get; set; } = true;

    /// <summary>True while the match's pause menu is open.</summary>
    public bool Paused => PauseMenu.IsOpen;

    /// <summary>Runs one frame; false once the window was asked to close.</summary>
    public bool Step()
    {
        if (GameExit.Requested || Raylib.WindowShouldClose())
        {
            return false;
        }
        // A cap the player chose in the settings holds in the match too; otherwise the game's target frame rate does.
        int cap = !settings.FrameCapChosen && Time.TargetFrameRate > 0 ? Time.TargetFrameRate : settings.FrameCap;
        devices.Sample();
        if (Raylib.IsWindowResized())
        {
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        }
        if (devices.WasPressed(KeyboardKey.F11))
        {
            UserSettingsBinding.ToggleFullscreen();
        }
        ReportVisibility();
        recording.BeforeFrame();
        HandlePause();
        if (GameExit.Requested)
        {
            return false;
        }
        // No input reaches the game while a menu is over it: a click in the menu must not also look or tap
        // the world. The interface's pointers stay, and the menus' full-screen backdrops take the clicks.
        bool menu = PauseMenu.IsOpen || SettingsScreen.IsOpen || Qentor.Ui.HowToPlayHint.IsOpen;
        if (menu && Input.Backend is not null)
        {
            Input.Backend = null;
        }
        else if (!menu && Input.Backend != recording.Input(input))
        {
            InstallBackends();
        }
        Raylib.BeginDrawing();
        Runtime.Tick();
        recording.AfterFrame();
        DrawOverlay();
        if (devices.WasPressed(KeyboardKey.F12))
        {
            Notify(ScreenshotFolder.SaveFrame() is { } shot ? "Screenshot saved to " + shot : "The screenshot could not be saved (the log says why)");
        }
        DrawNotice();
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
        recording.Dispose();
        Runtime.Reset();
        Audio.Backend = new SilentAudioBackend();
        EventSystem.DefaultPointerSource = null;
        EventSystem.DefaultTextInput = null;
        audio.Dispose();
        renderer.Dispose();
        devices.Dispose();
        settings.Dispose();
        Qentor.Ui.HowToPlayHint.ShowOnFirstMatch = false;
        Qentor.Ui.HoldPrompt.Teaching = false;
        WindowHost.CloseWindow();
    }

    internal void InstallBackends()
    {
        Input.Backend = recording?.Input(input) ?? input;
        Audio.Backend = audio;
        EventSystem.DefaultPointerSource = recording?.Pointers(pointers) ?? pointers;
        EventSystem.DefaultTextInput = recording?.Text(text) ?? text;
    }

    private void HandlePause()
    {
        // While a text field is edited Escape is its cancel (the text input hands it over) and P is a letter.
        if (EventSystem.KeyboardTaken)
        {
            return;
        }
        // Enter closes the how-to-play card as Escape does, and is recorded as Escape.
        if (devices.WasPressed(KeyboardKey.Escape) || (Qentor.Ui.HowToPlayHint.IsOpen && (devices.WasPressed(KeyboardKey.Enter) || devices.WasPressed(KeyboardKey.KpEnter))))
        {
            recording.Note(ReplayMatch.EscapeAction);
            Escape();
        }
        else if (devices.WasPressed(KeyboardKey.P) && !SettingsScreen.IsOpen && !Qentor.Ui.HowToPlayHint.IsOpen && EventSystem.Current?.CurrentSelectedGameObject is null)
        {
            recording.Note(ReplayMatch.PauseAction);
            PauseMenu.Instance?.Toggle();
        }
    }

    /// <summary>What Escape does: close the how-to-play card or the settings screen if one is open, else open or close the match's pause menu.</summary>
    internal void Escape()
    {
        if (Qentor.Ui.HowToPlayHint.CloseIfOpen())
        {
            return;
        }
        if (SettingsScreen.Current is { } open)
        {
            open.Close();
            return;
        }
        PauseMenu.Instance?.Toggle();
    }

    /// <summary>Closes the pause menu: the time scale from before it comes back, and input with it on the next frame.</summary>
    internal void Resume() => PauseMenu.Instance?.Close();

    private void ReportVisibility()
    {
        bool now = !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
        if (now != visible)
        {
            visible = now;
            KzActivity.ReportVisibleState(now);
        }
    }

    private void DrawOverlay()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (settings.ShowFrameRate)
        {
            // The bottom right corner: the health bar holds the bottom left, the checkpoint and result buttons the bottom centre.
            string fps = $"{Raylib.GetFPS()} FPS";
            var size = Raylib.MeasureTextEx(renderer.Font, fps, 22, 1f);
            var at = OverlayPlaces.FrameRate(w, h, size.X, size.Y);
            Raylib.DrawTextEx(renderer.Font, fps, at + Vector2.One, 22, 1f, new Color(0, 0, 0, 180));
            Raylib.DrawTextEx(renderer.Font, fps, at, 22, 1f, new Color(180, 255, 160, 255));
        }
    }

    /// <summary>A line at the bottom of the window for a few seconds.</summary>
    internal void Notify(string text)
    {
        notice = text;
        noticeUntil = pace.Elapsed.TotalSeconds + 4.0;
    }

    /// <summary>The notice shown now, or null.</summary>
    internal string? Notice => notice is not null && pace.Elapsed.TotalSeconds < noticeUntil ? notice : null;

    private void DrawNotice()
    {
        if (Notice is not { } text)
        {
            return;
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float size = Math.Clamp(w / 60f, 16f, 26f);
        var measure = Raylib.MeasureTextEx(renderer.Font, text, size, 1f);
        while (measure.X > w - 40 && size > 10f)
        {
            size -= 1f;
            measure = Raylib.MeasureTextEx(renderer.Font, text, size, 1f);
        }
        var box = OverlayPlaces.Notice(w, h, measure.X + 28, measure.Y + 16);
        Raylib.DrawRectangleRounded(box, 0.4f, 6, new Color(0, 0, 0, 190));
        Raylib.DrawTextEx(renderer.Font, text, new Vector2(box.X + 14, box.Y + 8), size, 1f, Color.White);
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
