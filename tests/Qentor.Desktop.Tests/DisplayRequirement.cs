namespace Qentor.Desktop.Tests;

/// <summary>
/// Whether window tests may be skipped: only without an X display, and never when the
/// environment sets QENTOR_REQUIRE_DISPLAY=1 (CI does), so a missing display fails the run
/// instead of passing it with nothing drawn.
/// </summary>
public static class DisplayRequirement
{
    public const string Variable = "QENTOR_REQUIRE_DISPLAY";

    public const string SkipReason = "No X display: DISPLAY is not set (run under Xvfb to draw).";

    public static bool Required => Environment.GetEnvironmentVariable(Variable) == "1";

    public static bool ShouldSkip()
        => !Required && OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
