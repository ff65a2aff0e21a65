/*
 * Checks which sound theme a level's name leads to, first with plain names and then with the names
 * that real level prefabs carry once instantiated.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Sound;

namespace Qentor.Game.Tests.Sound;

public sealed class LevelThemeTests : GameTest
{
    /// <summary>
    /// Both Crossroads and TownSquare lead to the town square, and a harbour counts as docks. Null,
    /// empty and unknown names fall back to the yard instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Level_warehouse", LevelTheme.Warehouse)]
    [InlineData("Level_canyon", LevelTheme.Canyon)]
    [InlineData("Level - Crossroads", LevelTheme.TownSquare)]
    [InlineData("Level_TownSquare", LevelTheme.TownSquare)]
    [InlineData("Level_docks", LevelTheme.Docks)]
    [InlineData("Level_old_harbour", LevelTheme.Docks)]
    [InlineData("Level_yard", LevelTheme.Yard)]
    [InlineData("Level_something_new", LevelTheme.Yard)]
    [InlineData("", LevelTheme.Yard)]
    [InlineData(null, LevelTheme.Yard)]
    public void Level_MapsToItsTheme_AndAnUnknownNameToTheYard(string? level, LevelTheme theme) => Assert.Equal(theme, LevelThemes.Of(level));

    [Theory]
    [InlineData("Level_crossroads", LevelTheme.TownSquare)]
    [InlineData("Level_warehouse", LevelTheme.Warehouse)]
    [InlineData("Level_canyon", LevelTheme.Canyon)]
    public void TodaysLevels_AsTheMatchNamesThem_SoundLikeTheirPlace(string template, LevelTheme theme)
    {
        GameContent.Bootstrap();
        var level = Resources.Load<Prefab>(template)!.Instantiate();
        // The name is read from the instantiated object, not the template, because that is the
        // name a running match has.
        Assert.Equal(theme, LevelThemes.Of(level.Name));
    }
}
