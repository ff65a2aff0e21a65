/*
 * Instantiates levels from prefab templates and inspects the objects that come out: their counts
 * against the level file, the material and mesh of props, and where the navigation mesh can be
 * walked. The hand-made levels start from TestLevels.Open and get their props before
 * LevelBuilder.CreateTemplate is called. Walkability is read from the LevelNavigation component on
 * the instance's root.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;

namespace Qentor.Game.Tests.LevelFiles;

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
        // A checkpoint with a single standing spot, or none, does not count as capturable.
        Assert.Equal(file.Checkpoints.Count(c => c.Spots.Count > 1), level.GetCapturableCheckpoints().Count);
        // Zones protect by their box, not by a physics trigger.
        Assert.All(level.SpawnPoints, s => Assert.Null(s.GetComponent<BoxCollider>()));
    }

    [Fact]
    public void Props_GetTheirKindsMaterial_BarrelsAreCylinders_AndABuildingIsOpenOnlyAtItsDoorway()
    {
        GameContent.Bootstrap();
        var file = Qentor.Game.Tests.Match.TestLevels.Open();
        // At is x and z, Size is x, y and z. The building therefore covers x -13 to -7 and z -17
        // to -13, and its door, 1 off the middle of the north wall, is centred on x -9.
        file.Props =
        [
            new LevelFile.PropData { Kind = "barrel", At = [5f, -15f], Size = [0.6f, 1f, 0.6f] },
            new LevelFile.PropData
            {
                Kind = "building", At = [-10f, -15f], Size = [6f, 3f, 4f],
                Doors = [new LevelFile.DoorData { Side = "north", Offset = 1f, Width = 1.6f }],
            },
        ];
        var root = LevelBuilder.CreateTemplate(file, "Level_PropsTest").Instantiate();
        var props = root.Transform.Find("Props")!;
        // A building becomes several children and the barrel one. The number in a piece's name is
        // the prop's index in the file, hence "Barrel 0" and "Building 1".
        var pieces = Enumerable.Range(0, props.ChildCount).Select(i => props.GetChild(i).GameObject).ToList();
        var barrel = pieces.Single(p => p.Name == "Barrel 0");
        Assert.Equal("Level_Barrel", barrel.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cylinder), barrel.GetComponent<MeshFilter>()!.SharedMesh);
        // The mesh is a cylinder but the collider is a box, which must still be as high as the
        // prop's Size says, to three decimals.
        Assert.Equal(1f, barrel.GetComponent<BoxCollider>()!.Bounds.Size.Y, 3);
        var building = pieces.Where(p => p.Name.StartsWith("Building 1", StringComparison.Ordinal)).ToList();
        Assert.Contains(building, p => p.GetComponent<MeshRenderer>()!.SharedMaterial!.Name == "Level_Roof");
        Assert.All(building.Where(p => !p.Name.EndsWith("roof", StringComparison.Ordinal)),
            p => Assert.Equal("Level_Building", p.GetComponent<MeshRenderer>()!.SharedMaterial!.Name));

        // The north wall lies at z = -13.15; its doorway spans x -9.8 to -8.2.
        var mesh = root.GetComponent<LevelNavigation>()!.Mesh!;
        Assert.True(mesh.IsWalkable(new Vector3(-9f, 0f, -13.15f)), "the doorway");
        Assert.False(mesh.IsWalkable(new Vector3(-11.5f, 0f, -13.15f)), "the wall beside it");
        Assert.True(mesh.IsWalkable(new Vector3(-10f, 0f, -15f)), "the room inside");
        var path = new NavMeshPath();
        // The goal lies in the room behind the solid part of the north wall, so a complete path
        // has to bend through the doorway.
        Assert.True(mesh.CalculatePath(new Vector3(-10f, 0f, -8f), new Vector3(-11.5f, 0f, -16f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    // A template works its geometry out once: a later instance, the first one gone, must be built the same.
    [Fact]
    public void SecondInstanceOfATemplate_IsBuiltLikeTheFirst()
    {
        GameContent.Bootstrap();
        var file = Qentor.Game.Tests.Match.TestLevels.Open(
            new LevelFile.SpawnData { Team = TeamType.Blue, Center = [-17.5f, 0f, 5f] },
            new LevelFile.SpawnData { Team = TeamType.Red, Center = [2.5f, 0f, -15f], Yaw = 270f });
        // LevelFile.Parse refuses a building without a doorway. Set directly on the file object it
        // serves here as a closed block, so its north wall has no gap at the point tested below.
        file.Props = [new LevelFile.PropData { Kind = "building", At = [-10f, -15f], Size = [6f, 3f, 4f] }];
        var template = LevelBuilder.CreateTemplate(file, "Level_TwiceTest");

        static (List<(string, Vector3, Quaternion)> Parts, bool WallWalkable, bool OpenWalkable) Built(Prefab template)
        {
            var root = template.Instantiate();
            var parts = root.GetComponentsInChildren<Transform>().Select(t => (t.GameObject.Name, t.Position, t.Rotation)).ToList();
            var mesh = root.GetComponent<LevelNavigation>()!.Mesh!;
            var built = (parts, mesh.IsWalkable(new Vector3(-10f, 0f, -13.1f)), mesh.IsWalkable(new Vector3(5f, 0f, 5f)));
            // Everything compared later has been read into plain values by now, so the second
            // instance is built with the first already destroyed.
            EngineObject.DestroyImmediate(root);
            return built;
        }

        var first = Built(template);
        var second = Built(template);
        // Compared element by element and without tolerance, so the order of the parts counts as
        // well as their names, positions and rotations.
        Assert.Equal(first.Parts, second.Parts);
        // Pins the expected values, the wall blocked and the floor open.
        Assert.Equal((false, true), (second.WallWalkable, second.OpenWalkable));
    }
}
