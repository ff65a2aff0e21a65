namespace Qentor.Engine;

/// <summary>
/// The audio service's front end: the back end that makes sound, and the clocks of every enabled
/// <see cref="AudioSource"/>, which advance on scaled game time in the audio phase, after animation
/// (so a sound an animation event starts keeps this frame's time).
/// </summary>
public static class Audio
{
    /// <summary>
    /// Where sounds go; a <see cref="SilentAudioBackend"/> until the window installs its own. The
    /// back end is the host's device and outlives runtime resets; each reset stops its sounds.
    /// </summary>
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>No sound is heard: the back end is the silent one (headless runs). With <see cref="Runtime.NothingDraws"/>, effects that are only seen and heard can be left out.</summary>
    public static bool NothingHeard => Backend is SilentAudioBackend;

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

    internal static void Register(AudioSource source) => Runtime.State.Audio.Register(source);

    internal static void Unregister(AudioSource source) => Runtime.State.Audio.Unregister(source);
}
