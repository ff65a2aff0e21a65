/*
 * Checks what one Runtime.Tick does and in what order, and what Runtime.Reset clears or keeps.
 * Small probes record the calls they receive: Ordered components write to a shared list, and
 * CountingAudio notes a source's time at each backend update. Scripts update first, then
 * late-update, and then the render hook draws. Reset returns services and run-local values to
 * their defaults, but the audio backend and the render hook stay, so tests that set those must put
 * them back themselves.
 */
namespace Qentor.Engine.Tests.Frame;

public sealed class FrameTests : RuntimeTest
{
    private sealed class Ordered : MonoBehaviour
    {
        /// <summary>
        /// Static, so components and the render hook append to one sequence; the test constructor
        /// clears it because it outlives a test.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public int Order;

        public override int UpdateOrder => Order;

        protected internal override void Update() => Calls.Add(Label);

        /// <summary>
        /// The trailing apostrophe tells late calls from normal ones in the same list.
        /// </summary>
        protected internal override void LateUpdate() => Calls.Add(Label + "'");
    }

    private sealed class CountingAudio : IAudioBackend
    {
        public readonly List<float> SourceTimesAtUpdate = new();
        public AudioSource? Watched;
        public int Resets;

        public void Play(AudioSource source, AudioClip clip, float fromTime) { }
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
        public void Stop(AudioSource source) { }
        public void SetPaused(AudioSource source, bool paused) { }
        /// <summary>
        /// Captures the source's time at the moment of the call, which shows whether sources
        /// advanced before the backend ran; -1 means nothing is watched yet.
        /// </summary>
        public void Update() => SourceTimesAtUpdate.Add(Watched?.Time ?? -1f);
        public void Reset() => Resets++;
    }

    private static readonly RuntimeLocal<List<int>> PerRun = new(static () => new());

    public FrameTests() => Ordered.Calls.Clear();

    [Fact]
    public void PhaseTable_RunsEveryPhaseOnce_InTheOrderOfFramePhase()
    {
        // PhaseMilliseconds is indexed by FramePhase: a table out of step with it mislabels every figure.
        Assert.Equal(Enum.GetValues<FramePhase>(), Runtime.Phases);
    }

    [Fact]
    public void UpdateOrder_LowerFirst_EqualOrdersKeepJoinOrder_LateJoinersSortedIn()
    {
        // Order is set after AddComponent but before the first Tick, so sorting must read it when
        // the component joins the frame loop, not when it is created.
        Ordered Add(string label, int order)
        {
            var o = new GameObject(label).AddComponent<Ordered>();
            o.Label = label;
            o.Order = order;
            return o;
        }
        Add("a", 0);
        Add("b", 1);
        Add("c", -1);
        var d = Add("d", 0);
        Runtime.Tick();
        // Orders are c -1, a 0, d 0, b 1. Equal orders keep creation order, and the whole update
        // pass ends before the late pass starts with the same order.
        Assert.Equal(new[] { "c", "a", "d", "b", "c'", "a'", "d'", "b'" }, Ordered.Calls);

        Ordered.Calls.Clear();
        d.Enabled = false;
        Add("e", 0);
        Add("f", -1);
        d.Enabled = true;
        Runtime.Tick();
        // d left and came back: it rejoins at the frame's commit, before e and f, which join after
        // their Start; f goes after the other -1, e after the other 0s.
        Assert.Equal(new[] { "c", "f", "a", "d", "e", "b" }, Ordered.Calls.Where(c => !c.EndsWith('\'')));
    }

