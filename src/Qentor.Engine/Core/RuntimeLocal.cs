namespace Qentor.Engine;

/// <summary>
/// A value that belongs to one run of the runtime, as a thread-local belongs to one thread: the
/// first read in a run makes it with the factory, and <see cref="Runtime.Reset"/> starts the next
/// run without it, so per-run lists and counters need no clean-up of their own. Declare one as a
/// static field beside the code that uses it. Main thread only.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly int slot;
    private readonly Func<T> create;

    public RuntimeLocal(Func<T> create)
    {
        this.create = create ?? throw new ArgumentNullException(nameof(create));
        slot = RuntimeLocalSlots.Next();
    }

    /// <summary>This run's value.</summary>
    public T Value => Runtime.State.Local(slot, create);
}

internal static class RuntimeLocalSlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}
