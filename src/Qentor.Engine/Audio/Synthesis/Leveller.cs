namespace Qentor.Engine.Synthesis;

/// <summary>
/// Brings a clip to a loudness and keeps its true peak under a ceiling: a gain to the target, then a
/// look-ahead peak limiter where the gain would push peaks over, measured again until both hold.
/// Channels are levelled together, so a stereo clip keeps its balance.
/// </summary>
public static class Leveller
{
    private const int Rounds = 16;
    private const double Close = 0.1;
    private const float LookAheadSeconds = 0.0015f;
    private const float ReleaseSeconds = 0.02f;

    // The limiter aims a little under the ceiling: the gain it puts on shapes the peaks it measured.
    private const double LimiterMargin = 0.2;

    // Peaks between samples lie within a few dB of the samples: a clip whose samples stay this far
    // under the ceiling needs no search between them.
    private const double TruePeakSearchBelow = 6.0;

    /// <summary>Levels <paramref name="channels"/> (equal lengths, one rate) to <paramref name="lufs"/> with no true peak over <paramref name="ceilingDbtp"/>.</summary>
    public static void Level(Signal[] channels, double lufs, double ceilingDbtp)
    {
        double ceiling = Math.Pow(10.0, ceilingDbtp / 20.0);
        for (int round = 0; round < Rounds; round++)
        {
            var m = Measure(channels, double.PositiveInfinity);
            if (m.Momentary <= Loudness.Silence)
            {
                return;
            }
            double miss = lufs - m.Momentary;
            if (m.Peak + miss > ceilingDbtp - TruePeakSearchBelow)
            {
                m = m with { TruePeak = TruePeak(channels) };
            }
            if (Math.Abs(miss) < Close && m.TruePeak <= ceilingDbtp)
            {
                break;
            }
            float gain = (float)Math.Pow(10.0, miss / 20.0);
            foreach (var c in channels)
            {
                c.Gain(gain);
            }
            if (m.TruePeak + miss > ceilingDbtp)
            {
                Limit(channels, (float)Math.Pow(10.0, (ceilingDbtp - LimiterMargin) / 20.0));
            }
        }
        // Whatever the rounds left, the ceiling holds.
        double peak = 0;
        foreach (var c in channels)
        {
            peak = Math.Max(peak, c.Peak());
        }
        if (peak >= ceiling * Math.Pow(10.0, -TruePeakSearchBelow / 20.0))
        {
            peak = Math.Pow(10.0, TruePeak(channels) / 20.0);
        }
        // A hair under, so the 16-bit rounding cannot lift it over.
        double safe = ceiling * 0.995;
        if (peak > safe)
        {
            foreach (var c in channels)
            {
                c.Gain((float)(safe / peak));
            }
        }
    }

    private static double TruePeak(Signal[] channels)
    {
        double peak = 0;
        foreach (var c in channels)
        {
            peak = Math.Max(peak, Loudness.TruePeakOf(c.Samples));
        }
        return Loudness.Db(peak);
    }

    private static LoudnessReport Measure(Signal[] channels, double truePeakAbove)
    {
        if (channels.Length == 1)
        {
            return Loudness.Measure(channels[0].Samples, channels[0].Rate, 1, truePeakAbove);
        }
        int n = channels[0].Samples.Length;
        var both = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            both[i * 2] = channels[0].Samples[i];
            both[i * 2 + 1] = channels[1].Samples[i];
        }
        return Loudness.Measure(both, channels[0].Rate, 2, truePeakAbove);
    }

    // The gain each sample needs to stay under the ceiling, reached ahead of the peak and let go slowly after it.
    private static void Limit(Signal[] channels, float ceiling)
    {
        int n = channels[0].Samples.Length, rate = channels[0].Rate;
        int ahead = Math.Max(1, (int)(LookAheadSeconds * rate));
        var need = new float[n];
        Array.Fill(need, 1f);
        foreach (var c in channels)
        {
            var peaks = Loudness.InterSamplePeaks(c.Samples);
            for (int i = 0; i < n; i++)
            {
                need[i] = MathF.Min(need[i], peaks[i] > ceiling ? ceiling / peaks[i] : 1f);
            }
        }
        // Each sample takes the lowest gain needed within the look-ahead, ramped in linearly, then released.
        var gain = new float[n];
        float release = MathF.Exp(-1f / (ReleaseSeconds * rate));
        float g = 1f;
        for (int i = 0; i < n; i++)
        {
            float target = 1f;
            for (int k = 0; k <= ahead && i + k < n; k++)
            {
                float ramp = need[i + k] + (1f - need[i + k]) * k / (ahead + 1f);
                target = MathF.Min(target, ramp);
            }
            g = target < g ? target : target + (g - target) * release;
            gain[i] = g;
        }
        foreach (var c in channels)
        {
            for (int i = 0; i < n; i++)
            {
                c.Samples[i] *= gain[i];
            }
        }
    }
}
