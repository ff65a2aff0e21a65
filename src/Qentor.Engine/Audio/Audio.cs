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

    internal static void Register(AudioSource source) => Runtime.State.Audio.Register(source);

    internal static void Unregister(AudioSource source) => Runtime.State.Audio.Unregister(source);
}
