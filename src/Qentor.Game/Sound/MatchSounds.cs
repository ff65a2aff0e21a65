using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Game.Sound;

/// <summary>
/// The sounds of one match, on an object of its own in the "Game" scene: the level's ambient bed,
/// the user's hit marker and head hits, kill and streak banners, captures won and lost, the
/// last-point banner and the final countdown; it gives every fighter its <see cref="CharacterSounds"/>
/// and every checkpoint its <see cref="CheckpointSounds"/>. It reads the match and never changes it.
/// </summary>
public sealed class MatchSounds : MonoBehaviour
{
    /// <summary>Seconds left from which each whole second beeps (as the end banner counts down).</summary>
    public const int CountdownFrom = 5;

    private const float AmbientVolume = 0.8f;
    private const float FinalBeepPitch = 1.5f;
    private const float LastBeepPitch = 1.25f;

    private readonly AudioClip[] ambientBeds = new AudioClip[1];
    private AudioSource ambient = null!;
    private GameController? game;
    private float nextBedAt = float.PositiveInfinity;
    private int lastSecond = int.MaxValue;
    private int userStreak;
    private int hitMarkerFrame = -1;
    private int headCritFrame = -1;

    /// <summary>The level's theme, set when the match starts.</summary>
    public LevelTheme Theme { get; private set; }

    internal static MatchSounds? Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        ambient = GameObject.AddComponent<AudioSource>();
        ambient.PlayOnAwake = false;
        ambient.Group = VolumeGroup.Ambient;
        ambient.Volume = AmbientVolume;
        MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
        MessagesSystem.AddListener<CheckPointsInitialized>(OnCheckPoints);
        MessagesSystem.AddListener<FinishCapturingCheckpointMessage>(OnCaptured);
        MessagesSystem.AddListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
        GameEventManager.onShootEnemy += OnShootEnemy;
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        MessagesSystem.RemoveListener<CheckPointsInitialized>(OnCheckPoints);
        MessagesSystem.RemoveListener<FinishCapturingCheckpointMessage>(OnCaptured);
        MessagesSystem.RemoveListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
        GameEventManager.onShootEnemy -= OnShootEnemy;
    }

    protected override void Update()
    {
        // Beds overlap by their fade, on real time, so the bed runs on while the game is paused.
        if (Time.UnscaledTime >= nextBedAt)
        {
            ambient.PlayOneShot(ambientBeds[0]);
            nextBedAt += ambientBeds[0].Length - SoundBank.AmbientOverlap;
        }
        if (game is not { IsPlay: true } || game == null || UAPreset.Instance.IsInfiniteTimeMatch)
        {
            return;
        }
        int second = (int)game.Timer.TotalSeconds;
        if (second != lastSecond && second <= CountdownFrom && second >= 0)
        {
            float pitch = second == 0 ? FinalBeepPitch : second == 1 ? LastBeepPitch : 1f;
            Audio.PlayClip(Clips.CountdownBeep, 1f, VolumeGroup.Interface, pitch);
        }
        lastSecond = second;
    }

    /// <summary>A head hit by the user, heard once a frame however many pellets struck.</summary>
    internal void HeadCrit()
    {
        if (headCritFrame != Time.FrameCount)
        {
            headCritFrame = Time.FrameCount;
            Audio.PlayClip(Clips.HeadCrit, 1f, VolumeGroup.Effects);
        }
    }

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        game = msg.Game;
        var level = game.Level;
        Theme = LevelThemes.Of(level != null ? level.GameObject.Name : null);
        ambientBeds[0] = SoundBank.Get(SoundNames.Ambient(Theme));
        ambient.PlayOneShot(ambientBeds[0]);
        nextBedAt = Time.UnscaledTime + ambientBeds[0].Length - SoundBank.AmbientOverlap;
        foreach (var character in msg.Game.Characters)
        {
            if (character.GetComponent<CharacterSounds>() is null)
            {
                character.GameObject.AddComponent<CharacterSounds>();
            }
        }
    }

    private void OnCheckPoints(object? sender, CheckPointsInitialized msg)
    {
        foreach (var point in msg.CheckPoints)
        {
            if (point.GetComponent<CheckpointSounds>() is null)
            {
                point.GameObject.AddComponent<CheckpointSounds>();
            }
        }
    }

    private void OnCaptured(object? sender, FinishCapturingCheckpointMessage msg) =>
        Audio.PlayClip(msg.ByCharacter.Team == TeamType.Blue ? Clips.CaptureComplete : Clips.CaptureLost);

    // The same test as the end banner's "Last point!": the enemy holds one point.
    private void OnProgress(object? sender, TeamsProgressChangedMessage msg)
    {
        if (msg.GetTeamProgress(TeamType.Red) == 1)
        {
            Audio.PlayClip(Clips.LastPoint);
        }
    }

    private void OnKilled(object? sender, CharacterIsKilled msg)
    {
        if (msg.Victim.Data.IsUserPlayer)
        {
            userStreak = 0;
        }
        if (msg.Killer is { } killer && killer.Data.IsUserPlayer && !msg.Victim.Data.IsUserPlayer)
        {
            userStreak++;
            Audio.PlayClip(userStreak >= 2 ? Clips.StreakBanner : Clips.KillBanner);
        }
    }

    private void OnShootEnemy()
    {
        if (hitMarkerFrame != Time.FrameCount)
        {
            hitMarkerFrame = Time.FrameCount;
            Audio.PlayClip(Clips.HitMarker, 1f, VolumeGroup.Effects);
        }
    }
}
