namespace Qentor.Engine;

/// <summary>
/// Plays one clip at a time plus any number of overlapping one-shots. Its clock runs on scaled game
/// time times <see cref="Pitch"/> while the component is enabled and active; a clip that is not
/// looping stops by itself at its end. Disabling the component stops everything; enabling it plays
/// the clip again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<OneShot> oneShots = new(2);
    private float volume = 1f;
    private float pitch = 1f;
    private float time;
    private float spatialBlend;
    private float minDistance = 2f;
    private float maxDistance = 80f;

    private struct OneShot
    {
        public AudioClip Clip;
        public float Remaining;
    }

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Mathf.Clamp01(value);
    }

    /// <summary>Playback rate; 1 is normal speed. Negative values are refused.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = value >= 0f && !float.IsNaN(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Pitch must be zero or positive.");
    }

    public bool Loop { get; set; }

    /// <summary>Starts the clip whenever the component becomes enabled and active (default on).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0 (default): heard the same wherever it is, like the user's own gun or the interface; 1: placed in the world at this object.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Mathf.Clamp01(value);
    }

    /// <summary>The volume group this source's sounds belong to.</summary>
    public VolumeGroup Group { get; set; } = VolumeGroup.Effects;

    /// <summary>Metres within which a placed sound is at full volume; beyond, it falls as MinDistance / distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "MinDistance must be positive.");
    }

    /// <summary>Metres beyond which a placed sound is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "MaxDistance must be positive.");
    }

    /// <summary>True while the clip plays (not while paused, not for one-shots alone).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the clip is paused by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotsPlaying => oneShots.Count;

    /// <summary>Seconds into the clip; setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => time;
        set => time = Clip is null ? 0f : Mathf.Clamp(value, 0f, Clip.Length);
    }

    /// <summary>Starts the clip from the beginning, cutting the clip if it already plays. Without a clip it does nothing.</summary>
    public void Play()
    {
        if (Clip is null || !Clip)
        {
            return;
        }
        time = 0f;
        IsPlaying = true;
        IsPaused = false;
        Audio.Backend.Play(this, Clip, 0f);
    }

    /// <summary>Stops the clip and every one-shot and rewinds.</summary>
    public void Stop()
    {
        bool was = IsPlaying || IsPaused || oneShots.Count > 0;
        IsPlaying = false;
        IsPaused = false;
        time = 0f;
        oneShots.Clear();
        if (was)
        {
            Audio.Backend.Stop(this);
        }
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> resumes it.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
            Audio.Backend.SetPaused(this, true);
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            Audio.Backend.SetPaused(this, false);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !clip)
        {
            return;
        }
        oneShots.Add(new OneShot { Clip = clip, Remaining = clip.Length });
        Audio.Backend.PlayOneShot(this, clip, Mathf.Clamp01(volumeScale));
    }

    protected internal override void OnEnable()
    {
        Audio.Register(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Audio.Unregister(this);
    }

    internal void Advance(float dt)
    {
        float step = dt * pitch;
        if (IsPlaying && Clip is not null)
        {
            time += step;
            float length = Clip.Length;
            if (time >= length)
            {
                if (Loop)
                {
                    time %= length;
                }
                else
                {
                    IsPlaying = false;
                    time = 0f;
                }
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            shot.Remaining -= step;
            if (shot.Remaining <= 0f)
            {
                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = shot;
            }
        }
    }
}
