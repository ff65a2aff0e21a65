using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Qentor.Common;
using Qentor.Data;
using Qentor.Game.Characters.Ai;
using Qentor.Game.LevelFiles;
using Qentor.Game.Models;
using Qentor.Game.Runs;

namespace Qentor.Game.Content;

/// <summary>One mistake in the game's content: the file, the place in it (a JSON path or field) and what is wrong.</summary>
public sealed record ContentProblem(string File, string? Where, string Text)
{
    // A name with a control character in it is itself a mistake; its line must not drive the terminal it is printed on.
    public override string ToString() => PlainText.Shown(string.IsNullOrEmpty(Where) ? $"{File}: {Text}" : $"{File}: {Where}: {Text}");

    internal static ContentProblem From(AssetException e) => new(e.File, e.JsonPath, e.Problem);

    internal static ContentProblem From(AssetWarning w) => new(w.File, w.JsonPath, w.Text);
}

/// <summary>
/// What the check found: mistakes, which stop every verb before its first frame, and warnings,
/// values that load and play as they stand but are probably not meant.
/// </summary>
public sealed record ContentReport(List<ContentProblem> Errors, List<ContentProblem> Warnings, int Assets, int Levels);

/// <summary>
/// The one check of all content that runs before the first frame of every verb: every settings
/// asset, every level file and every entry of the level catalogue, and the references of the
/// settings to templates, materials and sprites. It reports every mistake it finds rather than
/// stopping at the first, so a designer fixes a file in one pass. A mistake is what cannot load or
/// play at all; a warning is a value the game plays as written that is probably not meant.
/// </summary>
public static class ContentCheck
{
    // Loaded on first use by the game; a missing one would stop a match midway.
    private static readonly Type[] Required =
    [
        typeof(GameSettings), typeof(Levels), typeof(UAPreset), typeof(AiSettings), typeof(BulletPreset), typeof(HealthParticlesParams),
        typeof(CrosshairPreset), typeof(AutoAimSettings), typeof(CameraPreset),
    ];

    /// <summary>Every mistake in the content under <see cref="SettingsAssets.Directory"/>; empty when it can all be used.</summary>
    public static List<ContentProblem> Run() => Check().Errors;

    /// <summary>Mistakes and warnings of the content under <see cref="SettingsAssets.Directory"/>, with the settings assets and level files looked at.</summary>
    public static ContentReport Check()
    {
        // What the check registers (templates built from the settings, the weapons it builds to try
        // them) would make the start after it skip that work, and so take other particle seeds than
        // a start that trusted a kept verdict: the process is left as the check found it.
        var registered = Resources.Keep();
        try
        {
            return CheckContent();
        }
        finally
        {
            Resources.Restore(registered);
        }
    }

    private static ContentReport CheckContent()
    {
        var problems = new List<ContentProblem>();
        var warnings = new List<ContentProblem>();
        var loaded = CheckAssets(problems, warnings);
        var settings = loaded.GetValueOrDefault(nameof(GameSettings)) as GameSettings;
        var levelFiles = CheckLevelFiles(settings, problems, warnings);
        if (loaded.GetValueOrDefault(nameof(Levels)) is Levels catalogue)
        {
            CheckCatalogue(catalogue, levelFiles, problems);
        }
        // References are resolved against the registered content, which is built from sound settings only.
        if (problems.Count == 0 && settings is not null)
        {
            CheckReferences(settings, loaded.Values, problems);
        }
        return new ContentReport(problems, warnings, loaded.Count, levelFiles.Count);
    }

