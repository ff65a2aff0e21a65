/*
 * Moves match settings between the live global objects and a flat dictionary of text. Capture
 * reads them out through Format, and Set writes them back through Parse, so those two must stay
 * inverse to each other. Apply joins both: it captures the present state, sets the recorded values
 * and returns a Restore whose Dispose sets the captured state again. The preset, UserSettings,
 * PlayerPrefs and the camera storage are shared by the whole game, so nested Apply results have to
 * be disposed in reverse order.
 */
using System.Globalization;
using System.Reflection;
using DevMenu;
using Qentor.Ui;

namespace Qentor.Game.Content;

/// <summary>
/// The settings a match plays by, as a replay header keeps them: every switch and colour of the
/// creative preset, the user's look options and whether the how-to-play card shows. A replay puts
/// them back for its run and restores the player's own afterwards, so watching changes nothing.
/// </summary>
public static class ReplaySettings
{
    /// <summary>
    /// The strings from here on are keys in recorded data: changing one makes Set pass over the
    /// value in replays that were saved under the old key.
    /// </summary>
    private const string PresetPrefix = "preset.";
    private const string Sensitivity = "user.lookSensitivity";
    private const string InvertY = "user.invertY";
    private const string FieldOfView = "user.fieldOfView";
    private const string Hint = "hint.show";
    private const string BotsDifficulty = "bots.difficulty";
    private const string CameraPrefix = "camera.";

