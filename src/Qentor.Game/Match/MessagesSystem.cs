using Qentor.Engine;

namespace Qentor.Common;

/// <summary>
/// The process-wide typed message bus. Handlers registered for a message type are called
/// synchronously, in registration order, inside <see cref="Send"/>, for messages of exactly that
/// run-time type (base types are never consulted). Main thread only.
/// </summary>
public static class MessagesSystem
{
    /// <summary>A typed handler; its identity is the (receiver, method) pair it binds.</summary>
    public delegate void EventDelegate<in T>(object? sender, T message) where T : MessageBase;

    /// <summary>The untyped wrapper kept in the per-type lists.</summary>
    public delegate void EventDelegate(object? sender, MessageBase message);

    // Delegate equality is (target, method, delegate type), so a handler built anew from the same
    // receiver and method finds the entry an earlier one registered.
    private static readonly Dictionary<Delegate, EventDelegate> lookup = new();
    // Each type's wrappers are an array replaced on every change, never changed in place: a send
    // takes the current array as its snapshot without copying, and registration (rare) pays instead.
    private static readonly Dictionary<Type, EventDelegate[]> delegatesDict = new();

    /// <summary>When true every send is written to the log as "- Send: " and the message's type name.</summary>
    public static bool DebugMessages { get; set; }

    /// <summary>Registers <paramref name="d"/> for messages of type T; a handler already registered is left as it is.</summary>
    public static void AddListener<T>(EventDelegate<T> d) where T : MessageBase
    {
        ArgumentNullException.ThrowIfNull(d);
        if (lookup.ContainsKey(d))
        {
            return;
        }
        EventDelegate wrapper = (sender, message) => d(sender, (T)message);
        lookup[d] = wrapper;
        delegatesDict[typeof(T)] = delegatesDict.TryGetValue(typeof(T), out var list) ? [.. list, wrapper] : [wrapper];
    }

    /// <summary>Unregisters <paramref name="d"/>; the other handlers keep their order. Unknown handlers are ignored.</summary>
    public static void RemoveListener<T>(EventDelegate<T> d) where T : MessageBase
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!lookup.Remove(d, out var wrapper))
        {
            return;
        }
        if (delegatesDict.TryGetValue(typeof(T), out var list))
        {
            int index = Array.IndexOf(list, wrapper);
            if (list.Length == 1 && index == 0)
            {
                delegatesDict.Remove(typeof(T));
            }
            else if (index >= 0)
            {
                delegatesDict[typeof(T)] = [.. list[..index], .. list[(index + 1)..]];
            }
        }
    }

    /// <summary>True when <paramref name="d"/> is registered, for whatever message type.</summary>
    public static bool HasListener<T>(EventDelegate<T> d) where T : MessageBase => lookup.ContainsKey(d);

    /// <summary>Forgets every handler.</summary>
    public static void RemoveAllListeners()
    {
        lookup.Clear();
        delegatesDict.Clear();
    }

    /// <summary>Number of registered handlers over every message type; leak checks compare it between scenes.</summary>
    internal static int ListenerCount => lookup.Count;

    /// <summary>True while at least one handler is registered for exactly this message type.</summary>
    internal static bool HasEntry(Type messageType) => delegatesDict.ContainsKey(messageType);

    /// <summary>
    /// Delivers <paramref name="msg"/> to the handlers of its exact run-time type. The handler list
    /// is fixed when the send begins: handlers added during the send receive only later messages, handlers
    /// removed during it still receive this one. A handler's exception is logged and the next
    /// handler runs. A send from inside a handler completes before the outer send goes on.
    /// </summary>
    public static void Send(object? sender, MessageBase msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (DebugMessages)
        {
            Log.Info("- Send: " + msg);
        }
        if (!delegatesDict.TryGetValue(msg.GetType(), out var snapshot))
        {
            return;
        }
        foreach (var wrapper in snapshot)
        {
            try
            {
                wrapper(sender, msg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
