using System.Runtime.CompilerServices;

namespace Qentor.Kit;

/// <summary>
/// The kit's event bus: handlers registered per scene object under an event name. Raising runs
/// the handlers registered at that moment, in registration order; a handler added or removed
/// while the event is raised takes effect from the next raise.
/// </summary>
public static class KitEvents
{
    /// <summary>Raised by <see cref="CharacterHealth"/> once when health runs out: (hit position, force vector, attacker object).</summary>
    public const string OnDeath = "OnDeath";

    /// <summary>Raised on every respawn, by the <see cref="Respawner"/> or by game code: no arguments.</summary>
    public const string OnRespawn = "OnRespawn";

    /// <summary>Raised on the hit body when a projectile strikes it: (damage, hit point, force vector, projectile originator, hit collider).</summary>
    public const string OnProjectileImpact = "OnProjectileImpact";

    // Each name's handlers are an array replaced on every change and never written in place, so a
    // raise walks the array it found while registration (rare) pays the copy instead of every
    // raise (every projectile impact).
    private static readonly ConditionalWeakTable<GameObject, Dictionary<string, Delegate[]>> Table = new();

    /// <summary>Adds a handler for the object's event; the same handler added twice runs twice. The table holds the object weakly.</summary>
    public static void Register(GameObject target, string eventName, Action handler) => Add(target, eventName, handler);

    /// <inheritdoc cref="Register(GameObject, string, Action)"/>
    public static void Register<T1, T2, T3>(GameObject target, string eventName, Action<T1, T2, T3> handler) => Add(target, eventName, handler);

    /// <inheritdoc cref="Register(GameObject, string, Action)"/>
    public static void Register<T1, T2, T3, T4, T5>(GameObject target, string eventName, Action<T1, T2, T3, T4, T5> handler) => Add(target, eventName, handler);

    /// <summary>Removes one registration of the handler; unknown objects, names or handlers are ignored.</summary>
    public static void Unregister(GameObject target, string eventName, Delegate handler)
    {
        if (Table.TryGetValue(target, out var byName) && byName.TryGetValue(eventName, out var list))
        {
            int at = Array.IndexOf(list, handler);
            if (at >= 0)
            {
                byName[eventName] = [.. list.AsSpan(0, at), .. list.AsSpan(at + 1)];
            }
        }
    }

    /// <summary>
    /// Runs the handlers registered on the object under the name. A handler registered with other
    /// argument types than the raise fails with an invalid cast; an exception stops the raise.
    /// </summary>
    public static void Raise(GameObject target, string eventName)
    {
        foreach (var d in Snapshot(target, eventName))
        {
            ((Action)d)();
        }
    }

    /// <inheritdoc cref="Raise(GameObject, string)"/>
    public static void Raise<T1, T2, T3>(GameObject target, string eventName, T1 a, T2 b, T3 c)
    {
        foreach (var d in Snapshot(target, eventName))
        {
            ((Action<T1, T2, T3>)d)(a, b, c);
        }
    }

    /// <inheritdoc cref="Raise(GameObject, string)"/>
    public static void Raise<T1, T2, T3, T4, T5>(GameObject target, string eventName, T1 a, T2 b, T3 c, T4 d4, T5 e)
    {
        foreach (var d in Snapshot(target, eventName))
        {
            ((Action<T1, T2, T3, T4, T5>)d)(a, b, c, d4, e);
        }
    }

    /// <summary>Number of handlers registered on the object under the name.</summary>
    public static int HandlerCount(GameObject target, string eventName)
        => Table.TryGetValue(target, out var byName) && byName.TryGetValue(eventName, out var list) ? list.Length : 0;

    private static void Add(GameObject target, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(handler);
        var byName = Table.GetOrCreateValue(target);
        byName[eventName] = byName.TryGetValue(eventName, out var list) ? [.. list, handler] : [handler];
    }

    // Handlers registered now; changes while they run make a new array, so this one stays as it is.
    private static Delegate[] Snapshot(GameObject target, string eventName)
        => Table.TryGetValue(target, out var byName) && byName.TryGetValue(eventName, out var list) ? list : Array.Empty<Delegate>();
}
