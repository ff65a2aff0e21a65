/*
 * Builds a level's object tree from its file each time the template is instantiated. The first
 * build also makes a Plan of derived geometry, spawn yaws and navigation boxes, which later builds
 * of that template share. Build then adds floor, props, checkpoints and spawns under the root, and
 * last hands the plan's boxes to the navigation component. Solid and Cylinder make the pieces that
 * collide and sit on the level layer, while the flat pads get neither that layer nor a collider
 * from this code.
 */
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Kit;

namespace Qentor.Game.LevelFiles;

/// <summary>Turns a level file into a template: floor, props, checkpoints and spawn zones under a <see cref="Level"/> root, and the navigation baked from them.</summary>
public static class LevelBuilder
{
    private const float CheckpointPadRadius = 2.4f;
    private const float SpawnZoneHeight = 2.5f;

    /// <summary>
    /// Treat the file as fixed once the template has been used: the plan keeps values from the
    /// first build, while checkpoints, spawns, light and ground are read from the file at each
    /// build. A spawn added in between would have no entry in SpawnYaws.
    /// </summary>
    public static Prefab CreateTemplate(LevelFile file, string templateName)
    {
        // Every match on the level builds from the same file: its geometry, the spawns' facing and
        // the navigation boxes are worked out on the first build and kept for the template's life.
        Plan? plan = null;
        return new(templateName, root => Build(root, file, plan ??= new Plan(file)));
    }

    // What a build derives from the file alone. Shared by every instance: nothing here is changed after it is made.
    private sealed class Plan
    {
        public readonly NavBox Floor;
        public readonly IReadOnlyList<LevelSolid> Solids;
        /// <summary>
        /// Parallel to the file's spawn list: the same index means the same spawn.
        /// </summary>
        public readonly float[] SpawnYaws;
        public readonly NavBox[] Obstacles;

        public Plan(LevelFile file)
        {
            Floor = LevelGeometry.Floor(file);
            var solids = LevelGeometry.Solids(file);
            Solids = solids;
            // A yaw written in the file wins, zero included; only a missing one is worked out from
            // the level's solids and the spawn's centre.
            SpawnYaws = file.Spawns.Select(s => s.Yaw ?? SpawnFacing.Yaw(file, solids, ToVector(s.Center))).ToArray();
            // Takes in every solid, also those with a negative Prop for which Build makes no prop
            // object, so navigation still goes around them.
            Obstacles = solids.Select(s => s.ToNavBox()).ToArray();
        }
    }

    private static void Build(GameObject root, LevelFile file, Plan plan)
    {
        root.Name = "Level - " + file.Name;
        root.AddComponent<Level>().levelNumber = file.LevelNumber;

        var floorBox = plan.Floor;
        var floor = Solid(root.Transform, "Floor", floorBox.Center, floorBox.Size, 0f, GroundMaterial(file.Ground));
        floor.AddComponent<GroundColored>().meshRenderer = floor.GetComponent<MeshRenderer>();
        if (file.Light is { } light)
        {
            root.AddComponent<LevelLight>().light = light;
        }

        var props = Child(root.Transform, "Props");
        foreach (var s in plan.Solids)
        {
            // Solids with a negative Prop get no object in this loop; checkpoint obstacles are
            // made by BuildCheckpoint.
            if (s.Prop >= 0)
            {
                var material = ContentMaterials.Get(s.Material);
                if (s.Cylinder)
                {
                    Cylinder(props, s.Name, s.Center, s.Size, s.Yaw, material);
                }
                else
                {
                    Solid(props, s.Name, s.Center, s.Size, s.Yaw, material);
                }
            }
        }

        var points = Child(root.Transform, "Checkpoints");
        foreach (var c in file.Checkpoints)
        {
            BuildCheckpoint(points, c);
        }

        var spawns = Child(root.Transform, "Spawns");
        for (int i = 0; i < file.Spawns.Count; i++)
        {
            BuildSpawn(spawns, file.Spawns[i], plan.SpawnYaws[i], i);
        }

        // Navigation gets the plan's boxes and not the objects built above, so a change to a
        // piece's placement here does not reach it unless LevelGeometry changes too.
        root.AddComponent<LevelNavigation>().SetGeometry([floorBox], plan.Obstacles);
    }

    // The level's own copy of its ground's material, holding the path the renderer draws over it.
    private static Material GroundMaterial(LevelFile.GroundData? ground)
    {
        var material = new Material(ContentMaterials.Get(GroundKinds.MaterialName(ground?.Kind ?? GroundKinds.Tiles)));
        var path = ground?.Path;
        // A path of n points has n - 1 segments, each stored as start x, y and end x, y. Three
        // points A, B, C give AB, BC and then CC for the remaining slots; points beyond
        // MaxPathPoints are ignored.
        for (int i = 0; i < GroundKinds.MaxPathPoints - 1; i++)
        {
            // Unused segments repeat the last point, far off the level when there is no path.
            Vector4 segment = path is { Count: >= 2 }
                ? new Vector4(path[Math.Min(i, path.Count - 1)][0], path[Math.Min(i, path.Count - 1)][1], path[Math.Min(i + 1, path.Count - 1)][0], path[Math.Min(i + 1, path.Count - 1)][1])
                : new Vector4(1e4f, 1e4f, 1e4f, 1e4f);
            material.SetVector(GroundKinds.PathProperty + i, segment);
        }
        // Fewer than two points make no segment, so the width is zero as well. A path that passes
        // the test implies a ground that is not null.
        material.SetFloat(GroundKinds.PathWidthProperty, path is { Count: >= 2 } ? ground!.PathWidth : 0f);
        return material;
    }

