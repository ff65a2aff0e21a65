namespace Qentor.Engine.Synthesis;

/// <summary>
/// A gain curve over time: a linear attack to 1, a hold, then either an exponential decay (percussive
/// sounds) or a sustain level released linearly at a set time (tones).
/// </summary>
public readonly record struct Envelope(float Attack, float Hold, float Decay, float Sustain = 0f, float Release = 0f, float ReleaseAt = float.PositiveInfinity)
{
    /// <summary>A hit: rises over <paramref name="attack"/> seconds and falls by e every <paramref name="decay"/> seconds.</summary>
    public static Envelope Hit(float attack, float decay, float hold = 0f) => new(attack, hold, decay);

    /// <summary>A held tone: attack, decay to <paramref name="sustain"/>, released over <paramref name="release"/> seconds from <paramref name="releaseAt"/>.</summary>
    public static Envelope Tone(float attack, float decay, float sustain, float releaseAt, float release) => new(attack, 0f, decay, sustain, release, releaseAt);

    public float At(float t)
    {
        if (t < 0f)
        {
            return 0f;
        }
        float g;
        if (t < Attack)
        {
            g = t / Attack;
        }
        else if (t < Attack + Hold)
        {
            g = 1f;
        }
        else
        {
            float d = t - Attack - Hold;
            g = Decay > 0f ? Sustain + (1f - Sustain) * MathF.Exp(-d / Decay) : Sustain;
        }
        if (t >= ReleaseAt)
        {
            float r = Release > 0f ? 1f - (t - ReleaseAt) / Release : 0f;
            g *= MathF.Max(0f, r);
        }
        return g;
    }
}
