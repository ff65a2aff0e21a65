namespace Qentor.Engine;

/// <summary>
/// The audio service: the back end that makes sound and the clock of every enabled
/// <see cref="AudioSource"/>, which advances on scaled game time in the animation phase.
/// </summary>
public static class Audio
{
    private static readonly List<AudioSource> Sources = new();
    private static AudioSource[] walk = new AudioSource[16];

    static Audio()
    {
        Runtime.AnimationPhase += Advance;
        Runtime.Resetting += () =>
        {
            Sources.Clear();
            AudioListener.ResetStatics();
            Backend.Reset();
        };
    }

    /// <summary>Where sounds go; a <see cref="SilentAudioBackend"/> until the window installs its own.</summary>
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>, placed in the world, with no source to keep (fire and forget).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, VolumeGroup group = VolumeGroup.Effects, float pitch = 1f) =>
        PlayAt(clip, position, volume, group, pitch);

    /// <summary>Plays <paramref name="clip"/> once, heard the same wherever the listener is (the interface, the user's own body), with no source to keep.</summary>
    public static void PlayClip(AudioClip? clip, float volume = 1f, VolumeGroup group = VolumeGroup.Interface, float pitch = 1f) =>
        PlayAt(clip, null, volume, group, pitch);

    private static void PlayAt(AudioClip? clip, Vector3? position, float volume, VolumeGroup group, float pitch)
    {
        if (clip is null || !clip)
        {
            return;
        }
        Backend.PlayAt(clip, position, Mathf.Clamp01(volume), group, pitch > 0f && float.IsFinite(pitch) ? pitch : 1f);
    }

    internal static void Register(AudioSource source) => Sources.Add(source);

    internal static void Unregister(AudioSource source) => Sources.Remove(source);

    private static void Advance()
    {
        if (AudioListener.Pause)
        {
            return;
        }
        int n = Sources.Count;
        if (walk.Length < n)
        {
            walk = new AudioSource[Math.Max(n, walk.Length * 2)];
        }
        Sources.CopyTo(walk);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var s = walk[i];
            walk[i] = null!;
            if (s.IsActiveAndEnabled)
            {
                s.Advance(dt);
            }
        }
    }
}
