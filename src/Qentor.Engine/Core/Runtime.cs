using System.Diagnostics;

namespace Qentor.Engine;

/// <summary>
/// Owns the frame loop. <see cref="Tick"/> runs one frame as a fixed list of phases (see
/// <see cref="FramePhase"/>): hand-over queue, input, fixed physics steps, starts, updates,
/// routines, late updates, rendering, end-of-frame routines, deferred destruction, scene change.
/// Headless runs drive it with a <see cref="FixedStepClock"/>; the window drives it with a
/// <see cref="RealClock"/> and sleeps to its frame cap between ticks.
/// </summary>
public static class Runtime
{
    private static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    internal static RuntimeState State { get; private set; } = new(new FixedStepClock());

    /// <summary>Milliseconds each phase took in the last frame, indexed by <see cref="FramePhase"/>.</summary>
    public static double[] PhaseMilliseconds => State.PhaseMs;

    /// <summary>Called once per frame in the input phase (the input back end polls here).</summary>
    public static event Action? InputPhase;

    /// <summary>Called once per fixed step in the physics phase, with the step in seconds.</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>Called once per frame after the routines: navigation agents move here.</summary>
    public static event Action? NavigationPhase;

    /// <summary>Called once per frame after navigation: animators advance and pose their transforms here.</summary>
    public static event Action? AnimationPhase;

    /// <summary>Called once per frame after animation: tweens advance here, on game time.</summary>
    public static event Action? TweenPhase;

    /// <summary>Called once per frame after the late updates; the window draws here.</summary>
    public static event Action? RenderPhase;

    /// <summary>Raised by <see cref="Reset"/> after the scene is cleared, so engine services can drop their state.</summary>
    public static event Action? Resetting;

    /// <summary>Starts afresh: destroys every object, clears routines and time, and uses the given clock.</summary>
    public static void Reset(IClock? clock = null)
    {
        var old = State;
        old.Teardown();
        Time.Reset();
        State = new RuntimeState(clock ?? new FixedStepClock());
        Resetting?.Invoke();
    }

    /// <summary>The clock the loop reads.</summary>
    public static IClock Clock => State.Clock;

    /// <summary>Runs one frame.</summary>
    public static void Tick()
    {
        var s = State;
        double step = s.Clock.NextStep();
        Time.BeginFrame(step, s.Clock.Now);
        long t = Stopwatch.GetTimestamp();

        MainThread.Drain();
        t = Mark(s, FramePhase.MainThreadQueue, t);

        InputPhase?.Invoke();
        t = Mark(s, FramePhase.Input, t);

        RunPhysics(s);
        t = Mark(s, FramePhase.Physics, t);

        s.Updates.Commit();
        s.Updates.RunStarts();
        t = Mark(s, FramePhase.Start, t);

        s.Updates.RunUpdates();
        t = Mark(s, FramePhase.Update, t);

        s.Coroutines.RunFramePhase(Time.FrameCount, Time.TimeAsDouble, Time.RealtimeSinceStartupAsDouble);
        t = Mark(s, FramePhase.Routines, t);

        // Engine services run after game code has set this frame's destinations, triggers and
        // targets, and before late updates read the results (cameras follow moved bodies).
        NavigationPhase?.Invoke();
        t = Mark(s, FramePhase.Navigation, t);

        AnimationPhase?.Invoke();
        t = Mark(s, FramePhase.Animation, t);

        TweenPhase?.Invoke();
        t = Mark(s, FramePhase.Tweens, t);

        s.Updates.RunLateUpdates();
        t = Mark(s, FramePhase.LateUpdate, t);

        RenderPhase?.Invoke();
        t = Mark(s, FramePhase.Render, t);

        s.Coroutines.RunEndOfFrame();
        t = Mark(s, FramePhase.EndOfFrame, t);

        s.RunDestroys();
        t = Mark(s, FramePhase.Destroy, t);

        if (s.PendingScene is { } next)
        {
            s.PendingScene = null;
            SceneManager.Switch(next);
        }
        Mark(s, FramePhase.SceneChange, t);
    }

    /// <summary>Runs frames until the predicate holds or the frame budget is spent; returns whether it held.</summary>
    public static bool TickUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }
            Tick();
        }
        return done();
    }

    /// <summary>Runs frames covering the given unscaled seconds.</summary>
    public static void TickSeconds(double seconds)
    {
        if (State.Clock is not FixedStepClock fixedClock)
        {
            throw new InvalidOperationException("TickSeconds needs a fixed-step clock.");
        }
        int frames = (int)Math.Round(seconds / fixedClock.Step);
        for (int i = 0; i < frames; i++)
        {
            Tick();
        }
    }

    // The physics phase pays for the frame's scaled time in whole fixed steps; the remainder carries over.
    private static void RunPhysics(RuntimeState s)
    {
        s.PhysicsAccumulator += Time.DeltaTime;
        float fixedStep = Time.FixedDeltaTime;
        int steps = 0;
        while (s.PhysicsAccumulator >= fixedStep - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            s.PhysicsAccumulator -= fixedStep;
            PhysicsStep?.Invoke(fixedStep);
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame)
        {
            s.PhysicsAccumulator = 0;
        }
    }

    private const int MaxPhysicsStepsPerFrame = 8;

    private static long Mark(RuntimeState s, FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        s.PhaseMs[(int)phase] = (now - since) * TicksToMs;
        return now;
    }
}
