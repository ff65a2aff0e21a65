namespace Qentor.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, on Linux when no X display is set; run on the one window thread.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Qentor.Desktop.Tests.WindowFactDiscoverer", "Qentor.Desktop.Tests")]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display: DISPLAY is not set (run under Xvfb to draw).";
        }
    }
}
