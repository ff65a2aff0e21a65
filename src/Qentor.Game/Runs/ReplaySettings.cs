using System.Globalization;
using System.Reflection;
using DevMenu;
using Qentor.Ui;

namespace Qentor.Game.Runs;

/// <summary>
/// The settings a match plays by, as a replay header keeps them: every switch and colour of the
/// creative preset, the player's look settings, the look options the game read (and whether they
/// followed those settings, as in the window), and whether the how-to-play card shows. A replay puts
/// them back for its run and restores the player's own afterwards, so watching changes nothing.
/// </summary>
public static class ReplaySettings
{
    private const string PresetPrefix = "preset.";
    private const string Sensitivity = "user.lookSensitivity";
    private const string InvertY = "user.invertY";
    private const string FieldOfView = "user.fieldOfView";
    private const string Hint = "hint.show";
    private const string GameDefault = "default";
    private const string LookSensitivity = "look.sensitivity";
    private const string LookInvertY = "look.invertY";
    private const string LookFieldOfView = "look.fieldOfView";
    private const string LookFollowsSettings = "look.followsSettings";
    // The field of view of a look without one of its own: the game's camera setting decides.
    private const string GameFieldOfView = "game";
    private const string BotsDifficulty = "bots.difficulty";
    private const string CameraPrefix = "camera.";

    // The number settings a header may bring, each within the settings screen's range (unset: the word for "none chosen").
    private static readonly (string Key, float Min, float Max, string? Unset)[] Ranges =
    [
        (Sensitivity, UserSettings.MinSensitivity, UserSettings.MaxSensitivity, null),
        (FieldOfView, UserSettings.MinFieldOfView, UserSettings.MaxFieldOfView, GameDefault),
        (LookSensitivity, UserSettings.MinSensitivity, UserSettings.MaxSensitivity, null),
        (LookFieldOfView, UserSettings.MinFieldOfView, UserSettings.MaxFieldOfView, GameFieldOfView),
    ];

    // The other settings a header may bring, each of which must read as its kind.
    private static readonly (string Key, Type Kind)[] Kinds =
    [
        (InvertY, typeof(bool)),
        (Hint, typeof(bool)),
        (LookInvertY, typeof(bool)),
        (LookFollowsSettings, typeof(bool)),
        (BotsDifficulty, typeof(Difficulty)),
    ];

    /// <summary>Most camera presets a replay may bring: far more than anyone stores by hand.</summary>
    public const int MaxCameraPresets = 100;

    // Longest camera alias: what the camera page can show.
    private const int MaxAliasLength = 64;

