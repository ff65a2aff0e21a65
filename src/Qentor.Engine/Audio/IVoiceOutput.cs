namespace Qentor.Engine;

/// <summary>
/// A sound device as <see cref="AudioMixer"/> drives it: clips loaded once, each with a few voices
/// that start, change and stop. Volume is 0 to 1, pan -1 (left) to +1 (right), pitch a rate.
/// </summary>
public interface IVoiceOutput
{
    /// <summary>False when there is no device to play on: then every <see cref="Load"/> gives -1.</summary>
    bool Ready { get; }

    /// <summary>Readies <paramref name="clip"/> to sound on up to <paramref name="voices"/> voices at once; a handle, or -1 when it cannot be played (no device, nothing to play).</summary>
    int Load(AudioClip clip, int voices);

    void Start(int handle, int voice, float volume, float pan, float pitch);

    void Set(int handle, int voice, float volume, float pan, float pitch);

    void Stop(int handle, int voice);

    void Pause(int handle, int voice, bool paused);

    /// <summary>False once the voice reached the end of its clip (or was stopped).</summary>
    bool IsPlaying(int handle, int voice);
}
