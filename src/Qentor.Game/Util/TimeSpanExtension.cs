/// <summary>Clock texts; hours, minutes and seconds are the span's components, not totals.</summary>
public static class TimeSpanExtension
{
    /// <summary>"mm:ss" for a positive span (hours are not shown), else "00:00". The match clock uses it.</summary>
    public static string ToMMSS(this TimeSpan timeSpan)
        => timeSpan > TimeSpan.Zero ? $"{timeSpan.Minutes:D2}:{timeSpan.Seconds:D2}" : "00:00";

    public static string ToHHMMSS(this TimeSpan timeSpan)
        => timeSpan > TimeSpan.Zero ? $"{timeSpan.Hours:D2}:{timeSpan.Minutes:D2}:{timeSpan.Seconds:D2}" : "00:00:00";

    public static string ToHHMM(this TimeSpan timeSpan)
        => timeSpan > TimeSpan.Zero ? $"{timeSpan.Hours:D2}:{timeSpan.Minutes:D2}" : "00:00";

    /// <summary>Minutes counted over the hours (days ignored), and seconds; no sign check.</summary>
    public static string ToTimerString(this TimeSpan timeSpan)
        => $"{timeSpan.Hours * 60 + timeSpan.Minutes:D2}:{timeSpan.Seconds:D2}";

    /// <summary>Hours counted over the days, then minutes and seconds.</summary>
    public static string ToShortTimeString(this TimeSpan timeSpan)
        => $"{timeSpan.Days * 24 + timeSpan.Hours}:{timeSpan.Minutes:D2}:{timeSpan.Seconds:D2}";
}
