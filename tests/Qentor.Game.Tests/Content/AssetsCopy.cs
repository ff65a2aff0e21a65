using System.Reflection;
using Qentor.Engine;
using Qentor.Game.Models;

namespace Qentor.Game.Tests.Content;

/// <summary>
/// A copy of the shipped assets that the game reads instead of the shipped ones while it lives.
/// Settings assets load once per process on first use, so whatever the game happens to load while
/// the copy is current (a settings singleton, a named preset, the templates built from them) would
/// otherwise stay for every later test in the process, edits and all; disposing puts the process
/// back as it was before the copy.
/// </summary>
public sealed class AssetsCopy : IDisposable
{
    private static readonly FieldInfo PresetsField = typeof(PresetLibrary).GetField("Loaded", BindingFlags.Static | BindingFlags.NonPublic)!;

    private readonly string shipped = SettingsAssets.Directory;
    private readonly DirectoryInfo copy = Directory.CreateTempSubdirectory("qentor-content-");
    private readonly List<(FieldInfo Field, object? Instance)> singletons;
    private readonly Dictionary<(Type, string), ScriptableObject> presets;
    private readonly bool contentRegistered = Resources.Load<Prefab>(CharacterTemplates.BotName) is not null;

    public AssetsCopy()
    {
        singletons = SingletonFields().Select(f => (f, f.GetValue(null))).ToList();
        presets = new Dictionary<(Type, string), ScriptableObject>(Presets);
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy.FullName, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        SettingsAssets.Directory = copy.FullName;
    }

    public string PathOf(string file) => Path.Combine(copy.FullName, file);

    private bool reloaded;

    /// <summary>Drops every loaded settings asset, preset and template, so that the game's next start reads them from the copy.</summary>
    public void LoadIntoTheGame()
    {
        foreach (var (field, _) in singletons)
        {
            field.SetValue(null, null);
        }
        Presets.Clear();
        Resources.Clear();
        reloaded = true;
    }

    public void Dispose()
    {
        SettingsAssets.Directory = shipped;
        foreach (var (field, instance) in singletons)
        {
            field.SetValue(null, instance);
        }
        Presets.Clear();
        foreach (var (key, preset) in presets)
        {
            Presets[key] = preset;
        }
        // Templates registered now were built from the copy's settings; the next start builds them again.
        if ((reloaded || !contentRegistered) && Resources.Load<Prefab>(CharacterTemplates.BotName) is not null)
        {
            Resources.Clear();
        }
        copy.Delete(recursive: true);
    }

    private static Dictionary<(Type, string), ScriptableObject> Presets => (Dictionary<(Type, string), ScriptableObject>)PresetsField.GetValue(null)!;

    // The loaded instance of every settings singleton of the game.
    private static IEnumerable<FieldInfo> SingletonFields()
        => typeof(GameSettings).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Qentor.Common.ScriptableSingleton<>))
            .Select(t => t.BaseType!.GetField("instance", BindingFlags.Static | BindingFlags.NonPublic)!);
}
