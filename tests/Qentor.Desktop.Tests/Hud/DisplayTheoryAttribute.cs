namespace Qentor.Desktop.Tests.Hud;

/// <summary>A table of window tests: skipped, with the reason, on Linux when no X display is set; run on the one window thread.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Qentor.Desktop.Tests.WindowTheoryDiscoverer", "Qentor.Desktop.Tests")]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display: DISPLAY is not set (run under Xvfb to draw).";
        }
    }
}
