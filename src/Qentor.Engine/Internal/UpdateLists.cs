using System.Diagnostics.CodeAnalysis;

namespace Qentor.Engine.Internal;

/// <summary>
/// The per-frame lists of behaviours, each ordered by <see cref="Behaviour.UpdateOrder"/> and, within
/// one order, by when the behaviour joined. Additions wait in a pending list and removals leave holes;
/// both are committed at the start of the frame, so a list is never changed while walked.
/// </summary>
internal sealed class UpdateLists
{
    private readonly List<Behaviour?> updates = new();
    private readonly List<Behaviour?> lateUpdates = new();
    private readonly List<Behaviour> pendingAdds = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startBatch = new();
    private int holes;

    // The first hole of each list: pooled effects come and go at the end of the lists, so a
    // compaction need not walk the long-lived behaviours before it.
    private int firstUpdateHole = int.MaxValue;
    private int firstLateUpdateHole = int.MaxValue;

    public int UpdateCount => updates.Count - holes;

    public void QueueStart(Behaviour b) => startQueue.Add(b);

    public void Add(Behaviour b)
    {
        if (b.PendingUpdateAdd || b.UpdateSlot >= 0 || b.LateUpdateSlot >= 0)
        {
            return;
        }
        var kind = HandlerTable.For(b.GetType());
        if (!kind.HasUpdate && !kind.HasLateUpdate)
        {
            return;
        }
        b.PendingUpdateAdd = true;
        pendingAdds.Add(b);
    }

    public void Remove(Behaviour b)
    {
        b.PendingUpdateAdd = false;
        if (b.UpdateSlot >= 0)
        {
            updates[b.UpdateSlot] = null;
            firstUpdateHole = Math.Min(firstUpdateHole, b.UpdateSlot);
            b.UpdateSlot = -1;
            holes++;
        }
        if (b.LateUpdateSlot >= 0)
        {
            lateUpdates[b.LateUpdateSlot] = null;
            firstLateUpdateHole = Math.Min(firstLateUpdateHole, b.LateUpdateSlot);
            b.LateUpdateSlot = -1;
            holes++;
        }
    }

    /// <summary>Folds pending additions in and closes holes; the frame's fixed commit point.</summary>
    public void Commit()
    {
        if (holes > 0)
        {
            Compact(updates, firstUpdateHole, static (b, i) => b.UpdateSlot = i);
            Compact(lateUpdates, firstLateUpdateHole, static (b, i) => b.LateUpdateSlot = i);
            holes = 0;
            firstUpdateHole = firstLateUpdateHole = int.MaxValue;
        }
        if (pendingAdds.Count == 0)
        {
            return;
        }
        foreach (var b in pendingAdds)
        {
            if (!b.PendingUpdateAdd)
            {
                continue;
            }
            b.PendingUpdateAdd = false;
            b.JoinedOrder = b.UpdateOrder;
            var kind = HandlerTable.For(b.GetType());
            if (kind.HasUpdate)
            {
                Insert(updates, b, static (x, i) => x.UpdateSlot = i);
            }
            if (kind.HasLateUpdate)
            {
                Insert(lateUpdates, b, static (x, i) => x.LateUpdateSlot = i);
            }
        }
        pendingAdds.Clear();
    }

    /// <summary>
    /// The start phase: commits the additions and removals made since the last frame, calls Start on
    /// every behaviour queued before this phase, then lets them join the updates.
    /// </summary>
    public void RunStarts()
    {
        Commit();
        if (startQueue.Count == 0)
        {
            return;
        }
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startBatch)
        {
            b.StartQueued = false;
            if (b.Started || !b.EnableCalled || b.IsDestroyed)
            {
                continue;
            }
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (b.EnableCalled && !b.IsDestroyed)
            {
                Add(b);
            }
        }
        startBatch.Clear();
        Commit();
    }

    public void RunUpdates() => Run<UpdateCall>(updates);

    public void RunLateUpdates() => Run<LateUpdateCall>(lateUpdates);

    public void Clear()
    {
        foreach (var b in updates)
        {
            if (b is not null) b.UpdateSlot = -1;
        }
        foreach (var b in lateUpdates)
        {
            if (b is not null) b.LateUpdateSlot = -1;
        }
        updates.Clear();
        lateUpdates.Clear();
        pendingAdds.Clear();
        startQueue.Clear();
        holes = 0;
        firstUpdateHole = firstLateUpdateHole = int.MaxValue;
    }

    // The call is a struct type argument, so each list's loop is compiled with its call made
    // directly: hundreds of behaviours a frame each spare a delegate's indirection.
    private interface IBehaviourCall
    {
        void Call(Behaviour b);
    }

    private readonly struct UpdateCall : IBehaviourCall
    {
        public void Call(Behaviour b) => b.Update();
    }

    private readonly struct LateUpdateCall : IBehaviourCall
    {
        public void Call(Behaviour b) => b.LateUpdate();
    }

    private static void Run<TCall>(List<Behaviour?> list) where TCall : struct, IBehaviourCall
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.EnableCalled)
            {
                continue;
            }
            try
            {
                default(TCall).Call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // After the compaction a list has no holes. Most behaviours share order 0 and append; one with
    // a lower order goes after the last of its own order, and the ones behind it move up a slot.
    private static void Insert(List<Behaviour?> list, Behaviour b, Action<Behaviour, int> setSlot)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1]!.JoinedOrder > b.JoinedOrder)
        {
            at--;
        }
        list.Insert(at, b);
        for (int i = at; i < list.Count; i++)
        {
            setSlot(list[i]!, i);
        }
    }

    private static void Compact(List<Behaviour?> list, int firstHole, Action<Behaviour, int> setSlot)
    {
        int write = Math.Min(firstHole, list.Count);
        for (int read = write; read < list.Count; read++)
        {
            var b = list[read];
            if (b is null)
            {
                continue;
            }
            list[write] = b;
            setSlot(b, write);
            write++;
        }
        list.RemoveRange(write, list.Count - write);
    }
}

/// <summary>Which frame handlers a behaviour type overrides, found once per type.</summary>
internal readonly record struct HandlerTable(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly Dictionary<Type, HandlerTable> Cache = new();

    public static HandlerTable For(Type type)
    {
        if (Cache.TryGetValue(type, out var table))
        {
            return table;
        }
        table = new HandlerTable(Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)));
        Cache[type] = table;
        return table;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = SettingsAssets.KeptWhole)]
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
