/*
 * Checks that an element's CanvasGroup alpha follows UAPreset: it is 1 when IsUiEnable is on and
 * UiGroups contains all of the element's groups, and 0 otherwise. An element takes the preset on
 * its first tick, and later changes are passed on with RaiseUpdateSettings. The preset is a shared
 * instance, so the constructor saves its two values and Dispose puts them back for the tests that
 * follow.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Hud;

public sealed class ActiveUIForUATests : GameTest
{
    private readonly UAPreset preset = UAPreset.Instance;
    private readonly bool savedEnable;
    private readonly UiGroup savedGroups;

    public ActiveUIForUATests()
    {
        savedEnable = preset.IsUiEnable;
        savedGroups = preset.UiGroups;
    }

    public override void Dispose()
    {
        preset.IsUiEnable = savedEnable;
        preset.UiGroups = savedGroups;
        base.Dispose();
    }

    private static CanvasGroup Element(UiGroup groups)
    {
        var go = new GameObject("Element " + groups);
        go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        // The groups are assigned after the component is added, so they must be in place before
        // the first tick applies the preset.
        go.AddComponent<ActiveUIForUA>().uiGroups = groups;
        return group;
    }

    /// <summary>
    /// An element with two groups needs both: BotInfo | BotHp with only BotInfo shown gives 0. An
    /// element with None needs no group and depends on the master switch alone.
    /// </summary>
    [Theory]
    [InlineData(UiGroup.None, true, UiGroup.None, 1f)]
    [InlineData(UiGroup.None, false, UiGroup.All, 0f)]
    [InlineData(UiGroup.Aim, true, UiGroup.All, 1f)]
    [InlineData(UiGroup.Aim, true, UiGroup.StaticUi | UiGroup.Streak, 0f)]
    [InlineData(UiGroup.BotInfo | UiGroup.BotHp, true, UiGroup.BotInfo, 0f)]
    [InlineData(UiGroup.BotInfo | UiGroup.BotHp, true, UiGroup.BotInfo | UiGroup.BotHp, 1f)]
    [InlineData(UiGroup.Messages, false, UiGroup.All, 0f)]
    public void FirstFrame_AppliesThePreset(UiGroup element, bool enabled, UiGroup shown, float alpha)
    {
        preset.IsUiEnable = enabled;
        preset.UiGroups = shown;
        var group = Element(element);
        Runtime.Tick();
        Assert.Equal(alpha, group.Alpha);
    }

    [Fact]
    public void SettingsUpdates_ShowAndHide_OnlyTheAlpha_AndTheMasterSwitchRestoresExactlyTheGroupsOn()
    {
        preset.IsUiEnable = true;
        preset.UiGroups = UiGroup.All;
        var aim = Element(UiGroup.Aim);
        var streak = Element(UiGroup.Streak);
        // Set to a value that showing the element again could overwrite; it must still be false at
        // the end.
        aim.BlocksRaycasts = false;
        Runtime.Tick();
        // Streak is taken out while the master switch also goes off, so switching back on must
        // bring back Aim alone.
        preset.UiGroups = UiGroup.All & ~UiGroup.Streak;
        preset.IsUiEnable = false;
        preset.RaiseUpdateSettings();
        Assert.Equal(0f, aim.Alpha);
        Assert.Equal(0f, streak.Alpha);
        preset.IsUiEnable = true;
        preset.RaiseUpdateSettings();
        Assert.Equal(1f, aim.Alpha);
        Assert.Equal(0f, streak.Alpha);
        Assert.True(aim.GameObject.ActiveSelf);
        Assert.False(aim.BlocksRaycasts);
    }

    [Fact]
    public void ADestroyedElement_NoLongerFollowsThePreset()
    {
        var group = Element(UiGroup.Aim);
        Runtime.Tick();
        EngineObject.Destroy(group.GameObject);
        Runtime.Tick();
        // A handler still subscribed would run here against a destroyed element.
        preset.RaiseUpdateSettings();
        Assert.True(group.IsDestroyed);
    }
}
