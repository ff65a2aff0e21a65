namespace Qentor.Engine;

/// <summary>
/// A sound device that writes samples instead of playing them: the voices <see cref="AudioMixer"/>
/// drives are mixed into stereo at <see cref="Rate"/> when <see cref="MixTo"/> moves its clock on,
/// so an offline render gets the sound of its frames sample for sample. A start, change or stop
/// takes effect at the sample the clock stands at. Pan is equal-power, so a centred mono clip keeps
/// its loudness; the mix leaves the same headroom as the window's device, and a look-ahead limiter
/// holds its peaks under <see cref="Ceiling"/> instead of clipping them. The limiter delays what is
/// handed out by <see cref="Latency"/> frames: frame n of the output is frame n - Latency of the mix.
/// </summary>
public sealed class SampleVoiceOutput : IVoiceOutput
{
    public const int DefaultRate = 48000;

    /// <summary>The mix's sample peaks stay under this (-2 dBFS), which leaves room for the peaks between samples and for a lossy encoder's overshoot.</summary>
    public const float Ceiling = 0.794f;

    private const double LookAheadSeconds = 0.002;
    private const double ReleaseSeconds = 0.12;

    private readonly List<Voice[]> sets = new();
    private readonly List<AudioClip> clips = new();
    private readonly float[] delay;
    private readonly float[] need;
    private readonly float release;
    private int ring;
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
        Latency = Math.Max(1, (int)Math.Round(LookAheadSeconds * rate));
        delay = new float[(Latency + 1) * 2];
        need = new float[Latency + 1];
        Array.Fill(need, 1f);
        release = (float)Math.Exp(-1.0 / (ReleaseSeconds * rate));
    }

    public int Rate { get; }

    /// <summary>Frames the limiter holds back: what <see cref="MixTo"/> hands out lags the mix by this much.</summary>
    public int Latency { get; }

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

    // Each frame waits Latency frames in a ring while the gain it will need is found: the lowest gain
    // any frame within the look-ahead needs, ramped towards so the turn-down is smooth, then let back slowly.
    private void Limit(Span<float> mix)
    {
        int size = need.Length;
        for (int i = 0; i < mix.Length; i += 2)
        {
            float l = mix[i], r = mix[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            need[ring] = peak > Ceiling ? Ceiling / peak : 1f;
            float target = 1f;
            for (int k = 0; k < size; k++)
            {
                // k = frames from the one leaving now; the farther ahead, the less of its need applies yet.
                int at = (ring + 1 + k) % size;
                target = MathF.Min(target, need[at] + (1f - need[at]) * k / size);
            }
            int oldest = (ring + 1) % size;
            limiterGain = target < limiterGain ? target : target + (limiterGain - target) * release;
            float outL = delay[oldest * 2] * limiterGain, outR = delay[oldest * 2 + 1] * limiterGain;
            delay[ring * 2] = l;
            delay[ring * 2 + 1] = r;
            mix[i] = outL;
            mix[i + 1] = outR;
            ring = (ring + 1) % size;
        }
    }
}
