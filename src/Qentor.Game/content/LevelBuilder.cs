/*
 * Builds a level's object tree from a parsed LevelFile and gathers the matching navigation boxes
 * along the way. CreateTemplate wraps Build in a prefab; Build lays the floor, walls, checkpoints
 * and spawns in turn, then hands the walkable and blocking boxes to LevelNavigation. Walls and
 * checkpoint blocks exist both as scene objects and as obstacles, so a change to the shape of one
 * must be made to the other. The materials fetched by name must be registered before a build runs.
 */
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Kit;

namespace Qentor.Game.Content;

/// <summary>Turns a level file into a template: floor, blocking boxes, checkpoints and spawn zones under a <see cref="Level"/> root.</summary>
public static class LevelBuilder
{
    private const float FloorThickness = 0.2f;
    private const float CheckpointPadRadius = 2.4f;
    private const float SpawnZoneHeight = 2.5f;
    private const float LowCoverHeight = 1.6f;

    /// <summary>
    /// The callback holds on to the file object itself, so any change made to it before a build
    /// runs shows up in that level.
    /// </summary>
    public static Prefab CreateTemplate(LevelFile file, string templateName)
        => new(templateName, root => Build(root, file));

    private static void Build(GameObject root, LevelFile file)
    {
        root.Name = "Level - " + file.Name;
        root.AddComponent<Level>().levelNumber = file.LevelNumber;

        var walkable = new List<NavBox>();
        var obstacles = new List<NavBox>();
        float width = file.Floor.Size[0];
        float depth = file.Floor.Size[1];
        var floorSize = new Vector3(width, FloorThickness, depth);
        // Sinking the centre by half the thickness, to y -0.1, puts the floor's top face at y 0,
        // the ground height that pads and checkpoint blocks are placed against.
        var floorCenter = new Vector3(0f, -FloorThickness / 2f, 0f);
        var floor = Solid(root.Transform, "Floor", floorCenter, floorSize, 0f, ContentMaterials.Get("Level_Floor"));
        floor.AddComponent<GroundColored>().meshRenderer = floor.GetComponent<MeshRenderer>();
        walkable.Add(new NavBox(floorCenter, floorSize));

        var walls = Child(root.Transform, "Walls");
        for (int i = 0; i < file.Walls.Count; i++)
        {
            var w = file.Walls[i];
            var center = ToVector(w.Center);
            var size = ToVector(w.Size);
            // Height alone picks the look, and the limit is inclusive: a box 1.6 high is a crate,
            // one 1.7 high is stone.
            var material = ContentMaterials.Get(size.Y <= LowCoverHeight ? "Level_Crate" : "Level_Stone");
            Solid(walls, $"Wall {i}", center, size, w.Yaw, material);
            // Takes the same centre, size and yaw as the solid above, so paths bend around what is
            // seen. The Walls parent has no offset, which lets the file's centre serve unchanged.
            obstacles.Add(new NavBox(center, size, Yaw(w.Yaw)));
        }

        var points = Child(root.Transform, "Checkpoints");
        foreach (var c in file.Checkpoints)
        {
            obstacles.Add(BuildCheckpoint(points, c));
        }

        var spawns = Child(root.Transform, "Spawns");
        for (int i = 0; i < file.Spawns.Count; i++)
        {
            BuildSpawn(spawns, file.Spawns[i], i);
        }

        // Comes last because the checkpoints add their blocks to the obstacle list too.
        root.AddComponent<LevelNavigation>().SetGeometry(walkable, obstacles);
    }

