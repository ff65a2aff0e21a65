namespace Qentor.Game.Sound;

/// <summary>
/// A checkpoint's capture tone: a pulsing rising tone looped at the point while it is being taken,
/// its pitch climbing with the capture's progress, faded out the moment the capture ends or is
/// cancelled. Added to each checkpoint when the match announces them.
/// </summary>
public sealed class CheckpointSounds : MonoBehaviour
{
    /// <summary>How far above its own pitch the tone has climbed when the capture completes.</summary>
    public const float PitchRise = 0.6f;

    private const float ToneVolume = 0.7f;

    // Cutting a tone dead clicks: it fades out over this many seconds instead.
    private const float FadeSeconds = 0.12f;

    private CheckPoint point = null!;
    private AudioSource tone = null!;
    private bool fading;

    protected override void Awake()
    {
        point = GetComponent<CheckPoint>()!;
        tone = GameObject.AddComponent<AudioSource>();
        tone.PlayOnAwake = false;
        tone.Clip = Clips.CaptureProgress;
        tone.Loop = true;
        tone.SpatialBlend = 1f;
        tone.MinDistance = 5f;
        tone.MaxDistance = 70f;
        tone.Volume = ToneVolume;
        point.OnProcessCapturing += OnProgress;
        point.OnResetCapturing += OnEnded;
        point.OnFinishCapturing += OnEnded;
    }

    protected override void OnDestroy()
    {
        point.OnProcessCapturing -= OnProgress;
        point.OnResetCapturing -= OnEnded;
        point.OnFinishCapturing -= OnEnded;
    }

    /// <summary>The tone's source, for tests.</summary>
    internal AudioSource Tone => tone;

    protected override void Update()
    {
        if (!fading)
        {
            return;
        }
        tone.Volume -= ToneVolume * Time.UnscaledDeltaTime / FadeSeconds;
        if (tone.Volume <= 0f)
        {
            fading = false;
            tone.Stop();
            tone.Volume = ToneVolume;
        }
    }

    private void OnProgress()
    {
        fading = false;
        tone.Volume = ToneVolume;
        tone.Pitch = 1f + PitchRise * Math.Clamp(point.CapturingProgress, 0f, 1f);
        if (!tone.IsPlaying)
        {
            tone.Play();
        }
    }

    private void OnEnded() => fading = tone.IsPlaying;
}
