namespace Qentor.Engine;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Blend linearly between neighbouring keys.</summary>
    Blend,

    /// <summary>Take the value of the next key at or after the time (steps).</summary>
    Fixed,
}

/// <summary>
/// Colour over a time from 0 to 1, as separate colour keys and alpha keys. The default is opaque
/// white throughout. Keys are kept sorted by time; before the first key its value holds, after the
/// last key the last value holds.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient()
    {
    }

    public Gradient(Gradient source)
    {
        colorKeys = (GradientColorKey[])source.colorKeys.Clone();
        alphaKeys = (GradientAlphaKey[])source.alphaKeys.Clone();
        Mode = source.Mode;
    }

    /// <summary>A two-key gradient from one colour (alpha included) to another.</summary>
    public static Gradient FromColors(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) }, new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });
        return g;
    }

    public GradientMode Mode { get; set; }

    /// <summary>Copy of the colour keys; assigning replaces them (at least one key; sorted by time).</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => colorKeys = Sorted(value, k => k.Time, nameof(ColorKeys));
    }

    /// <summary>Copy of the alpha keys; assigning replaces them (at least one key; sorted by time).</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => alphaKeys = Sorted(value, k => k.Time, nameof(AlphaKeys));
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>The colour at a time, clamped into [0, 1]; red, green and blue from the colour keys, alpha from the alpha keys.</summary>
    public Color Evaluate(float time)
    {
        float t = Mathf.Clamp01(time);
        var rgb = Sample(colorKeys, t, k => k.Time, k => k.Color.ToVector4());
        float a = Sample(alphaKeys, t, k => k.Time, k => new Vector4(k.Alpha)).X;
        return new Color(rgb.X, rgb.Y, rgb.Z, a);
    }

    private Vector4 Sample<T>(T[] keys, float t, Func<T, float> time, Func<T, Vector4> value)
    {
        if (t <= time(keys[0]))
        {
            return value(keys[0]);
        }
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = time(keys[i]);
            if (t <= t1)
            {
                if (Mode == GradientMode.Fixed)
                {
                    return value(keys[i]);
                }
                float t0 = time(keys[i - 1]);
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return Vector4.Lerp(value(keys[i - 1]), value(keys[i]), u);
            }
        }
        return value(keys[^1]);
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time, string what)
    {
        ArgumentNullException.ThrowIfNull(keys, what);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"A gradient needs at least one of its {what}.", what);
        }
        return keys.OrderBy(time).ToArray();
    }
}