    private static Dictionary<string, ScriptableObject> CheckAssets(List<ContentProblem> problems, List<ContentProblem> warnings)
    {
        var names = new SortedSet<string>(Required.Select(t => t.Name), StringComparer.Ordinal)
        {
            CharacterTemplates.BotWeaponPreset,
        };
        names.UnionWith(BotDifficulty.ExtraAssets);
        foreach (var type in new[] { WeaponType.Pistol, WeaponType.Assault, WeaponType.Shotgun, WeaponType.Sniper })
        {
            names.Add(WeaponTemplates.PresetName(type));
        }
        if (Directory.Exists(SettingsAssets.Directory))
        {
            foreach (var path in Directory.GetFiles(SettingsAssets.Directory, "*.json"))
            {
                string name = Path.GetFileNameWithoutExtension(path);
                if (TypeOf(name) is not null)
                {
                    names.Add(name);
                }
            }
        }
        var loaded = new Dictionary<string, ScriptableObject>(StringComparer.Ordinal);
        var found = new List<AssetException>();
        var odd = new List<AssetWarning>();
        foreach (var name in names)
        {
            if (TypeOf(name) is not { } type)
            {
                continue;
            }
            int before = found.Count;
            if (SettingsAssets.TryLoad(type, name, found, odd) is { } asset)
            {
                loaded[name] = asset;
            }
            else if (found.Count > before && SettingsAssets.Exists(name) && ShapeMistakesOfFile(SettingsAssets.PathOf(name), ContentSchemas.SchemaFileOf(type)) is { } shape)
            {
                var told = found.Skip(before).ToList();
                found.AddRange(shape.Where(s => !told.Any(t => Names(t.JsonPath ?? "", PathOf(s.Where!)))).Select(s => new AssetException(s.File, s.Where, s.Text)));
            }
        }
        problems.AddRange(found.Select(ContentProblem.From));
        warnings.AddRange(odd.Select(ContentProblem.From));
        return loaded;
    }

    /// <summary>The settings asset type stored under a name: the name itself, or the part before '_' for families such as WeaponPreset_Sniper.</summary>
    public static Type? AssetTypeOf(string name) => TypeOf(name);

    private static Type? TypeOf(string name)
    {
        string typeName = name.Split('_')[0];
        return AssetTypes.GetValueOrDefault(typeName);
    }

    private static readonly IReadOnlyDictionary<string, Type> AssetTypes = SettingsJson.Types;

