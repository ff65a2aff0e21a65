/*
 * Checks which sounds a match asks for and how they are placed around the listener. Two fakes
 * listen at different depths: Ears replaces the whole audio backend and notes clip names and
 * whether they had a position, while Device sits beneath a real AudioMixer and notes the volume
 * and pan it worked out. Moments counts kills, captures and hits from the game's own events, so
 * that a sound is demanded only when its cause occurred. The backend is static and must be set
 * before the match is played; Dispose puts a silent one back.
 */
using Qentor.Common;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Qentor.Game.Sound;
using Qentor.Messages.Game;

namespace Qentor.Game.Tests.Sound;

public sealed class MatchSoundsTests : GameTest
{
    /// <summary>Hears every sound a match asks for, placed or not, and forgets nothing on a reset.</summary>
    private sealed class Ears : IAudioBackend
    {
        /// <summary>
        /// Kept in the order of the requests, which the button test relies on.
        /// </summary>
        public readonly List<(string Clip, bool Placed)> Heard = new();

        /// <summary>
        /// A source has no plain yes or no for being placed, so any spatial blend above zero
        /// counts; PlayAt goes by whether a position was given.
        /// </summary>
        public void Play(AudioSource source, AudioClip clip, float fromTime) => Heard.Add((clip.Name, source.SpatialBlend > 0f));

        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Heard.Add((clip.Name, source.SpatialBlend > 0f));

        public void PlayAt(AudioClip clip, Vector3? position, float volume, VolumeGroup group, float pitch) => Heard.Add((clip.Name, position.HasValue));

        public void Stop(AudioSource source) { }

        public void SetPaused(AudioSource source, bool paused) { }

        public void Reset() { }
    }

    public override void Dispose()
    {
        Audio.Backend = new SilentAudioBackend();
        base.Dispose();
    }

    /// <summary>What the match did, from the bus, to say what must have been heard.</summary>
    private sealed class Moments : IDisposable
    {
        public int UserKills, UserDeaths, BotKills, Captures, UserHits;

        /// <summary>
        /// These subscriptions are to shared events, so each needs its counterpart in Dispose, or
        /// the handlers would go on counting in later matches.
        /// </summary>
        public Moments()
        {
            MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
            MessagesSystem.AddListener<FinishCapturingCheckpointMessage>(OnCaptured);
            GameEventManager.onShootEnemy += OnHit;
        }

        public void Dispose()
        {
            MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
            MessagesSystem.RemoveListener<FinishCapturingCheckpointMessage>(OnCaptured);
            GameEventManager.onShootEnemy -= OnHit;
        }

        private void OnKilled(object? sender, CharacterIsKilled m)
        {
            UserDeaths += m.Victim.Data.IsUserPlayer ? 1 : 0;
            // The pattern is false for a null killer, so a death without one adds to neither the
            // user's nor the bots' kills, though it still counts as a user death when the user is
            // the victim.
            UserKills += m.Killer is { Data.IsUserPlayer: true } ? 1 : 0;
            BotKills += m.Killer is { Data.IsUserPlayer: false } ? 1 : 0;
        }

        private void OnCaptured(object? sender, FinishCapturingCheckpointMessage m) => Captures++;

        private void OnHit() => UserHits++;
    }

    [Fact]
    public void AMatch_IsHeard_AtTheMomentsTheGameFires_WithTheUsersOwnSoundsUnplaced()
    {
        var ears = new Ears();
        Audio.Backend = ears;
        using var moments = new Moments();
        var result = new MatchRunner().Play(1, 1);
        // Without a bot's kill and a capture, a missing death or capture sound would be the
        // match's doing and not the audio's.
        Assert.True(moments.BotKills > 0 && moments.Captures > 0, "the match should have bots killing and a capture");

        // One matching request is enough, and the same clip may be heard both ways: StepWalk is
        // expected placed for bots and unplaced for the user.
        bool Placed(string clip) => ears.Heard.Any(h => h.Clip == clip && h.Placed);
        bool Unplaced(string clip) => ears.Heard.Any(h => h.Clip == clip && !h.Placed);
        // Each expectation carries a description, so one failure message can name all the sounds
        // that were missing.
        var expected = new List<(string What, bool Heard)>
        {
            ("bots' shots, placed", Placed(SoundNames.Shot(SoundNames.BotRifle))),
            ("bullets into bodies, placed", Placed(SoundNames.ImpactBody)),
            ("bullets into walls, placed", Placed(SoundNames.ImpactWall)),
            ("a bot's death, placed", Placed(SoundNames.Death)),
            ("a bot's return, placed", Placed(SoundNames.Respawn)),
            ("bots' steps, placed", Placed(SoundNames.StepWalk)),
            ("a capture tone at the point, placed", Placed(SoundNames.CaptureProgress)),
            ("a capture sting", Unplaced(SoundNames.CaptureComplete) || Unplaced(SoundNames.CaptureLost)),
            ("the user's own steps, unplaced", Unplaced(SoundNames.StepWalk)),
            ("the ambient bed, unplaced", ears.Heard.Any(h => h.Clip.StartsWith("Ambient_", StringComparison.Ordinal) && !h.Placed)),
        };
        // Whether the user hits, kills or dies depends on how the match went, so these sounds are
        // demanded only if the event was counted.
        if (moments.UserHits > 0)
        {
            expected.Add(("the user's hit marker, unplaced", Unplaced(SoundNames.HitMarker)));
            // The user's weapon is not named here: any clip ending in _Shot that does not begin
            // with the bots' rifle counts as the user's.
            expected.Add(("the user's own shot, unplaced", ears.Heard.Any(h => h.Clip.EndsWith("_Shot", StringComparison.Ordinal) && !h.Clip.StartsWith(SoundNames.BotRifle, StringComparison.Ordinal) && !h.Placed)));
        }
        if (moments.UserKills > 0)
        {
            expected.Add(("the kill banner", Unplaced(SoundNames.KillBanner)));
        }
        if (moments.UserDeaths > 0)
        {
            expected.Add(("the user hurt, unplaced", Unplaced(SoundNames.Hurt)));
            expected.Add(("the user's death, unplaced", Unplaced(SoundNames.Death)));
        }
        if (result.End == "timer")
        {
            // The count is exact, so a repeated beep fails as well as a lost one: a CountdownFrom
            // of 10 would need 11 beeps. A match that ended otherwise is not held to it.
            expected.Add(("the final countdown", ears.Heard.Count(h => h.Clip == SoundNames.CountdownBeep) == MatchSounds.CountdownFrom + 1));
        }
        var missing = expected.Where(e => !e.Heard).Select(e => e.What).ToList();
        Assert.True(missing.Count == 0, "not heard: " + string.Join("; ", missing));
        // Matches by prefix, so it covers every clip of the bots' rifle, not just the plain shot.
        Assert.DoesNotContain(ears.Heard, h => h.Clip.StartsWith(SoundNames.BotRifle, StringComparison.Ordinal) && !h.Placed);
    }

