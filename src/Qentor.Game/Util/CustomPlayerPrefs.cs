using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Qentor.Engine;

/// <summary>
/// Typed preferences over the engine's int, float and string store. Every setter can flush to
/// storage right after the write; otherwise changes are kept until the next flush.
/// </summary>
public static class CustomPlayerPrefs
{
    public static void SetInt(string key, int value, bool isSaveImmediately = false)
    {
        PlayerPrefs.SetInt(key, value);
        SaveIf(isSaveImmediately);
    }

    public static void SetFloat(string key, float value, bool isSaveImmediately = false)
    {
        PlayerPrefs.SetFloat(key, value);
        SaveIf(isSaveImmediately);
    }

    public static void SetString(string key, string value, bool isSaveImmediately = false)
    {
        PlayerPrefs.SetString(key, value);
        SaveIf(isSaveImmediately);
    }

    /// <summary>Stored as int 1 or 0.</summary>
    public static void SetBool(string key, bool value, bool isSaveImmediately = false)
        => SetInt(key, value ? 1 : 0, isSaveImmediately);

    /// <summary>True only when the stored int is exactly 1.</summary>
    public static bool GetBool(string key) => GetBool(key, false);

    public static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static int GetInt(string key) => PlayerPrefs.GetInt(key);

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public static float GetFloat(string key) => PlayerPrefs.GetFloat(key);

    public static float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);

    public static string GetString(string key) => PlayerPrefs.GetString(key);

    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    /// <summary>Stored as a culture-independent "G17" string, which reads back to the same value.</summary>
    public static void SetDouble(string key, double value, bool isSaveImmediately = false)
        => SetString(key, value.ToString("G17", CultureInfo.InvariantCulture), isSaveImmediately);

    public static double GetDouble(string key) => GetDouble(key, 0d);

    /// <summary>The stored number, or the default for an empty or unparsable string.</summary>
    public static double GetDouble(string key, double defaultValue)
    {
        string text = PlayerPrefs.GetString(key);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : defaultValue;
    }

    /// <summary>
    /// Stored as the packed 64-bit form in decimal: a local time keeps its UTC ticks with bit 63
    /// set and reads back in the current zone; a UTC time sets bit 62; otherwise the ticks alone.
    /// </summary>
    public static void SetDateTime(string key, DateTime value, bool isSaveImmediately = false)
        => SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture), isSaveImmediately);

    public static DateTime GetDateTime(string key) => GetDateTime(key, DateTime.MinValue);

    /// <summary>The default for an empty string; a string that is not a decimal integer throws <see cref="FormatException"/>.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string text = PlayerPrefs.GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }
        return DateTime.FromBinary(long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    /// <summary>Stored as JSON text, or an empty string for none.</summary>
    [RequiresUnreferencedCode("Reads and writes T by reflection; the game keeps its own data in typed values.")]
    [RequiresDynamicCode("Reads and writes T by reflection; the game keeps its own data in typed values.")]
    public static void SetObjectValue<T>(string key, T? value, bool saveImmediately = false)
        => SetString(key, value is null ? string.Empty : JsonSerializer.Serialize(value), saveImmediately);

    /// <summary>None for an empty string; else the object read from JSON.</summary>
    [RequiresUnreferencedCode("Reads and writes T by reflection; the game keeps its own data in typed values.")]
    [RequiresDynamicCode("Reads and writes T by reflection; the game keeps its own data in typed values.")]
    public static T? GetObjectValue<T>(string key)
    {
        string text = PlayerPrefs.GetString(key);
        return string.IsNullOrEmpty(text) ? default : JsonSerializer.Deserialize<T>(text);
    }

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    public static void DeleteAll()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }

    public static void Save() => PlayerPrefs.Save();

    private static void SaveIf(bool save)
    {
        if (save)
        {
            PlayerPrefs.Save();
        }
    }
}