    private static HashSet<string> CheckLevelFiles(GameSettings? settings, List<ContentProblem> problems, List<ContentProblem> warnings)
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        string folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        if (!Directory.Exists(folder))
        {
            problems.Add(new ContentProblem(GameContent.LevelsFolder + "/", null, $"the level folder is missing (looked for {folder})."));
            return files;
        }
        // Without sound game settings the bot-name count is unknown; it is not held against the levels then.
        int botNames = settings?.botNames.Count ?? int.MaxValue;
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string shown = GameContent.LevelsFolder + "/" + Path.GetFileName(path);
            files.Add(Path.GetFileNameWithoutExtension(path));
            try
            {
                var found = new List<string>();
                var odd = new List<(string Path, string Text)>();
                string text = DataFile.ReadText(path, shown);
                LevelFile.TryParse(text, botNames, found, odd);
                problems.AddRange(found.Select(p => new ContentProblem(shown, null, p)));
                if (found.Count > 0 && ShapeMistakes(text, ContentSchemas.LevelSchemaFile, shown) is { } shape)
                {
                    problems.AddRange(shape.Where(s => !found.Any(f => Names(f, PathOf(s.Where!)))));
                }
                // A level with mistakes loads nowhere; its oddities wait until it can.
                if (found.Count == 0)
                {
                    warnings.AddRange(odd.Select(w => new ContentProblem(shown, w.Path, w.Text)));
                }
            }
            catch (AssetException e)
            {
                problems.Add(ContentProblem.From(e));
            }
        }
        return files;
    }

    private static string PathOf(string where) => where.Split(" (line ")[0];

    // Whether a loader's problem (or its JSON path, "$.a.b (line 3)") is about the place at path.
    private static bool Names(string told, string path)
        => told == path || told.StartsWith(path + " ", StringComparison.Ordinal) || told.StartsWith(path + ":", StringComparison.Ordinal);

    /// <summary>
    /// Every place where a file breaks its shipped schema (a wrong kind of value, an unknown field, a
    /// name outside its list). The loader stops reading at the first of them, so once it has refused
    /// a file these name the rest, and the designer fixes it in one pass. Without the schema, or with
    /// text that is not JSON at all, the loader speaks alone.
    /// </summary>
    private static List<ContentProblem>? ShapeMistakes(string text, string schemaFile, string shown)
    {
        if (Schema(schemaFile) is not { } schema)
        {
            return null;
        }
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var problems = JsonSchemaCheck.Check(schema, document.RootElement);
            var lines = problems.Count > 0 ? JsonSchemaCheck.Lines(text) : [];
            // Written as the loader writes its own, "$.a.b (line 3)"; an unknown field's line is its value's.
            return problems.Select(p => new ContentProblem(shown, lines.TryGetValue(p.Path, out int line) ? $"{p.Path} (line {line})" : p.Path, p.Text)).ToList();
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static List<ContentProblem>? ShapeMistakesOfFile(string path, string schemaFile)
    {
        string shown = Path.GetFileName(path);
        try
        {
            return ShapeMistakes(DataFile.ReadText(path, shown), schemaFile, shown);
        }
        catch (AssetException)
        {
            // The loader refuses the file again and says why.
            return null;
        }
    }

    private static System.Text.Json.Nodes.JsonNode? Schema(string file)
    {
        string path = Path.Combine(SettingsAssets.Directory, ContentSchemas.Folder, file);
        try
        {
            return File.Exists(path) ? System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static void CheckCatalogue(Levels catalogue, HashSet<string> levelFiles, List<ContentProblem> problems)
    {
        for (int i = 0; i < catalogue.levelsPrefabs.Count; i++)
        {
            string entry = catalogue.levelsPrefabs[i];
            string where = $"$.levelsPrefabs[{i}]";
            if (string.IsNullOrEmpty(entry) || !entry.StartsWith(GameContent.LevelTemplatePrefix, StringComparison.Ordinal))
            {
                problems.Add(new ContentProblem(nameof(Levels) + ".json", where, $"'{entry}' is not a level name: a level is named \"{GameContent.LevelTemplatePrefix}\" followed by its file's name."));
                continue;
            }
            string file = entry[GameContent.LevelTemplatePrefix.Length..];
            if (!levelFiles.Contains(file))
            {
                problems.Add(new ContentProblem(nameof(Levels) + ".json", where, $"'{entry}' names no level: there is no file {GameContent.LevelsFolder}/{file}.json."));
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = SettingsAssets.KeptWhole)]
    private static void CheckReferences(GameSettings settings, IEnumerable<ScriptableObject> assets, List<ContentProblem> problems)
    {
        try
        {
            GameContent.RegisterContent();
            Qentor.Ui.HudBuilder.RegisterTemplates();
        }
        catch (AssetException e)
        {
            problems.Add(ContentProblem.From(e));
            return;
        }
        problems.AddRange(WeaponListCheck.Find(settings).Select(ContentProblem.From));
        foreach (var name in settings.flags)
        {
            if (settings.GetFlagSprite(name) is null)
            {
                problems.Add(new ContentProblem(nameof(GameSettings) + ".json", "$.flags", $"no flag sprite named '{name}'."));
            }
        }
        // The catalogue's names are checked against the level files; its templates exist only once the levels are built.
        foreach (var asset in assets.Where(a => a is not Levels))
        {
            foreach (var property in asset.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (property.GetIndexParameters().Length == 0 && IsReference(property.PropertyType))
                {
                    Resolve(asset, property, problems);
                }
            }
        }
        // The material getters take the team: each team's material is a reference of its own.
        foreach (var team in new[] { TeamType.Red, TeamType.Blue })
        {
            Try(() => settings.GetTeamMaterial(team), problems);
            Try(() => settings.GetTeamArmorMaterial(team), problems);
            Try(() => settings.GetChekpoinMaterial(team), problems);
        }
    }

    private static bool IsReference(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) && !typeof(ScriptableObject).IsAssignableFrom(t)
           || t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) && t.GetGenericArguments() is [var e] && typeof(EngineObject).IsAssignableFrom(e) && !typeof(ScriptableObject).IsAssignableFrom(e);

    private static void Resolve(ScriptableObject asset, PropertyInfo property, List<ContentProblem> problems)
        => Try(() => property.GetValue(asset), problems);

    private static void Try(Func<object?> read, List<ContentProblem> problems)
    {
        try
        {
            var value = read();
            if (value is IEnumerable list and not string)
            {
                foreach (var _ in list)
                {
                }
            }
        }
        catch (Exception e) when (Unwrap(e) is AssetException asset)
        {
            var problem = ContentProblem.From(asset);
            if (!problems.Contains(problem))
            {
                problems.Add(problem);
            }
        }
    }

    private static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? Unwrap(inner) : e;
}
