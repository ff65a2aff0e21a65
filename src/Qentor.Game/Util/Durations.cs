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
        // The decimal rounding costs more than the rest of a capture's frame, and a match asks for
        // the same few values (the frame step, the settings' times) every frame.
        int bits = BitConverter.SingleToInt32Bits(seconds);
        var slots = Recent;
        ref var slot = ref slots[(int)((uint)bits * 0x9E3779B1u >> 28)];
        if (slot is { } known && known.Bits == bits)
        {
            return known.Span;
        }
        var span = FromDecimalSeconds((decimal)seconds);
        slot = new Known(bits, span);
        return span;
    }

    // Read and written whole (a reference), so threads sharing the slots see a matching pair or none.
    private sealed record Known(int Bits, TimeSpan Span);

    private static readonly Known?[] Recent = new Known?[16];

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
