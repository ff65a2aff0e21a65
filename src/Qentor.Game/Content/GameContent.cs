using Qentor.Data;
using Qentor.Game.LevelFiles;
using Qentor.Game.Models;

namespace Qentor.Game.Content;

/// <summary>
/// Registers everything the settings name before the first scene loads: layers, materials,
/// sprites, templates, the levels read from assets/levels, and the scenes. A level file with a
/// mistake stops the start with a <see cref="LevelFileException"/>, a broken weapon list with an
/// <see cref="AssetException"/>.
/// </summary>
public static class GameContent
{
    public const string LevelsFolder = "levels";

    /// <summary>Template name prefix of the levels; the rest is the level file's name.</summary>
    public const string LevelTemplatePrefix = "Level_";

    /// <summary>Safe to call more than once; registers only what is missing.</summary>
    public static void Bootstrap()
    {
        RegisterContent();
        if (Resources.LoadAll<Prefab>(LevelTemplatePrefix).Count > 0)
        {
            return;
        }
        foreach (var (name, file) in LoadLevels(Path.Combine(SettingsAssets.Directory, LevelsFolder), GameSettings.Instance.botNames.Count))
        {
            Resources.Register(LevelBuilder.CreateTemplate(file, name));
            TeamSizes[name] = (file.Spawns.Count(s => s.Team == TeamType.Blue), file.Spawns.Count(s => s.Team == TeamType.Red));
        }
    }

    // One fighter spawns per spawn zone, so a level's zones per team are its team sizes; kept by template name.
    private static readonly Dictionary<string, (int Blue, int Red)> TeamSizes = new(StringComparer.Ordinal);

    /// <summary>The team sizes of a loaded level template (Blue, Red), or null for a name no level file gave.</summary>
    public static (int Blue, int Red)? TeamSizesOf(string template) => TeamSizes.TryGetValue(template, out var sizes) ? sizes : null;

    /// <summary>
    /// Set once the whole content check has found this content sound: the weapon list and the
    /// levels' placement are part of that check, so the start need not check them again.
    /// </summary>
    public static bool CheckedSound { get; set; }

    /// <summary>Everything but the levels: layers, scenes, materials, sprites, templates. Safe to call more than once.</summary>
    public static void RegisterContent()
    {
        ContentLayers.Name();
        GameScenes.Register();
        Sound.GameSoundCues.Install();
        if (Resources.Load<Prefab>(CharacterTemplates.BotName) is not null)
        {
            return;
        }
        var settings = GameSettings.Instance;
        ContentMaterials.Register();
        OutlineMaterials.Register();
        ContentSprites.Register(settings.flags);
        CharacterTemplates.Register();
        DummyTemplates.Register();
        WeaponTemplates.Register();
        Resources.Register(ProjectileTemplate.Prefab);
        if (!CheckedSound)
        {
            WeaponListCheck.Check(settings);
        }
    }

    /// <summary>Every level file of the folder in name order, checked; the template name is "Level_" + the file name.</summary>
    public static List<(string Name, LevelFile File)> LoadLevels(string folder, int botNames)
    {
        if (!Directory.Exists(folder))
        {
            throw new LevelFileException(folder, "the level folder is missing");
        }
        var result = new List<(string, LevelFile)>();
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string shown = Path.GetFileName(path);
            string json;
            try
            {
                json = DataFile.ReadText(path, shown);
            }
            catch (AssetException e)
            {
                throw new LevelFileException(shown, e.JsonPath is null ? e.Problem : e.JsonPath + ": " + e.Problem, e);
            }
            // The content check read each level's placement already; a start after it need not bake every level's navigation again to check it.
            var file = LevelFile.Parse(json, shown, botNames, placement: !CheckedSound);
            result.Add((LevelTemplatePrefix + Path.GetFileNameWithoutExtension(path), file));
        }
        return result;
    }
}
