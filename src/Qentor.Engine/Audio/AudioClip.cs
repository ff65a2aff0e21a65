namespace Qentor.Engine;

/// <summary>
/// A sound asset: a name and a length, and optionally its own 16-bit samples, mono or stereo
/// interleaved (a clip made by code). A back end plays the samples when the clip has them, else it resolves the name to a file.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly object gate = new();
    private Func<short[]>? render;
    private short[]? samples;

    public AudioClip(string name, float length)
    {
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Audio clip '{name}' needs a positive finite length.");
        }
        Name = name;
        Length = length;
    }

    /// <summary>A clip whose samples are made by <paramref name="render"/> on first use, so a run that never plays it never pays for it.</summary>
    public AudioClip(string name, float length, int sampleRate, Func<short[]> render, int channels = 1) : this(name, length)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}' needs a positive sample rate.");
        }
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}' must be mono or stereo.");
        }
        SampleRate = sampleRate;
        Channels = channels;
        this.render = render;
    }

    /// <summary>1 (mono) or 2 (stereo, samples interleaved left first).</summary>
    public int Channels { get; } = 1;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Samples a second of <see cref="Samples"/>; 0 for a clip that names a file.</summary>
    public int SampleRate { get; }

    /// <summary>True when the clip carries its own samples.</summary>
    public bool HasSamples => SampleRate > 0;

    /// <summary>The 16-bit samples (interleaved when stereo), made on the first read (once, even when first read on several threads); null for a clip that names a file.</summary>
    public short[]? Samples
    {
        get
        {
            if (samples is not null)
            {
                return samples;
            }
            lock (gate)
            {
                return MakeSamples();
            }
        }
    }

    private short[]? MakeSamples()
    {
        if (samples is null && render is not null)
        {
            var made = render();
            if (made.Length == 0 || made.Length % Channels != 0)
            {
                throw new InvalidOperationException($"Audio clip '{Name}' rendered {made.Length} samples, not a whole number of {Channels}-channel frames.");
            }
            samples = made;
            render = null;
        }
        return samples;
    }

    /// <summary>The same sound heard from afar (duller, with more echo); a back end fades to it as a placed source moves away.</summary>
    public AudioClip? Distant { get; set; }

    internal override void DestroyNow() => MarkDestroyed();
}