    [Fact]
    public void Reset_StartsEveryServiceAndRuntimeLocalAfresh()
    {
        // Moves each setting away from its default first, since a reset that did nothing would
        // otherwise pass.
        Time.TimeScale = 0.5f;
        Qentor.Engine.Physics.Gravity = Vector3.Zero;
        Qentor.Engine.Physics.QueriesHitTriggers = true;
        AudioListener.Volume = 0.2f;
        AudioListener.Pause = true;
        RenderSettings.Fog = true;
        Qentor.Engine.Input.SimulateMouseWithTouches = false;
        Qentor.Engine.Input.Backend = new ScriptedInput();
        Haptics.MediumImpact();
        DebugOptions.Register(new object(), "tuning");
        NavMesh.Bake(new NavMeshBuildSettings(), [new NavBox(Vector3.Zero, new Vector3(10f, 1f, 10f))], []);
        Qentor.Engine.Tweens.To(() => 0f, _ => { }, 1f, 5f);
        PerRun.Value.Add(1);
        Runtime.Tick();
        bool staleRan = false;
        // Posted after the Tick so that it is still waiting when Reset comes.
        MainThread.Post(() => staleRan = true);

        Runtime.Reset(new FixedStepClock(1.0 / 60.0));

        Assert.Equal((1f, 0, 0.0), (Time.TimeScale, Time.FrameCount, Time.TimeAsDouble));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Qentor.Engine.Physics.Gravity);
        Assert.False(Qentor.Engine.Physics.QueriesHitTriggers);
        Assert.Equal((1f, false), (AudioListener.Volume, AudioListener.Pause));
        Assert.False(RenderSettings.Fog);
        Assert.True(Qentor.Engine.Input.SimulateMouseWithTouches);
        Assert.Null(Qentor.Engine.Input.Backend);
        Assert.Equal(0, Haptics.MediumImpactCount);
        Assert.Empty(DebugOptions.Containers);
        Assert.Null(NavMesh.Active);
        Assert.Equal(0, Qentor.Engine.Tweens.ActiveCount);
        Assert.Equal(0, MainThread.Pending);
        Assert.Empty(PerRun.Value);
        // An empty queue count is not enough: a tick in the new run shows that the old callback
        // really is gone.
        Runtime.Tick();
        Assert.False(staleRan, "a post of the last run ran in the new one");
    }

    [Fact]
    public void AudioBackend_UpdatesOnceAFrameInsideTheTick_AfterTheSourcesAdvanced_AndOutlivesAReset()
    {
        var backend = new CountingAudio();
        // The backend survives Reset, so the previous one is kept here and restored in the finally
        // block.
        var saved = Qentor.Engine.Audio.Backend;
        Qentor.Engine.Audio.Backend = backend;
        try
        {
            var source = new GameObject("hum").AddComponent<AudioSource>();
            source.Clip = new AudioClip("hum", 10f);
            source.Play();
            backend.Watched = source;
            Runtime.Tick();
            Runtime.Tick();
            Assert.Equal(2, backend.SourceTimesAtUpdate.Count);
            // One 1/60 s step has already been added at the first update. Had the backend run
            // before the sources, this would be 0 and the next 1/60.
            Assert.Equal(1f / 60f, backend.SourceTimesAtUpdate[0], 4);
            Assert.Equal(2f / 60f, backend.SourceTimesAtUpdate[1], 4);

            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Assert.Same(backend, Qentor.Engine.Audio.Backend);
            // Keeping the backend does not mean leaving it alone: Reset tells it once to drop its
            // own state.
            Assert.Equal(1, backend.Resets);
        }
        finally
        {
            Qentor.Engine.Audio.Backend = saved;
        }
    }

    [Fact]
    public void RenderHook_RunsOnceAFrameAfterTheLateUpdates_AndStaysAcrossAReset()
    {
        var o = new GameObject("late").AddComponent<Ordered>();
        o.Label = "o";
        Runtime.RenderHook = () => Ordered.Calls.Add("draw");
        try
        {
            Runtime.Tick();
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Runtime.Tick();
            // The first tick gives "o", "o'" and "draw". Reset drops the component but not the
            // hook, so the second tick adds only "draw".
            Assert.Equal(new[] { "o", "o'", "draw", "draw" }, Ordered.Calls);
        }
        finally
        {
            // Nothing else removes the hook, as the test has just shown that Reset does not.
            Runtime.RenderHook = null;
        }
    }
}
