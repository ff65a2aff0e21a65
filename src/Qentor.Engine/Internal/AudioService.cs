/*
 * Holds one run's registered audio sources, listener, volume and pause flag; Run advances the
 * active sources by the frame's delta time, then updates the shared backend.
 */
namespace Qentor.Engine.Internal;

/// <summary>One run's audio: its sources, its listener and the master volume and pause.</summary>
internal sealed class AudioService : IEngineService
{
    private readonly List<AudioSource> sources = new();
    private AudioSource[] walk = new AudioSource[16];
    private float volume = 1f;

    public AudioListener? Listener { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Mathf.Clamp01(value);
    }

    public bool Pause { get; set; }

    public void Register(AudioSource source) => sources.Add(source);

    public void Unregister(AudioSource source) => sources.RemoveMember(source);

    public void Run()
    {
        if (!Pause)
        {
            AdvanceSources();
        }
        // Runs even while paused, so Pause stops only the sources' advance.
        Audio.Backend.Update();
    }

    public void Reset() => Audio.Backend.Reset();

    private void AdvanceSources()
    {
        int n = sources.Count;
        if (walk.Length < n)
        {
            // Grows at least twofold: a 17th source takes 16 slots to 32.
            walk = new AudioSource[Math.Max(n, walk.Length * 2)];
        }
        // Iterating a copy lets Advance register or unregister sources; one added meanwhile waits
        // for the next Run.
        sources.CopyTo(walk);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var s = walk[i];
            // Cleared so the reused buffer doesn't keep an unregistered source alive.
            walk[i] = null!;
            if (s.IsActiveAndEnabled)
            {
                s.Advance(dt);
            }
        }
    }
}