    [Fact]
    public void AmbientBed_OutlastsAMatch_SoNoneIsHeardComingRoundAgainWithinOne()
    {
        // The next bed starts only as this one fades; a match must be over by then.
        double match = GameSettings.Instance.GameTimer.TotalSeconds;
        foreach (var theme in Enum.GetValues<LevelTheme>())
        {
            var bed = SoundBank.Get(SoundNames.Ambient(theme));
            // For example, a 320 s bed with a 10 s overlap brings in the next at 310 s, which
            // passes for a 300 s match and fails for a 311 s one.
            Assert.True(bed.Length - SoundBank.AmbientOverlap >= match, $"{bed.Name} comes round after {bed.Length - SoundBank.AmbientOverlap:F0} s of a {match:F0} s match");
        }
    }

    /// <summary>A sound device that notes how each voice was started.</summary>
    private sealed class Device : IVoiceOutput
    {
        private readonly List<string> names = new();

        public readonly List<(string Clip, float Volume, float Pan)> Started = new();

        public bool Ready => true;

        public int Load(AudioClip clip, int voices)
        {
            names.Add(clip.Name);
            // The handle is the clip's index in names, which is how Start turns it back into a
            // name.
            return names.Count - 1;
        }

        public void Start(int handle, int voice, float volume, float pan, float pitch) => Started.Add((names[handle], volume, pan));

        public void Set(int handle, int voice, float volume, float pan, float pitch) { }

        public void Stop(int handle, int voice) { }

        public void Pause(int handle, int voice, bool paused) { }

        // Voices end at once, so the voice limit never hides a sound from the count.
        public bool IsPlaying(int handle, int voice) => false;
    }

    [Fact]
    public void InAMatch_BotsShotsArePlacedAroundTheUser_AndTheUsersOwnShotIsNot()
    {
        var device = new Device();
        // The real mixer is under test here: the volumes and pans that reach Device are its own
        // results.
        using var mixer = new AudioMixer(device);
        Audio.Backend = mixer;
        new MatchRunner().Play(1, 1);

        var bots = device.Started.Where(s => s.Clip.StartsWith(SoundNames.BotRifle, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(bots);
        // Shots must be heard clearly on both sides, so a pan stuck at the centre or at one side
        // fails.
        Assert.Contains(bots, s => s.Pan < -0.3f);
        Assert.Contains(bots, s => s.Pan > 0.3f);
        // Rounding to two decimals keeps tiny differences from counting: 0.501 and 0.504 are one
        // level. At least six levels are needed.
        Assert.True(bots.Select(s => MathF.Round(s.Volume, 2)).Distinct().Count() > 5, "bots' shots should be heard at many distances");
        Assert.Contains(bots, s => s.Clip.EndsWith(SoundNames.DistantSuffix, StringComparison.Ordinal));

        var own = device.Started.Where(s => s.Clip.EndsWith("_Shot", StringComparison.Ordinal) && !s.Clip.StartsWith(SoundNames.BotRifle, StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the user must be shown to have fired first.
        Assert.NotEmpty(own);
        // Full volume of its group (the player's settings), centred, wherever the user stands.
        Assert.All(own, s => Assert.Equal((mixer.VolumeOf(VolumeGroup.Effects), 0f), (s.Volume, s.Pan)));
    }

    [Fact]
    public void ButtonClick_AndHover_AreHeard()
    {
        GameContent.Bootstrap();
        var ears = new Ears();
        // Set after Bootstrap, so that the exact list compared below holds only what the button
        // asked for.
        Audio.Backend = ears;
        var button = new GameObject("button").AddComponent<Button>();
        var pointer = new PointerEventData(EventSystem.Current!, 0);
        // The handlers are called directly, so neither the pointer's position nor the layout
        // matters.
        button.OnPointerEnter(pointer);
        button.OnPointerClick(pointer);
        Assert.Equal([(SoundNames.Hover, false), (SoundNames.Click, false)], ears.Heard);
    }
}
