using Qentor.Engine;

namespace Modules.CommonAdvertisingAnalyticsPlugin.Analytics;

/// <summary>The two clocks analytics reads; tests replace them.</summary>
internal static class AnalyticsClock
{
    /// <summary>The current local date and time.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Real seconds since the application started.</summary>
    public static Func<float> RealtimeSinceStartup { get; set; } = () => Time.RealtimeSinceStartup;

    public static void Reset()
    {
        Now = () => DateTime.Now;
        RealtimeSinceStartup = () => Time.RealtimeSinceStartup;
    }
}
