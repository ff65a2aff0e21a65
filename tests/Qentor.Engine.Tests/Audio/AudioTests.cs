/*
 * Checks playback state as AudioSource reports it while the runtime's clock is ticked, with
 * SilentAudioBackend recording what was played instead of sounding it. Clips are only a name and a
 * length here, so their end follows from game time. The last test covers Haptics, which counts
 * pulses itself and also passes them to a backend.
 */
namespace Qentor.Engine.Tests.Audio;

public sealed class AudioTests : RuntimeTest
{
    /// <summary>
    /// The cast fails if another backend is still installed, so these tests depend on the silent
    /// one being in place.
    /// </summary>
    private static SilentAudioBackend Backend => (SilentAudioBackend)Qentor.Engine.Audio.Backend;

    [Fact]
    public void Clip_PlaysWithGameTime_AndStopsAtItsEnd()
    {
        var source = new GameObject("gun").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);
        source.Clip = new AudioClip("reload", 0.5f);
        source.Play();
        Runtime.TickSeconds(0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        // 0.25 + 0.26 = 0.51 s, just past the clip's 0.5 s.
        Runtime.TickSeconds(0.26);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, Backend.Plays);
    }

    [Fact]
    public void LoopingClip_WrapsItsTime_AndPitchSpeedsTheClock()
    {
        var source = new GameObject("hum").AddComponent<AudioSource>();
        source.Clip = new AudioClip("hum", 0.5f);
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();
        Runtime.TickSeconds(0.3);
        Assert.True(source.IsPlaying);
        // 0.3 s at pitch 2 moves the clip 0.6 s on, which wraps at 0.5 to 0.1.
        Assert.Equal(0.1f, source.Time, 3);
    }

    [Fact]
    public void OneShot_OverlapsTheClip_EndsOnItsOwn_AndLeavesIsPlayingAlone()
    {
        var source = new GameObject("gun").AddComponent<AudioSource>();
        var shot = new AudioClip("shot", 0.1f);
        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, source.OneShotsPlaying);
        Assert.False(source.IsPlaying);
        Runtime.TickSeconds(0.12);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.Equal(new[] { "shot", "shot" }, Backend.Played);
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipWhenEnabled_DisableStopsIt()
    {
        var go = new GameObject("ambience");
        // Inactive while the clip is assigned, so that activation finds a clip to start.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = new AudioClip("wind", 2f);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Haptics_CountsPulses_AndForwardsThem()
    {
        var pulses = new CountingHaptics();
        Haptics.Backend = pulses;
        Haptics.MediumImpact();
        Haptics.MediumImpact();
        // Detaches the counter from the global Haptics before the asserts, so it stays detached
        // even if one fails.
        Haptics.Backend = null;
        Assert.Equal(2, Haptics.MediumImpactCount);
        Assert.Equal(2, pulses.Count);
    }

    private sealed class CountingHaptics : IHapticsBackend
    {
        public int Count;

        public void MediumImpact() => Count++;
    }
}
