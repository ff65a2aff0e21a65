using System.Collections;

namespace Qentor.Engine;

/// <summary>Handle of a running routine. Yielding it from another routine waits until it ends (finishes or is stopped).</summary>
public sealed class Coroutine
{
    // The routine being run and, under it, the ones that yielded it: most routines never nest, so
    // the stack below is made at the first nesting rather than with every routine.
    private IEnumerator? top;
    private Stack<IEnumerator>? below;
    internal object? Wait;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal List<Coroutine>? Waiters;

    internal Coroutine(MonoBehaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        top = root;
    }

    internal IEnumerator Top => top!;

    internal void Push(IEnumerator nested)
    {
        (below ??= new Stack<IEnumerator>(2)).Push(top!);
        top = nested;
    }

    /// <summary>Drops the top routine; true when none is left.</summary>
    internal bool Pop()
    {
        top = below is { Count: > 0 } ? below.Pop() : null;
        return top is null;
    }

    internal void ClearStack()
    {
        top = null;
        below?.Clear();
    }

    internal MonoBehaviour Owner { get; }

    internal IEnumerator Root { get; }

    /// <summary>True once the routine has finished or been stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Base of yield values that keep a routine waiting while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Resumes the routine once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine in the end-of-frame phase, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Waits until the predicate is true, checked once per frame in the routine phase.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true, checked once per frame in the routine phase.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
