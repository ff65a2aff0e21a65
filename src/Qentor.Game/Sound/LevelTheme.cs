namespace Qentor.Game.Sound;

/// <summary>The look and sound a level belongs to; each has its own ambient bed.</summary>
public enum LevelTheme
{
    Yard,
    Warehouse,
    Canyon,
    TownSquare,
    Docks,
}

/// <summary>Which theme a level sounds like, read from words in its name; an unknown name is a yard.</summary>
public static class LevelThemes
{
    private static readonly (string Word, LevelTheme Theme)[] Words =
    [
        ("dock", LevelTheme.Docks), ("port", LevelTheme.Docks), ("harbo", LevelTheme.Docks), ("pier", LevelTheme.Docks), ("wharf", LevelTheme.Docks),
        ("warehouse", LevelTheme.Warehouse), ("depot", LevelTheme.Warehouse), ("factory", LevelTheme.Warehouse), ("hangar", LevelTheme.Warehouse), ("storage", LevelTheme.Warehouse),
        ("canyon", LevelTheme.Canyon), ("desert", LevelTheme.Canyon), ("mesa", LevelTheme.Canyon), ("quarry", LevelTheme.Canyon), ("gorge", LevelTheme.Canyon),
        ("square", LevelTheme.TownSquare), ("town", LevelTheme.TownSquare), ("plaza", LevelTheme.TownSquare), ("crossroad", LevelTheme.TownSquare), ("street", LevelTheme.TownSquare), ("market", LevelTheme.TownSquare),
        ("yard", LevelTheme.Yard), ("farm", LevelTheme.Yard), ("field", LevelTheme.Yard),
    ];

    public static LevelTheme Of(string? levelName)
    {
        if (!string.IsNullOrEmpty(levelName))
        {
            foreach (var (word, theme) in Words)
            {
                if (levelName.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    return theme;
                }
            }
        }
        return LevelTheme.Yard;
    }
}
