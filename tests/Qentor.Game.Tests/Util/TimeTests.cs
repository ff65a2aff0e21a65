/*
 * Pins down how a TimeSpan is written as clock text and how seconds become a TimeSpan. The text
 * tests compare whole strings. The Durations tests compare ticks, so a stray fraction of a
 * millisecond fails them.
 */
namespace Qentor.Game.Tests.Util;

public sealed class TimeTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 89.5 s reads 01:29. A negative span reads as zero.
    /// </summary>
    [Theory]
    [InlineData(89.5, "01:29")]
    [InlineData(3725, "02:05")] // 1 h 2 min 5 s: the hours are not shown
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    public void ToMMSS_ShowsMinuteAndSecondComponents(double seconds, string expected)
        => Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ToMMSS());

    [Fact]
    public void OtherClockTexts_UseTheirComponents()
    {
        // One day, 2 h, 3 min, 4 s. Three of the texts drop the day; ToTimerString folds hours
        // into minutes (2 * 60 + 3 = 123), while ToShortTimeString folds the day into hours (24 +
        // 2 = 26).
        var span = new TimeSpan(1, 2, 3, 4);
        Assert.Equal("02:03:04", span.ToHHMMSS());
        Assert.Equal("02:03", span.ToHHMM());
        Assert.Equal("123:04", span.ToTimerString());
        Assert.Equal("26:03:04", span.ToShortTimeString());
        Assert.Equal("00:00:00", TimeSpan.Zero.ToHHMMSS());
    }

    [Theory]
    [InlineData(90f, 90_000L)]
    [InlineData(7f, 7_000L)]
    [InlineData(0.0005f, 1L)]     // half a millisecond rounds away from zero
    [InlineData(-0.0005f, -1L)]
    [InlineData(1.0005f, 1_001L)] // as written, though the nearest float is just below the half
    [InlineData(0.0004f, 0L)]
    [InlineData(2.3f, 2_300L)]
    public void Durations_RoundToWholeMilliseconds_HalvesAwayFromZero(float seconds, long ms)
    {
        var d = Durations.FromSeconds(seconds);
        Assert.Equal(ms * TimeSpan.TicksPerMillisecond, d.Ticks);
    }

    [Fact]
    public void Durations_RememberedValues_NeverAnswerForAnother()
    {
        // Far more values than remembered slots, asked for in turns: every answer is its own value's.
        var values = Enumerable.Range(0, 200).Select(i => i * 0.0137f - 1.2f).ToArray();
        for (int round = 0; round < 3; round++)
        {
            foreach (float seconds in values)
            {
                // The cast to decimal keeps about seven significant digits, so the expected value
                // is rounded from the number as written and not from its binary neighbour.
                long ms = (long)Math.Round((decimal)seconds * 1000m, MidpointRounding.AwayFromZero);
                Assert.Equal(ms * TimeSpan.TicksPerMillisecond, Durations.FromSeconds(seconds).Ticks);
            }
        }
        Assert.Equal(TimeSpan.Zero, Durations.FromSeconds(-0f));
        Assert.Equal(TimeSpan.Zero, Durations.FromSeconds(0f));
    }

    [Fact]
    public void Durations_RefuseNonFiniteSeconds()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Durations.FromSeconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Durations.FromSeconds(double.PositiveInfinity));
    }
}
