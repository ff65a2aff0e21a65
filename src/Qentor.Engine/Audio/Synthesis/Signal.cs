namespace Qentor.Engine.Synthesis;

/// <summary>
/// A mono sound being made: a buffer of samples in [-1, 1] at a fixed rate, and the operations clips
/// are built from (oscillators, noise, filters, envelopes, layering, limiting, fades). Operations work
/// in place and return the signal, so a layer reads as one chain; times are in seconds.
/// </summary>
public sealed class Signal
{
    public const int DefaultRate = 44100;

    public Signal(float seconds, int rate = DefaultRate)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A signal needs a positive finite length.");
        }
        Rate = rate;
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
    }

    public int Rate { get; }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)Rate;

    /// <summary>Adds an oscillator gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over its length, shaped by <paramref name="envelope"/>.</summary>
    public Signal Tone(Waveform shape, float fromHz, float toHz, float gain, Envelope envelope, float start = 0f, float length = float.PositiveInfinity, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (i0, n) = Range(start, length);
        double phase = 0;
        // The glide is exponential: the frequency is multiplied by the same step every sample.
        double glide = n > 1 ? Math.Pow(toHz / fromHz, 1.0 / (n - 1)) : 1.0;
        double hz = fromHz;
        for (int i = 0; i < n; i++, hz *= glide)
        {
            float t = i / (float)Rate;
            float f = (float)hz;
            if (vibratoDepth != 0f)
            {
                f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            }
            float step = f / Rate;
            phase += step;
            phase -= Math.Floor(phase);
            Samples[i0 + i] += gain * envelope.At(t) * Shape(shape, (float)phase, step);
        }
        return this;
    }

    /// <summary>Adds white noise shaped by <paramref name="envelope"/>.</summary>
    public Signal Noise(SynthRandom random, float gain, Envelope envelope, float start = 0f, float length = float.PositiveInfinity)
    {
        var (i0, n) = Range(start, length);
        for (int i = 0; i < n; i++)
        {
            Samples[i0 + i] += gain * envelope.At(i / (float)Rate) * random.NextSigned();
        }
        return this;
    }

    /// <summary>Adds <paramref name="count"/> tiny clicks scattered over a span, each fainter the later it falls (grit, debris, gravel).</summary>
    public Signal Grains(SynthRandom random, int count, float gain, float start, float length, float grainSeconds = 0.004f)
    {
        int g = Math.Max(2, (int)(grainSeconds * Rate));
        for (int k = 0; k < count; k++)
        {
            float u = random.Next01();
            int at = (int)((start + u * length) * Rate);
            float level = gain * (1f - 0.7f * u) * random.Range(0.4f, 1f);
            for (int i = 0; i < g && at + i < Samples.Length; i++)
            {
                float w = MathF.Sin(MathF.PI * i / g);
                Samples[at + i] += level * w * random.NextSigned();
            }
        }
        return this;
    }

    public Signal LowPass(float hz, float q = 0.707f)
    {
        Biquad.LowPass(hz, q, Rate).Run(Samples);
        return this;
    }

    public Signal HighPass(float hz, float q = 0.707f)
    {
        Biquad.HighPass(hz, q, Rate).Run(Samples);
        return this;
    }

    public Signal BandPass(float hz, float q)
    {
        Biquad.BandPass(hz, q, Rate).Run(Samples);
        return this;
    }

    /// <summary>A one-pole low-pass whose corner glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> (a blast that darkens as it dies).</summary>
    public Signal LowPassSweep(float fromHz, float toHz)
    {
        float y = 0f;
        int n = Samples.Length;
        double glide = Math.Pow(toHz / fromHz, 1.0 / n);
        double hz = fromHz;
        for (int i = 0; i < n; i++, hz *= glide)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * (float)hz / Rate);
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
        return this;
    }

    /// <summary>Multiplies by an envelope starting at <paramref name="start"/>; silence before it.</summary>
    public Signal Shape(Envelope envelope, float start = 0f)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= envelope.At(i / (float)Rate - start);
        }
        return this;
    }

    /// <summary>Multiplies by 1 + depth × sin (tremolo, slow swells of wind and sea).</summary>
    public Signal Tremolo(float hz, float depth, float phase = 0f)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= 1f - depth * 0.5f * (1f - MathF.Sin(2f * MathF.PI * (hz * i / Rate + phase)));
        }
        return this;
    }

    /// <summary>Feeds a delayed copy back into itself, each repeat <paramref name="feedback"/> as loud (slap-back off walls).</summary>
    public Signal Echo(float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        for (int i = d; i < Samples.Length; i++)
        {
            Samples[i] += Samples[i - d] * feedback;
        }
        return this;
    }

    /// <summary>Layers <paramref name="layer"/> in at <paramref name="at"/> seconds, scaled by <paramref name="gain"/>; what runs past the end is cut.</summary>
    public Signal Mix(Signal layer, float gain = 1f, float at = 0f)
    {
        if (layer.Rate != Rate)
        {
            throw new ArgumentException("Layers must share a sample rate.", nameof(layer));
        }
        int i0 = (int)(at * Rate);
        int n = Math.Min(layer.Samples.Length, Samples.Length - i0);
        for (int i = 0; i < n; i++)
        {
            Samples[i0 + i] += gain * layer.Samples[i];
        }
        return this;
    }

    public Signal Gain(float gain)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
        return this;
    }

    /// <summary>Soft saturation: linear for small values, rounding off towards ±1 with no hard corner (tanh).</summary>
    public Signal SoftLimit(float drive = 1f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive) * norm;
        }
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (a silent signal stays silent).</summary>
    public Signal Normalize(float peak)
    {
        float max = Peak();
        return max > 0f ? Gain(peak / max) : this;
    }

    public float Peak()
    {
        float max = 0f;
        foreach (float s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        return max;
    }

    /// <summary>Removes any offset and rumble below 20 Hz, which would click at start and end.</summary>
    public Signal RemoveDc() => HighPass(20f);

    /// <summary>Ramps the first and last samples from and to zero (raised-cosine), so the clip neither starts nor stops with a click.</summary>
    public Signal Fade(float inSeconds, float outSeconds)
    {
        int n = Samples.Length;
        int a = Math.Min(n, Math.Max(1, (int)(inSeconds * Rate)));
        int b = Math.Min(n, Math.Max(1, (int)(outSeconds * Rate)));
        for (int i = 0; i < a; i++)
        {
            Samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        }
        for (int i = 0; i < b; i++)
        {
            Samples[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
        }
        return this;
    }

    /// <summary>The samples as 16-bit PCM, clamped to the 16-bit range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(Samples[i] * 32767f), -32767f, 32767f);
        }
        return pcm;
    }

    private (int Start, int Count) Range(float start, float length)
    {
        int i0 = Math.Clamp((int)(start * Rate), 0, Samples.Length);
        long n = float.IsPositiveInfinity(length) ? Samples.Length - i0 : (long)(length * Rate);
        return (i0, (int)Math.Clamp(n, 0, Samples.Length - i0));
    }

    // Saw and square are band-limited: built from their harmonics below the top of the band (the top
    // ones faded out, so a glide adds and drops them smoothly), they have nothing above half the rate
    // to fold back as inharmonic tones.
    private float Shape(Waveform shape, float phase, float step)
    {
        switch (shape)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
        }
        if (step <= 0f)
        {
            return 0f;
        }
        bool odd = shape == Waveform.Square;
        double theta = 2.0 * Math.PI * phase;
        double cos2 = 2.0 * Math.Cos(theta);
        double previous = 0.0, current = Math.Sin(theta), sum = 0.0;
        for (int n = 1; ; n++)
        {
            float share = n * step;
            if (share >= BandTop)
            {
                break;
            }
            if (!odd || (n & 1) == 1)
            {
                float taper = share <= BandFade ? 1f : (BandTop - share) / (BandTop - BandFade);
                sum += taper * current / n;
            }
            double next = cos2 * current - previous;
            previous = current;
            current = next;
        }
        return (float)(odd ? 4.0 / Math.PI * sum : -2.0 / Math.PI * sum);
    }

    // Shares of the rate: harmonics fade out from BandFade and stop at BandTop (just under half the rate).
    private const float BandFade = 0.4f;
    private const float BandTop = 0.46f;
}
