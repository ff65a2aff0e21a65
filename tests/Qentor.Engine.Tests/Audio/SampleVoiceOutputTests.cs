/*
 * Checks the voice mixer by loading short made-up clips, starting voices on them and reading the
 * mixed sound back as plain floats. Load gives a handle for a clip and its voices, Start sets one
 * voice of that handle going, and Mix moves the output forward and gathers what it wrote. The
 * sound is interleaved stereo, so frame f sits at indices 2f and 2f + 1.
 */
namespace Qentor.Engine.Tests.Audio;

public sealed class SampleVoiceOutputTests
{
    private static AudioClip Clip(string name, short[] samples, int rate = 48000, int channels = 1) =>
        new(name, samples.Length / channels / (float)rate, rate, () => samples, channels);

    /// <summary>
    /// The position until is an absolute frame on the output's clock, not a count: after a mix to
    /// 1000, a mix to 1100 returns the 100 frames from 1000 on. The span is copied inside the
    /// callback because it cannot be kept after it.
    /// </summary>
    private static List<float> Mix(SampleVoiceOutput output, long until)
    {
        var all = new List<float>();
        output.MixTo(until, s => all.AddRange(s.ToArray()));
        return all;
    }

    [Fact]
    public void Voice_StartsAtTheSampleTheClockStandsAt_CentredAtEqualPower()
    {
        var output = new SampleVoiceOutput();
        int h = output.Load(Clip("tick", [10000, 10000, 10000, 10000]), 2);
        Mix(output, 1000);
        output.Start(h, 0, 1f, 0f, 1f);
        var mixed = Mix(output, 1100);
        // Frames come out Latency later than they were mixed.
        int first = mixed.FindIndex(v => v != 0f) / 2 + 1000 - output.Latency;
        Assert.Equal(1000, first);
        // A centred voice gives each side the square root of one half, about 0.707, so the two
        // sides together carry the power of one full side.
        float expected = 10000f / 32767f * AudioMixer.OutputHeadroom * MathF.Sqrt(0.5f);
        Assert.Equal(expected, mixed[(1000 - 1000 + output.Latency) * 2], 4);
        Assert.Equal(mixed[output.Latency * 2], mixed[output.Latency * 2 + 1], 5);
        Assert.False(output.IsPlaying(h, 0));
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void Pan_SendsAMonoVoiceToOneSide(float pan, bool left)
    {
        var output = new SampleVoiceOutput();
        int h = output.Load(Clip("tick", [20000, 20000, 20000]), 1);
        output.Start(h, 0, 1f, pan, 1f);
        var mixed = Mix(output, 200);
        float l = mixed.Where((_, i) => i % 2 == 0).Max(), r = mixed.Where((_, i) => i % 2 == 1).Max();
        Assert.True(left ? l > 0.3f && r < 1e-4f : r > 0.3f && l < 1e-4f, $"left {l}, right {r}");
    }

    [Fact]
    public void ManyLoudVoices_AreHeldUnderTheCeiling_WithoutClipping()
    {
        var output = new SampleVoiceOutput();
        var loud = Enumerable.Repeat((short)30000, 4800).ToArray();
        int h = output.Load(Clip("blast", loud), 8);
        for (int v = 0; v < 8; v++)
        {
            output.Start(h, v, 1f, 0f, 1f);
        }
        var mixed = Mix(output, 6000);
        // Eight voices of 30000 add up to about 5.2 times full scale per side before headroom, so
        // the limit has to act. Index 4000 below is the left sample of frame 2000, well inside the
        // 4800-frame clip.
        Assert.True(mixed.Max(MathF.Abs) <= SampleVoiceOutput.Ceiling + 1e-4f, $"peak {mixed.Max(MathF.Abs)}");
        // Turned down, not cut off: the held level is close to the ceiling.
        Assert.True(mixed[4000] > SampleVoiceOutput.Ceiling * 0.95f, $"level {mixed[4000]}");
    }

    [Fact]
    public void LowerRateClip_IsResampledToTheOutputsRate()
    {
        var output = new SampleVoiceOutput();
        int h = output.Load(Clip("bed", Enumerable.Repeat((short)8000, 1600).ToArray(), rate: 16000), 1);
        output.Start(h, 0, 1f, 0f, 1f);
        var mixed = Mix(output, 10000);
        int frames = mixed.Where((_, i) => i % 2 == 0).Count(v => v != 0f);
        // 0.1 s of sound at 16 kHz is 0.1 s at 48 kHz.
        Assert.InRange(frames, 4799, 4801);
    }
}
