/*
 * Checks the battle page inside a real match: StartMatch loads the match scene, then the tests
 * flip on-screen tumblers found by label and read the effect on the interface groups, the shared
 * UAPreset and the player's weapon. Because UAPreset.Instance outlives a test, Dispose puts back
 * the values the tests flip.
 */
using DevMenu;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.DevMenu;

/// <summary>The battle page as the match scene builds it, driven through its on-screen views.</summary>
public sealed class BattlePageInMatchTests : GameTest
{
    private static void StartMatch()
    {
        GameContent.Bootstrap();
        Input.Backend = new ScriptedInput();
        // Index 0 pins the first level, so the match under test does not depend on a random pick.
        UAPreset.Instance.SelectedLevel = 0;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Runtime.Tick();
        Runtime.Tick();
    }

    private static UITumblerWidget Tumbler(string label)
        => EngineObject.FindObjectsOfType<UITumblerWidget>(includeInactive: true).Single(t => t.label!.Text == label);

    public override void Dispose()
    {
        Input.Backend = null;
        var preset = UAPreset.Instance;
        preset.IsUiEnable = true;
        preset.UiGroups = UiGroup.All;
        preset.IsRandomWeapon = true;
        base.Dispose();
    }

    [Fact]
    public void MatchScene_HasTheClosedMenu_WithTheBattlePage()
    {
        StartMatch();
        Assert.True(DevCanvas.Exists);
        Assert.False(DevCanvas.Instance.IsOpen);
        // The battle page's 35 entries, then the replay page's slider, heading and button.
        Assert.Equal(35 + 3, DevCanvas.Instance.DevMenu.widgetsParent!.ChildCount);
    }

    [Fact]
    public void Checkpoints_Off_HidesExactlyItsElements_AndInterfaceOff_HidesAllKeepingTheBits()
    {
        StartMatch();
        // Elements not shown yet have not started; they apply the preset when they do.
        var tagged = EngineObject.FindObjectsOfType<ActiveUIForUA>().Where(t => t.canvasGroup is not null).ToList();
        Assert.Contains(tagged, t => t.uiGroups.HasFlag(UiGroup.CheckPoints));

        Tumbler("Чекпоинты").Flip();
        // Flipping one group's tumbler must leave the other groups at full alpha, so both outcomes
        // are checked in one pass over the tagged elements.
        Assert.All(tagged, t => Assert.Equal(t.uiGroups.HasFlag(UiGroup.CheckPoints) ? 0f : 1f, t.canvasGroup!.Alpha));

        Tumbler("Интерфейс").Flip();
        Assert.All(tagged, t => Assert.Equal(0f, t.canvasGroup!.Alpha));
        // The interface switch hides everything without touching UiGroups, so the earlier
        // checkpoint choice is still stored for when the interface returns.
        Assert.Equal(UiGroup.All & ~UiGroup.CheckPoints, UAPreset.Instance.UiGroups);
    }

    [Fact]
    public void RandomWeaponOff_SwitchesTheUserToTheChosenWeaponAtOnce()
    {
        StartMatch();
        var weapons = GameSettings.Instance.WeaponsPrefabs;
        var user = ((Qentor.Game.Characters.PlayerController)GameController.Instance.Player!.Controller).WeaponController;
        // Moves to the last weapon first; if the user already held weapon 0, the final check would
        // pass without any switch taking place.
        user.ChangeWeapon(weapons.Count - 1);
        Assert.NotEqual(weapons[0].Type, user.Type);

        Tumbler("Случ. оруж.?").Flip();
        Assert.Equal(weapons[0].Type, user.Type);
    }
}
