/*
 * Checks how a level file turns into a view: where spawns face, which ground the floor shows and
 * how the sun, sky and fog are set. Most tests take a small level from TestLevels.Open, change one
 * part of it, build it with LevelBuilder and read the result from the scene objects. The two
 * shipped-level tests instead load the game's own levels folder and check the data without
 * building it. GameContent.Bootstrap comes before every build, and the light test also relies on
 * process-wide RenderSettings.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Qentor.Game.Tests.Match;

namespace Qentor.Game.Tests.LevelFiles;

public sealed class LevelLookTests : GameTest
{
    private static LevelFile.SpawnData SpawnAt(float x, float z, float? yaw = null) => new() { Team = TeamType.Blue, Center = [x, 0f, z], Yaw = yaw };

    /// <summary>
    /// Builds the level and reads each spawn's forward vector in child order. The callers index the
    /// list by the order of the spawns in the file, so the builder must keep that order under
    /// "Spawns".
    /// </summary>
    private static List<Vector3> BuiltSpawnForwards(LevelFile file)
    {
        GameContent.Bootstrap();
        var spawns = LevelBuilder.CreateTemplate(file, "Level_FacingTest").Instantiate().Transform.Find("Spawns")!;
        return Enumerable.Range(0, spawns.ChildCount).Select(i => spawns.GetChild(i).Forward).ToList();
    }

    // The test level's capturable checkpoints stand around (2.5, 5).
    [Fact]
    public void SpawnWithoutYaw_FacesTheMiddleOfTheCheckpoints_AndAGivenYawIsKept()
    {
        // The middle is the mean of A, B, C and D: x = (-10 + 10 + 0 + 10) / 4 = 2.5 and z = (0 +
        // 0 + 10 + 10) / 4 = 5. Counting the single-spot Lookout at (0, -10) would move it to (2,
        // 2) and turn the first two spawns off their axes.
        var forwards = BuiltSpawnForwards(TestLevels.Open(SpawnAt(2.5f, -15f), SpawnAt(-17.5f, 5f), SpawnAt(2.5f, -15f, yaw: 270f)));
        Assert.Equal(0f, forwards[0].X, 3);
        Assert.Equal(1f, forwards[0].Z, 3);
        Assert.Equal(1f, forwards[1].X, 3);
        Assert.Equal(-1f, forwards[2].X, 3);
    }

    [Fact]
    public void SpawnBehindAWall_TurnsToTheNearestOpenView_AndALowPalletDoesNotCount()
    {
        var file = TestLevels.Open(SpawnAt(2.5f, -15f));
        file.Props =
        [
            // A wall across the way to the middle, ending 2 m to the spawn's right.
            new LevelFile.PropData { Kind = "wall", At = [-1.5f, -12f], Size = [12f, 2f, 0.5f] },
            // Lying in the open way, but below the view.
            new LevelFile.PropData { Kind = "pallet", At = [6.4f, -10.4f], Size = [1.2f, 0.15f, 1.2f] },
        ];
        var solids = LevelGeometry.Solids(file);
        var at = new Vector3(2.5f, 0f, -15f);
        // The wall's near face is at z = -12.25, only 2.75 m ahead of the spawn at z = -15.
        Assert.True(SpawnFacing.ClearDistance(solids, at, 0f, SpawnFacing.OpenView) < 4f, "the wall blocks the way to the middle");
        // The wall ends at x = 4.5, 2 m to the right. At the near face, 2.75 m ahead, a view at 35
        // degrees is 1.93 m to the side and still hits; at 40 degrees it is 2.31 m and passes.
        float yaw = SpawnFacing.Yaw(file, solids, at);
        // 35 degrees still grazes the wall's near face; 40 clears it and runs over the pallet.
        Assert.Equal(40f, yaw);
        Assert.Equal(SpawnFacing.OpenView, SpawnFacing.ClearDistance(solids, at, yaw, SpawnFacing.OpenView));
        var forward = BuiltSpawnForwards(file)[0];
        // The built spawn must use the same yaw as the direct call: 40 degrees gives a forward of
        // about (0.64, 0, 0.77).
        Assert.True(forward.X > 0.4f && forward.Z > 0.4f, $"built facing {forward}");
    }

    [Fact]
    public void ShippedSpawns_AllStartWithAnOpenView()
    {
        var folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        foreach (var (name, level) in GameContent.LoadLevels(folder, GameSettings.Instance.botNames.Count))
        {
            var solids = LevelGeometry.Solids(level);
            for (int i = 0; i < level.Spawns.Count; i++)
            {
                var at = LevelGeometry.V3(level.Spawns[i].Center);
                // A yaw written in the file wins over the computed one, so hand-set facings are
                // held to the same open view.
                float yaw = level.Spawns[i].Yaw ?? SpawnFacing.Yaw(level, solids, at);
                float clear = SpawnFacing.ClearDistance(solids, at, yaw, SpawnFacing.OpenView);
                Assert.True(clear >= SpawnFacing.OpenView, $"{name}: spawns[{i}] faces cover {clear:0.0} m ahead (yaw {yaw})");
            }
        }
    }

    [Fact]
    public void ShippedLevels_EachStandOnTheirOwnGround_UnderTheirOwnLight()
    {
        var folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        var levels = GameContent.LoadLevels(folder, GameSettings.Instance.botNames.Count).Select(l => l.File).ToList();
        // A level without a ground counts as tiles, so at most one shipped level may leave its
        // ground out or name tiles.
        Assert.Equal(levels.Count, levels.Select(l => l.Ground?.Kind ?? GroundKinds.Tiles).Distinct().Count());
        Assert.All(levels, l => Assert.NotNull(l.Light));
        // The three values are compared as one triple: two levels may share a sun height as long
        // as yaw or horizon differs. The null check above has to come first, because Light is
        // dereferenced here.
        Assert.Equal(levels.Count, levels.Select(l => (l.Light!.SunElevation, l.Light.SunYaw, l.Light.SkyHorizon)).Distinct().Count());
    }

    [Fact]
    public void LevelLight_SetsSunSkyAndFog_AndGivesTheSceneItsOwnBackWhenTheLevelGoes()
    {
        GameContent.Bootstrap();
        // The sun has to exist before the level is instantiated, since the test expects the level
        // to recolour this very light.
        var sun = new GameObject("Sun").AddComponent<Light>();
        var horizon = RenderSettings.SkyHorizonColor;
        var file = TestLevels.Open(SpawnAt(0f, -15f));
        file.Light = new LevelFile.LightData { SunElevation = 20f, SunYaw = 100f, SunColor = "#FF8040", SunIntensity = 0.6f, SkyHorizon = "#E0A080", Fog = [10f, 80f] };
        var level = LevelBuilder.CreateTemplate(file, "Level_LightTest").Instantiate();
        Assert.Equal(Color.FromHex("#E0A080"), RenderSettings.SkyHorizonColor);
        Assert.Equal(80f, RenderSettings.FogEndDistance);
        Assert.Equal(Color.FromHex("#FF8040"), sun.Color);
        Assert.Equal(0.6f, sun.Intensity);
        // Shining down at 20 degrees toward yaw 100 (a little south of +x).
        Assert.Equal(MathF.Sin(20f * MathF.PI / 180f), -sun.Direction.Y, 3);
        // The expected x is cos(20) * sin(100), about 0.93.
        Assert.True(sun.Direction.X > 0.9f, $"sun direction {sun.Direction}");
        EngineObject.DestroyImmediate(level);
        Assert.Equal(horizon, RenderSettings.SkyHorizonColor);
    }

    [Fact]
    public void Ground_GivesTheFloorItsKindsMaterial_WithThePathForTheRenderer()
    {
        GameContent.Bootstrap();
        var file = TestLevels.Open(SpawnAt(0f, -15f));
        file.Ground = new LevelFile.GroundData { Kind = GroundKinds.Grass, Path = [[-10f, -10f], [0f, 0f], [10f, 5f]], PathWidth = 3f };
        var floor = LevelBuilder.CreateTemplate(file, "Level_GroundTest").Instantiate().Transform.Find("Floor")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal("Level_Ground_Grass", floor.Name);
        // Each vector packs one path segment as start x, start z, end x, end z. Three points give
        // two segments, at indexes 0 and 1.
        Assert.Equal(new Vector4(-10f, -10f, 0f, 0f), floor.GetVector(GroundKinds.PathProperty + 0));
        Assert.Equal(new Vector4(0f, 0f, 10f, 5f), floor.GetVector(GroundKinds.PathProperty + 1));
        // Past the last point the segments shrink to it, so they draw nothing more.
        Assert.Equal(new Vector4(10f, 5f, 10f, 5f), floor.GetVector(GroundKinds.PathProperty + 3));
        Assert.Equal(3f, floor.GetFloat(GroundKinds.PathWidthProperty));
        // A level that names no ground keeps the tiles; the shared material is never written to.
        var plain = LevelBuilder.CreateTemplate(TestLevels.Open(SpawnAt(0f, -15f)), "Level_PlainTest").Instantiate().Transform.Find("Floor")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal("Level_Ground_Tiles", plain.Name);
        Assert.Equal(0f, plain.GetFloat(GroundKinds.PathWidthProperty));
        // Checked after the grass level was built: if the path had been written to the shared
        // material instead of a copy, the property would be there.
        Assert.False(ContentMaterials.Get("Level_Ground_Grass").HasProperty(GroundKinds.PathWidthProperty));
    }
}
