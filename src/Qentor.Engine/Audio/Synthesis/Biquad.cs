/*
 * Derives one filter section's coefficients from a frequency, a Q and a sample rate, then applies
 * them sample by sample. The last two inputs and outputs live in the struct, so a signal must pass
 * in order through one instance; a copy continues with its own history.
 */
namespace Qentor.Engine.Synthesis;

/// <summary>A second-order filter section (the usual cookbook low-pass, high-pass and band-pass), run over samples in place.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad LowPass(float hz, float q, int rate) => Make(hz, q, rate, Kind.Low);

    public static Biquad HighPass(float hz, float q, int rate) => Make(hz, q, rate, Kind.High);

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(float hz, float q, int rate) => Make(hz, q, rate, Kind.Band);

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values shift first; storing x into x1 before this would lose the previous input.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>
    /// History carries over between calls, so consecutive blocks filter as one signal.
    /// </summary>
    public void Run(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }

    private enum Kind
    {
        Low,
        High,
        Band,
    }

    private static Biquad Make(float hz, float q, int rate, Kind kind)
    {
        // Keep the corner below Nyquist so the coefficients stay stable.
        float f = Math.Clamp(hz, 10f, rate * 0.45f);
        float w = 2f * MathF.PI * f / rate;
        float cos = MathF.Cos(w);
        // The floor keeps the division finite: q = 0 gives alpha = 10 × sin(w).
        float alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        // Dividing every coefficient by a0 here spares Process that division per sample.
        var b = new Biquad { a1 = -2f * cos / a0, a2 = (1f - alpha) / a0 };
        switch (kind)
        {
            case Kind.Low:
                b.b0 = b.b2 = (1f - cos) / 2f / a0;
                b.b1 = (1f - cos) / a0;
                break;
            case Kind.High:
                // The three b terms sum to zero, so a constant offset dies away.
                b.b0 = b.b2 = (1f + cos) / 2f / a0;
                b.b1 = -(1f + cos) / a0;
                break;
            default:
                b.b0 = alpha / a0;
                b.b1 = 0f;
                b.b2 = -alpha / a0;
                break;
        }
        return b;
    }
}
