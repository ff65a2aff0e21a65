/*
 * Checks that choosing a bot difficulty rewrites the shared settings objects in place, that the
 * three levels are ranked, and that the stored preference falls back to Regular. The choice is
 * process-wide: Chosen is set first, then ApplyChosen puts that level's numbers into the
 * AiSettings and weapon objects that other tests also read. A test that changes the level or the
 * stored key therefore has to undo it.
 */
using Qentor.Engine;
using Qentor.Game.Characters.Ai;
using Qentor.Game.Models;
using Qentor.Game.Runs;

namespace Qentor.Game.Tests.Ai;

public sealed class BotDifficultyTests : GameTest
{
    private static WeaponPreset BotWeapon => PresetLibrary.Get<WeaponPreset>(CharacterTemplates.BotWeaponPreset);

    [Fact]
    public void ChosenDifficulty_PutsItsTuningIntoTheLoadedAssets_AndRegularPutsTheGamesOwnBack()
    {
        var ai = AiSettings.Instance;
        var weapon = BotWeapon;
        // The values are copied because ai and weapon are changed in place; comparing the objects
        // themselves at the end would prove nothing. This relies on Regular being in force at the
        // start.
        var regular = (ai.BotAccuracyUnits, ai.SensoryRange, weapon.Damage, weapon.FireRate, weapon.Type);
        var recruitAi = SettingsAssets.Load<AiSettings>(BotDifficulty.AiSettingsAsset(Difficulty.Recruit));
        var recruitWeapon = SettingsAssets.Load<WeaponPreset>(BotDifficulty.WeaponPresetAsset(Difficulty.Recruit));
        try
        {
            BotDifficulty.Chosen = Difficulty.Recruit;
            BotDifficulty.ApplyChosen();
            // The same objects, found by the same names, now hold the recruit numbers.
            Assert.Same(ai, AiSettings.Instance);
            Assert.Same(weapon, BotWeapon);
            Assert.Equal("AiSettings", ai.Name);
            Assert.Equal(recruitAi.BotAccuracyUnits, ai.BotAccuracyUnits);
            Assert.Equal(recruitAi.AggroModForPlayerActions, ai.AggroModForPlayerActions);
            Assert.Equal(recruitWeapon.Damage, weapon.Damage);
            Assert.Equal(recruitWeapon.FireRate, weapon.FireRate);
            Assert.Equal(Difficulty.Recruit, BotDifficulty.Applied);
        }
        finally
        {
            // Restored even when an assertion fails, or the recruit numbers would stay in the
            // shared assets for later tests.
            BotDifficulty.Chosen = Difficulty.Regular;
            BotDifficulty.ApplyChosen();
        }
        Assert.Equal(regular, (ai.BotAccuracyUnits, ai.SensoryRange, weapon.Damage, weapon.FireRate, weapon.Type));
    }

    // Recruit bots aim worse and hit softer than Regular ones, Veteran bots better and harder; all carry the same gun.
    [Fact]
    public void ShippedDifficulties_RankFromRecruitToVeteran()
    {
        var levels = new[] { Difficulty.Recruit, Difficulty.Regular, Difficulty.Veteran }
            .Select(d => (Ai: SettingsAssets.Load<AiSettings>(BotDifficulty.AiSettingsAsset(d)), Weapon: SettingsAssets.Load<WeaponPreset>(BotDifficulty.WeaponPresetAsset(d))))
            .ToList();
        // Each level is compared with the one below it. Lower BotAccuracyUnits means better aim
        // and lower FireRate a shorter gap between shots, so both fall while damage rises.
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Ai.BotAccuracyUnits < levels[i - 1].Ai.BotAccuracyUnits);
            Assert.True(levels[i].Weapon.Damage > levels[i - 1].Weapon.Damage);
            Assert.True(levels[i].Weapon.FireRate < levels[i - 1].Weapon.FireRate);
            Assert.Equal(levels[0].Weapon.Type, levels[i].Weapon.Type);
        }
    }

    /// <summary>
    /// The "0" case guards against plain enum parsing, which would accept a number as a member's
    /// value.
    /// </summary>
    [Theory]
    [InlineData(null, Difficulty.Regular)]
    [InlineData("Recruit", Difficulty.Recruit)]
    [InlineData("Veteran", Difficulty.Veteran)]
    [InlineData("Hard", Difficulty.Regular)]
    [InlineData("0", Difficulty.Regular)]
    public void DifficultyPreference_ReadsWhatItKnows_AndRegularOtherwise(string? stored, Difficulty expected)
    {
        if (stored is not null)
        {
            PlayerPrefs.SetString("settings.difficulty", stored);
        }
        try
        {
            Assert.Equal(expected, UserSettings.Difficulty);
        }
        finally
        {
            PlayerPrefs.DeleteKey("settings.difficulty");
        }
    }
}
