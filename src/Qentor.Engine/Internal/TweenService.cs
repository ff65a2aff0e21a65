/*
 * Drives tweens from one list, active, which Run walks once per call, and a second list, pending,
 * that catches tweens added during that walk. Run advances each live tween, closes the gaps left
 * by finished ones in the same pass, then appends pending. KillWhere only ends tweens and leaves
 * their slots for Run to reclaim, so it can be called from a tween's callback without shifting the
 * indices Run is using.
 */
namespace Qentor.Engine.Internal;

/// <summary>Advances every live top-level tween once per frame in the tween phase.</summary>
internal sealed class TweenService : IEngineService
{
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> pending = new(16);
    private bool walking;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in active)
            {
                n += t.IsActive && !t.IsNested ? 1 : 0;
            }
            foreach (var t in pending)
            {
                n += t.IsActive && !t.IsNested ? 1 : 0;
            }
            return n;
        }
    }

    // Tweens made while the runner walks its list (in a callback) wait for the next frame.
    public void Add(Tween tween) => (walking ? pending : active).Add(tween);

    public void KillWhere(Func<Tween, bool> match, bool complete)
    {
        foreach (var list in new[] { active, pending })
        {
            // Indexing tolerates a list that grows while a kill runs other code; foreach would
            // throw.
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.IsNested && t.IsActive && match(t))
                {
                    t.Kill(complete);
                }
            }
        }
    }

    public void Run()
    {
        walking = true;
        try
        {
            float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
            int kept = 0;
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                // Skipping without keeping drops the tween from the list, so one that became
                // nested after being added is no longer advanced from here.
                if (t.IsNested || !t.IsActive)
                {
                    continue;
                }
                if (t.TargetIsDead)
                {
                    t.KillSilently();
                    continue;
                }
                if (!t.IsPaused)
                {
                    try
                    {
                        t.Advance(t.IsUnscaled ? unscaled : scaled);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        t.KillSilently();
                    }
                }
                // Checked again because advancing can end the tween. Survivors slide down in
                // order: if B ends among A, B, C, then C moves to slot 1, kept is 2 and one tail
                // slot is cut.
                if (t.IsActive)
                {
                    active[kept++] = t;
                }
            }
            active.RemoveRange(kept, active.Count - kept);
        }
        finally
        {
            walking = false;
        }
        active.AddRange(pending);
        pending.Clear();
    }

    public void Reset()
    {
    }
}
