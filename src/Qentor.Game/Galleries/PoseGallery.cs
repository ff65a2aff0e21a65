using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Models;

namespace Qentor.Game.Galleries;

/// <summary>
/// "Soldiers": a row of soldiers of both teams, each held in one of the poses a fighter takes
/// (and the display figures), on a plain floor under the match's sun. It is where the look of the
/// fighters is checked by eye; "SoldiersNear" puts the camera close to the first few.
/// </summary>
public static class PoseGallery
{
    public const string Name = "Soldiers";
    public const string NearName = "SoldiersNear";

    /// <summary>The poses a fighter that can be hit takes, by name, with the head height the body reaches for.</summary>
    public static readonly (string Name, float HeadHeight, SoldierPose Pose)[] HittablePoses =
    [
        ("idle", 1.55f, new SoldierPose { Aim = 0.35f }),
        ("aim", 1.55f, new SoldierPose { Aim = 1f }),
        ("fire", 1.55f, new SoldierPose { Aim = 1f, Recoil = 1f }),
        ("walk", 1.55f, new SoldierPose { Gait = 1f, StridePhase = 1.2f, Aim = 0.35f }),
        ("walk, other foot", 1.55f, new SoldierPose { Gait = 1f, StridePhase = 1.2f + MathF.PI, Aim = 0.35f }),
        ("run", 1.55f, new SoldierPose { Gait = 1.4f, StridePhase = 0.9f }),
        ("walk and fire", 1.55f, new SoldierPose { Gait = 1f, StridePhase = 0.3f, Aim = 1f, Recoil = 0.6f }),
        ("flinch", 1.55f, new SoldierPose { Aim = 1f, Flinch = 1f }),
        ("half crouch", 1.16f, new SoldierPose { Aim = 0.35f }),
        ("crouch walk", 1.16f, new SoldierPose { Gait = 0.7f, StridePhase = 2f, Aim = 0.35f }),
        ("crouch", 0.76f, new SoldierPose { Aim = 0.35f }),
        ("crouch and fire", 0.76f, new SoldierPose { Aim = 1f, Recoil = 1f, Flinch = -1f }),
    ];

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(near: false));
        SceneManager.Register(NearName, _ => Build(near: true));
    }

    /// <summary>A soldier standing at <paramref name="at"/> with its weapon holder where a bot carries it, held in <paramref name="pose"/>.</summary>
    public static SoldierAnimator Soldier(Vector3 at, float yaw, float headHeight, SoldierPose pose, TeamType team, out Transform head)
    {
        var root = new GameObject("Soldier");
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var drop = SoldierSkeleton.StandingHeadHeight - headHeight;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.Transform.LocalPosition = new Vector3(0f, -drop, 0f);
        var headObject = new GameObject("Head");
        headObject.Transform.SetParent(visual.Transform, false);
        headObject.Transform.LocalPosition = new Vector3(0f, SoldierSkeleton.StandingHeadHeight, 0f);
        head = headObject.Transform;
        var soldier = SoldierModel.Build(visual.Transform, 0, head, root.Transform);
        var items = new GameObject("Items");
        items.Transform.SetParent(visual.Transform, false);
        items.Transform.LocalPosition = new Vector3(0.22f, 1.25f, 0.3f);
        SoldierModel.AttachRifle(soldier, items.Transform, 0.55f, 0);
        soldier.holdPose = true;
        TeamMaterials.Apply(root.GetComponentsInChildren<Renderer>().ToArray(), team);
        soldier.SetPose(pose);
        return soldier;
    }

    /// <summary>A level-layer floor and a wall ahead of the origin that shots can hit, for the effect galleries.</summary>
    internal static void ShootingRange(float wallDistance, float wallWidth)
    {
        var floor = Primitive.Create(PrimitiveType.Plane, "Floor", ContentMaterials.Get("Level_Floor"));
        floor.Layer = ContentLayers.Level;
        floor.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        floor.AddComponent<BoxCollider>();
        var wall = Primitive.Create(PrimitiveType.Cube, "Wall", ContentMaterials.Get("Level_Stone"));
        wall.Layer = ContentLayers.Level;
        wall.Transform.Position = new Vector3(0f, 1.5f, wallDistance);
        wall.Transform.LocalScale = new Vector3(wallWidth, 3f, 0.4f);
        wall.AddComponent<BoxCollider>();
    }

    private static void Build(bool near)
    {
        GameScenes.Sun();
        var floor = Primitive.Create(PrimitiveType.Plane, "Floor", ContentMaterials.Get("Level_Floor"));
        floor.Transform.LocalScale = new Vector3(4f, 1f, 2f);
        int i = 0;
        foreach (var (_, height, pose) in HittablePoses)
        {
            var team = i % 2 == 0 ? TeamType.Red : TeamType.Blue;
            Soldier(new Vector3(-11f + i * 1.6f, 0f, 0f), 200f - (i % 3) * 25f, height, pose, team, out _);
            i++;
        }
        Soldier(new Vector3(-11f + i * 1.6f, 0f, 0f), 160f, 1.55f, new SoldierPose { Death = 1f, DeathDirection = -1f }, TeamType.Red, out _);
        var burst = Soldier(new Vector3(-11f + (i + 1) * 1.6f + 0.5f, 0f, 0f), 200f, 1.55f, new SoldierPose { Death = 0.5f, DeathDirection = 1f }, TeamType.Blue, out var burstHead);
        burstHead.GameObject.SetActive(false);
        burst.PoseNow();
        var lobby = GameSettings.Instance.PlayerDummyPrefab!.Instantiate(new Vector3(-12.5f, 0f, 2.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        lobby.GetComponent<Dummy>()!.Init(TeamType.Blue);
        var mvp = GameSettings.Instance.MvpDummyPrefab!.Instantiate(new Vector3(-14f, 0f, 2.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        mvp.GetComponent<Dummy>()!.Init(TeamType.Red);

        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = near ? 40f : 55f;
        cameraObject.Transform.Position = near ? new Vector3(-10f, 1.3f, -4.2f) : new Vector3(-1.5f, 2.2f, -9.5f);
        cameraObject.Transform.Rotation = QuaternionMath.LookRotation((near ? new Vector3(-9.5f, 0.9f, 0f) : new Vector3(-1.5f, 0.8f, 0f)) - cameraObject.Transform.Position);
    }
}
