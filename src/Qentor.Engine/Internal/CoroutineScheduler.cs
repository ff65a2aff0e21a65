using System.Collections;

namespace Qentor.Engine.Internal;

/// <summary>
/// Runs every routine of the scene. Routines started during the routine phase join the next
/// frame's pass (their first step already ran in <c>StartCoroutine</c>), so the list is never changed while walked.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> pending = new();
    private readonly List<Coroutine> endOfFrame = new();
    /// <summary>
    /// True during the pass in RunFramePhase; Finish then leaves pending alone.
    /// </summary>
    private bool walking;

    /// <summary>
    /// Also counts routines waiting for the end of the frame, and finished ones not yet swept from
    /// running.
    /// </summary>
    public int Count => running.Count + pending.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Listed with the owner before the first step, because a routine that ends in that step is
        // taken off again by Finish.
        owner.Routines.Add(c);
        Step(c);
        if (!c.IsDone)
        {
            pending.Add(c);
        }
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone)
        {
            return;
        }
        Finish(c);
    }

    /// <summary>Resumes routines whose wait is over; called once per frame after the updates.</summary>
    public void RunFramePhase(int frame, double gameTime, double realTime)
    {
        running.AddRange(pending);
        pending.Clear();
        walking = true;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            // A plain yield in frame 7 sets YieldFrame to 7, so a pass for frame 7 skips it and
            // the pass for frame 8 resumes it.
            var c = running[i];
            // A routine never resumes in the frame in which it yielded.
            if (c.IsDone || c.YieldFrame >= frame || !Ready(c, gameTime, realTime))
            {
                continue;
            }
            Step(c);
        }
        walking = false;
        // Removal waits until the walk is over, so indices stay valid during it.
        running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Resumes routines that yielded <see cref="WaitForEndOfFrame"/>.</summary>
    public void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }
        // Copied and cleared first: a routine that yields WaitForEndOfFrame again joins the next
        // call's batch, not this one.
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var c in batch)
        {
            if (!c.IsDone)
            {
                c.Wait = null;
                Step(c);
            }
        }
    }

    /// <summary>
    /// Drops routines without going through Finish, so no waiter is resumed and no owner's list is
    /// touched.
    /// </summary>
    public void Clear()
    {
        foreach (var c in running)
        {
            c.IsDone = true;
        }
        foreach (var c in pending)
        {
            c.IsDone = true;
        }
        running.Clear();
        pending.Clear();
        endOfFrame.Clear();
    }

    private static bool Ready(Coroutine c, double gameTime, double realTime)
    {
        switch (c.Wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return gameTime >= c.WaitUntilTime;
            case WaitForSecondsRealtime:
                return realTime >= c.WaitUntilTime;
            case CustomYieldInstruction custom:
                return !custom.KeepWaiting;
            case Coroutine other:
                return other.IsDone;
            // Left to RunEndOfFrame; the frame pass must not resume these.
            case WaitForEndOfFrame:
                return false;
            default:
                return true;
        }
    }

    // Advances the routine until it yields something that waits, or ends.
    private void Step(Coroutine c)
    {
        while (!c.IsDone)
        {
            var top = c.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // As with a component's handler: the fault is logged, this routine ends and the game goes on.
                Log.Exception(e);
                Finish(c);
                return;
            }
            if (c.IsDone)
            {
                return;
            }
            if (!moved)
            {
                if (c.Pop())
                {
                    Finish(c);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.Wait = w;
                    c.WaitUntilTime = Time.TimeAsDouble + w.Seconds;
                    c.YieldFrame = Time.FrameCount;
                    return;
                case WaitForSecondsRealtime r:
                    c.Wait = r;
                    c.WaitUntilTime = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                    c.YieldFrame = Time.FrameCount;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    c.Wait = other;
                    c.YieldFrame = Time.FrameCount;
                    (other.Waiters ??= new List<Coroutine>(1)).Add(c);
                    return;
                case CustomYieldInstruction custom:
                    c.Wait = custom;
                    c.YieldFrame = Time.FrameCount;
                    return;
                case WaitForEndOfFrame eof:
                    c.Wait = eof;
                    endOfFrame.Add(c);
                    return;
                default:
                    c.Wait = null;
                    c.YieldFrame = Time.FrameCount;
                    return;
            }
        }
    }

    private void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.ClearStack();
        c.Owner.Routines.Remove(c);
        // A routine that ends during the walk may stay in pending; the next pass skips it by
        // IsDone and sweeps it out.
        if (!walking)
        {
            pending.Remove(c);
        }
        if (c.Waiters is { } waiters)
        {
            // A routine waiting on this one resumes in the same call, as when a nested routine ends.
            c.Waiters = null;
            foreach (var w in waiters)
            {
                // A waiter may have been stopped since it joined the list, so both its state and
                // its current wait are checked.
                if (!w.IsDone && w.Wait == c)
                {
                    w.Wait = null;
                    Step(w);
                }
            }
        }
    }
}
