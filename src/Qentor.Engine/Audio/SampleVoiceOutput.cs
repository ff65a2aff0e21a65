namespace Qentor.Engine;

/// <summary>
/// A sound device that writes samples instead of playing them: the voices <see cref="AudioMixer"/>
/// drives are mixed into stereo at <see cref="Rate"/> when <see cref="MixTo"/> moves its clock on,
/// so an offline render gets the sound of its frames sample for sample. A start, change or stop
/// takes effect at the sample the clock stands at. Pan is equal-power, so a centred mono clip keeps
/// its loudness; the mix leaves the same headroom as the window's device and is limited below full
/// scale instead of clipping.
/// </summary>
public sealed class SampleVoiceOutput : IVoiceOutput
{
    public const int DefaultRate = 48000;

    private const float Ceiling = 0.97f;
    private const float ReleasePerSample = 0.9995f;

    private readonly List<Voice[]> sets = new();
    private readonly List<AudioClip> clips = new();
    private float limiterGain = 1f;

    private sealed class Voice
    {
        public double Position;
        public float Volume;
        public float Pan;
        public float Pitch = 1f;
        public bool Playing;
        public bool Paused;
    }

    public SampleVoiceOutput(int rate = DefaultRate)
    {
        if (rate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "The sample rate must be positive.");
        }
        Rate = rate;
    }

    public int Rate { get; }

    /// <summary>Stereo frames mixed so far: the clock new voices start at.</summary>
    public long Position { get; private set; }

    public bool Ready => true;

    public int Load(AudioClip clip, int voices)
    {
        if (!clip.HasSamples || clip.Samples is not { Length: > 0 })
        {
            return -1;
        }
        var set = new Voice[Math.Max(1, voices)];
        for (int i = 0; i < set.Length; i++)
        {
            set[i] = new Voice();
        }
        sets.Add(set);
        clips.Add(clip);
        return sets.Count - 1;
    }

    public void Start(int handle, int voice, float volume, float pan, float pitch)
    {
        var v = sets[handle][voice];
        v.Position = 0;
        v.Playing = true;
        v.Paused = false;
        Apply(v, volume, pan, pitch);
    }

    public void Set(int handle, int voice, float volume, float pan, float pitch) => Apply(sets[handle][voice], volume, pan, pitch);

    public void Stop(int handle, int voice) => sets[handle][voice].Playing = false;

    public void Pause(int handle, int voice, bool paused) => sets[handle][voice].Paused = paused;

    public bool IsPlaying(int handle, int voice) => sets[handle][voice].Playing;

    /// <summary>
    /// Mixes every sounding voice from <see cref="Position"/> up to frame <paramref name="frame"/> and hands
    /// the stereo frames, interleaved, to <paramref name="write"/> in pieces; nothing when the clock is there already.
    /// </summary>
    public void MixTo(long frame, Action<ReadOnlySpan<float>>? write)
    {
        const int Chunk = 4096;
        Span<float> mix = stackalloc float[Chunk * 2];
        while (Position < frame)
        {
            int n = (int)Math.Min(Chunk, frame - Position);
            var part = mix[..(n * 2)];
            part.Clear();
            for (int h = 0; h < sets.Count; h++)
            {
                foreach (var v in sets[h])
                {
                    if (v.Playing && !v.Paused)
                    {
                        Render(clips[h], v, part);
                    }
                }
            }
            Limit(part);
            write?.Invoke(part);
            Position += n;
        }
    }

    private static void Apply(Voice v, float volume, float pan, float pitch)
    {
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Pitch = pitch > 0f && float.IsFinite(pitch) ? pitch : 1f;
    }

    // Adds one voice's next frames, read at its pitch and resampled to the output rate (linear in between).
    private void Render(AudioClip clip, Voice v, Span<float> mix)
    {
        var samples = clip.Samples!;
        int channels = clip.Channels;
        int frames = samples.Length / channels;
        double step = v.Pitch * clip.SampleRate / Rate;
        float angle = (v.Pan + 1f) * MathF.PI * 0.25f;
        float gain = v.Volume * AudioMixer.OutputHeadroom / 32767f;
        float left = gain * MathF.Cos(angle), right = gain * MathF.Sin(angle);
        if (channels == 2)
        {
            // A stereo clip is balanced, not folded: centred, each side plays as it is.
            left = gain * MathF.Min(1f, 1f - v.Pan);
            right = gain * MathF.Min(1f, 1f + v.Pan);
        }
        int n = mix.Length / 2;
        for (int i = 0; i < n; i++)
        {
            int at = (int)v.Position;
            if (at >= frames)
            {
                v.Playing = false;
                return;
            }
            float frac = (float)(v.Position - at);
            int next = Math.Min(at + 1, frames - 1);
            float l, r;
            if (channels == 2)
            {
                l = samples[at * 2] + frac * (samples[next * 2] - samples[at * 2]);
                r = samples[at * 2 + 1] + frac * (samples[next * 2 + 1] - samples[at * 2 + 1]);
            }
            else
            {
                l = r = samples[at] + frac * (samples[next] - samples[at]);
            }
            mix[i * 2] += l * left;
            mix[i * 2 + 1] += r * right;
            v.Position += step;
        }
        if (v.Position >= frames)
        {
            v.Playing = false;
        }
    }

    // A busy moment turns down quickly and comes back slowly, rather than clipping.
    private void Limit(Span<float> mix)
    {
        for (int i = 0; i < mix.Length; i += 2)
        {
            float peak = MathF.Max(MathF.Abs(mix[i]), MathF.Abs(mix[i + 1])) * limiterGain;
            if (peak > Ceiling)
            {
                limiterGain *= Ceiling / peak;
            }
            mix[i] *= limiterGain;
            mix[i + 1] *= limiterGain;
            limiterGain = MathF.Min(1f, limiterGain / ReleasePerSample);
        }
    }
}
