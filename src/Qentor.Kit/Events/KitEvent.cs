namespace Qentor.Kit;

/// <summary>
/// One kit event: a key object whose type arguments are the arguments the event is raised with,
/// so registering a handler of another shape, or raising with other arguments, does not compile.
/// Keys compare by identity; the name is for reading and logs.
/// </summary>
public abstract class KitEventKey
{
    private protected KitEventKey(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>An event raised with no arguments.</summary>
public sealed class KitEvent(string name) : KitEventKey(name);

/// <summary>An event raised with three arguments.</summary>
public sealed class KitEvent<T1, T2, T3>(string name) : KitEventKey(name);

/// <summary>An event raised with five arguments.</summary>
public sealed class KitEvent<T1, T2, T3, T4, T5>(string name) : KitEventKey(name);