    private static NavBox BuildCheckpoint(Transform parent, LevelFile.CheckpointData c)
    {
        var go = new GameObject("CheckPoint " + c.Name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = ToVector(c.Center);
        go.Transform.LocalRotation = Yaw(c.Yaw);
        go.AddComponent<CheckPoint>().defaultTeam = c.DefaultTeam;
        go.AddComponent<CheckpointPaint>();
        go.AddComponent<Qentor.Ui.CheckpointClick>();

        var pad = Primitive.Create(PrimitiveType.Cylinder, "Pad");
        pad.Transform.SetParent(go.Transform, false);
        pad.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        // The scale is a diameter, so a radius of 2.4 gives 4.8 across. It sits on the pad's own
        // object, which keeps the spots and the obstacle beside it unstretched.
        pad.Transform.LocalScale = new Vector3(CheckpointPadRadius * 2f, 0.01f, CheckpointPadRadius * 2f);

        var size = ToVector(c.Obstacle.Size);
        // Raised by half its height so that its base rests at the checkpoint's origin: a block 2
        // high is centred at 1. Its own yaw is 0 because it already turns with the checkpoint.
        var obstacle = Solid(go.Transform, "Obstacle", new Vector3(0f, size.Y / 2f, 0f), size, 0f, null);
        foreach (var s in c.Spots)
        {
            var spot = new GameObject("Spot " + s.Team);
            spot.Transform.SetParent(go.Transform, false);
            spot.Transform.LocalPosition = ToVector(s.Offset);
            spot.AddComponent<TeamPoint>().team = s.Team;
        }
        // Position and rotation are read in world space after parenting, while walls pass their
        // level-space centres. The two agree as long as the level root stands unrotated at the
        // origin.
        return new NavBox(obstacle.Transform.Position, size, go.Transform.Rotation);
    }

    private static void BuildSpawn(Transform parent, LevelFile.SpawnData s, int index)
    {
        // The index is the spawn's place in the file's list, which keeps names distinct when a
        // team has several.
        var go = new GameObject($"Spawn {s.Team} {index}");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = ToVector(s.Center);
        go.Transform.LocalRotation = Yaw(s.Yaw);
        var point = go.AddComponent<SpawnPoint>();
        point.grouping = s.Grouping;
        // Half the radius, unlike the pad and the zone, which span the full diameter: a radius of
        // 3 gives a size of 1.5 here but a pad and zone 6 across.
        point.size = s.Radius * 0.5f;

        var pad = Primitive.Create(PrimitiveType.Cylinder, "Pad");
        pad.Transform.SetParent(go.Transform, false);
        pad.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        pad.Transform.LocalScale = new Vector3(s.Radius * 2f, 0.01f, s.Radius * 2f);

        go.AddComponent<RespawnEffect>().particles = RespawnBurst(go.Transform, s.Team);

        var spawn = go.AddComponent<Spawn>();
        spawn.team = s.Team;
        spawn.zoneSize = new Vector3(s.Radius * 2f, SpawnZoneHeight, s.Radius * 2f);
        // Lifting the centre by 1.25 makes the 2.5 high zone start at the spawn's ground level
        // instead of reaching below it.
        spawn.zoneCenter = new Vector3(0f, SpawnZoneHeight / 2f, 0f);
        spawn.renderer = pad.GetComponent<MeshRenderer>();
    }

    // A short upward burst of sparks in the team's colour, played when someone respawns here.
    private static ParticleSystem RespawnBurst(Transform parent, TeamType team)
    {
        var go = new GameObject("Respawn Burst");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // This quarter turn about x is what points the burst upward.
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = new ParticleSystem();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.6f;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.Main.StartSpeed = new ParticleRange(2f, 4f);
        ps.Main.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.Main.StartColor = team == TeamType.Blue ? TeamColor.Blue : TeamColor.Red;
        ps.Main.StartColorMax = Color.White;
        ps.Main.GravityModifier = 0.4f;
        // With no steady emission, the single burst of 40 at time 0 is the whole effect.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, 40));
        ps.Shape.Radius = 0.6f;
        ps.Shape.Angle = 25f;
        // Attached only once configured, so play-on-awake is already off when the system joins its
        // object.
        go.AddComponent(ps);
        go.AddComponent<ParticleSystemRenderer>();
        return ps;
    }

    // A level box: seen, solid to bullets and characters' sight, and never damaged.
    private static GameObject Solid(Transform parent, string name, Vector3 center, Vector3 size, float yaw, Material? material)
    {
        var go = Primitive.Create(PrimitiveType.Cube, name, material);
        go.Layer = ContentLayers.Level;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = Yaw(yaw);
        // The size is applied as scale, so anything parented to a solid would be stretched with
        // it; checkpoint spots hang from the unscaled checkpoint object instead.
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.AddComponent<LevelDamageReceiever>();
        return go;
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    private static Quaternion Yaw(float degrees) => QuaternionMath.Euler(0f, degrees, 0f);

    /// <summary>
    /// Needs at least three numbers, in x, y, z order; a shorter array throws an index error.
    /// </summary>
    private static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
}
