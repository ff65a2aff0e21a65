namespace Qentor.Engine.Synthesis;

/// <summary>How loud a sound is: sample peak, true peak and loudness (ITU-R BS.1770: K-weighting, 400 ms blocks, gating).</summary>
/// <param name="Peak">The loudest sample, dBFS.</param>
/// <param name="TruePeak">The loudest point between samples too (4x oversampled), dBTP.</param>
/// <param name="Momentary">The loudest 400 ms window (100 ms apart), LUFS; a clip shorter than a window is measured as the window it lies in.</param>
/// <param name="Integrated">The gated loudness of the whole, LUFS; -70 or lower means nothing passed the gate.</param>
public readonly record struct LoudnessReport(double Peak, double TruePeak, double Momentary, double Integrated);

/// <summary>
/// Loudness and true peak measured in our own code, as the broadcast meters measure them; the sound
/// bank levels its clips with it and <c>qentor sounds --report</c> prints it.
/// </summary>
public static class Loudness
{
    public const double Silence = -120.0;

    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;
    private const int Oversampling = 4;
    private const int TapsPerPhase = 16;

    private static readonly float[][] Phases = Interpolator();

    /// <summary>Measures interleaved samples in [-1, 1] of <paramref name="channels"/> channels (1 or 2, both weighted 1).</summary>
    /// <param name="truePeakAbove">Below this sample peak (a share of full scale) the true peak is not looked for and reads as the sample peak: a quiet sound cannot reach a ceiling far above it.</param>
    public static LoudnessReport Measure(ReadOnlySpan<float> samples, int rate, int channels = 1, double truePeakAbove = 0)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Loudness is measured on mono or stereo sound.");
        }
        int frames = samples.Length / channels;
        double peak = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        double truePeak = peak;
        var weighted = new double[frames];
        var one = new float[frames];
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < frames; i++)
            {
                one[i] = samples[i * channels + c];
            }
            if (peak >= truePeakAbove)
            {
                truePeak = Math.Max(truePeak, TruePeakOf(one));
            }
            var (pre, high) = KWeighting(rate);
            for (int i = 0; i < frames; i++)
            {
                double y = high.Process(pre.Process(one[i]));
                weighted[i] += y * y;
            }
        }
        var blocks = Blocks(weighted, rate);
        double momentary = blocks.Count == 0 ? Silence : Lufs(blocks.Max());
        return new LoudnessReport(Db(peak), Db(truePeak), momentary, Gated(blocks));
    }

    public static LoudnessReport Measure(ReadOnlySpan<short> pcm, int rate, int channels = 1)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < f.Length; i++)
        {
            f[i] = pcm[i] / 32767f;
        }
        return Measure(f, rate, channels);
    }

    /// <summary>The loudest point of a mono signal, between the samples too, as a share of full scale.</summary>
    public static double TruePeakOf(ReadOnlySpan<float> samples)
    {
        double max = 0;
        foreach (float p in InterSamplePeaks(samples))
        {
            max = Math.Max(max, p);
        }
        return max;
    }

    /// <summary>For each sample, the loudest of it and the three points after it at four times the rate.</summary>
    public static float[] InterSamplePeaks(ReadOnlySpan<float> samples)
    {
        var peaks = new float[samples.Length];
        int half = TapsPerPhase / 2;
        for (int i = 0; i < samples.Length; i++)
        {
            float max = Math.Abs(samples[i]);
            for (int p = 1; p < Oversampling; p++)
            {
                var taps = Phases[p];
                float y = 0;
                for (int k = 0; k < TapsPerPhase; k++)
                {
                    int j = i - k + half;
                    if ((uint)j < (uint)samples.Length)
                    {
                        y += taps[k] * samples[j];
                    }
                }
                max = MathF.Max(max, MathF.Abs(y));
            }
            peaks[i] = max;
        }
        return peaks;
    }

    public static double Db(double amplitude) => amplitude > 1e-6 ? 20.0 * Math.Log10(amplitude) : Silence;

    // Mean squares of 400 ms blocks 100 ms apart; a sound shorter than a block is one block, padded with silence.
    private static List<double> Blocks(double[] weighted, int rate)
    {
        int block = (int)Math.Round(BlockSeconds * rate), step = (int)Math.Round(StepSeconds * rate);
        var blocks = new List<double>();
        var prefix = new double[weighted.Length + 1];
        for (int i = 0; i < weighted.Length; i++)
        {
            prefix[i + 1] = prefix[i] + weighted[i];
        }
        if (weighted.Length == 0)
        {
            return blocks;
        }
        for (int start = 0; start == 0 || start + block <= weighted.Length; start += step)
        {
            int end = Math.Min(weighted.Length, start + block);
            blocks.Add((prefix[end] - prefix[start]) / block);
        }
        return blocks;
    }

    private static double Gated(List<double> blocks)
    {
        var loud = blocks.Where(b => Lufs(b) > AbsoluteGate).ToList();
        if (loud.Count == 0)
        {
            return Silence;
        }
        double gate = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(b => Lufs(b) > gate).ToList();
        return kept.Count == 0 ? Silence : Lufs(kept.Average());
    }

    private static double Lufs(double meanSquare) => meanSquare > 1e-13 ? -0.691 + 10.0 * Math.Log10(meanSquare) : Silence;

    // The two stages of K-weighting (a high shelf for the head, a high-pass below 38 Hz), made for any rate.
    private static (Section Pre, Section High) KWeighting(int rate)
    {
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10.0, gain / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        var pre = new Section((vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1.0 + k / q + k * k;
        var high = new Section(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
        return (pre, high);
    }

    // Windowed-sinc interpolation to four times the rate, one set of taps per phase.
    private static float[][] Interpolator()
    {
        var phases = new float[Oversampling][];
        int half = TapsPerPhase / 2;
        for (int p = 0; p < Oversampling; p++)
        {
            phases[p] = new float[TapsPerPhase];
            double frac = p / (double)Oversampling;
            for (int k = 0; k < TapsPerPhase; k++)
            {
                double x = k - half + frac;
                double sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * x / (half + 1));
                phases[p][k] = (float)(sinc * w);
            }
        }
        return phases;
    }

    private sealed class Section(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Process(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
