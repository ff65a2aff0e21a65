/*
 * Checks the developer preset: its starting values, which interface elements it shows, and its
 * update event. An element's visibility comes from a master switch combined with a set of group
 * flags, and listeners hear of changes only when the event is raised explicitly.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Presets;

public sealed class UAPresetTests : GameTest
{
    [Fact]
    public void FreshPreset_ShowsEverything_WithWhiteColours_RandomWeapon_AndNoLevelChosen()
    {
        var preset = new UAPreset();
        Assert.True(preset.IsUiEnable);
        Assert.Equal(UiGroup.All, preset.UiGroups);
        // All is -1, which has every bit set, so a group given a new bit is on by default too.
        Assert.Equal(-1, (int)preset.UiGroups);
        Assert.True(preset.IsRandomWeapon);
        Assert.Equal(0, preset.CurrentIndexWeapon);
        Assert.Equal(UAPreset.NoLevelSelectedFromUA, preset.SelectedLevel);
        Assert.False(preset.DebugShooting);
        Assert.False(preset.IsInfiniteTimeMatch);
        var colours = typeof(UAPreset).GetProperties().Where(p => p.PropertyType == typeof(Color)).ToList();
        // The colours are found by reflection, so the count fails when one is added or removed,
        // and it keeps the check below from passing on an empty list.
        Assert.Equal(12, colours.Count);
        Assert.All(colours, p => Assert.Equal(Color.White, p.GetValue(preset)));
    }

    [Theory]
    // element groups, preset groups, master switch, shown
    [InlineData(UiGroup.None, UiGroup.None, true, true)]
    [InlineData(UiGroup.None, UiGroup.Aim, true, true)]
    [InlineData(UiGroup.None, UiGroup.All, false, false)]
    [InlineData(UiGroup.BotInfo | UiGroup.BotHp, UiGroup.BotInfo, true, false)]
    [InlineData(UiGroup.BotInfo | UiGroup.BotHp, UiGroup.BotHp | UiGroup.Aim, true, false)]
    [InlineData(UiGroup.BotInfo | UiGroup.BotHp, UiGroup.BotInfo | UiGroup.BotHp, true, true)]
    [InlineData(UiGroup.AimProgress, UiGroup.All, true, true)]
    [InlineData(UiGroup.AimProgress, UiGroup.All, false, false)]
    public void IsShown_NeedsTheMasterSwitchAndEveryGroupOfTheElement(UiGroup element, UiGroup on, bool enabled, bool shown)
    {
        // The element's groups must all be among those that are on. BotInfo with BotHp against
        // BotHp with Aim shares only BotHp, so it stays hidden. None asks for no group, so the
        // master switch alone decides.
        var preset = new UAPreset { UiGroups = on, IsUiEnable = enabled };
        Assert.Equal(shown, preset.IsShown(element));
    }

    [Fact]
    public void MasterSwitchBackOn_RestoresExactlyTheGroupsThatAreOn()
    {
        var preset = new UAPreset { UiGroups = UiGroup.Aim | UiGroup.Streak };
        // The switch must leave UiGroups untouched, or turning it back on could not bring back Aim
        // and Streak while BotHp stays hidden.
        preset.IsUiEnable = false;
        Assert.False(preset.IsShown(UiGroup.Aim));
        preset.IsUiEnable = true;
        Assert.True(preset.IsShown(UiGroup.Aim));
        Assert.True(preset.IsShown(UiGroup.Streak));
        Assert.False(preset.IsShown(UiGroup.BotHp));
    }

    [Fact]
    public void UpdateSettings_ReachesOnlyCurrentSubscribers_AndWritesAloneRaiseNothing()
    {
        var preset = new UAPreset();
        // Raising with no subscriber must not throw.
        preset.RaiseUpdateSettings();
        int calls = 0;
        // The delegate is kept in a variable so that the same one can be removed later.
        Action handler = () => calls++;
        preset.OnUpdateSettings += handler;
        preset.IsInfiniteTimeMatch = true;
        preset.SelectedLevel = 2;
        Assert.Equal(0, calls);
        preset.RaiseUpdateSettings();
        preset.OnUpdateSettings -= handler;
        preset.RaiseUpdateSettings();
        // Of the three raises, only the one between subscribing and unsubscribing counts.
        Assert.Equal(1, calls);
    }
}
