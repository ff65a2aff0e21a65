using Qentor.Engine;

namespace Qentor;

/// <summary>
/// Named tuning assets that are not singletons (one weapon preset per weapon, the crosshair,
/// auto-aim and camera presets): each name is read from its file once per process and the same
/// instance is handed to every template that asks, so an edit in the options panel reaches
/// every holder and survives respawns and scene loads.
/// </summary>
public static class PresetLibrary
{
    private static readonly Dictionary<(Type, string), ScriptableObject> Loaded = new();

    /// <summary>The asset stored under <paramref name="name"/>; throws <see cref="AssetException"/> when it is missing or invalid.</summary>
    public static T Get<T>(string name) where T : ScriptableObject
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Loaded.TryGetValue((typeof(T), name), out var known) && known)
        {
            return (T)known;
        }
        var asset = SettingsAssets.Load<T>(name);
        Loaded[(typeof(T), name)] = asset;
        return asset;
    }

    /// <summary>Forgets every loaded preset so the next request reads its file again (tools and tests).</summary>
    internal static void Forget() => Loaded.Clear();
}
