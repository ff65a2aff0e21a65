namespace Qentor.Data;

/// <summary>
/// A character's record for the match: a value, so every holder keeps its own copy (the result
/// list holds copies taken when the match ends).
/// </summary>
public struct CharacterData
{
    public TeamType Team { get; set; }

    public string Name { get; set; }

    /// <summary>Sprite resource name of the flag; never set, flags are looked up through <see cref="Country"/>.</summary>
    public string? Flag { get; set; }

    /// <summary>Kills scored by the character itself in this match.</summary>
    public int KillCount { get; set; }

    /// <summary>Never set; stays <see cref="WeaponType.None"/>.</summary>
    public WeaponType Weapon { get; set; }

    /// <summary>True only for the user's own character.</summary>
    public bool IsUserPlayer { get; set; }

    /// <summary>The name of one of the flags of the game settings; see <c>GameSettings.GetFlagSprite</c>.</summary>
    public string Country { get; set; }
}
