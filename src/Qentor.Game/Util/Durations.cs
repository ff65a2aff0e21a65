/// <summary>
/// Turns designer seconds into match durations: 100-ns ticks at whole-millisecond resolution,
/// rounded to the nearest millisecond with halves away from zero.
/// </summary>
public static class Durations
{
    /// <summary>
    /// The duration of <paramref name="seconds"/>. The value is rounded as the designer wrote it
    /// (its shortest decimal form), so 0.0005 s is a half millisecond and becomes 1 ms even
    /// though the nearest float lies a hair below it.
    /// </summary>
    public static TimeSpan FromSeconds(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A duration needs a finite number of seconds.");
        }
        return FromDecimalSeconds((decimal)seconds);
    }

    public static TimeSpan FromSeconds(double seconds)
    {
        if (!double.IsFinite(seconds) || Math.Abs(seconds) > (double)TimeSpan.MaxValue.TotalSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A duration needs a finite number of seconds within the span range.");
        }
        return FromDecimalSeconds((decimal)seconds);
    }

    private static TimeSpan FromDecimalSeconds(decimal seconds)
    {
        decimal ms = Math.Round(seconds * 1000m, MidpointRounding.AwayFromZero);
        if (ms > (decimal)TimeSpan.MaxValue.TotalMilliseconds || ms < (decimal)TimeSpan.MinValue.TotalMilliseconds)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "The duration is outside the span range.");
        }
        return TimeSpan.FromTicks((long)ms * TimeSpan.TicksPerMillisecond);
    }
}
