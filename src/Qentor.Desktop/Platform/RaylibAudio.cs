using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Platform;

/// <summary>
/// The sound device for <see cref="AudioMixer"/>, through raylib. A clip with its own samples is
/// loaded from them; any other clip's name is looked up as a sound file (.wav, .ogg, .mp3) in the
/// assets' "sounds" folder, and a clip with neither plays silently. Each loaded clip has a fixed set
/// of voices (the sound and its aliases, which share its samples). With no sound device (a headless
/// machine) nothing is loaded, so nothing ever plays.
/// </summary>
internal sealed class RaylibAudio : IVoiceOutput, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private const float MinPitch = 0.05f;

    private readonly List<Sound[]> voices = new();
    private readonly string folder;

    public RaylibAudio(string folder)
    {
        this.folder = folder;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Warning("No sound device: the game runs silent.");
            return;
        }
        Raylib.SetMasterVolume(AudioMixer.OutputHeadroom);
    }

    /// <summary>False when there is no sound device; then nothing is ever played.</summary>
    public bool Ready { get; }

    /// <summary>The mixer over this device, which owns and closes it.</summary>
    public static AudioMixer CreateMixer(string folder) => new(new RaylibAudio(folder));

    public int Load(AudioClip clip, int count)
    {
        if (!Ready || LoadSound(clip) is not { } sound)
        {
            return -1;
        }
        var set = new Sound[Math.Max(1, count)];
        set[0] = sound;
        for (int i = 1; i < set.Length; i++)
        {
            set[i] = Raylib.LoadSoundAlias(sound);
        }
        voices.Add(set);
        return voices.Count - 1;
    }

    public void Start(int handle, int voice, float volume, float pan, float pitch)
    {
        var s = voices[handle][voice];
        Apply(s, volume, pan, pitch);
        Raylib.PlaySound(s);
    }

    public void Set(int handle, int voice, float volume, float pan, float pitch) => Apply(voices[handle][voice], volume, pan, pitch);

    public void Stop(int handle, int voice) => Raylib.StopSound(voices[handle][voice]);

    public void Pause(int handle, int voice, bool paused)
    {
        if (paused)
        {
            Raylib.PauseSound(voices[handle][voice]);
        }
        else
        {
            Raylib.ResumeSound(voices[handle][voice]);
        }
    }

    public bool IsPlaying(int handle, int voice) => Raylib.IsSoundPlaying(voices[handle][voice]);

    public void Dispose()
    {
        foreach (var set in voices)
        {
            for (int i = set.Length - 1; i >= 1; i--)
            {
                Raylib.StopSound(set[i]);
                Raylib.UnloadSoundAlias(set[i]);
            }
            Raylib.StopSound(set[0]);
            Raylib.UnloadSound(set[0]);
        }
        voices.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static void Apply(Sound s, float volume, float pan, float pitch)
    {
        Raylib.SetSoundVolume(s, volume);
        // raylib 5.5 takes the pan as the left channel's share: 1 is full left, 0.5 the centre.
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        // A source may be paused with pitch 0; raylib needs a rate it can resample at.
        Raylib.SetSoundPitch(s, Math.Max(pitch, MinPitch));
    }

    private Sound? LoadSound(AudioClip clip)
    {
        if (clip.HasSamples)
        {
            return FromSamples(clip.Samples!, clip.SampleRate, clip.Channels);
        }
        // Clip names are plain names: anything that could leave the folder is not looked up.
        if (clip.Name.IndexOfAny(['/', '\\']) < 0 && !clip.Name.Contains(".."))
        {
            foreach (var ext in Extensions)
            {
                string path = Path.Combine(folder, clip.Name + ext);
                if (File.Exists(path))
                {
                    var s = Raylib.LoadSound(path);
                    if (Raylib.IsSoundValid(s))
                    {
                        return s;
                    }
                    break;
                }
            }
        }
        Log.Warning($"No sound for clip '{clip.Name}' (no samples, no file in {folder}); it plays silently.");
        return null;
    }

    private static unsafe Sound? FromSamples(short[] samples, int rate, int channels)
    {
        fixed (short* data = samples)
        {
            // The sound copies the samples into its own buffer, so the array need not outlive the call.
            // Raylib-cs names raylib's frame count SampleCount: samples per channel.
            var wave = new Wave { SampleCount = (uint)(samples.Length / channels), SampleRate = (uint)rate, SampleSize = 16, Channels = (uint)channels, Data = data };
            var s = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(s) ? s : null;
        }
    }
}
