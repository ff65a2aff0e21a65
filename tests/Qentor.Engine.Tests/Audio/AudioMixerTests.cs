/*
 * Checks how AudioMixer turns engine audio calls into voices on an output device, with a fake
 * device that records volume, pan, starts and stops. The constructor installs the mixer as the
 * global audio backend and puts a listener in the scene, so tests play through ordinary
 * AudioSource and PlayClipAtPoint calls and then ask the fake what arrived. Changes over time are
 * driven by calling mixer.Update by hand. Dispose has to put the global backend and the saved
 * volumes back, as other tests share them.
 */
namespace Qentor.Engine.Tests.Audio;

public sealed class AudioMixerTests : RuntimeTest
{
    private readonly FakeOutput output = new();
    private readonly AudioMixer mixer;
    private readonly AudioClip shot = new("shot", 0.5f);
    private readonly AudioClip far = new("shot far", 0.7f);

    public AudioMixerTests()
    {
        // Links the two clips, so that playing shot from afar can bring in the far recording.
        shot.Distant = far;
        // The limit of three voices per clip is below the total of eight, so a single clip reaches
        // its own limit first.
        mixer = new AudioMixer(output, voices: 8, voicesPerClip: 3);
        Qentor.Engine.Audio.Backend = mixer;
        // The listener stays at the origin, so a source's position is also its offset from the
        // ear.
        new GameObject("ears").AddComponent<AudioListener>();
    }

    public override void Dispose()
    {
        mixer.Dispose();
        Qentor.Engine.Audio.Backend = new SilentAudioBackend();
        foreach (var g in Enum.GetValues<VolumeGroup>())
        {
            // The volumes set by a test are stored preferences; deleting the keys keeps them from
            // changing the levels in later tests.
            PlayerPrefs.DeleteKey("settings.volume." + g);
        }
        base.Dispose();
    }

    [Fact]
    public void GroupVolumes_MultiplyWithMaster_AndChangesReachPlayingVoices()
    {
        UserSettings.SetVolume(VolumeGroup.Master, 0.8f);
        UserSettings.SetVolume(VolumeGroup.Effects, 0.5f);
        var effects = Source("gun", Vector3.Zero, spatial: 0f);
        var ui = Source("button", Vector3.Zero, spatial: 0f);
        ui.Group = VolumeGroup.Interface;
        effects.PlayOneShot(new AudioClip("bang", 1f));
        ui.PlayOneShot(new AudioClip("tick", 1f));
        // Effects play at 0.5 * 0.8 = 0.4. The interface group was not set and plays at the
        // master's 0.8.
        Assert.Equal(0.4f, output.Volume("bang"), 4);
        Assert.Equal(0.8f, output.Volume("tick"), 4);

        UserSettings.SetVolume(VolumeGroup.Effects, 0.25f);
        mixer.Update();
        // The voice that is already sounding follows the new level, 0.25 * 0.8 = 0.2, without
        // being started again.
        Assert.Equal(0.2f, output.Volume("bang"), 4);
        Assert.Equal(0.8f, output.Volume("tick"), 4);
    }

    [Fact]
    public void OwnWeapon_IsNotPlaced_WhileAWorldSourceIs()
    {
        Source("own gun", new Vector3(30f, 0f, 0f), spatial: 0f).PlayOneShot(new AudioClip("own", 1f));
        Source("bot gun", new Vector3(5f, 0f, 0f), spatial: 1f).PlayOneShot(new AudioClip("bot", 1f));
        // With a spatial blend of 0 the 30 m offset counts for nothing: full volume and centred.
        Assert.Equal((1f, 0f), (output.Volume("own"), output.Pan("own")));
        // A placed source falls off as 2 / distance, so 5 m gives 0.4; directly to the right, its
        // pan is 1.
        Assert.Equal(0.4f, output.Volume("bot"), 4);
        Assert.Equal(1f, output.Pan("bot"), 4);
    }

    [Fact]
    public void Ear_WhenSet_PlacesSoundsAroundItInsteadOfTheListener()
    {
        // A render filmed from its own camera hears from there: the same source falls on the other side.
        Source("bot gun", new Vector3(5f, 0f, 0f), spatial: 1f).PlayOneShot(new AudioClip("right", 1f));
        mixer.Ear = (new Vector3(10f, 0f, 0f), Quaternion.Identity);
        // Seen from the ear at x = 10, the source at x = 5 lies to the left. No Update runs in
        // between, so the first voice still has the pan it started with.
        Source("bot gun 2", new Vector3(5f, 0f, 0f), spatial: 1f).PlayOneShot(new AudioClip("left", 1f));
        Assert.Equal((1f, -1f), (output.Pan("right"), output.Pan("left")));
    }

    /// <summary>
    /// The distances stand for the three cases: near clip alone, both in the crossfade, and distant
    /// clip alone.
    /// </summary>
    [Theory]
    [InlineData(5f, true, false)]
    [InlineData(26f, true, true)]
    [InlineData(50f, false, true)]
    public void PlacedShot_FadesOverToItsDistantVariant_WithDistance(float distance, bool near, bool distant)
    {
        Qentor.Engine.Audio.PlayClipAtPoint(shot, new Vector3(0f, 0f, distance));
        Assert.Equal(near, output.IsStarted("shot"));
        Assert.Equal(distant, output.IsStarted("shot far"));
        if (near && distant)
        {
            // Half muffled at 26 m: equal power, each half at cos 45° of the 2/26 fall.
            Assert.Equal(2f / 26f * MathF.Sqrt(0.5f), output.Volume("shot"), 4);
            Assert.Equal(output.Volume("shot"), output.Volume("shot far"), 4);
        }
    }

