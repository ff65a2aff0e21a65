using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Qentor.Game.Characters.Ai;
using Qentor.Game.Models;

namespace Qentor.Game.Runs;

/// <summary>
/// The player's difficulty picks the bots' tuning: the values of one <see cref="AiSettings"/> asset
/// and one bot weapon preset, put into the loaded assets before a match is built. The assets keep
/// their names and stay the one loaded object each, so everything that reads them (all bots of both
/// teams alike) simply reads other numbers. Regular is the game's own assets, untouched.
/// </summary>
public static class BotDifficulty
{
    /// <summary>The difficulty the next match is built with; the window sets it from the player's settings, sim from its option.</summary>
    public static Difficulty Chosen { get; set; } = Difficulty.Regular;

    private static Difficulty applied = Difficulty.Regular;
    private static AiSettings? appliedAi;
    private static WeaponPreset? appliedWeapon;

    /// <summary>
    /// The difficulty whose values the loaded assets hold: Regular for assets loaded afresh (a reset
    /// runtime, a forgotten preset), which hold their files' own values.
    /// </summary>
    public static Difficulty Applied
        => AiSettings.IsLoaded && ReferenceEquals(appliedAi, AiSettings.Instance)
           && ReferenceEquals(appliedWeapon, PresetLibrary.Get<WeaponPreset>(CharacterTemplates.BotWeaponPreset)) ? applied : Difficulty.Regular;

    /// <summary>The settings asset that tunes the bots at <paramref name="d"/>.</summary>
    public static string AiSettingsAsset(Difficulty d) => Suffixed(nameof(AiSettings), d);

    /// <summary>The bot weapon preset at <paramref name="d"/>.</summary>
    public static string WeaponPresetAsset(Difficulty d) => Suffixed(CharacterTemplates.BotWeaponPreset, d);

    /// <summary>Every asset a difficulty other than Regular reads, for the content check.</summary>
    public static IEnumerable<string> ExtraAssets => Enum.GetValues<Difficulty>()
        .Where(d => d != Difficulty.Regular)
        .SelectMany(d => new[] { AiSettingsAsset(d), WeaponPresetAsset(d) });

    /// <summary>Puts <see cref="Chosen"/>'s values into the loaded assets, when they hold another difficulty's.</summary>
    public static void ApplyChosen()
    {
        if (Chosen == Applied)
        {
            return;
        }
        var ai = AiSettings.Instance;
        var weapon = PresetLibrary.Get<WeaponPreset>(CharacterTemplates.BotWeaponPreset);
        CopyValues(SettingsAssets.Load<AiSettings>(AiSettingsAsset(Chosen)), ai);
        CopyValues(SettingsAssets.Load<WeaponPreset>(WeaponPresetAsset(Chosen)), weapon);
        (applied, appliedAi, appliedWeapon) = (Chosen, ai, weapon);
    }

    private static string Suffixed(string name, Difficulty d) => d == Difficulty.Regular ? name : name + "_" + d;

    // The stored fields of the asset's own class: its name and identity stay the loaded object's.
    private static void CopyValues<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T>(T from, T into) where T : ScriptableObject
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsDefined(typeof(SerializeFieldAttribute)))
            {
                f.SetValue(into, f.GetValue(from));
            }
        }
    }
}
