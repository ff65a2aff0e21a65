/*
 * Checks the replay page: its place after the battle page in the match's menu, and which level
 * index its button asks to record. The tests load the real match scene, press the button and read
 * the index collected from the static ReplayButton.Requested event, which Dispose must leave
 * again.
 */
using DevMenu;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.DevMenu;

public sealed class ReplayPageTests : DevMenuTest
{
    private readonly List<int> requested = new();

    public ReplayPageTests()
    {
        GameContent.Bootstrap();
        ReplayButton.Requested += requested.Add;
    }

    public override void Dispose()
    {
        // Removes the handler although this creates a new delegate: delegates with the same target
        // and method compare equal.
        ReplayButton.Requested -= requested.Add;
        base.Dispose();
    }

    private static ButtonWidget ButtonOf(BaseDevContent page, string text)
        => page.Widgets.OfType<ButtonWidget>().Single(b => b.Text == text);

    [Fact]
    public void TheMatchsMenu_ShowsTheReplayPageAfterTheWholeBattlePage()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        var parent = Canvas.DevMenu.widgetsParent!;
        // A child without a label yields an empty string instead of being skipped, so list
        // positions stay equal to child positions.
        var labels = Enumerable.Range(0, parent.ChildCount)
            .Select(i => parent.GetChild(i).GameObject.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "").ToList();
        int shootingDebug = labels.IndexOf("Отладка стрельбы");
        Assert.Equal(34, shootingDebug);
        Assert.Equal(["Прозрачность меню", ReplayDevContent.Heading], labels.Skip(shootingDebug + 1).Take(2));
        // Index 34 plus four is 38 children: 35 battle entries and three of the replay page.
        Assert.Equal(shootingDebug + 4, labels.Count);
    }

    [Fact]
    public void ReplayButton_RightAfterLoadingALevel_AsksToRecordThatLevel_NotARandomOne()
    {
        // The first match runs on level 0, so a button still holding the earlier level would
        // report 0 and not 2.
        UAPreset.Instance.SelectedLevel = 0;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        Runtime.Tick();
        var battle = new BattleGameContent(GameSettings.Instance, UAPreset.Instance, Levels.Instance.AllLevels);
        battle.Widgets.OfType<SwitchWidget>().Single(w => w.Label == "Уровень").OnValueChange!("Level 2");
        ButtonOf(battle, "Загрузить уровень").OnClick!();
        Runtime.Tick();
        var match = EngineObject.FindObjectOfType<GameController>()!;
        Assert.Equal("Level - Canyon", match.Level.GameObject.Name);
        // The new match took the choice and cleared it.
        Assert.Equal(UAPreset.NoLevelSelectedFromUA, UAPreset.Instance.SelectedLevel);

        ButtonOf(new ReplayDevContent(), ReplayButton.Caption).OnClick!();
        // The preset has already been cleared, so the 2 must come from the running match.
        Assert.Equal([2], requested);
        // This page was never built into a canvas, so nothing else would detach it.
        battle.Detach();
    }

    [Fact]
    public void ReplayButton_OnARandomlyChosenLevel_AsksForThatLevelsPlaceInTheList()
    {
        UAPreset.Instance.SelectedLevel = UAPreset.NoLevelSelectedFromUA;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        var match = EngineObject.FindObjectOfType<GameController>()!;
        ReplayButton.Press();
        int position = Assert.Single(requested);
        // The catalogue names the templates "Level_<file>", the built level is "Level - <Name>".
        Assert.Equal("Level_" + match.Level.GameObject.Name["Level - ".Length..], Levels.Instance.levelsPrefabs[position], StringComparer.OrdinalIgnoreCase);
    }
}