    /// <summary>
    /// Reflection picks up a new preset property by itself if it can be read and written and has
    /// one of these types. A further type needs an arm in Parse and a matching form in Format.
    /// Sorting by name gives a fixed order, since reflection promises none.
    /// </summary>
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
        values[FieldOfView] = Format(UserSettings.FieldOfView);
        // Records whether the card would show, one answer; Set later spreads it over the two
        // values that Apply saves separately.
        values[Hint] = Format(HowToPlayHint.ShouldShow);
        values[BotsDifficulty] = BotDifficulty.Chosen.ToString();
        var cameras = StaticCameraPresetsStorage.Instance.CameraPresets;
        for (int i = 0; i < cameras.Count; i++)
        {
            // Keys run camera.0, camera.1 and so on without a gap, which Set depends on to find
            // the end of the list.
            values[CameraPrefix + i.ToString(CultureInfo.InvariantCulture)] = FormatCamera(cameras[i]);
        }
        return values;
    }

    /// <summary>
    /// Puts recorded settings in force; disposing the result restores what was there before. A value
    /// that does not read is an error naming it; names this build does not know are left alone.
    /// </summary>
    public static IDisposable Apply(IReadOnlyDictionary<string, string> values, string source)
    {
        // Has to come before Set, or the snapshot would already hold the replay's values.
        var before = Capture();
        // The snapshot holds only the combined hint answer, from which the stored flag and the
        // switch cannot be told apart, so both are kept here as they are.
        bool hintRead = PlayerPrefs.GetInt(HowToPlayHint.PreferenceKey, 0) != 0;
        bool hintAllowed = HowToPlayHint.ShowOnFirstMatch;
        Set(values, source);
        return new Restore(() =>
        {
            // Order matters: Set also writes the hint's flag and switch from the combined answer,
            // so the two exact values must be put back after it.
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
            // A setting absent from the recording keeps its present value, so older recordings
            // without a newer property still apply.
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
            UserSettings.FieldOfView = (float)Parse(typeof(float), f, FieldOfView, source);
        }
        if (values.TryGetValue(BotsDifficulty, out var d))
        {
            var difficulty = (Difficulty)Parse(typeof(Difficulty), d, BotsDifficulty, source);
            // One recorded value drives both the difficulty in force and the user's setting, which
            // keeps the two in step.
            BotDifficulty.Chosen = difficulty;
            UserSettings.Difficulty = difficulty;
        }
        if (values.TryGetValue(Hint, out var h))
        {
            bool show = (bool)Parse(typeof(bool), h, Hint, source);
            HowToPlayHint.ShowOnFirstMatch = show;
            // The stored flag means the card has been read, the opposite of showing it, hence the
            // swapped 0 and 1.
            PlayerPrefs.SetInt(HowToPlayHint.PreferenceKey, show ? 0 : 1);
        }
        var cameras = new List<DevMenu.CameraPreset>();
        // Stops at the first missing number: with camera.0, camera.1 and camera.3 present, only
        // the first two are read.
        for (int n = 0; values.TryGetValue(CameraPrefix + n.ToString(CultureInfo.InvariantCulture), out var camera); n++)
        {
            cameras.Add(ParseCamera(camera, CameraPrefix + n.ToString(CultureInfo.InvariantCulture), source));
        }
        var stored = StaticCameraPresetsStorage.Instance.CameraPresets;
        // Cleared only after every camera has parsed, so a malformed one throws while the stored
        // list is still whole. The list object itself is kept and refilled. Values without any
        // camera leave it empty.
        stored.Clear();
        stored.AddRange(cameras);
        // Raised last, so that listeners see the complete set of values and not a half-applied
        // one.
        preset.RaiseUpdateSettings();
    }

    // "x,y,z,rx,ry,rz,orthographic,size,alias": the alias last, so it may hold commas.
    private static string FormatCamera(DevMenu.CameraPreset c)
        => string.Join(",", new[] { c.position.X, c.position.Y, c.position.Z, c.rotation.X, c.rotation.Y, c.rotation.Z }.Select(v => Format(v)))
           + "," + Format(c.isOrthographic) + "," + Format(c.cameraSize) + "," + c.alias;

    private static DevMenu.CameraPreset ParseCamera(string text, string name, string source)
    {
        // The limit of 9 leaves everything after the eighth comma in the last part:
        // "0,1,2,0,90,0,true,5,a,b" gives the alias "a,b". Fewer than nine parts is an error.
        var parts = text.Split(',', 9);
        if (parts.Length != 9)
        {
            throw new ReplayFileException($"{source}: the camera preset {name} is '{text}', which is not position, rotation, orthographic, size and alias.");
        }
        float F(int i) => (float)Parse(typeof(float), parts[i], name, source);
        return new DevMenu.CameraPreset
        {
            position = new Vector3(F(0), F(1), F(2)),
            rotation = new Vector3(F(3), F(4), F(5)),
            isOrthographic = (bool)Parse(typeof(bool), parts[6], name, source),
            cameraSize = F(7),
            alias = parts[8],
        };
    }

    /// <summary>
    /// Uses the invariant culture so that a decimal comma can never be confused with the separator
    /// in colours and cameras, and "R" so that a float reads back as the same value. Booleans are
    /// written in lower case because Parse accepts only that form. Enums and integers go through
    /// the IFormattable arm, which gives an enum's name.
    /// </summary>
    private static string Format(object value) => value switch
    {
        float v => v.ToString("R", CultureInfo.InvariantCulture),
        bool v => v ? "true" : "false",
        Color c => string.Join(",", new[] { c.R, c.G, c.B, c.A }.Select(x => x.ToString("R", CultureInfo.InvariantCulture))),
        IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Returns a boxed value of exactly the requested type, which the callers' casts rely on.
    /// Number format, overflow and unknown enum names end as one ReplayFileException naming source
    /// and setting.
    /// </summary>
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
                return Enum.Parse(type, text);
            }
            // Reached for any type not handled above, which for the preset properties means Color:
            // four numbers in the order red, green, blue, alpha.
            var parts = text.Split(',').Select(x => float.Parse(x, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            return parts.Length == 4 ? new Color(parts[0], parts[1], parts[2], parts[3]) : throw new FormatException();
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            throw new ReplayFileException($"{source}: the setting {name} has the value '{text}', which does not read as a {type.Name}.");
        }
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        /// <summary>
        /// Cleared after the first run, so a second Dispose does nothing and cannot overwrite
        /// settings the player has changed since.
        /// </summary>
        private Action? undo = undo;

        public void Dispose()
        {
            undo?.Invoke();
            undo = null;
        }
    }
}