    private static readonly PropertyInfo[] PresetProperties = typeof(UAPreset)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.CanWrite && (p.PropertyType == typeof(bool) || p.PropertyType == typeof(int) || p.PropertyType == typeof(float) || p.PropertyType.IsEnum || p.PropertyType == typeof(Color)))
        .OrderBy(p => p.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The settings in force now.</summary>
    public static Dictionary<string, string> Capture()
    {
        var values = new Dictionary<string, string>();
        var preset = UAPreset.Instance;
        foreach (var p in PresetProperties)
        {
            values[PresetPrefix + p.Name] = Format(p.GetValue(preset)!);
        }
        values[Sensitivity] = Format(UserSettings.LookSensitivity);
        values[InvertY] = Format(UserSettings.InvertY);
        values[FieldOfView] = UserSettings.FieldOfView is { } fov ? Format(fov) : GameDefault;
        values[Hint] = Format(HowToPlayHint.ShouldShow);
        values[LookSensitivity] = Format(PlayerLookOptions.Sensitivity);
        values[LookInvertY] = Format(PlayerLookOptions.InvertY);
        values[LookFieldOfView] = PlayerLookOptions.FieldOfView is { } lookFov ? Format(lookFov) : GameFieldOfView;
        values[LookFollowsSettings] = Format(PlayerLookOptions.FollowsUserSettings);
        values[BotsDifficulty] = BotDifficulty.Chosen.ToString();
        var cameras = StaticCameraPresetsStorage.Instance.CameraPresets;
        for (int i = 0; i < cameras.Count; i++)
        {
            values[CameraPrefix + i.ToString(CultureInfo.InvariantCulture)] = FormatCamera(cameras[i]);
        }
        return values;
    }

    /// <summary>
    /// The header's settings, with the look of a file recorded before the look options were kept: a
    /// match played in the window (no autopilot) followed the player's settings, a headless one did not.
    /// </summary>
    public static IReadOnlyDictionary<string, string> WithLookOfOlderFiles(ReplayHeader header)
    {
        if (header.Settings.ContainsKey(LookFollowsSettings) || header.Autopilot)
        {
            return header.Settings;
        }
        return new Dictionary<string, string>(header.Settings) { [LookFollowsSettings] = Format(true) };
    }

    /// <summary>
    /// Checks a replay header before anything of it is applied: its level is one of the catalogue,
    /// its settings read and lie in the ranges the settings screen allows, its enums name values this
    /// build has, and it brings no more camera presets than <see cref="MaxCameraPresets"/>. A
    /// <see cref="ReplayFileException"/> names <paramref name="source"/> and the value otherwise.
    /// </summary>
    public static void Check(ReplayHeader header, string source)
    {
        CheckLevel(header.Level, "level", source);
        Check(header.Settings, source);
    }

    /// <summary>Checks recorded settings as <see cref="Check(ReplayHeader, string)"/> does, applying nothing.</summary>
    public static void Check(IReadOnlyDictionary<string, string> values, string source)
    {
        foreach (var p in PresetProperties)
        {
            if (values.TryGetValue(PresetPrefix + p.Name, out var text))
            {
                object value = Parse(p.PropertyType, text, PresetPrefix + p.Name, source);
                if (p.Name == nameof(UAPreset.SelectedLevel))
                {
                    CheckLevel((int)value, PresetPrefix + p.Name, source);
                }
                else if (value is int n && n < 0)
                {
                    throw Refused(source, PresetPrefix + p.Name, text, "it may not be negative");
                }
            }
        }
        foreach (var (key, min, max, unset) in Ranges)
        {
            if (values.TryGetValue(key, out var text) && text != unset)
            {
                InRange((float)Parse(typeof(float), text, key, source), min, max, key, text, source);
            }
        }
        foreach (var (key, type) in Kinds)
        {
            if (values.TryGetValue(key, out var text))
            {
                Parse(type, text, key, source);
            }
        }
        int cameras = values.Keys.Count(k => k.StartsWith(CameraPrefix, StringComparison.Ordinal));
        if (cameras > MaxCameraPresets)
        {
            throw new ReplayFileException($"{source}: the header brings {cameras} camera presets; a replay may bring at most {MaxCameraPresets}.");
        }
        for (int n = 0; values.TryGetValue(CameraPrefix + n.ToString(CultureInfo.InvariantCulture), out var camera); n++)
        {
            ParseCamera(camera, CameraPrefix + n.ToString(CultureInfo.InvariantCulture), source);
        }
    }

    private static void CheckLevel(int level, string name, string source)
    {
        int count = Levels.Instance.levelsPrefabs.Count;
        if (level != UAPreset.NoLevelSelectedFromUA && (level < 0 || level >= count))
        {
            throw Refused(source, name, level.ToString(CultureInfo.InvariantCulture), $"this build has levels 0 to {count - 1} (or -1 for a random one)");
        }
    }

    private static void InRange(float value, float min, float max, string name, string text, string source)
    {
        if (!(value >= min && value <= max))
        {
            throw Refused(source, name, text, string.Create(CultureInfo.InvariantCulture, $"the settings allow {min} to {max}"));
        }
    }

    private static ReplayFileException Refused(string source, string name, string text, string why)
        => new($"{source}: the setting {name} has the value '{text}', which is not allowed: {why}.");

    /// <summary>
    /// Puts recorded settings in force; disposing the result restores what was there before. A value
    /// that does not read or lies outside its range is an error naming it, and nothing is applied
    /// then; names this build does not know are left alone.
    /// </summary>
    public static IDisposable Apply(IReadOnlyDictionary<string, string> values, string source)
    {
        Check(values, source);
        var before = Capture();
        bool hintRead = PlayerPrefs.GetInt(HowToPlayHint.PreferenceKey, 0) != 0;
        bool hintAllowed = HowToPlayHint.ShowOnFirstMatch;
        Set(values, source);
        return new Restore(() =>
        {
            Set(before, source);
            PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, hintRead ? 1 : 0);
            HowToPlayHint.ShowOnFirstMatch = hintAllowed;
        });
    }

    private static void Set(IReadOnlyDictionary<string, string> values, string source)
    {
        var preset = UAPreset.Instance;
        foreach (var p in PresetProperties)
        {
            if (values.TryGetValue(PresetPrefix + p.Name, out var text))
            {
                p.SetValue(preset, Parse(p.PropertyType, text, PresetPrefix + p.Name, source));
            }
        }
        if (values.TryGetValue(Sensitivity, out var s))
        {
            UserSettings.LookSensitivity = (float)Parse(typeof(float), s, Sensitivity, source);
        }
        if (values.TryGetValue(InvertY, out var i))
        {
            UserSettings.InvertY = (bool)Parse(typeof(bool), i, InvertY, source);
        }
        if (values.TryGetValue(FieldOfView, out var f))
        {
            UserSettings.FieldOfView = f == GameDefault ? null : (float)Parse(typeof(float), f, FieldOfView, source);
        }
        SetLook(values, source);
        if (values.TryGetValue(BotsDifficulty, out var d))
        {
            var difficulty = (Difficulty)Parse(typeof(Difficulty), d, BotsDifficulty, source);
            BotDifficulty.Chosen = difficulty;
            UserSettings.Difficulty = difficulty;
        }
        if (values.TryGetValue(Hint, out var h))
        {
            bool show = (bool)Parse(typeof(bool), h, Hint, source);
            HowToPlayHint.ShowOnFirstMatch = show;
            PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, show ? 0 : 1);
        }
        var cameras = new List<DevMenu.CameraPreset>();
        for (int n = 0; values.TryGetValue(CameraPrefix + n.ToString(CultureInfo.InvariantCulture), out var camera); n++)
        {
            cameras.Add(ParseCamera(camera, CameraPrefix + n.ToString(CultureInfo.InvariantCulture), source));
        }
        var stored = StaticCameraPresetsStorage.Instance.CameraPresets;
        stored.Clear();
        stored.AddRange(cameras);
        preset.RaiseUpdateSettings();
    }

    // The game reads the look options, not the settings: a window's match followed the settings (and a
    // change made in its settings screen, which the replay repeats), a headless one kept its own values.
    private static void SetLook(IReadOnlyDictionary<string, string> values, string source)
    {
        if (values.TryGetValue(LookFollowsSettings, out var follows) && (bool)Parse(typeof(bool), follows, LookFollowsSettings, source))
        {
            PlayerLookOptions.FollowUserSettings();
            return;
        }
        PlayerLookOptions.StopFollowingUserSettings();
        if (values.TryGetValue(LookSensitivity, out var s) && values.TryGetValue(LookInvertY, out var i) && values.TryGetValue(LookFieldOfView, out var f))
        {
            PlayerLookOptions.Set(
                (float)Parse(typeof(float), s, LookSensitivity, source),
                (bool)Parse(typeof(bool), i, LookInvertY, source),
                f == GameFieldOfView ? null : (float)Parse(typeof(float), f, LookFieldOfView, source));
        }
    }

    // "x,y,z,rx,ry,rz,orthographic,size,alias": the alias last, so it may hold commas.
    private static string FormatCamera(DevMenu.CameraPreset c)
        => string.Join(",", new[] { c.position.X, c.position.Y, c.position.Z, c.rotation.X, c.rotation.Y, c.rotation.Z }.Select(v => Format(v)))
           + "," + Format(c.isOrthographic) + "," + Format(c.cameraSize) + "," + c.alias;

    private static DevMenu.CameraPreset ParseCamera(string text, string name, string source)
    {
        var parts = text.Split(',', 9);
        if (parts.Length != 9)
        {
            throw new ReplayFileException($"{source}: the camera preset {name} is '{text}', which is not position, rotation, orthographic, size and alias.");
        }
        float F(int i)
        {
            float v = (float)Parse(typeof(float), parts[i], name, source);
            return float.IsFinite(v) ? v : throw Refused(source, name, text, "its numbers must be finite");
        }
        var preset = new DevMenu.CameraPreset
        {
            position = new Vector3(F(0), F(1), F(2)),
            rotation = new Vector3(F(3), F(4), F(5)),
            isOrthographic = (bool)Parse(typeof(bool), parts[6], name, source),
            cameraSize = F(7),
            alias = parts[8],
        };
        if (!(preset.cameraSize > 0) || (!preset.isOrthographic && preset.cameraSize >= 180))
        {
            throw Refused(source, name, text, "its size must be above 0 (and a field of view below 180 degrees)");
        }
        if (preset.alias.Length > MaxAliasLength || preset.alias.Any(char.IsControl))
        {
            throw Refused(source, name, text, $"its alias must be at most {MaxAliasLength} characters and hold no control characters");
        }
        return preset;
    }

    private static string Format(object value) => value switch
    {
        float v => v.ToString("R", CultureInfo.InvariantCulture),
        bool v => v ? "true" : "false",
        Color c => string.Join(",", new[] { c.R, c.G, c.B, c.A }.Select(x => x.ToString("R", CultureInfo.InvariantCulture))),
        IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static object Parse(Type type, string text, string name, string source)
    {
        try
        {
            if (type == typeof(bool))
            {
                return text switch { "true" => true, "false" => false, _ => throw new FormatException() };
            }
            if (type == typeof(int))
            {
                return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            if (type == typeof(float))
            {
                return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            if (type.IsEnum)
            {
                return ParseEnum(type, text);
            }
            var parts = text.Split(',').Select(x => float.Parse(x, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            return parts.Length == 4 && parts.All(c => c >= 0 && c <= 1) ? new Color(parts[0], parts[1], parts[2], parts[3]) : throw new FormatException();
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw new ReplayFileException($"{source}: the setting {name} has the value '{text}', which does not read as a {type.Name}.");
        }
    }

    // Names only, as Capture writes them: a number would let through values the enum does not have.
    private static object ParseEnum(Type type, string text)
    {
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        if (names.Any(n => !Enum.IsDefined(type, n)))
        {
            throw new FormatException();
        }
        return Enum.Parse(type, text);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
