using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Platform;

/// <summary>
/// Plays audio sources' clips through raylib. A clip's name is looked up as a sound file
/// (.wav, .ogg, .mp3) in the assets' "sounds" folder; a clip with no file plays silently. With no
/// sound device (a headless machine) every call does nothing.
/// </summary>
/// <remarks>
/// Each playing sound is an alias of the loaded one, so a source's clip and its one-shots overlap.
/// raylib sounds cannot start mid-way: a clip resumed from a later time starts from its beginning.
/// </remarks>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly Dictionary<string, Sound?> loaded = new();
    private readonly Dictionary<AudioSource, (Sound Sound, AudioClip Clip)> clips = new();
    private readonly Dictionary<AudioSource, List<Sound>> oneShots = new();
    private readonly string folder;

    public RaylibAudio(string folder)
    {
        this.folder = folder;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
    }

    /// <summary>False when there is no sound device; then nothing is ever played.</summary>
    public bool Ready { get; }

    public void Play(AudioSource source, AudioClip clip, float fromTime)
    {
        StopClip(source);
        if (Alias(clip) is { } sound)
        {
            Raylib.SetSoundVolume(sound, source.Mute ? 0f : source.Volume);
            Raylib.SetSoundPitch(sound, source.Pitch);
            Raylib.PlaySound(sound);
            clips[source] = (sound, clip);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (Alias(clip) is not { } sound)
        {
            return;
        }
        if (!oneShots.TryGetValue(source, out var list))
        {
            oneShots[source] = list = new List<Sound>();
        }
        // Finished one-shots are let go as new ones start.
        list.RemoveAll(s =>
        {
            bool done = !Raylib.IsSoundPlaying(s);
            if (done)
            {
                Raylib.UnloadSoundAlias(s);
            }
            return done;
        });
        Raylib.SetSoundVolume(sound, source.Mute ? 0f : source.Volume * volumeScale);
        Raylib.SetSoundPitch(sound, source.Pitch);
        Raylib.PlaySound(sound);
        list.Add(sound);
    }

    public void Stop(AudioSource source)
    {
        StopClip(source);
        if (oneShots.Remove(source, out var list))
        {
            foreach (var s in list)
            {
                Raylib.StopSound(s);
                Raylib.UnloadSoundAlias(s);
            }
        }
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (clips.TryGetValue(source, out var c))
        {
            if (paused)
            {
                Raylib.PauseSound(c.Sound);
            }
            else
            {
                Raylib.ResumeSound(c.Sound);
            }
        }
    }

    /// <summary>Restarts the clips of looping sources that reached their end; call once a frame.</summary>
    public void Update()
    {
        foreach (var (source, c) in clips)
        {
            if (source.Loop && source.IsPlaying && !source.IsPaused && !Raylib.IsSoundPlaying(c.Sound))
            {
                Raylib.PlaySound(c.Sound);
            }
        }
    }

    public void Reset()
    {
        foreach (var source in clips.Keys.Concat(oneShots.Keys).Distinct().ToList())
        {
            Stop(source);
        }
    }

    public void Dispose()
    {
        Reset();
        foreach (var s in loaded.Values)
        {
            if (s is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }
        loaded.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private void StopClip(AudioSource source)
    {
        if (clips.Remove(source, out var c))
        {
            Raylib.StopSound(c.Sound);
            Raylib.UnloadSoundAlias(c.Sound);
        }
    }

    private Sound? Alias(AudioClip clip)
    {
        if (!Ready)
        {
            return null;
        }
        if (!loaded.TryGetValue(clip.Name, out var sound))
        {
            sound = null;
            foreach (var ext in Extensions)
            {
                // Clip names are plain names: anything that could leave the folder is not looked up.
                if (clip.Name.IndexOfAny(['/', '\\']) >= 0 || clip.Name.Contains(".."))
                {
                    break;
                }
                string path = Path.Combine(folder, clip.Name + ext);
                if (File.Exists(path))
                {
                    var s = Raylib.LoadSound(path);
                    sound = Raylib.IsSoundValid(s) ? s : null;
                    break;
                }
            }
            if (sound is null)
            {
                Log.Warning($"No sound file for clip '{clip.Name}' in {folder}; it plays silently.");
            }
            loaded[clip.Name] = sound;
        }
        return sound is { } loadedSound ? Raylib.LoadSoundAlias(loadedSound) : null;
    }
}