    [Fact]
    public void OneClip_SoundsOnItsShareOfVoices_TheOldestCutByANewOne()
    {
        var gun = Source("gun", Vector3.Zero, spatial: 0f);
        var bang = new AudioClip("bang", 1f);
        for (int i = 0; i < 5; i++)
        {
            gun.PlayOneShot(bang);
        }
        // The fourth and fifth shots each cut an older voice to stay within the share of three,
        // which gives five starts and two stops.
        Assert.Equal(3, mixer.ActiveVoices);
        Assert.Equal(5, output.Starts);
        Assert.Equal(2, output.Stops);
    }

    [Fact]
    public void FinishedVoices_AreLetGo_LoopsStartAgain_AndADisabledSourceFallsSilent()
    {
        var hum = Source("hum", Vector3.Zero, spatial: 0f);
        hum.Clip = new AudioClip("hum", 0.5f);
        hum.Loop = true;
        hum.Play();
        hum.PlayOneShot(new AudioClip("blip", 0.1f));
        Assert.Equal(2, mixer.ActiveVoices);
        // The device reports both voices as ended. On the next Update the mixer frees the blip's
        // voice and starts the looping hum again, leaving one.
        output.FinishAll();
        mixer.Update();
        Assert.Equal(1, mixer.ActiveVoices);
        Assert.True(output.IsStarted("hum"));
        hum.Enabled = false;
        // No Update comes before this check: disabling the source must free its voice at once.
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void NoDevice_PlaysNothing_AndNeverFails()
    {
        // Set before anything is played, so each kind of call below meets a device that is not
        // ready and refuses to load clips.
        output.Dead = true;
        var gun = Source("gun", Vector3.Zero, spatial: 1f);
        gun.Clip = new AudioClip("hum", 0.5f);
        gun.Play();
        gun.PlayOneShot(shot);
        Qentor.Engine.Audio.PlayClipAtPoint(shot, new Vector3(0f, 0f, 20f));
        mixer.Update();
        gun.Stop();
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.Equal(0, output.Starts);
    }

    private static AudioSource Source(string name, Vector3 at, float spatial)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        // Keeps the source quiet until the test plays it, so the counts of starts and voices hold
        // only what the test asked for.
        s.PlayOnAwake = false;
        s.SpatialBlend = spatial;
        return s;
    }

    /// <summary>A sound device that records what it was told.</summary>
    private sealed class FakeOutput : IVoiceOutput
    {
        /// <summary>
        /// One entry per loaded clip. The index in this list is the handle given to the mixer, and
        /// the arrays inside are indexed by voice.
        /// </summary>
        private readonly List<(AudioClip Clip, bool[] Playing, float[] Volume, float[] Pan)> clips = new();

        public bool Dead { get; set; }

        public bool Ready => !Dead;

        public int Starts { get; private set; }

        public int Stops { get; private set; }

        public int Load(AudioClip clip, int voices)
        {
            if (Dead)
            {
                return -1;
            }
            clips.Add((clip, new bool[voices], new float[voices], new float[voices]));
            return clips.Count - 1;
        }

        public void Start(int handle, int voice, float volume, float pan, float pitch)
        {
            Starts++;
            clips[handle].Playing[voice] = true;
            // Start records its levels through Set, so a test reads the latest values whether they
            // came from a start or an update. Pitch is not recorded.
            Set(handle, voice, volume, pan, pitch);
        }

        public void Set(int handle, int voice, float volume, float pan, float pitch)
        {
            clips[handle].Volume[voice] = volume;
            clips[handle].Pan[voice] = pan;
        }

        public void Stop(int handle, int voice)
        {
            // Counts a stop only if the voice was still playing, so Stops tells how many sounds
            // were cut short; stopping a finished voice adds nothing.
            Stops += clips[handle].Playing[voice] ? 1 : 0;
            clips[handle].Playing[voice] = false;
        }

        public void Pause(int handle, int voice, bool paused)
        {
        }

        public bool IsPlaying(int handle, int voice) => clips[handle].Playing[voice];

        /// <summary>
        /// Stands in for sounds running to their end: the playing flags drop but Stops does not
        /// change.
        /// </summary>
        public void FinishAll()
        {
            foreach (var c in clips)
            {
                Array.Clear(c.Playing);
            }
        }

        public bool IsStarted(string name) => clips.Any(c => c.Clip.Name == name && c.Playing.Any(p => p));

        public float Volume(string name) => Voice(name, c => c.Volume);

        public float Pan(string name) => Voice(name, c => c.Pan);

        private float Voice(string name, Func<(AudioClip Clip, bool[] Playing, float[] Volume, float[] Pan), float[]> pick)
        {
            var c = clips.Single(x => x.Clip.Name == name);
            // Reads the first playing voice of the clip. The clip must have been loaded exactly
            // once and be sounding; otherwise Single or the index of -1 throws and the test fails.
            return pick(c)[Array.IndexOf(c.Playing, true)];
        }
    }
}
