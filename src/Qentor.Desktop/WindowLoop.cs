using Qentor.Engine;
using Raylib_cs;
using Random = Qentor.Engine.Random;

namespace Qentor.Desktop;

/// <summary>
/// The interactive window: opens it, runs the scene on a real clock, one runtime tick per drawn
/// frame, and closes it on dispose.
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
    private readonly System.Diagnostics.Stopwatch pace = System.Diagnostics.Stopwatch.StartNew();
    private double nextFrame;
    private double reportAt = ReportEverySeconds;
    private int framesSinceReport;
    private double drawMsSum;
    private readonly int defaultCap;
    private bool disposed;

    public WindowLoop(WindowOptions options)
    {
        WindowHost.OpenWindow(options, resizable: true);
        defaultCap = options.FrameCap;
        Raylib.SetTargetFPS(0);
        renderer = new RaylibRenderer();
        renderer.Hook();
        Runtime.Reset(new RealClock());
        Random.InitState(options.Seed);
        WindowHost.LoadScene(options.Scene);
    }

    /// <summary>When false, frames are not held back to the cap (for tests).</summary>
    public bool Paced { get; set; } = true;

    /// <summary>Runs one frame; false once the window was asked to close.</summary>
    public bool Step()
    {
        if (Raylib.WindowShouldClose())
        {
            return false;
        }
        int cap = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : defaultCap;
        if (Raylib.IsWindowResized())
        {
            Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        Raylib.BeginDrawing();
        Runtime.Tick();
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
        Runtime.Reset();
        renderer.Dispose();
        Raylib.CloseWindow();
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
