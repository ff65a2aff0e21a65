using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qentor.Engine;

/// <summary>
/// Persistent key-value preferences (ints, floats, strings) in one JSON file in the user's data
/// folder. Changes stay in memory until <see cref="Save"/>; saving is atomic. A file that cannot be
/// read is kept beside as a backup, a warning is logged, and the defaults are used.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, object>? values;
    private static string? loadedFrom;
    private static bool warned;

    // Set when an unreadable file could not be copied aside: saving over it would lose it.
    private static string? keepFile;

    // Open holds (Hold): while any is, nothing is written.
    private static int holds;

    public static string FilePath => Path.Combine(DataDirectory, FileName);

    // The data folder, or where it should be when it cannot be created (a read-only parent): reading finds no file there and saving warns.
    private static string DataDirectory
    {
        get
        {
            try
            {
                return UserData.Directory;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WarnOnce($"The data folder cannot be created ({e.Message}); the game plays with default preferences.");
                return UserData.IntendedDirectory;
            }
        }
    }

    public static void SetInt(string key, int value) => Values[key] = value;

    public static void SetFloat(string key, float value) => Values[key] = value;

    public static void SetString(string key, string value) => Values[key] = value ?? string.Empty;

    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void DeleteAll() => Values.Clear();

    /// <summary>
    /// Keeps the preferences as they stand: until the handle is disposed nothing is written to the
    /// file, and disposing puts every value back, handing <paramref name="restored"/> the keys it
    /// changed. A replay plays the recorded player's settings through these same keys; they must
    /// never become the watcher's.
    /// </summary>
    public static IDisposable Hold(Action<IReadOnlyList<string>>? restored = null)
    {
        holds++;
        return new Held(new Dictionary<string, object>(Values, StringComparer.Ordinal), restored);
    }

    private sealed class Held(Dictionary<string, object> kept, Action<IReadOnlyList<string>>? restored) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            holds--;
            var now = Values;
            var changed = now.Keys.Union(kept.Keys)
                .Where(k => !(now.TryGetValue(k, out var a) && kept.TryGetValue(k, out var b) && a.Equals(b)))
                .ToList();
            now.Clear();
            foreach (var (key, value) in kept)
            {
                now[key] = value;
            }
            if (changed.Count > 0)
            {
                restored?.Invoke(changed);
            }
        }
    }

    /// <summary>Writes every preference to the file, atomically; nothing while a <see cref="Hold"/> is open.</summary>
    public static void Save()
    {
        if (holds > 0)
        {
            return;
        }
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        if (keepFile is { } reason)
        {
            WarnOnce($"Preferences are not saved: {reason}");
            return;
        }
        try
        {
            UserData.WriteAtomically(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Preferences cannot be saved in {UserData.IntendedDirectory} ({e.Message}); the game plays on and keeps them for this session only.");
        }
    }

    // A read-only or full data folder would otherwise repeat its warning at every save.
    private static void WarnOnce(string message)
    {
        if (!warned)
        {
            warned = true;
            Log.Warning(message);
        }
    }

    /// <summary>Drops the in-memory copy so the next access reads the file again (tests, a changed data folder).</summary>
    public static void Reload()
    {
        values = null;
        loadedFrom = null;
        keepFile = null;
        warned = false;
    }

    private static Dictionary<string, object> Values
    {
        get
        {
            string path = FilePath;
            if (values is null || loadedFrom != path)
            {
                values = Read(path);
                loadedFrom = path;
            }
            return values;
        }
    }

    private static Dictionary<string, object> Read(string path)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return result;
        }
        string text;
        try
        {
            // A pipe, a device, a folder, an unreadable or oversized file: all are a preferences file the game cannot use.
            text = DataFile.ReadText(path, FileName);
        }
        catch (AssetException e)
        {
            return Unreadable(path, e.JsonPath is null ? e.Problem : e.JsonPath + ": " + e.Problem);
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject
                ?? throw new FormatException("the top level is not an object");
            foreach (var (section, node) in root)
            {
                if (node is not JsonObject entries)
                {
                    throw new FormatException($"section '{section}' is not an object");
                }
                foreach (var (key, value) in entries)
                {
                    result[key] = section switch
                    {
                        "ints" => value!.GetValue<int>(),
                        "floats" => value!.GetValue<float>(),
                        "strings" => value!.GetValue<string>(),
                        _ => throw new FormatException($"unknown section '{section}'"),
                    };
                }
            }
            return result;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Unreadable(path, e.Message);
        }
    }

    // The broken file is moved aside under a name no earlier one has, so nothing is ever overwritten;
    // moving, not copying, since a pipe or a link to a device in its place never ends reading.
    private static Dictionary<string, object> Unreadable(string path, string problem)
    {
        string stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string backup = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(backup) || Directory.Exists(backup))
            {
                continue;
            }
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, backup);
                }
                else
                {
                    File.Move(path, backup, overwrite: false);
                }
                WarnOnce($"Preferences file {path} is unreadable ({problem}); kept it as {backup} and started from defaults.");
                break;
            }
            catch (IOException) when (File.Exists(backup))
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                keepFile = $"{path} is unreadable and could not be moved aside ({e.Message}), and saving would replace it.";
                WarnOnce($"Preferences file {path} is unreadable ({problem}) and cannot be moved aside ({e.Message}); the game plays with defaults and leaves the file as it is.");
                break;
            }
        }
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }
}
