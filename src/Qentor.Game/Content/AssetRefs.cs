using Qentor.Engine;

namespace Qentor.Game.Content;

/// <summary>
/// Resolves the resource names that settings assets hold. Names are resolved when used, not when
/// the asset loads, so an asset can be read before every template and material is registered.
/// </summary>
internal static class AssetRefs
{
    /// <summary>Null for an empty name; a name with no registered resource of kind T is an <see cref="AssetException"/> naming asset and field.</summary>
    public static T? Resolve<T>(string? name, string asset, string field) where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        return Resources.Load<T>(name)
            ?? throw new AssetException(asset + ".json", "$." + field, $"no {(typeof(T) == typeof(object) ? "resource" : typeof(T).Name + " resource")} named '{name}' is registered.");
    }
}
