namespace Qentor.Desktop.Tests.Hud;

/// <summary>A table of window tests: skipped, with the reason, on Linux when no X display is set, unless QENTOR_REQUIRE_DISPLAY=1 asks for it to run (and fail) anyway; run on the one window thread.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("Qentor.Desktop.Tests.WindowTheoryDiscoverer", "Qentor.Desktop.Tests")]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayRequirement.ShouldSkip())
        {
            Skip = DisplayRequirement.SkipReason;
        }
    }
}
