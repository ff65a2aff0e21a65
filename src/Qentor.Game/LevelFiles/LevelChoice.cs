using System.Globalization;
using Qentor.Game.Content;

namespace Qentor.Game.LevelFiles;

/// <summary>
/// Turns what a person types for a level into its catalogue position: the level's number as the
/// results print it, or its name ("Canyon", or the file name "canyon").
/// </summary>
public static class LevelChoice
{
    /// <summary>One catalogue entry: its position, the number results print, its name and its file name.</summary>
    public readonly record struct Entry(int Position, int Number, string Name, string File);

    /// <summary>The catalogue in order, read from the level files it names.</summary>
    public static List<Entry> Catalogue()
    {
        var files = GameContent.LoadLevels(Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder), int.MaxValue)
            .ToDictionary(l => l.Name, l => l.File, StringComparer.Ordinal);
        var entries = new List<Entry>();
        var names = Levels.Instance.levelsPrefabs;
        for (int i = 0; i < names.Count; i++)
        {
            if (files.TryGetValue(names[i], out var file))
            {
                entries.Add(new Entry(i, file.LevelNumber, file.Name, names[i][GameContent.LevelTemplatePrefix.Length..]));
            }
        }
        return entries;
    }

    /// <summary>The catalogue position of the level <paramref name="text"/> names; an <see cref="ArgumentException"/> listing the levels when none matches.</summary>
    public static int Find(string text, string option = "--level")
    {
        var entries = Catalogue();
        string wanted = text.Trim();
        if (int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            foreach (var e in entries)
            {
                if (e.Number == number)
                {
                    return e.Position;
                }
            }
        }
        foreach (var e in entries)
        {
            if (string.Equals(e.Name, wanted, StringComparison.OrdinalIgnoreCase) || string.Equals(e.File, wanted, StringComparison.OrdinalIgnoreCase))
            {
                return e.Position;
            }
        }
        string known = string.Join(", ", entries.Select(e => $"{e.Number} ({e.Name})"));
        throw new ArgumentException($"{option} '{text}' names no level; the levels are {known}.");
    }
}
