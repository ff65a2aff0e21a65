namespace Qentor.Desktop.Tests;

/// <summary>A test that opens a window: skipped, with the reason, on Linux when no X display is set, unless QENTOR_REQUIRE_DISPLAY=1 asks for it to run (and fail) anyway; run on the one window thread.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Qentor.Desktop.Tests.WindowFactDiscoverer", "Qentor.Desktop.Tests")]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayRequirement.ShouldSkip())
        {
            Skip = DisplayRequirement.SkipReason;
        }
    }
}
