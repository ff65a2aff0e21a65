using System.Diagnostics;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Tests.EndToEnd;

/// <summary>
/// A test that drives the real window with real X input (xdotool). Skipped, with the reason, where there
/// is no X display or no xdotool, unless QENTOR_REQUIRE_DISPLAY=1 (CI), where it runs and fails instead.
/// </summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Qentor.Desktop.Tests.WindowFactDiscoverer", "Qentor.Desktop.Tests")]
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("QENTOR_REQUIRE_DISPLAY") == "1")
        {
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Real input is sent with xdotool under X.";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display: DISPLAY is not set (run under Xvfb).";
        }
        else if (!RealInput.HasXdotool)
        {
            Skip = "xdotool is not installed.";
        }
    }
}

/// <summary>Sends X input with xdotool while the window keeps stepping, and reads window positions as the X server sees them.</summary>
internal static class RealInput
{
    public static bool HasXdotool => Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    /// <summary>Root-window pixel of a window pixel given from the bottom-left (the engine's screen points).</summary>
    public static (int X, int Y) ToRoot(Vector2 screen)
    {
        var at = Raylib.GetWindowPosition();
        return ((int)MathF.Round(at.X + screen.X), (int)MathF.Round(at.Y + Raylib.GetScreenHeight() - screen.Y));
    }

    /// <summary>Runs xdotool with the arguments and steps the loop until it is done (xdotool's own waits then pass in frames).</summary>
    public static void Send(WindowLoop loop, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var watch = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            loop.Step();
            Assert.True(watch.Elapsed.TotalSeconds < 20, "xdotool " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + process.StandardError.ReadToEnd());
    }

    /// <summary>
    /// Gives the keyboard to the game's window, the newest one whose title begins with Qentor on the display (there is no window
    /// manager under Xvfb to do it, and a window closed earlier may have taken the focus with it).
    /// </summary>
    public static void FocusWindow(WindowLoop loop)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--onlyvisible", "--name", "^Qentor" })
        {
            start.ArgumentList.Add(a);
        }
        using var search = Process.Start(start)!;
        string output = search.StandardOutput.ReadToEnd();
        search.WaitForExit();
        string? id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.True(id is not null, "xdotool found no Qentor window");
        Send(loop, "windowfocus", "--sync", id!);
    }

    /// <summary>
    /// Steps the loop until <paramref name="done"/> holds; gives up once the real seconds have run out
    /// and at least <paramref name="minFrames"/> frames were stepped, so a loaded machine that draws few
    /// frames in those seconds still gets the frames the game needs.
    /// </summary>
    public static bool StepUntil(WindowLoop loop, Func<bool> done, double seconds = 5, int minFrames = 120)
    {
        var watch = Stopwatch.StartNew();
        for (int frames = 0; !done(); frames++)
        {
            if (watch.Elapsed.TotalSeconds > seconds && frames >= minFrames || !loop.Step())
            {
                return false;
            }
        }
        return true;
    }
}
