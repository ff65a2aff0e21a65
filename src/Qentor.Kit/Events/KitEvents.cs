using System.Runtime.CompilerServices;

namespace Qentor.Kit;

/// <summary>
/// The kit's event bus: handlers registered per scene object under a typed event key. Raising runs
/// the handlers registered at that moment, in registration order; a handler added or removed
/// while the event is raised takes effect from the next raise.
/// </summary>
public static class KitEvents
{
    /// <summary>Raised by <see cref="CharacterHealth"/> once when health runs out: (hit position, force vector, attacker object).</summary>
    public static readonly KitEvent<Vector3, Vector3, GameObject?> OnDeath = new("OnDeath");

    /// <summary>Raised on every respawn, by the <see cref="Respawner"/> or by game code: no arguments.</summary>
    public static readonly KitEvent OnRespawn = new("OnRespawn");

    /// <summary>Raised on the hit body when a projectile strikes it: (damage, hit point, force vector, projectile originator, hit collider).</summary>
    public static readonly KitEvent<float, Vector3, Vector3, GameObject?, Collider?> OnProjectileImpact = new("OnProjectileImpact");

    // Each key's handlers are an array of the key's delegate type, replaced on every change and
    // never written in place, so a raise walks the array it found while registration (rare) pays
    // the copy instead of every raise (every projectile impact).
    private static readonly ConditionalWeakTable<GameObject, Dictionary<KitEventKey, Delegate[]>> Table = new();

    /// <summary>Adds a handler for the object's event; the same handler added twice runs twice. The table holds the object weakly.</summary>
    public static void Register(GameObject target, KitEvent key, Action handler) => Add(target, key, handler);

    /// <inheritdoc cref="Register(GameObject, KitEvent, Action)"/>
    public static void Register<T1, T2, T3>(GameObject target, KitEvent<T1, T2, T3> key, Action<T1, T2, T3> handler) => Add(target, key, handler);

    /// <inheritdoc cref="Register(GameObject, KitEvent, Action)"/>
    public static void Register<T1, T2, T3, T4, T5>(GameObject target, KitEvent<T1, T2, T3, T4, T5> key, Action<T1, T2, T3, T4, T5> handler) => Add(target, key, handler);

    /// <summary>Removes one registration of the handler; unknown objects, events or handlers are ignored.</summary>
    public static void Unregister(GameObject target, KitEvent key, Action handler) => Remove(target, key, handler);

    /// <inheritdoc cref="Unregister(GameObject, KitEvent, Action)"/>
    public static void Unregister<T1, T2, T3>(GameObject target, KitEvent<T1, T2, T3> key, Action<T1, T2, T3> handler) => Remove(target, key, handler);

    /// <inheritdoc cref="Unregister(GameObject, KitEvent, Action)"/>
    public static void Unregister<T1, T2, T3, T4, T5>(GameObject target, KitEvent<T1, T2, T3, T4, T5> key, Action<T1, T2, T3, T4, T5> handler) => Remove(target, key, handler);

    /// <summary>Runs the handlers registered on the object for the event; an exception stops the raise.</summary>
    public static void Raise(GameObject target, KitEvent key)
    {
        foreach (var handler in Snapshot<Action>(target, key))
        {
            handler();
        }
    }

    /// <inheritdoc cref="Raise(GameObject, KitEvent)"/>
    public static void Raise<T1, T2, T3>(GameObject target, KitEvent<T1, T2, T3> key, T1 a, T2 b, T3 c)
    {
        foreach (var handler in Snapshot<Action<T1, T2, T3>>(target, key))
        {
            handler(a, b, c);
        }
    }

    /// <inheritdoc cref="Raise(GameObject, KitEvent)"/>
    public static void Raise<T1, T2, T3, T4, T5>(GameObject target, KitEvent<T1, T2, T3, T4, T5> key, T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        foreach (var handler in Snapshot<Action<T1, T2, T3, T4, T5>>(target, key))
        {
            handler(a, b, c, d, e);
        }
    }

    /// <summary>Number of handlers registered on the object for the event.</summary>
    public static int HandlerCount(GameObject target, KitEventKey key)
        => Table.TryGetValue(target, out var byKey) && byKey.TryGetValue(key, out var list) ? list.Length : 0;

    // Only the typed overloads reach these, so the array under a key always holds the key's delegate type.
    private static void Add<TDelegate>(GameObject target, KitEventKey key, TDelegate handler)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(handler);
        var byKey = Table.GetOrCreateValue(target);
        // Typed locals: a collection expression aimed at Delegate[] would build a Delegate[].
        TDelegate[] grown = byKey.TryGetValue(key, out var list) ? [.. (TDelegate[])list, handler] : [handler];
        byKey[key] = grown;
    }

    private static void Remove<TDelegate>(GameObject target, KitEventKey key, TDelegate handler)
        where TDelegate : Delegate
    {
        if (Table.TryGetValue(target, out var byKey) && byKey.TryGetValue(key, out var found))
        {
            var list = (TDelegate[])found;
            int at = Array.IndexOf(list, handler);
            if (at >= 0)
            {
                TDelegate[] shrunk = [.. list.AsSpan(0, at), .. list.AsSpan(at + 1)];
                byKey[key] = shrunk;
            }
        }
    }

    // Handlers registered now; changes while they run make a new array, so this one stays as it is.
    private static TDelegate[] Snapshot<TDelegate>(GameObject target, KitEventKey key)
        where TDelegate : Delegate
        => Table.TryGetValue(target, out var byKey) && byKey.TryGetValue(key, out var list) ? (TDelegate[])list : [];
}