    private static void BuildCheckpoint(Transform parent, LevelFile.CheckpointData c)
    {
        var go = new GameObject("CheckPoint " + c.Name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = ToVector(c.Center);
        // The obstacle and the team spots below are children of this object, so their offsets turn
        // with the checkpoint's yaw and they need no yaw of their own.
        go.Transform.LocalRotation = Yaw(c.Yaw);
        go.AddComponent<CheckPoint>().defaultTeam = c.DefaultTeam;
        go.AddComponent<CheckpointPaint>();
        go.AddComponent<Qentor.Ui.CheckpointClick>();

        var pad = Primitive.Create(PrimitiveType.Cylinder, "Pad");
        pad.Transform.SetParent(go.Transform, false);
        pad.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        // The cylinder mesh is 1 across and 2 tall, so a radius of 2.4 needs a scale of 4.8, and a
        // height scale of 0.01 gives a disc 0.02 thick. Raised by 0.01, it rests on the ground.
        pad.Transform.LocalScale = new Vector3(CheckpointPadRadius * 2f, 0.01f, CheckpointPadRadius * 2f);

        var size = ToVector(c.Obstacle.Size);
        // A box is placed by its centre, so it is lifted by half its height: one 3 tall sits at
        // 1.5 with its base on the ground.
        Solid(go.Transform, "Obstacle", new Vector3(0f, size.Y / 2f, 0f), size, 0f, null);
        foreach (var s in c.Spots)
        {
            var spot = new GameObject("Spot " + s.Team);
            spot.Transform.SetParent(go.Transform, false);
            spot.Transform.LocalPosition = ToVector(s.Offset);
            spot.AddComponent<TeamPoint>().team = s.Team;
        }
    }

    private static void BuildSpawn(Transform parent, LevelFile.SpawnData s, float yaw, int index)
    {
        var go = new GameObject($"Spawn {s.Team} {index}");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = ToVector(s.Center);
        go.Transform.LocalRotation = Yaw(yaw);
        var point = go.AddComponent<SpawnPoint>();
        point.grouping = s.Grouping;
        // For a radius of 3 the spawn point's size is 1.5, while the pad and the zone below are
        // both 6 across.
        point.size = s.Radius * 0.5f;

        var pad = Primitive.Create(PrimitiveType.Cylinder, "Pad");
        pad.Transform.SetParent(go.Transform, false);
        pad.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        pad.Transform.LocalScale = new Vector3(s.Radius * 2f, 0.01f, s.Radius * 2f);

        go.AddComponent<RespawnEffect>().particles = RespawnBurst(go.Transform, s.Team);

        var spawn = go.AddComponent<Spawn>();
        spawn.team = s.Team;
        spawn.zoneSize = new Vector3(s.Radius * 2f, SpawnZoneHeight, s.Radius * 2f);
        // Half the zone's height, so the zone runs from the ground up to 2.5.
        spawn.zoneCenter = new Vector3(0f, SpawnZoneHeight / 2f, 0f);
        spawn.renderer = pad.GetComponent<MeshRenderer>();
    }

    // A short upward burst of sparks in the team's colour, played when someone respawns here.
    private static ParticleSystem RespawnBurst(Transform parent, TeamType team)
    {
        var go = new GameObject("Respawn Burst");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // Pitches the emitter by a quarter turn so that its cone points up.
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
        // No steady stream: the 40 sparks of the single burst at time 0 are the whole effect, and
        // it waits to be played because PlayOnAwake is off.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleSystem.Burst(0f, 40));
        ps.Shape.Radius = 0.6f;
        ps.Shape.Angle = 25f;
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
        // The cube mesh and the box collider added below are both one unit wide, so this scale
        // gives each of them the wanted size.
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.AddComponent<LevelDamageReceiever>();
        return go;
    }

    // A barrel or a tower: the cylinder mesh is 2 tall, so it is scaled by half the height; its
    // collider is the box around it.
    private static void Cylinder(Transform parent, string name, Vector3 center, Vector3 size, float yaw, Material material)
    {
        var go = Primitive.Create(PrimitiveType.Cylinder, name, material);
        go.Layer = ContentLayers.Level;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = center;
        go.Transform.LocalRotation = Yaw(yaw);
        go.Transform.LocalScale = new Vector3(size.X, size.Y / 2f, size.Z);
        // Undoes the halved height scale: for a height of 4 the scale is 2, and a collider 2 tall
        // comes out at 4 again.
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        go.AddComponent<LevelDamageReceiever>();
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        // Keeps the new object's own local values, so the group sits at its parent's origin and
        // positions from the file can be used as local ones.
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    private static Quaternion Yaw(float degrees) => QuaternionMath.Euler(0f, degrees, 0f);

    /// <summary>
    /// Expects x, y, z in that order; an array with fewer than three numbers throws.
    /// </summary>
    private static Vector3 ToVector(float[] v) => new(v[0], v[1], v[2]);
}
