/*
 * Builds the first level of the catalogue and compares its checkpoints and spawns with the level
 * file of the same name.
 */
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Content;

public sealed class LevelBuilderTests : GameTest
{
    [Fact]
    public void ShippedLevel_HoldsItsPointsAndZones_AndZonesNeedNoTrigger()
    {
        GameContent.Bootstrap();
        var file = GameContent.LoadLevels(Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder), 100)
            .Single(l => l.Name == Levels.Instance.levelsPrefabs[0]).File;
        var level = Levels.Instance.GetLevelPrefab(0).Instantiate().GetComponent<Level>()!;
        Assert.Equal(file.Checkpoints.Count, level.Checkpoints.Count);
        Assert.Equal(file.Spawns.Count, level.SpawnPoints.Count);
        // A checkpoint counts as capturable only with more than one standing spot, so the expected
        // number is worked out from the file by that rule.
        Assert.Equal(file.Checkpoints.Count(c => c.Spots.Count > 1), level.GetCapturableCheckpoints().Count);
        // Zones protect by their box, not by a physics trigger.
        Assert.All(level.SpawnPoints, s => Assert.Null(s.GetComponent<BoxCollider>()));
    }
}
