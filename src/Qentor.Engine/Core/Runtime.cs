using System.Diagnostics;

namespace Qentor.Engine;

/// <summary>
/// Owns the frame loop. <see cref="Tick"/> runs one frame as the fixed table of phases below, each
/// naming the service or list it runs; the services belong to the current run's state, so the
/// order of a frame and what a reset clears are both read here and in <see cref="RuntimeState"/>.
/// Headless runs drive it with a <see cref="FixedStepClock"/>; the window drives it with a
/// <see cref="RealClock"/> and sleeps to its frame cap between ticks.
/// </summary>
public static class Runtime
{
    private static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    // One row per FramePhase, in its order. Engine services after the routines run once game code
    // has set this frame's destinations, triggers and targets, and before late updates read the
    // results (cameras follow moved bodies); audio follows animation, whose events start sounds.
    private static readonly Phase[] Frame =
    [
        new(FramePhase.MainThreadQueue, static s => s.MainThread.Run()),
        new(FramePhase.Input,           static s => s.Input.Run()),
        new(FramePhase.InterfaceEvents, static s => s.InterfaceEvents.Run()),
        new(FramePhase.Physics,         static s => s.Physics.Run()),
        new(FramePhase.Start,           static s => s.Updates.RunStarts()),
        new(FramePhase.Update,          static s => s.Updates.RunUpdates()),
        new(FramePhase.Routines,        static s => s.Coroutines.RunFramePhase(s.Time.FrameCount, s.Time.TimeAsDouble, s.Time.RealtimeSinceStartupAsDouble)),
        new(FramePhase.Navigation,      static s => s.Navigation.Run()),
        new(FramePhase.Animation,       static s => s.Animation.Run()),
        new(FramePhase.Audio,           static s => s.Audio.Run()),
        new(FramePhase.Tweens,          static s => s.Tweens.Run()),
        new(FramePhase.LateUpdate,      static s => s.Updates.RunLateUpdates()),
        new(FramePhase.Render,          static s => s.Render.Run()),
        new(FramePhase.EndOfFrame,      static s => s.Coroutines.RunEndOfFrame()),
        new(FramePhase.Destroy,         static s => s.RunDestroys()),
        new(FramePhase.SceneChange,     static s => s.RunSceneChange()),
    ];

    internal static RuntimeState State { get; private set; } = new(new FixedStepClock());

    /// <summary>The phases of a frame in the order <see cref="Tick"/> runs them.</summary>
    public static IReadOnlyList<FramePhase> Phases { get; } = Array.ConvertAll(Frame, static p => p.Name);

    /// <summary>
    /// Milliseconds each phase took in the last frame, indexed by <see cref="FramePhase"/>; all zero
    /// unless <see cref="TimePhases"/> is set.
    /// </summary>
    public static double[] PhaseMilliseconds => State.PhaseMs;

    /// <summary>
    /// No camera's picture is drawn by this run: set by headless runs (whole matches with no window).
    /// Behaviours whose only effect is what is drawn (trails, particle motion, fading marks, impact
    /// effects, flying shells, soldiers' poses, checkpoint paint) then skip that work; whatever the match reads, and every draw from the game's random generator,
    /// goes on as when drawn. Kept across <see cref="Reset"/>; false unless a headless run says so.
    /// </summary>
    public static bool NothingDraws { get; set; }

    /// <summary>
    /// Whether <see cref="Tick"/> times each phase into <see cref="PhaseMilliseconds"/>. Off by
    /// default: the clock reads cost a headless frame a few percent. Kept across <see cref="Reset"/>.
    /// </summary>
    public static bool TimePhases { get; set; }

    /// <summary>
    /// The window's drawing, called once a frame in the render phase; null draws nothing. The window
    /// owns it, so it stays across <see cref="Reset"/>.
    /// </summary>
    public static Action? RenderHook
    {
        get => State.Render.Hook;
        set => State.Render.Hook = value;
    }

    /// <summary>
    /// Starts afresh: destroys every object, lets every service go, and builds a new run on the given
    /// clock. Only the render hook and the audio back end (the host's) carry over.
    /// </summary>
    public static void Reset(IClock? clock = null)
    {
        var old = State;
        old.Teardown();
        State = new RuntimeState(clock ?? new FixedStepClock());
        State.Render.Hook = old.Render.Hook;
    }

    /// <summary>The clock the loop reads.</summary>
    public static IClock Clock => State.Clock;

    /// <summary>Runs one frame.</summary>
    public static void Tick()
    {
        var s = State;
        s.Time.BeginFrame(s.Clock.NextStep(), s.Clock.Now);
        if (!TimePhases)
        {
            foreach (var phase in Frame)
            {
                phase.Run(s);
            }
            return;
        }
        var ms = s.PhaseMs;
        long t = Stopwatch.GetTimestamp();
        foreach (var phase in Frame)
        {
            phase.Run(s);
            long now = Stopwatch.GetTimestamp();
            ms[(int)phase.Name] = (now - t) * TicksToMs;
            t = now;
        }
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

    private readonly record struct Phase(FramePhase Name, Action<RuntimeState> Run);
}
