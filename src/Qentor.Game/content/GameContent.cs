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

    /// <summary>Safe to call more than once; registers only what is missing.</summary>
    public static void Bootstrap()
    {
        ContentLayers.Name();
        GameScenes.Register();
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
        WeaponListCheck.Check(settings);
        foreach (var (name, file) in LoadLevels(Path.Combine(SettingsAssets.Directory, LevelsFolder), settings.botNames.Count))
        {
            Resources.Register(LevelBuilder.CreateTemplate(file, name));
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
            var file = LevelFile.Parse(File.ReadAllText(path), Path.GetFileName(path), botNames);
            result.Add(("Level_" + Path.GetFileNameWithoutExtension(path), file));
        }
        return result;
    }
}
