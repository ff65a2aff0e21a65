using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Sound;

namespace Qentor.Game.Tests.Sound;

public sealed class MatchSoundsTests : GameTest
{
    /// <summary>Hears every sound a match asks for, placed or not, and forgets nothing on a reset.</summary>
    private sealed class Ears : IAudioBackend
    {
        public readonly List<(string Clip, bool Placed)> Heard = new();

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

    [Fact]
    public void AMatch_IsHeard_AtTheMomentsTheGameFires_WithTheUsersOwnSoundsUnplaced()
    {
        var ears = new Ears();
        Audio.Backend = ears;
        // Seed 1 ends on the timer with kills on both sides, the user's among them, and captures.
        var result = new MatchRunner().Play(1, 1);
        Assert.True(result.UserKills > 0 && result.UserDeaths > 0, "the seeded match should have the user kill and die");

        bool Placed(string clip) => ears.Heard.Any(h => h.Clip == clip && h.Placed);
        bool Unplaced(string clip) => ears.Heard.Any(h => h.Clip == clip && !h.Placed);
        string[] placed = [SoundNames.Shot(SoundNames.BotRifle), SoundNames.ImpactWall, SoundNames.ImpactBody, SoundNames.Death, SoundNames.Respawn, SoundNames.StepWalk, SoundNames.CaptureProgress];
        string[] unplaced = [SoundNames.HitMarker, SoundNames.Hurt, SoundNames.Death, SoundNames.KillBanner, SoundNames.CountdownBeep, SoundNames.StepWalk];
        var missing = placed.Where(c => !Placed(c)).Select(c => c + " (placed)")
            .Concat(unplaced.Where(c => !Unplaced(c)).Select(c => c + " (unplaced)"))
            .ToList();
        if (!ears.Heard.Any(h => h.Clip.EndsWith("_Shot", StringComparison.Ordinal) && !h.Clip.StartsWith(SoundNames.BotRifle, StringComparison.Ordinal) && !h.Placed))
        {
            missing.Add("the user's own shot (unplaced)");
        }
        if (!ears.Heard.Any(h => h.Clip is SoundNames.CaptureComplete or SoundNames.CaptureLost))
        {
            missing.Add("a capture sting");
        }
        if (!ears.Heard.Any(h => h.Clip.StartsWith("Ambient_", StringComparison.Ordinal) && !h.Placed))
        {
            missing.Add("the ambient bed");
        }
        Assert.True(missing.Count == 0, "not heard: " + string.Join(", ", missing));
        Assert.DoesNotContain(ears.Heard, h => h.Clip.StartsWith(SoundNames.BotRifle, StringComparison.Ordinal) && !h.Placed);
    }

    [Fact]
    public void ButtonClick_AndHover_AreHeard()
    {
        GameContent.Bootstrap();
        var ears = new Ears();
        Audio.Backend = ears;
        var button = new GameObject("button").AddComponent<Button>();
        var pointer = new PointerEventData(EventSystem.Current!, 0);
        button.OnPointerEnter(pointer);
        button.OnPointerClick(pointer);
        Assert.Equal([(SoundNames.Hover, false), (SoundNames.Click, false)], ears.Heard);
    }
}
