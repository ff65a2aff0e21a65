namespace Qentor.Engine;

/// <summary>
/// A handle to one running animation of a value (or a <see cref="Sequence"/> of them). A tween
/// waits out its <see cref="Delay"/>, then reads its start value and runs for its duration (times
/// its loops) on scaled game time, advancing once per frame in the tween phase; a tween made during
/// a frame's updates gets that frame's step too. On its last step it sets the end value, raises
/// <see cref="OnUpdate"/> then <see cref="OnComplete"/>, and becomes inactive. A tween whose target
/// is a destroyed engine object is killed before its next step, without callbacks. Handles are
/// never reused, so keeping one and killing it later is always safe.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onUpdate;
    private Action? onKill;
    private bool started;
    private int loops = 1;

    /// <summary>The default ease of new tweens.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private protected Tween(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or a positive finite number of seconds.");
        }
        Duration = duration;
        Runtime.State.Tweens.Add(this);
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType { get; private set; }

    /// <summary>The object the tween animates; a destroyed <see cref="EngineObject"/> target kills the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)elapsed;

    // Double, so sixty 1/60 s steps add up to a whole second and the tween ends on that frame.
    private double elapsed;

    // Steps that land this close to the end count as reaching it.
    private const double EndTolerance = 1e-6;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>True once the tween has reached its end (it stays true after that).</summary>
    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>Runs on unscaled time, so it keeps going at a time scale of 0.</summary>
    public bool IsUnscaled { get; private set; }

    internal bool IsNested { get; set; }

    /// <summary>Seconds from the start (after the delay) to the end, or infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : Delay + Duration * loops;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        EnsureNotStarted();
        Delay = seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        return this;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1: for ever).</summary>
    public virtual Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        EnsureNotStarted();
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be -1 (for ever) or at least 1.");
        }
        loops = count;
        LoopType = type;
        return this;
    }

    /// <summary>Ties the tween to an object: when it is a destroyed engine object the tween dies silently.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Adds a handler raised once, after the final step.</summary>
    public Tween OnComplete(Action handler)
    {
        onComplete += handler;
        return this;
    }

    /// <summary>Adds a handler raised after every step that changed the value.</summary>
    public Tween OnUpdate(Action handler)
    {
        onUpdate += handler;
        return this;
    }

    /// <summary>Adds a handler raised when the tween is killed (also after completing); not for a destroyed target.</summary>
    public Tween OnKill(Action handler)
    {
        onKill += handler;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end value and
    /// raises <see cref="OnComplete"/>; otherwise the value stays where it is. Killing a finished or
    /// killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }
        if (complete && !IsComplete && loops > 0)
        {
            GoTo(FullDuration);
        }
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        var handler = onKill;
        Release();
        handler?.Invoke();
    }

    /// <summary>Jumps to the end as <see cref="Kill(bool)"/> with true does.</summary>
    public void Complete() => Kill(complete: true);

    internal bool TargetIsDead => Target is EngineObject eo && eo.IsDestroyed;

    internal void KillSilently()
    {
        IsKilled = true;
        Release();
        OnSilentKill();
    }

    private protected virtual void OnSilentKill() { }

    internal void Advance(float dt) => GoTo(elapsed + dt);

    /// <summary>Plays the tween to <paramref name="time"/> seconds (delay included), raising its callbacks.</summary>
    internal void GoTo(double time)
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        elapsed = time;
        if (time < Delay - EndTolerance)
        {
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
        }
        double local = Math.Max(0.0, time - Delay);
        bool done = false;
        float progress;
        int loop;
        if (loops > 0 && local >= (double)Duration * loops - EndTolerance)
        {
            done = true;
            loop = loops - 1;
            progress = 1f;
        }
        else if (Duration <= 0f)
        {
            loop = 0;
            progress = 1f;
        }
        else
        {
            loop = (int)Math.Floor(local / Duration);
            progress = (float)((local - (double)loop * Duration) / Duration);
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            progress = 1f - progress;
        }
        Evaluate(Ease == Ease.Linear ? progress : Easing.Evaluate(Ease, progress), progress);
        if (IsKilled)
        {
            return;
        }
        onUpdate?.Invoke();
        if (!done || IsKilled)
        {
            return;
        }
        IsComplete = true;
        onComplete?.Invoke();
        var kill = onKill;
        Release();
        kill?.Invoke();
    }

    /// <summary>Reads the start value; runs once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the eased progress (<paramref name="linear"/> is the uneased one).</summary>
    private protected abstract void Evaluate(float eased, float linear);

    // Callbacks and closures go as soon as the tween is over, so a finished handle pins nothing.
    private void Release()
    {
        onComplete = null;
        onUpdate = null;
        onKill = null;
        ReleaseValue();
    }

    private protected virtual void ReleaseValue() { }

    private protected void EnsureNotStarted()
    {
        if (started)
        {
            throw new InvalidOperationException("This tween has already started.");
        }
    }

    private protected bool HasStarted => started;
}
