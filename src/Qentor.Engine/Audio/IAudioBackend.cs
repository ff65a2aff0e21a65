namespace Qentor.Engine;

/// <summary>
/// Makes the sounds that <see cref="AudioSource"/>s ask for. Sources keep their own clocks, so a back
/// end only starts, stops and pauses sounds; a sound that reaches its end stops by itself (or loops
/// when the source loops).
/// </summary>
public interface IAudioBackend
{
    /// <summary>The source started its clip from <paramref name="fromTime"/> seconds.</summary>
    void Play(AudioSource source, AudioClip clip, float fromTime);

    /// <summary>The source fired a one-shot that plays over its clip at volume × <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source stopped its clip and its one-shots.</summary>
    void Stop(AudioSource source);

    /// <summary>The source paused (<paramref name="paused"/> true) or resumed its clip.</summary>
    void SetPaused(AudioSource source, bool paused);

    /// <summary>Once a frame in the audio phase, after every source advanced: the back end keeps its sounds in step.</summary>
    void Update()
    {
    }

    /// <summary>The runtime was reset: every sound is gone.</summary>
    void Reset();

    /// <summary>A one-shot with no source: placed at <paramref name="position"/> in the world (an impact, a death), or heard alike everywhere when it is null (an interface sound).</summary>
    void PlayAt(AudioClip clip, Vector3? position, float volume, VolumeGroup group, float pitch)
    {
    }
}

/// <summary>Default back end: plays nothing and counts what it was asked to play.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Clips started with <see cref="AudioSource.Play"/> since the last reset.</summary>
    public int Plays { get; private set; }

    /// <summary>One-shots fired since the last reset.</summary>
    public int OneShots { get; private set; }

    /// <summary>Stops asked for since the last reset.</summary>
    public int Stops { get; private set; }

    /// <summary>Names of every clip played or fired, in order.</summary>
    public List<string> Played { get; } = new();

    public void Play(AudioSource source, AudioClip clip, float fromTime)
    {
        Plays++;
        Played.Add(clip.Name);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        OneShots++;
        Played.Add(clip.Name);
    }

    public void Stop(AudioSource source) => Stops++;

    public void SetPaused(AudioSource source, bool paused) { }

    public void PlayAt(AudioClip clip, Vector3? position, float volume, VolumeGroup group, float pitch)
    {
        OneShots++;
        Played.Add(clip.Name);
    }

    public void Reset()
    {
        Plays = 0;
        OneShots = 0;
        Stops = 0;
        Played.Clear();
    }
}
