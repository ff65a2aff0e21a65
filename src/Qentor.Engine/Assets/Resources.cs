namespace Qentor.Engine;

/// <summary>
/// The one registry of named resources: templates, materials, sprites, textures, curves, clips.
/// Settings assets refer to resources by these names. A name may be shared by resources of
/// different kinds (a sprite and a material called "Blue"); lookups are by name and kind.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, List<object>> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers a resource under a name; a resource of the same kind and name is replaced.</summary>
    public static void Register(string name, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(resource);
        if (!ByName.TryGetValue(name, out var list))
        {
            ByName[name] = list = new List<object>(1);
        }
        list.RemoveAll(r => r.GetType() == resource.GetType());
        list.Add(resource);
    }

    public static void Register(EngineObject resource) => Register(resource.Name, resource);

    /// <summary>The resource of kind T with this name, or null.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (ByName.TryGetValue(name, out var list))
        {
            foreach (var r in list)
            {
                if (r is T t && (r is not EngineObject e || !e.IsDestroyed))
                {
                    return t;
                }
            }
        }
        return null;
    }

    public static object? Load(string name, Type kind)
    {
        if (ByName.TryGetValue(name, out var list))
        {
            foreach (var r in list)
            {
                if (kind.IsInstanceOfType(r) && (r is not EngineObject e || !e.IsDestroyed))
                {
                    return r;
                }
            }
        }
        return null;
    }

    /// <summary>Every resource of kind T whose name starts with the prefix (a "folder" such as "Outline/Materials/").</summary>
    public static List<T> LoadAll<T>(string prefix = "") where T : class
    {
        var result = new List<T>();
        foreach (var (name, list) in ByName)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            foreach (var r in list)
            {
                if (r is T t)
                {
                    result.Add(t);
                }
            }
        }
        return result;
    }

    /// <summary>The registered name of a resource, or null when it is not registered.</summary>
    public static string? NameOf(object resource)
    {
        foreach (var (name, list) in ByName)
        {
            if (list.Contains(resource))
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>What is registered now, for <see cref="Restore"/>.</summary>
    public static Snapshot Keep() => new(ByName.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal));

    /// <summary>Puts the registry back as <paramref name="kept"/> found it: whatever was registered since is forgotten.</summary>
    public static void Restore(Snapshot kept)
    {
        ByName.Clear();
        foreach (var (name, list) in kept.ByName)
        {
            ByName[name] = new List<object>(list);
        }
    }

    /// <summary>The registry's names and resources at one moment.</summary>
    public sealed class Snapshot
    {
        internal Snapshot(Dictionary<string, object[]> byName) => ByName = byName;

        internal Dictionary<string, object[]> ByName { get; }
    }

    /// <summary>Forgets every resource; tests and a fresh boot call it.</summary>
    public static void Clear() => ByName.Clear();
}
