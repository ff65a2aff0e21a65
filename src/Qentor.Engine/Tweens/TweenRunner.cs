/*
 * Steps the tweens held in one shared list whenever the runtime's tween phase fires, and compacts
 * that list in the same pass. Tweens created during the pass are parked in a second list and join
 * the first when it ends. Killing a tween only marks it; its entry stays until the next pass drops
 * it, so counting and matching skip inactive and nested entries.
 */
namespace Qentor.Engine;

/// <summary>Advances every live top-level tween once per frame in the tween phase.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Active = new(64);
    private static readonly List<Tween> Pending = new(16);
    private static bool walking;

    static TweenRunner()
    {
        Runtime.TweenPhase += Advance;
        Runtime.Resetting += () =>
        {
            Active.Clear();
            Pending.Clear();
        };
    }

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in Active)
            {
                n += t.IsActive && !t.IsNested ? 1 : 0;
            }
            foreach (var t in Pending)
            {
                n += t.IsActive && !t.IsNested ? 1 : 0;
            }
            return n;
        }
    }

    // Tweens made while the runner walks its list (in a callback) wait for the next frame.
    public static void Add(Tween tween) => (walking ? Pending : Active).Add(tween);

    public static void KillWhere(Func<Tween, bool> match, bool complete)
    {
        foreach (var list in new[] { Active, Pending })
        {
            // Indexed, because a kill callback may create a tween and grow this list, which would
            // make a foreach throw.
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

    private static void Advance()
    {
        walking = true;
        try
        {
            float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
            int kept = 0;
            for (int i = 0; i < Active.Count; i++)
            {
                var t = Active[i];
                if (t.IsNested || !t.IsActive)
                {
                    continue;
                }
                // Checked before the pause test, so a paused tween with a destroyed target is
                // dropped too.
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
                        // One throwing getter, setter or callback ends only its own tween; the
                        // rest still step.
                        t.KillSilently();
                    }
                }
                if (t.IsActive)
                {
                    Active[kept++] = t;
                }
            }
            // Survivors were shifted to the front in order: with five entries and two finished,
            // kept is 3 and the last two slots go.
            Active.RemoveRange(kept, Active.Count - kept);
        }
        finally
        {
            walking = false;
        }
        Active.AddRange(Pending);
        Pending.Clear();
    }
}
