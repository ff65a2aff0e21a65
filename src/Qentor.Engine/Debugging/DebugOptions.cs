namespace Qentor.Engine;

/// <summary>
/// The debug console's options panel, without its drawing: the objects whose public writable
/// properties a tester may edit during play. Owners register a container while they live and
/// unregister it when they go; a panel lists <see cref="Containers"/> and redraws on
/// <see cref="Changed"/>. Main thread only. A runtime reset empties the list.
/// </summary>
public static class DebugOptions
{
    private static readonly RuntimeLocal<List<OptionContainer>> PerRun = new(static () => new());

    private static List<OptionContainer> Registered => PerRun.Value;

    /// <summary>Raised after a container is added or removed (not when a value is edited).</summary>
    public static event Action? Changed;

    /// <summary>The registered containers in registration order.</summary>
    public static IReadOnlyList<OptionContainer> Containers => Registered;

    /// <summary>
    /// Lists <paramref name="container"/> under <paramref name="title"/>. Registering an object that
    /// is already listed changes nothing, so an owner that activates twice does not show it twice.
    /// </summary>
    public static OptionContainer Register(object container, string title)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentException.ThrowIfNullOrEmpty(title);
        if (Find(container) is { } existing)
        {
            return existing;
        }
        var entry = new OptionContainer(container, title);
        Registered.Add(entry);
        Changed?.Invoke();
        return entry;
    }

    /// <summary>Removes the container; returns false (and raises nothing) when it was not listed.</summary>
    public static bool Unregister(object? container)
    {
        if (container is null)
        {
            return false;
        }
        int index = Registered.FindIndex(c => ReferenceEquals(c.Target, container));
        if (index < 0)
        {
            return false;
        }
        Registered.RemoveAt(index);
        Changed?.Invoke();
        return true;
    }

    public static bool IsRegistered(object container) => Find(container) is not null;

    /// <summary>The entry of a registered object, or null.</summary>
    public static OptionContainer? Find(object container)
        => Registered.Find(c => ReferenceEquals(c.Target, container));

    /// <summary>Removes every container.</summary>
    public static void Clear()
    {
        if (Registered.Count == 0)
        {
            return;
        }
        Registered.Clear();
        Changed?.Invoke();
    }
}
