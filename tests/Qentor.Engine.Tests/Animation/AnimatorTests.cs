/*
 * Checks how an Animator plays a controller: state time, transitions, triggers, blends,
 * behaviours, clips and error reports. Most tests build a controller, often with GunController,
 * attach it through NewAnimator, give orders such as Play or SetTrigger, then advance the runtime
 * with Tick or TickSeconds and read the state back. The order matters, because Play and parameter
 * changes move the state machine only at the next tick, and that same tick also advances the
 * state's time. Normalized time is seconds played, times speed, divided by the state's length.
 */
namespace Qentor.Engine.Tests.Animation;

public sealed class AnimatorTests : RuntimeTest
{
    /// <summary>
    /// The length of one Runtime.Tick in seconds. The expected times below are worked out from it,
    /// so it has to match the runtime's step.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Kept as a list and not as counters, so that the order of enter and exit is checked too.
        /// </summary>
        public List<string> Calls = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit");
    }

    // A gun-like controller: a looping idle of 1 s, a 0.5 s fire that returns to idle when done,
    // an inspect reached by trigger from any state.
    private static AnimatorController GunController(out AnimatorState idle, out AnimatorState fire, out AnimatorState inspect)
    {
        var c = new AnimatorController("Gun");
        c.AddTrigger("Inspect");
        c.AddBool("Aim");
        c.AddFloat("speed", 1f);
        var layer = c.BaseLayer;
        idle = layer.AddState("Idle", 1f, loop: true);
        fire = layer.AddState("Fire", 0.5f);
        inspect = layer.AddState("Inspect", 2f);
        // These transitions have no condition; they are taken when the state reaches its end.
        fire.AddExitTransition(idle);
        inspect.AddExitTransition(idle);
        layer.AddAnyStateTransition(inspect).When("Inspect");
        return c;
    }

    /// <summary>
    /// Assigning the controller is also what validates it, so a broken one throws from here.
    /// </summary>
    private static Animator NewAnimator(RuntimeAnimatorController controller, GameObject? go = null)
    {
        var animator = (go ?? new GameObject("gun")).AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Idle loops every second, so 1.5 s reads as 1.5: one full loop and half of the next. The
    /// value is not wrapped back to 0.5.
    /// </summary>
    [Fact]
    public void LoopingState_NormalizedTimeKeepsGrowingAcrossLoops()
    {
        var a = NewAnimator(GunController(out _, out _, out _));
        // The default state is already current before the first tick.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Runtime.TickSeconds(1.5);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.True(info.IsName("Base Layer.Idle"));
        Assert.False(info.IsName("Fire"));
        Assert.Equal(1.5f, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);
    }

    /// <summary>
    /// 0.75 s in a 0.5 s state gives 1.5. With no transition out, the state stays current and its
    /// time runs on past its end.
    /// </summary>
    [Fact]
    public void NonLoopingState_WithoutExit_PassesOne_AndStays()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Finish", 0.5f);
        var a = NewAnimator(c);
        Runtime.TickSeconds(0.75);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Finish"));
        Assert.Equal(1.5f, info.NormalizedTime, 3);
    }

    [Fact]
    public void NonLoopingState_WithExitTime_MovesOnWhenDone()
    {
        var a = NewAnimator(GunController(out _, out _, out _));
        a.Play("Fire", 0, 0f);
        Runtime.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        // With the first tick this makes about 0.467 s, just short of Fire's 0.5 s. The next 0.05
        // s passes the end and the exit transition is taken.
        Runtime.TickSeconds(0.45);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Runtime.TickSeconds(0.05);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Trigger_FiresItsTransition_AndIsConsumed()
    {
        var a = NewAnimator(GunController(out _, out _, out _));
        Runtime.Tick();
        a.SetTrigger("Inspect");
        // Setting the trigger only records it: the state is still Idle until the next tick takes
        // the transition and clears the trigger.
        Assert.True(a.IsTriggerSet("Inspect"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Runtime.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Inspect"));
        Assert.False(a.IsTriggerSet("Inspect"));
        Runtime.TickSeconds(0.5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Inspect"));
        // 0.5 s of a 2 s state is 0.25. The range leaves room for the tick that entered the state,
        // which adds about 0.008.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.24f, 0.26f);
    }

    [Fact]
    public void Trigger_WithNoTransitionToConsumeIt_StaysSet()
    {
        var c = new AnimatorController();
        c.AddTrigger("Show");
        var idle = c.BaseLayer.AddState("Idle", 1f, true);
        var shown = c.BaseLayer.AddState("Shown", 1f, true);
        // The only transition that uses the trigger leaves Idle, and the test sits in Shown, so
        // nothing consumes it and it stays set until ResetTrigger.
        idle.AddTransition(shown).When("Show");
        var a = NewAnimator(c);
        a.Play("Shown");
        Runtime.Tick();
        a.SetTrigger("Show");
        Runtime.TickSeconds(0.2);
        Assert.True(a.IsTriggerSet("Show"));
        a.ResetTrigger("Show");
        Assert.False(a.IsTriggerSet("Show"));
    }

    [Fact]
    public void Play_AtANormalizedTime_StartsThere_DefaultTimeDoesNotRestartTheCurrentState()
    {
        var a = NewAnimator(GunController(out _, out _, out _));
        a.Play("Inspect", 0, 0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Runtime.Tick();
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Inspect"));
        // The tick that carries out Play also advances one frame: 0.5 + (1/60) / 2, about 0.508.
        Assert.Equal(0.5f + Frame / 2f, info.NormalizedTime, 4);
        // Play without a time leaves a state that is already current alone, so these 30 frames add
        // to the first: 0.5 + 31/120, about 0.758. Were each call to restart the state, the time
        // would never build up.
        for (int i = 0; i < 30; i++)
        {
            a.Play("Inspect");
            Runtime.Tick();
        }
        Assert.Equal(0.5f + 31 * Frame / 2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        // An explicit time restarts even the current state, so one frame later only 1/120 has
        // passed.
        a.Play("Inspect", 0, 0f);
        Runtime.Tick();
        Assert.Equal(Frame / 2f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// An unknown state name is a warning and not an exception, and the current state plays on.
    /// </summary>
    [Fact]
    public void Play_UnknownState_IsLoggedAndIgnored()
    {
        var a = NewAnimator(GunController(out _, out _, out _));
        a.Play("Knife Attack 3", 0, 0f);
        Runtime.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(LogLines.Contains(LogLevel.Warning, "Knife Attack 3"));
    }

    [Fact]
    public void StateBehaviour_EnterFiresOncePerEntry_ExitOnLeaving()
    {
        var c = GunController(out _, out var fire, out _);
        fire.AddBehaviour(new Recorder());
        var a = NewAnimator(c);
        var rec = a.GetBehaviour<Recorder>()!;
        // The animator runs its own instance of the behaviour, so calls are recorded on the one
        // fetched from it and not on the one added to the state.
        Assert.NotSame(fire.Behaviours[0], rec);
        a.Play("Fire", 0, 0f);
        Runtime.TickSeconds(0.2);
        // Fire is still current at 0.2 s, so this call neither restarts it nor enters it again.
        a.Play("Fire");
        Runtime.TickSeconds(0.2);
        Assert.Equal(new[] { "enter" }, rec.Calls);
        // This brings the total to 0.6 s, past Fire's 0.5 s, so it has left for Idle.
        Runtime.TickSeconds(0.2);
        Assert.Equal(new[] { "enter", "exit" }, rec.Calls);
        a.Play("Fire", 0, 0f);
        Runtime.Tick();
        // Restarting Fire from within itself counts as leaving and entering again, which adds the
        // last exit and enter.
        a.Play("Fire", 0, 0f);
        Runtime.Tick();
        Assert.Equal(new[] { "enter", "exit", "enter", "exit", "enter" }, rec.Calls);
    }

    /// <summary>
    /// While a blend runs, the state being left is still the current one and the target is the next
    /// one; they change over when the 0.1 s is up. The way back has no duration, so it finishes
    /// within a single tick.
    /// </summary>
    [Fact]
    public void CrossFade_IsReportedAsTransition_ThenCompletes()
    {
        var c = new AnimatorController();
        c.AddBool("Aim");
        var idle = c.BaseLayer.AddState("Idle", 1f, true);
        var aim = c.BaseLayer.AddState("Aim", 1f, true);
        idle.AddTransition(aim).When("Aim").WithDuration(0.1f);
        aim.AddTransition(idle).WhenNot("Aim");
        var a = NewAnimator(c);
        Runtime.Tick();
        a.SetBool("Aim", true);
        Runtime.Tick();
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Aim"));
        Runtime.TickSeconds(0.1);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Aim"));
        a.SetBool("Aim", false);
        Runtime.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void FloatConditionAndSpeedParameter()
    {
        var c = new AnimatorController();
        c.AddFloat("speed", 1f);
        c.AddFloat("heat");
        var idle = c.BaseLayer.AddState("Idle", 1f, true);
        idle.SpeedParameter = "speed";
        var hot = c.BaseLayer.AddState("Hot", 1f, true);
        idle.AddTransition(hot).WhenGreater("heat", 0.5f);
        var a = NewAnimator(c);
        a.SetFloat("speed", 0.5f);
        // At half speed, 1 s of a 1 s state gives 0.5.
        Runtime.TickSeconds(1.0);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).SpeedMultiplier);
        // WhenGreater is strict: a value equal to the threshold of 0.5 does not take the
        // transition, and 0.6 does.
        a.SetFloat("heat", 0.5f);
        Runtime.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetFloat("heat", 0.6f);
        Runtime.Tick();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Hot"));
    }

    /// <summary>
    /// The clip's position is an offset added to the child's rest position and not a replacement
    /// for it, which is why the expected heights start from 1.6.
    /// </summary>
    [Fact]
    public void ProceduralClip_MovesAChildTransform_AndOtherStatesReturnItToRest()
    {
        var root = new GameObject("camera rig");
        var cam = new GameObject("Camera");
        cam.Transform.SetParent(root.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // A death fall: the camera drops 1.2 units and rolls 90 degrees over the state.
        var fall = new AnimationClip("Camera_death_1")
            .AddTrack("Camera", AnimatedProperty.Position, t => new Vector3(0, -1.2f * t, 0))
            .AddCurves("Camera", AnimatedProperty.Rotation, null, null, AnimationCurve.Linear(0, 0, 1, 90));
        var c = new AnimatorController("ViewCamera");
        c.BaseLayer.AddState("Idle", 1f, true);
        c.BaseLayer.AddState("Camera_death_1", 1f, motion: fall);
        var a = NewAnimator(c, root);
        a.Play("Camera_death_1", 0, 0f);
        Runtime.TickSeconds(0.5);
        // Halfway through, the drop is 1.2 x 0.5 = 0.6 and the roll 90 x 0.5 = 45 degrees.
        Assert.Equal(1.6f - 0.6f, cam.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, cam.Transform.LocalEulerAngles.Z, 1);
        Runtime.TickSeconds(1.0);
        // After 1.5 s the 1 s state is past its end and the clip holds its last pose: 1.6 - 1.2 =
        // 0.4.
        Assert.Equal(0.4f, cam.Transform.LocalPosition.Y, 3);
        // Idle has no motion of its own, so the pose the child had before the fall must be put
        // back.
        a.Play("Idle");
        Runtime.Tick();
        Assert.Equal(new Vector3(0, 1.6f, 0), cam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.Transform.LocalRotation);
    }

    [Fact]
    public void Reenabling_StartsOverFromTheDefaultState()
    {
        var go = new GameObject("banner");
        var c = GunController(out _, out _, out _);
        var a = NewAnimator(c, go);
        a.SetFloat("speed", 3f);
        a.Play("Inspect", 0, 0f);
        Runtime.TickSeconds(0.2);
        go.SetActive(false);
        Runtime.Tick();
        // Switching the object back on returns both the state and the parameters to the
        // controller's defaults, here Idle and a speed of 1, without waiting for a tick.
        go.SetActive(true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, a.GetFloat("speed"));
    }

    [Fact]
    public void TimeScaleZero_HoldsNormalAnimators_UnscaledOnesPlayOn()
    {
        var c = GunController(out _, out _, out _);
        // Both animators share one controller but keep their own state and time, so one can stand
        // still while the other plays.
        var scaled = NewAnimator(c);
        var unscaled = NewAnimator(c);
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        Runtime.TickSeconds(0.5);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    /// <summary>
    /// The rows give a condition on an undeclared parameter, a Greater test on a Bool, and, for
    /// null, a transition that could never be taken because it has neither a condition nor an exit
    /// time.
    /// </summary>
    [Theory]
    [InlineData("missing", "unknown parameter 'missing'")]
    [InlineData("Aim", "tests Bool parameter 'Aim' with Greater")]
    [InlineData(null, "has neither a condition nor an exit time")]
    public void BrokenController_IsRefusedWithItsProblemNamed(string? parameter, string expected)
    {
        var c = new AnimatorController("Broken");
        c.AddBool("Aim");
        var a = c.BaseLayer.AddState("A");
        var b = c.BaseLayer.AddState("B");
        var t = a.AddTransition(b);
        if (parameter is not null)
        {
            t.WhenGreater(parameter, 1f);
        }
        var e = Assert.Throws<InvalidOperationException>(() => NewAnimator(c));
        Assert.Contains(expected, e.Message);
        Assert.Contains("'Broken'", e.Message);
    }

    /// <summary>
    /// A wrong name in a call at run time is only logged, and reading it gives false, whereas a
    /// wrong name inside a controller is refused when it is assigned.
    /// </summary>
    [Fact]
    public void UnknownParameter_IsLoggedNotThrown()
    {
        var a = NewAnimator(GunController(out _, out _, out _));
        a.SetBool("Holster", true);
        Assert.False(a.GetBool("Holster"));
        Assert.True(LogLines.Contains(LogLevel.Warning, "'Holster' does not exist"));
    }

    // Plays its clip on the animator's audio source when its state is entered.
    private sealed class SoundOnEnter : StateMachineBehaviour
    {
        /// <summary>
        /// Set on the instance given to the state; the animator's own instance must carry the same
        /// value for the sound to play.
        /// </summary>
        public AudioClip? Clip;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // The animator's object must have an AudioSource, or entering the state throws.
            var source = animator.GetComponent<AudioSource>()!;
            source.Clip = Clip;
            source.Play();
        }
    }

    [Fact]
    public void StateBehaviour_ReachesTheAnimatorsObject()
    {
        var c = GunController(out _, out var fire, out _);
        fire.AddBehaviour(new SoundOnEnter { Clip = new AudioClip("shot", 0.2f) });
        var go = new GameObject("gun");
        var source = go.AddComponent<AudioSource>();
        var a = NewAnimator(c, go);
        a.Play("Fire", 0, 0f);
        Runtime.Tick();
        Assert.True(source.IsPlaying);
        Assert.Equal("shot", source.Clip!.Name);
    }

    /// <summary>
    /// Calls Play on every frame, as game code may do; the state must still run through to its end
    /// and not be held at its start.
    /// </summary>
    [Fact]
    public void BannerFinish_PlayedEveryFrameAtAParameterSpeed_PassesOneOnce()
    {
        var c = new AnimatorController("Streak");
        c.AddFloat("speed", 1f);
        c.BaseLayer.AddState("Show", 0.5f, loop: true);
        c.BaseLayer.AddState("Finish", 0.5f).SpeedParameter = "speed";
        var a = NewAnimator(c);
        a.SetFloat("speed", 0.5f);
        int frames = 0;
        while (!(a.GetCurrentAnimatorStateInfo(0).IsName("Finish") && a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f))
        {
            a.Play("Finish");
            a.SetFloat("speed", 0.5f);
            Runtime.Tick();
            // The limit turns an animation that never ends into a failed test instead of an
            // endless loop.
            Assert.True(++frames < 200, "the Finish state never passed its end");
        }
        // 0.5 s at half speed lasts 60 frames; strictly past 1 may take one more.
        Assert.InRange(frames, 60, 62);
    }
}
