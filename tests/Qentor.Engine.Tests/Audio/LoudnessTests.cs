using Qentor.Engine.Synthesis;

namespace Qentor.Engine.Tests.Audio;

public sealed class LoudnessTests
{
    private const int Rate = 48000;

    private static float[] Sine(double hz, double amplitude, double seconds, int channels = 1, double phase = 0, int rate = Rate)
    {
        int n = (int)(seconds * rate);
        var s = new float[n * channels];
        for (int i = 0; i < n; i++)
        {
            float v = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate + phase));
            for (int c = 0; c < channels; c++)
            {
                s[i * channels + c] = v;
            }
        }
        return s;
    }

    // The meters' own calibration: a 997 Hz tone at -20 dBFS reads -23 LUFS in one channel, -20 in two.
    [Theory]
    [InlineData(1, -23.0)]
    [InlineData(2, -20.0)]
    public void Tone_ReadsTheCalibratedLoudness(int channels, double lufs)
    {
        var m = Loudness.Measure(Sine(997, 0.1, 3, channels), Rate, channels);
        Assert.Equal(lufs, m.Momentary, 1);
        Assert.Equal(lufs, m.Integrated, 1);
        Assert.Equal(-20.0, m.Peak, 1);
    }

    [Fact]
    public void Silence_AfterATone_IsGatedOut_WhileTheTonesShareOfTheWholeIsNot()
    {
        var tone = Sine(997, 0.1, 4);
        var both = new float[tone.Length * 2];
        tone.CopyTo(both, 0);
        var m = Loudness.Measure(both, Rate);
        // Averaged over the whole, half silence would read 3 dB lower; only the blocks across the tone's end pull it down a little.
        Assert.InRange(m.Integrated, -23.3, -22.9);
        Assert.True(Loudness.Measure(new float[Rate], Rate).Integrated <= -70);
    }

    [Fact]
    public void TruePeak_FindsThePeakBetweenTheSamples()
    {
        // A quarter-rate tone sampled 45 degrees off its crests: every sample is at 0.707, the wave reaches 1.
        var m = Loudness.Measure(Sine(Rate / 4.0, 1.0, 0.5, phase: Math.PI / 4), Rate);
        Assert.Equal(-3.0, m.Peak, 1);
        Assert.InRange(m.TruePeak, -0.3, 0.2);
    }

    [Fact]
    public void ShortClip_IsMeasuredAsTheWindowItLiesIn()
    {
        // 100 ms of tone in a 400 ms window: a quarter of the power, 6 dB down.
        var m = Loudness.Measure(Sine(997, 0.1, 0.1), Rate);
        Assert.Equal(-29.0, m.Momentary, 1);
    }

    [Fact]
    public void Leveller_BringsAPeakyClipToItsLoudness_UnderTheCeiling()
    {
        // Clicks on a quiet tone: levelling by loudness alone would push the clicks far over full scale.
        var s = new Signal(1f, Rate);
        s.Tone(Waveform.Sine, 300f, 300f, 0.05f, Envelope.Tone(0.001f, 0f, 1f, float.PositiveInfinity, 0f));
        for (int k = 0; k < 10; k++)
        {
            s.Samples[k * 4800 + 100] += 0.9f;
        }
        Leveller.Level([s], -14.0, -1.0);
        var m = Loudness.Measure(s.Samples, Rate);
        Assert.Equal(-14.0, m.Momentary, 0);
        Assert.True(m.TruePeak <= -1.0, $"true peak {m.TruePeak:F2} dBTP");
    }

    [Theory]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    public void SawAndSquare_DoNotFoldBackAboveHalfTheRate(Waveform shape)
    {
        // 3 kHz at 44.1 kHz: a naive wave's harmonics above 22 kHz land between the true ones at -18 dB or so.
        const int rate = 44100;
        const float hz = 3000f;
        var s = new Signal(1f, rate).Tone(shape, hz, hz, 0.5f, Envelope.Tone(0f, 0f, 1f, float.PositiveInfinity, 0f));
        double fundamental = Magnitude(s.Samples, hz, rate);
        double worst = 0;
        // Whole-hertz bins (a one-second window) halfway between harmonics, where only fold-back lands.
        for (int k = 1; k * hz < rate / 2; k++)
        {
            for (int off = 300; off <= 2700; off += 300)
            {
                worst = Math.Max(worst, Magnitude(s.Samples, k * hz + off, rate));
            }
        }
        double db = 20 * Math.Log10(worst / fundamental);
        Assert.True(db < -45, $"{shape}: fold-back at {db:F1} dB against the fundamental");
    }

    private static double Magnitude(float[] x, double hz, int rate)
    {
        double re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double a = 2 * Math.PI * hz * i / rate;
            re += x[i] * Math.Cos(a);
            im -= x[i] * Math.Sin(a);
        }
        return Math.Sqrt(re * re + im * im);
    }
}
