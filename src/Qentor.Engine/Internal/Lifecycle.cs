using System.Buffers;

namespace Qentor.Engine.Internal;

/// <summary>The one place where lifecycle handlers are called, so their order is stated once.</summary>
internal static class Lifecycle
{
    /// <summary>Runs pending Awake/OnEnable over an object that just became active in the hierarchy, parents before children.</summary>
    public static void Activate(GameObject root)
    {
        Walk(root, static go =>
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed)
                {
                    AwakeAndEnable(b);
                    if (!go.ActiveInHierarchy)
                    {
                        return false;
                    }
                }
            }
            return true;
        });
    }

    /// <summary>Runs OnDisable over an object that just stopped being active and stops its routines.</summary>
    public static void Deactivate(GameObject root)
    {
        WalkAll(root, static go =>
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed)
                {
                    Disable(b, stopRoutines: true);
                }
            }
        });
    }

    public static void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Invoke(b, static x => x.Awake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (b.Enabled)
        {
            Enable(b);
        }
    }

    public static void Enable(Behaviour b)
    {
        if (b.EnableCalled)
        {
            return;
        }
        b.EnableCalled = true;
        Invoke(b, static x => x.OnEnable());
        if (!b.EnableCalled || b.IsDestroyed)
        {
            return;
        }
        var state = Runtime.State;
        if (!b.Started)
        {
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                state.Updates.QueueStart(b);
            }
        }
        else
        {
            state.Updates.Add(b);
        }
    }

    public static void Disable(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines)
        {
            b.StopRoutinesForLifecycle();
        }
        if (!b.EnableCalled)
        {
            return;
        }
        b.EnableCalled = false;
        Runtime.State.Updates.Remove(b);
        Invoke(b, static x => x.OnDisable());
    }

    public static void DestroyHierarchy(GameObject root)
    {
        WalkAll(root, go =>
        {
            var comps = go.Components;
            for (int i = comps.Count - 1; i >= 0; i--)
            {
                DestroyComponent(comps[i]);
            }
            go.MarkDestroyedSelf();
        });
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            Disable(b, stopRoutines: true);
            if (b.Awoken)
            {
                Invoke(b, static x => x.OnDestroy());
            }
            b.StopRoutinesForLifecycle();
        }
        c.MarkDestroyedSelf();
    }

    private static void Invoke(Behaviour b, Action<Behaviour> handler)
    {
        try
        {
            handler(b);
        }
        catch (Exception e)
        {
            // A failing handler is reported and the frame goes on, as in an engine.
            Log.Exception(e);
        }
    }

    // Depth first over active children; the visitor may stop descent by returning false.
    private static void Walk(GameObject go, Func<GameObject, bool> visit)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        if (!visit(go))
        {
            return;
        }
        var t = go.Transform;
        if (t.ChildCount == 0)
        {
            return;
        }
        var children = Snapshot(t, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                Walk(children[i].GameObject, visit);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    private static void WalkAll(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        var t = go.Transform;
        if (t.ChildCount == 0)
        {
            return;
        }
        var children = Snapshot(t, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                WalkAll(children[i].GameObject, visit);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    // The children as they are now, so handlers may add or remove children during the walk; the
    // copy is rented, since pooled effects are activated and deactivated on every hit.
    private static Transform[] Snapshot(Transform t, out int count)
    {
        var buffer = ArrayPool<Transform>.Shared.Rent(t.ChildCount);
        count = t.CopyChildrenTo(buffer);
        return buffer;
    }
}
