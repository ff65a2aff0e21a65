using BenchmarkDotNet.Attributes;
using Qentor.Engine;

namespace Qentor.Bench;

/// <summary>
/// A frame of a ten-fighter fire fight: ten placed shots (each with its distant variant) and a
/// runtime tick (whose audio phase runs the mixer's frame update), against the same frame whose back end does nothing.
/// The allocation column must read the same for both: playing a sound allocates nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AudioMixerBench
{
    private const int Fighters = 10;
    private readonly AudioSource[] guns = new AudioSource[Fighters];
    private AudioClip shot = null!;
    private AudioMixer? mixer;

    [GlobalSetup(Target = nameof(FrameWithoutSound))]
    public void SetupFloor() => Setup(new NullBackend());

    [GlobalSetup(Target = nameof(FireFightFrame))]
    public void SetupMixer() => Setup(mixer = new AudioMixer(new TimedOutput()));

    [GlobalCleanup]
    public void Cleanup()
    {
        mixer?.Dispose();
        Audio.Backend = new SilentAudioBackend();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutSound() => Frame();

    [Benchmark]
    public void FireFightFrame() => Frame();

    private void Frame()
    {
        foreach (var gun in guns)
        {
            gun.PlayOneShot(shot);
        }
        // The tick's audio phase runs the back end's frame update.
        Runtime.Tick();
    }

    private void Setup(IAudioBackend backend)
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Audio.Backend = backend;
        shot = new AudioClip("shot", 0.5f) { Distant = new AudioClip("shot far", 0.7f) };
        new GameObject("ears").AddComponent<AudioListener>();
        for (int i = 0; i < Fighters; i++)
        {
            var go = new GameObject("fighter " + i);
            float angle = i * MathF.Tau / Fighters;
            go.Transform.Position = new System.Numerics.Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (5f + 4f * i);
            guns[i] = go.AddComponent<AudioSource>();
            guns[i].PlayOnAwake = false;
            guns[i].SpatialBlend = 1f;
        }
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    /// <summary>A back end that plays nothing: the cost of the frame and the calls alone.</summary>
    private sealed class NullBackend : IAudioBackend
    {
        public void Play(AudioSource source, AudioClip clip, float fromTime) { }

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }

        public void Stop(AudioSource source) { }

        public void SetPaused(AudioSource source, bool paused) { }

        public void Reset() { }
    }

    /// <summary>A device whose voices sound for their clip's length in frames, as raylib's would.</summary>
    private sealed class TimedOutput : IVoiceOutput
    {
        private readonly List<int[]> ends = new();
        private readonly List<int> lengths = new();

        public bool Ready => true;

        public int Load(AudioClip clip, int voices)
        {
            ends.Add(new int[voices]);
            lengths.Add((int)(clip.Length * 60f));
            return ends.Count - 1;
        }

        public void Start(int handle, int voice, float volume, float pan, float pitch) => ends[handle][voice] = Time.FrameCount + lengths[handle];

        public void Set(int handle, int voice, float volume, float pan, float pitch) { }

        public void Stop(int handle, int voice) => ends[handle][voice] = 0;

        public void Pause(int handle, int voice, bool paused) { }

        public bool IsPlaying(int handle, int voice) => ends[handle][voice] > Time.FrameCount;
    }
}
