using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Content;

public sealed class LevelBuilderTests : GameTest
{
    [Fact]
    public void ShippedLevel_HoldsItsPointsAndZones_AndZonesNeedNoTrigger()
    {
        GameContent.Bootstrap();
        var level = Levels.Instance.GetLevelPrefab(0).Instantiate().GetComponent<Level>()!;
        Assert.Equal(5, level.Checkpoints.Count);
        Assert.Equal(10, level.SpawnPoints.Count);
        // Zones protect by their box, not by a physics trigger.
        Assert.All(level.SpawnPoints, s => Assert.Null(s.GetComponent<BoxCollider>()));
    }
}
