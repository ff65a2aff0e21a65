namespace Qentor.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera. The back end places sounds relative to
/// <see cref="Current"/>; the static volume and pause apply to every sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The most recently enabled live listener, or null.</summary>
    public static AudioListener? Current => Runtime.State.Audio.Listener;

    /// <summary>Master volume, 0 to 1; 1 after every runtime reset.</summary>
    public static float Volume
    {
        get => Runtime.State.Audio.Volume;
        set => Runtime.State.Audio.Volume = value;
    }

    /// <summary>Pauses every sound while set (the sources' clocks stop too); cleared by every runtime reset.</summary>
    public static bool Pause
    {
        get => Runtime.State.Audio.Pause;
        set => Runtime.State.Audio.Pause = value;
    }

    protected internal override void OnEnable() => Runtime.State.Audio.Listener = this;

    protected internal override void OnDisable()
    {
        if (Current == this)
        {
            Runtime.State.Audio.Listener = null;
        }
    }
}
