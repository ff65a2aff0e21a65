namespace Qentor.Engine;

/// <summary>
/// The ears of the scene, usually on the main camera. The back end places sounds relative to
/// <see cref="Current"/>; the static volume and pause apply to every sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    /// <summary>The most recently enabled live listener, or null.</summary>
    public static AudioListener? Current { get; private set; }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = Mathf.Clamp01(value);
    }

    /// <summary>Pauses every sound while set (the sources' clocks stop too).</summary>
    public static bool Pause { get; set; }

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    internal static void ResetStatics()
    {
        Current = null;
        volume = 1f;
        Pause = false;
    }
}
