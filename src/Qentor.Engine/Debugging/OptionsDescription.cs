using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Qentor.Engine;

/// <summary>
/// The editable surface of a type for the options panel: every public instance property with a
/// public getter and a public setter, in declaration order (base types first). Bookkeeping
/// properties of the engine's own object bases (an object's name and the like) are left out,
/// so a settings asset or component shows only what its own class declares.
/// Built once per type and shared.
/// </summary>
public sealed class OptionsDescription
{
    private static readonly ConcurrentDictionary<Type, OptionsDescription> Cache = new();

    private OptionsDescription(Type type)
    {
        Type = type;
        Properties = Collect(type).Select(p => new OptionProperty(p)).ToArray();
    }

    public Type Type { get; }

    /// <summary>The editable properties in declaration order.</summary>
    public IReadOnlyList<OptionProperty> Properties { get; }

    /// <summary>The description of <paramref name="type"/>; the same instance on every call.</summary>
    public static OptionsDescription For(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Cache.GetOrAdd(type, t => new OptionsDescription(t));
    }

    /// <summary>The property with this code name, or null.</summary>
    public OptionProperty? Find(string name)
    {
        foreach (var p in Properties)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = SettingsAssets.KeptWhole)]
    private static IEnumerable<PropertyInfo> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<PropertyInfo>();
        // Walk from the most derived type so an override or a hiding property wins over the base's.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var t = chain[i];
            if (IsEngineBase(t))
            {
                continue;
            }
            var declared = t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true)
                .OrderBy(p => p.MetadataToken);
            var level = new List<PropertyInfo>();
            foreach (var p in declared)
            {
                if (seen.Add(p.Name))
                {
                    level.Add(p);
                }
            }
            result.InsertRange(0, level);
        }
        return result;
    }

    private static bool IsEngineBase(Type t)
        => t.Assembly == typeof(EngineObject).Assembly && typeof(EngineObject).IsAssignableFrom(t);
}
