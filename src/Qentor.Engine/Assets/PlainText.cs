using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Qentor.Engine;

/// <summary>
/// Texts from the data (bot, checkpoint, level and flag names, labels, resource names) are printed
/// in results and drawn on screen: a control character in one would break a result line or drive
/// the terminal, so data holds plain text only.
/// </summary>
public static class PlainText
{
    /// <summary>What is wrong with the text, or null when it is plain.</summary>
    public static string? Fault(string? text)
    {
        if (text is null)
        {
            return null;
        }
        for (int i = 0; i < text.Length; i++)
        {
            if (IsControl(text[i]))
            {
                return $"holds the control character U+{(int)text[i]:X4} at position {i + 1}: a name must be plain text.";
            }
        }
        return null;
    }

    /// <summary>The text with each control character written as \uXXXX, safe to print in a message.</summary>
    public static string Shown(string text)
    {
        if (Fault(text) is null)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            sb.Append(IsControl(c) ? $"\\u{(int)c:X4}" : c);
        }
        return sb.ToString();
    }

    /// <summary>Every stored text of a settings asset that is not plain, as (JSON path, fault).</summary>
    public static List<(string Path, string Fault)> Faults(ScriptableObject asset)
    {
        var found = new List<(string, string)>();
        Walk(asset, "$", 0, found);
        return found;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = SettingsAssets.KeptWhole)]
    private static void Walk(object? value, string path, int depth, List<(string, string)> found)
    {
        switch (value)
        {
            case null:
                return;
            case string text:
                if (Fault(text) is { } fault)
                {
                    found.Add((path, fault));
                }
                return;
            case IList list:
                for (int i = 0; i < list.Count; i++)
                {
                    Walk(list[i], $"{path}[{i}]", depth + 1, found);
                }
                return;
        }
        var type = value.GetType();
        if (depth > 6 || type.IsPrimitive || type.IsEnum || type.IsValueType || (value is EngineObject && depth > 0))
        {
            return;
        }
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(ScriptableObject); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsPublic || field.GetCustomAttribute<SerializeFieldAttribute>() is not null)
                {
                    Walk(field.GetValue(value), path + "." + field.Name, depth + 1, found);
                }
            }
        }
    }

    private static bool IsControl(char c)
        => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
