namespace Qentor.Engine;

/// <summary>
/// The audio back end's mixing, over any sound device: it places each voice around the listener
/// (<see cref="AudioPlacement"/>), fades placed sounds that have a distant variant over to it with
/// distance, applies the player's group volumes (master × group, from <see cref="UserSettings"/>,
/// live on <see cref="UserSettings.Changed"/>), and keeps to a voice limit (<see cref="VoicePool"/>).
/// </summary>
/// <remarks>
/// Voices are fixed slots made at construction and clips are loaded once, so starting a sound in
/// steady play allocates nothing. <see cref="Update"/> runs once a frame after the scene's tick:
/// it lets finished voices go, restarts loops and follows moving sources, the listener and volume
/// changes. A device that cannot play (no sound card) loads no clip, so nothing is ever started.
/// </remarks>
public sealed class AudioMixer : IAudioBackend, IDisposable
{
    public const int DefaultVoices = 32;
    public const int DefaultVoicesPerClip = 6;

    /// <summary>Share of full scale a device plays the mix at: the user's shot at full volume over a few near shots and hits must not clip.</summary>
    public const float OutputHeadroom = 0.75f;

    // Below this a half of a near/far pair is not worth a voice.
    private const float AudibleShare = 0.05f;

    private readonly IVoiceOutput output;
    private readonly VoicePool pool;
    private readonly Voice[] voices;
    private readonly Dictionary<AudioClip, int> handles = new(ReferenceEqualityComparer.Instance);
    private readonly List<bool[]> aliasBusy = new();
    private readonly float[] groupVolume = new float[4];
    private bool disposed;

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip Clip;
        public int Handle;
        public int Alias;
        public float Scale;
        public float Pitch;
        public Vector3 Position;
        public VolumeGroup Group;
        public bool Placed;
        public bool Far;
        public bool Main;
        public bool Loop;
        public bool Paused;
        public bool Paired;
    }

    public AudioMixer(IVoiceOutput output, int voices = DefaultVoices, int voicesPerClip = DefaultVoicesPerClip)
    {
        this.output = output;
        pool = new VoicePool(voices, voicesPerClip);
        this.voices = new Voice[voices];
        RefreshVolumes();
        UserSettings.Changed += OnSettingChanged;
    }

    /// <summary>False when the device cannot play (no sound card): nothing will ever sound, so there is nothing to prepare.</summary>
    public bool HasDevice => output.Ready;

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices => pool.Active;

    public VoicePool Pool => pool;

    /// <summary>Where the ears are when set (a filming camera that is not the scene's); else the scene's listener or main camera.</summary>
    public (Vector3 Position, Quaternion Rotation)? Ear { get; set; }

    /// <summary>The volume a sound of <paramref name="group"/> is multiplied by: master × the group's own (× the listener's volume).</summary>
    public float VolumeOf(VolumeGroup group) => groupVolume[(int)group] * AudioListener.Volume;

    /// <summary>Loads a clip ahead of its first play, so the first shot of a match does not wait for it.</summary>
    public void Preload(AudioClip clip)
    {
        HandleOf(clip);
        if (clip.Distant is { } far)
        {
            HandleOf(far);
        }
    }

    public void Play(AudioSource source, AudioClip clip, float fromTime)
    {
        StopWhere(source, mainOnly: true);
        Start(source, clip, source.Transform.Position, 1f, source.Group, main: true, 1f);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Start(source, clip, source.Transform.Position, volumeScale, source.Group, main: false, 1f);

    public void PlayAt(AudioClip clip, Vector3? position, float volume, VolumeGroup group, float pitch) =>
        Start(null, clip, position, volume, group, main: false, pitch);

    public void Stop(AudioSource source) => StopWhere(source, mainOnly: false);

    public void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (pool.InUse(i) && v.Main && ReferenceEquals(v.Source, source))
            {
                v.Paused = paused;
                output.Pause(v.Handle, v.Alias, paused);
            }
        }
    }

    /// <summary>Once a frame: frees finished voices, restarts loops, and follows sources, the listener and the volumes.</summary>
    public void Update()
    {
        var (ear, facing, hasEar) = Listener();
        for (int i = 0; i < voices.Length; i++)
        {
            if (!pool.InUse(i))
            {
                continue;
            }
            ref var v = ref voices[i];
            if (v.Source is { } s && (!s || !s.IsActiveAndEnabled))
            {
                Free(i);
                continue;
            }
            if (v.Paused)
            {
                continue;
            }
            float gain = GainOf(in v, ear, facing, hasEar, out float pan);
            if (!output.IsPlaying(v.Handle, v.Alias))
            {
                if (v.Loop && v.Source is { IsPlaying: true })
                {
                    output.Start(v.Handle, v.Alias, gain, pan, PitchOf(in v));
                }
                else
                {
                    Free(i);
                    continue;
                }
            }
            else
            {
                output.Set(v.Handle, v.Alias, gain, pan, PitchOf(in v));
            }
            pool.SetGain(i, gain);
        }
    }

    public void Reset()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (pool.InUse(i))
            {
                Free(i);
            }
        }
        RefreshVolumes();
    }

    /// <summary>Stops every voice and closes the device when it is disposable.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        UserSettings.Changed -= OnSettingChanged;
        Reset();
        (output as IDisposable)?.Dispose();
    }

    private void Start(AudioSource? source, AudioClip clip, Vector3? position, float scale, VolumeGroup group, bool main, float pitch)
    {
        if (source is { Mute: true })
        {
            return;
        }
        var v = new Voice
        {
            Source = source,
            Clip = clip,
            Scale = scale,
            Position = position ?? Vector3.Zero,
            Group = group,
            Pitch = pitch,
            Placed = source is null ? position.HasValue : source.SpatialBlend > 0f,
            Main = main,
            Loop = main && source is { Loop: true },
        };
        var (ear, facing, hasEar) = Listener();
        if (v.Placed && clip.Distant is { } far && !v.Loop)
        {
            // Near and far halves sound together and trade places as the distance changes.
            float muffle = Placement(in v, ear, facing, hasEar).Muffle;
            v.Paired = true;
            if (muffle < 1f - AudibleShare)
            {
                StartVoice(v, clip, ear, facing, hasEar);
            }
            if (muffle > AudibleShare)
            {
                v.Far = true;
                StartVoice(v, far, ear, facing, hasEar);
            }
            return;
        }
        StartVoice(v, clip, ear, facing, hasEar);
    }

    private void StartVoice(Voice v, AudioClip clip, Vector3 ear, Quaternion facing, bool hasEar)
    {
        int handle = HandleOf(clip);
        if (handle < 0)
        {
            return;
        }
        v.Handle = handle;
        v.Clip = clip;
        float gain = GainOf(in v, ear, facing, hasEar, out float pan);
        int slot = pool.Claim(handle, gain, v.Loop, out int dropped);
        if (dropped >= 0)
        {
            StopVoice(dropped);
        }
        if (slot < 0)
        {
            return;
        }
        var busy = aliasBusy[handle];
        int alias = Array.IndexOf(busy, false);
        if (alias < 0)
        {
            pool.Release(slot);
            return;
        }
        busy[alias] = true;
        v.Alias = alias;
        voices[slot] = v;
        output.Start(handle, alias, gain, pan, PitchOf(in v));
    }

    private float GainOf(in Voice v, Vector3 ear, Quaternion facing, bool hasEar, out float pan)
    {
        float gain = v.Scale * VolumeOf(v.Group);
        if (v.Source is { } s)
        {
            gain *= s.Mute ? 0f : s.Volume;
        }
        pan = 0f;
        if (v.Placed)
        {
            var p = Placement(in v, ear, facing, hasEar);
            gain *= p.Gain;
            pan = p.Pan;
            if (v.Paired)
            {
                // Equal power: the pair sounds as loud as either half alone.
                float angle = p.Muffle * MathF.PI * 0.5f;
                gain *= v.Far ? MathF.Sin(angle) : MathF.Cos(angle);
            }
        }
        return Math.Clamp(gain, 0f, 1f);
    }

    private AudioPlacement Placement(in Voice v, Vector3 ear, Quaternion facing, bool hasEar)
    {
        if (!hasEar)
        {
            return AudioPlacement.Centre;
        }
        if (v.Source is { } s)
        {
            return AudioPlacement.Place(ear, facing, s.Transform.Position, s.MinDistance, s.MaxDistance).Blend(s.SpatialBlend);
        }
        return AudioPlacement.Place(ear, facing, v.Position, PointMinDistance, PointMaxDistance);
    }

    /// <summary>Metres of full volume of a sound played with <see cref="PlayAt"/>.</summary>
    public float PointMinDistance { get; set; } = 2f;

    /// <summary>Metres beyond which a sound played with <see cref="PlayAt"/> is silent.</summary>
    public float PointMaxDistance { get; set; } = 80f;

    private static float PitchOf(in Voice v) => v.Pitch * (v.Source?.Pitch ?? 1f);

    private (Vector3 Position, Quaternion Rotation, bool Found) Listener()
    {
        if (Ear is { } ear)
        {
            return (ear.Position, ear.Rotation, true);
        }
        Transform? t = AudioListener.Current is { } l && l ? l.Transform : Camera.Main?.Transform;
        return t is null ? (Vector3.Zero, Quaternion.Identity, false) : (t.Position, t.Rotation, true);
    }

    private int HandleOf(AudioClip clip)
    {
        if (!handles.TryGetValue(clip, out int handle))
        {
            handle = output.Load(clip, pool.PerKey);
            if (handle >= 0)
            {
                while (aliasBusy.Count <= handle)
                {
                    aliasBusy.Add(new bool[pool.PerKey]);
                }
            }
            handles[clip] = handle;
        }
        return handle;
    }

    private void StopWhere(AudioSource source, bool mainOnly)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (pool.InUse(i) && ReferenceEquals(v.Source, source) && (!mainOnly || v.Main))
            {
                Free(i);
            }
        }
    }

    private void Free(int slot)
    {
        StopVoice(slot);
        pool.Release(slot);
    }

    private void StopVoice(int slot)
    {
        ref var v = ref voices[slot];
        output.Stop(v.Handle, v.Alias);
        aliasBusy[v.Handle][v.Alias] = false;
        v.Source = null;
    }

    private void OnSettingChanged(string key)
    {
        if (key.StartsWith("volume.", StringComparison.Ordinal))
        {
            RefreshVolumes();
        }
    }

    private void RefreshVolumes()
    {
        float master = UserSettings.GetVolume(VolumeGroup.Master);
        foreach (var g in Enum.GetValues<VolumeGroup>())
        {
            groupVolume[(int)g] = g == VolumeGroup.Master ? master : master * UserSettings.GetVolume(g);
        }
    }
}
