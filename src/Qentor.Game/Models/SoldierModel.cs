/*
 * Builds the soldier's rig, the weapons it carries or shows, and the first-person weapon with its
 * arms, out of meshes generated in code. Callers use Build, AttachRifle, DisplayWeapon or
 * ViewModel; these create the objects and pass shape names to MeshOf, which runs Shape on the
 * first request and returns the cached mesh afterwards. AddMesh then picks material and tint
 * marker from the Role. Muzzle, grip and magazine offsets are written by hand against the boxes in
 * Shape, so a change to a weapon's geometry must be matched in those offsets. AttachRifle needs
 * the animator that Build returns.
 */
using Qentor.Game.Characters;
using Qentor.Game.Content;
using static Qentor.Game.Characters.SoldierSkeleton;

namespace Qentor.Game.Models;

/// <summary>
/// The low-poly soldier every fighter and display figure wears: one bone object per limb under a
/// rig, each holding flat-shaded meshes in the roles the tinting reads (team body, armour marked
/// <see cref="ArmorMaterial"/>, skin and gear that keep their own material). The meshes are built
/// once and shared by every soldier.
/// </summary>
public static class SoldierModel
{
    public const string RigName = "Rig";
    public const string RifleName = "RifleModel";

    /// <summary>
    /// Keyed by shape name and touched only under the lock in MeshOf. The meshes are shared, so
    /// editing one changes every object that shows it.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Meshes = new();

    /// <summary>
    /// Decides the material and the tinting marker in AddMesh, nothing about the geometry.
    /// </summary>
    private enum Role { Body, Armor, Skin, Gear }

    /// <summary>
    /// Builds the rig under <paramref name="parent"/> and its animator. <paramref name="headCollider"/>
    /// is the gameplay head the body reaches for, <paramref name="body"/> the object whose ground it
    /// stands on; both may be absent on a display figure.
    /// </summary>
    public static SoldierAnimator Build(Transform parent, int layer, Transform? headCollider, Transform? body)
    {
        var rig = new GameObject(RigName) { Layer = layer };
        rig.Transform.SetParent(parent, false);
        var bones = new Transform[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = new GameObject(((Bone)i).ToString()) { Layer = layer };
            // All bones are direct children of the rig, not nested in each other. Moving the upper
            // arm therefore does not carry the forearm, and each bone has to be posed on its own
            // in rig space.
            bone.Transform.SetParent(rig.Transform, false);
            // The index is the Bone enum's value, which is how callers find a bone, for instance
            // the head for the crown.
            bones[i] = bone.Transform;
        }
        Part(bones[(int)Bone.Spine], "Hips", Role.Body, layer);
        Part(bones[(int)Bone.Spine], "Belt", Role.Armor, layer);
        Part(bones[(int)Bone.Chest], "Chest", Role.Body, layer);
        Part(bones[(int)Bone.Chest], "Vest", Role.Armor, layer);
        Part(bones[(int)Bone.Head], "Face", Role.Skin, layer);
        Part(bones[(int)Bone.Head], "Visor", Role.Gear, layer);
        Part(bones[(int)Bone.Head], "Helmet", Role.Armor, layer);
        // Left and right use the same shape names and so the same meshes; a limb shape must look
        // right on both sides.
        foreach (var (upper, fore, hand) in new[] { (Bone.UpperArmL, Bone.ForearmL, Bone.HandL), (Bone.UpperArmR, Bone.ForearmR, Bone.HandR) })
        {
            Part(bones[(int)upper], "UpperArm", Role.Body, layer);
            Part(bones[(int)fore], "Forearm", Role.Body, layer);
            Part(bones[(int)hand], "Glove", Role.Gear, layer);
        }
        foreach (var (thigh, shin, foot) in new[] { (Bone.ThighL, Bone.ShinL, Bone.FootL), (Bone.ThighR, Bone.ShinR, Bone.FootR) })
        {
            Part(bones[(int)thigh], "Thigh", Role.Body, layer);
            Part(bones[(int)shin], "Shin", Role.Body, layer);
            Part(bones[(int)foot], "Boot", Role.Gear, layer);
        }
        var animator = rig.AddComponent<SoldierAnimator>();
        animator.bones = bones;
        // Null for the display figures, which have neither a gameplay head nor a body object to
        // follow.
        animator.headCollider = headCollider;
        animator.body = body;
        return animator;
    }

    /// <summary>
    /// A carried rifle under <paramref name="holder"/>, its muzzle on the holder's +Z at
    /// <paramref name="muzzleDistance"/>, with the grips the hands take; wired into the animator.
    /// </summary>
    public static Transform AttachRifle(SoldierAnimator animator, Transform holder, float muzzleDistance, int layer)
    {
        var model = new GameObject(RifleName) { Layer = layer };
        model.Transform.SetParent(holder, false);
        // Moves the model so that its muzzle, 0.5 along its own Z, lands on the requested
        // distance. For the bot's 0.55 the model's origin is at 0.05.
        model.Transform.LocalPosition = new Vector3(0f, 0f, muzzleDistance - RifleMuzzle);
        AddMesh(model, MeshOf("Rifle"), Role.Gear, layer);
        animator.weaponModel = model.Transform;
        // Read after the position is set, so the animator's rest pose is the place where the
        // muzzle lines up.
        animator.weaponRestPosition = model.Transform.LocalPosition;
        animator.gripRight = Point(model.Transform, "GripRight", new Vector3(0f, -0.07f, -0.075f));
        // The support hand holds the magazine well, which keeps both hands inside the aim box.
        animator.gripLeft = Point(model.Transform, "GripLeft", new Vector3(-0.01f, -0.06f, -0.005f));
        return model.Transform;
    }

    /// <summary>The first-person weapon's magazine, a child of the model's parent.</summary>
    public const string MagazineName = "Magazine";

    /// <summary>
    /// The suffix names a weapon mesh without a loose magazine and the prefix names the magazine
    /// alone: "Rifle/Frame" and "Magazine/Rifle" together replace the whole "Rifle".
    /// </summary>
    private const string FrameSuffix = "/Frame";
    private const string MagazinePrefix = "Magazine/";

    // Where each magazine seats, in its model's space: the top of its well.
    private static Vector3 MagazineWell(string shape) => shape switch
    {
        "Pistol" => new Vector3(0f, -0.02f, -0.045f),
        "Shotgun" => new Vector3(0f, -0.035f, 0.11f),
        _ => new Vector3(0f, -0.04f, 0.065f),
    };

    /// <summary>Where the rifle's muzzle is along its model's +Z.</summary>
    public const float RifleMuzzle = 0.5f;

    /// <summary>A display weapon of the given length: a figure holds it by the same two grips.</summary>
    public static GameObject DisplayWeapon(Transform parent, string name, string shape, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        // Uses the whole weapon under its plain name, since nothing takes the magazine out of a
        // display weapon.
        AddMesh(go, MeshOf(shape), Role.Gear, layer);
        Point(go.Transform, "GripRight", new Vector3(0f, -0.07f, -0.06f));
        // On a pistol the left hand closes next to the right one at -0.06; on the long weapons it
        // reaches forward to 0.13.
        Point(go.Transform, "GripLeft", new Vector3(-0.01f, -0.045f, shape == "Pistol" ? -0.05f : 0.13f));
        return go;
    }

    /// <summary>
    /// A first-person weapon model under <paramref name="parent"/>, scaled by <paramref name="scale"/>
    /// and placed so that its muzzle sits at <paramref name="muzzle"/>, held by two sleeved arms
    /// whose hands take its grips; the arms reach back and down toward the eye.
    /// </summary>
    public static Transform ViewModel(Transform parent, string shape, float scale, Vector3 muzzle, int layer)
    {
        // The first value is the front end of the weapon's geometry: the pistol's slide ends at
        // 0.03 + 0.1 = 0.13, the shotgun's barrel at 0.33 + 0.17 = 0.5 and the sniper's at 0.6 +
        // 0.11 = 0.71. Other names get the rifle's numbers.
        var (muzzleZ, gripR, gripL) = shape switch
        {
            "Pistol" => (0.13f, new Vector3(0f, -0.07f, -0.06f), new Vector3(-0.02f, -0.085f, -0.055f)),
            "Shotgun" => (0.5f, new Vector3(0f, -0.07f, -0.075f), new Vector3(-0.01f, -0.05f, 0.27f)),
            "Sniper" => (0.71f, new Vector3(0f, -0.07f, -0.075f), new Vector3(-0.01f, -0.06f, 0.24f)),
            _ => (RifleMuzzle, new Vector3(0f, -0.07f, -0.075f), new Vector3(-0.01f, -0.05f, 0.24f)),
        };
        var model = new GameObject("Model_" + shape) { Layer = layer };
        model.Transform.SetParent(parent, false);
        model.Transform.LocalScale = new Vector3(scale);
        // Works back from the wanted muzzle to the model's origin. With scale 2 and a rifle muzzle
        // at (0, 0, 1) the origin is (0, -0.01, 0), and the point (0, 0.005, 0.5) doubled lands on
        // the muzzle again.
        model.Transform.LocalPosition = muzzle - new Vector3(0f, 0.005f, muzzleZ) * scale;
        AddMesh(model, MeshOf(shape + FrameSuffix), Role.Gear, layer);
        // The magazine is its own part beside the model, so a reload can take it out and put it back.
        var magazine = new GameObject(MagazineName) { Layer = layer };
        magazine.Transform.SetParent(parent, false);
        magazine.Transform.LocalScale = new Vector3(scale);
        // The magazine is a sibling, so the model's offset and scale must be applied by hand.
        // Plain addition is enough because the model has no rotation of its own.
        magazine.Transform.LocalPosition = model.Transform.LocalPosition + MagazineWell(shape) * scale;
        AddMesh(magazine, MeshOf(MagazinePrefix + shape), Role.Gear, layer);
        var handR = model.Transform.LocalPosition + gripR * scale;
        var handL = model.Transform.LocalPosition + gripL * scale;
        // The grips scale with the weapon but the elbow offsets do not, so the arms keep their
        // reach, about 0.32 on the right and 0.34 on the left, whatever the scale.
        ViewArm(parent, handR, handR + new Vector3(0.1f, -0.16f, -0.26f), layer);
        ViewArm(parent, handL, handL + new Vector3(-0.16f, -0.2f, -0.22f), layer);
        return model.Transform;
    }

    /// <summary>The rear end of the sniper model's scope tube, in the model's space: where its lens sits.</summary>
    public static readonly Vector3 ScopeRear = new(0f, 0.085f, 0.05f - 0.1f);

    /// <summary>The radius of the sniper model's scope tube.</summary>
    public const float ScopeRadius = 0.022f;

    private static void ViewArm(Transform parent, Vector3 hand, Vector3 elbow, int layer)
    {
        // Hand and elbow must differ: the direction is normalised below, and a zero length would
        // give invalid positions.
        var along = hand - elbow;
        var rotation = Along(along, Vector3.UnitY);
        var forearm = new GameObject("Forearm") { Layer = layer };
        forearm.Transform.SetParent(parent, false);
        forearm.Transform.LocalPosition = elbow;
        forearm.Transform.LocalRotation = rotation;
        // Stretches only the limb's length so that the forearm reaches from elbow to hand; its
        // thickness stays as modelled. Forearm here is the skeleton's length constant, not the
        // mesh name.
        forearm.Transform.LocalScale = new Vector3(1f, along.Length() / Forearm, 1f);
        AddMesh(forearm, MeshOf("Forearm"), Role.Body, layer);
        var glove = new GameObject("Glove") { Layer = layer };
        glove.Transform.SetParent(parent, false);
        glove.Transform.LocalPosition = hand;
        glove.Transform.LocalRotation = rotation;
        AddMesh(glove, MeshOf("Glove"), Role.Gear, layer);
        var upper = new GameObject("UpperArm") { Layer = layer };
        upper.Transform.SetParent(parent, false);
        // Starts 0.25 behind the elbow on the forearm's own line and slightly lower. With the same
        // rotation the arm runs on almost straight, back past the elbow.
        upper.Transform.LocalPosition = elbow - Vector3.Normalize(along) * 0.25f + new Vector3(0f, -0.05f, 0f);
        upper.Transform.LocalRotation = rotation;
        AddMesh(upper, MeshOf("UpperArm"), Role.Body, layer);
    }

    /// <summary>Vertices a whole soldier draws (its rifle included), for the budget.</summary>
    public static int VertexCount(GameObject root)
    {
        int n = 0;
        // Inactive children are included, and a shared mesh counts once for each object that shows
        // it, so two forearms add their vertices twice. A filter without a mesh adds nothing.
        foreach (var f in root.GetComponentsInChildren<MeshFilter>(true))
        {
            n += f.SharedMesh?.Vertices.Length ?? 0;
        }
        return n;
    }

    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        // A bare marker with no mesh; only its position matters, and its layer stays at the
        // default.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static void Part(Transform bone, string shape, Role role, int layer)
    {
        // The shape name serves as both the object's name and the mesh key.
        var go = new GameObject(shape) { Layer = layer };
        go.Transform.SetParent(bone, false);
        AddMesh(go, MeshOf(shape), role, layer);
    }

    private static void AddMesh(GameObject go, Mesh mesh, Role role, int layer)
    {
        go.Layer = layer;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Starts from the blue materials for body and armour; the markers below tell the tinting
        // how to treat the renderer.
        var material = role switch
        {
            Role.Armor => "TeamArmor_Blue",
            Role.Skin => "Body_Skin",
            Role.Gear => "Body_Gear",
            _ => "Team_Blue",
        };
        go.AddComponent<MeshRenderer>().SharedMaterial = ContentMaterials.Get(material);
        // Armour gets its own marker, skin and gear are marked to keep their material, and a body
        // part carries neither, which leaves it as plain team colour. A new role falls to the blue
        // body material but is also marked as not to be changed.
        if (role == Role.Armor)
        {
            go.AddComponent<ArmorMaterial>();
        }
        else if (role != Role.Body)
        {
            go.AddComponent<DoNotChangeMaterial>();
        }
    }

    private static Mesh MeshOf(string shape)
    {
        // Covers lookup, building and storing together, so two threads asking for the same shape
        // cannot build it twice or disturb the dictionary.
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(shape, out var mesh))
            {
                var b = new MeshBuilder();
                Shape(b, shape);
                Meshes[shape] = mesh = b.ToMesh("Soldier_" + shape);
            }
            return mesh;
        }
    }

    private static readonly Quaternion Upright = Quaternion.Identity;

    /// <summary>
    /// A positive angle turns +Y toward +Z. Pitch(90) therefore lays an upright cylinder along the
    /// barrel, and Pitch(-90) points a box's upper end backward.
    /// </summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);

    // Each shape in its bone's space: +Y from the joint toward the next one, +Z the front.
    private static void Shape(MeshBuilder b, string shape)
    {
        // There is no default case: an unknown name adds no geometry, and MeshOf caches that
        // result like any other. New names must match the callers' strings exactly.
        switch (shape)
        {
            case "Hips":
                b.TaperedBox(new Vector3(0f, -0.03f, -0.01f), new Vector2(0.3f, 0.19f), new Vector2(0.3f, 0.19f), 0.16f, Upright);
                b.TaperedBox(new Vector3(0f, 0.12f, 0f), new Vector2(0.28f, 0.18f), new Vector2(0.31f, 0.2f), 0.16f, Upright);
                break;
            case "Belt":
                b.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.33f, 0.05f, 0.22f));
                b.Box(new Vector3(-0.1f, 0.04f, 0.11f), new Vector3(0.07f, 0.08f, 0.04f));
                b.Box(new Vector3(0.02f, 0.04f, 0.115f), new Vector3(0.07f, 0.08f, 0.04f));
                b.Box(new Vector3(0.16f, 0.0f, 0.02f), new Vector3(0.04f, 0.1f, 0.1f));
                break;
            case "Chest":
                b.TaperedBox(new Vector3(0f, 0.12f, 0f), new Vector2(0.31f, 0.19f), new Vector2(0.4f, 0.21f), 0.24f, Upright);
                b.Cylinder(new Vector3(0f, 0.25f, 0f), 0.13f, 0.1f, 0.05f, 6);
                break;
            case "Vest":
                b.TaperedBox(new Vector3(0f, 0.12f, 0.005f), new Vector2(0.34f, 0.235f), new Vector2(0.39f, 0.25f), 0.2f, Upright);
                b.Box(new Vector3(0f, 0.1f, 0.13f), new Vector3(0.22f, 0.1f, 0.03f));
                b.TaperedBox(new Vector3(-0.2f, 0.215f, 0f), new Vector2(0.1f, 0.15f), new Vector2(0.06f, 0.12f), 0.06f, Upright);
                b.TaperedBox(new Vector3(0.2f, 0.215f, 0f), new Vector2(0.1f, 0.15f), new Vector2(0.06f, 0.12f), 0.06f, Upright);
                break;
            case "Face":
                b.Sphere(new Vector3(0f, -0.01f, 0.005f), new Vector3(0.095f, 0.11f, 0.1f), 5, 8);
                // The neck needs no caps at the top, as that end is buried in the head sphere.
                b.Cylinder(new Vector3(0f, -0.11f, -0.01f), 0.055f, 0.05f, 0.08f, 6, caps: false);
                break;
            case "Visor":
                b.TaperedBox(new Vector3(0f, 0.025f, 0.085f), new Vector2(0.17f, 0.04f), new Vector2(0.18f, 0.05f), 0.05f, Pitch(-8f));
                break;
            case "Helmet":
                // The dome starts 12 degrees below its widest ring instead of closing into a full
                // ball, which leaves the face showing underneath.
                b.Sphere(new Vector3(0f, 0.025f, -0.005f), new Vector3(0.125f, 0.105f, 0.132f), 4, 10, fromLatitude: -12f);
                b.Box(new Vector3(0f, 0.09f, 0.07f), new Vector3(0.05f, 0.04f, 0.04f));
                break;
            case "UpperArm":
                // The limb boxes begin slightly behind their joint, here at 0.14 - 0.15 = -0.01,
                // so neighbouring parts overlap there. Forearm, thigh and shin do the same.
                b.TaperedBox(new Vector3(0f, 0.14f, 0f), new Vector2(0.105f, 0.105f), new Vector2(0.085f, 0.09f), 0.3f, Upright);
                break;
            case "Forearm":
                b.TaperedBox(new Vector3(0f, 0.13f, 0f), new Vector2(0.085f, 0.085f), new Vector2(0.07f, 0.07f), 0.27f, Upright);
                break;
            case "Glove":
                b.Box(new Vector3(0f, 0.005f, 0.005f), new Vector3(0.07f, 0.085f, 0.08f));
                break;
            case "Thigh":
                b.TaperedBox(new Vector3(0f, 0.2f, 0f), new Vector2(0.15f, 0.16f), new Vector2(0.11f, 0.12f), 0.44f, Upright);
                break;
            case "Shin":
                b.TaperedBox(new Vector3(0f, 0.19f, 0f), new Vector2(0.11f, 0.12f), new Vector2(0.085f, 0.095f), 0.42f, Upright);
                b.Box(new Vector3(0f, 0.015f, 0.055f), new Vector3(0.1f, 0.09f, 0.04f));
                break;
            case "Boot":
                b.TaperedBox(new Vector3(0f, -0.025f, 0.04f), new Vector2(0.11f, 0.25f), new Vector2(0.095f, 0.15f), 0.1f, Upright, new Vector2(0f, -0.04f));
                // The sole's underside is at -0.07 - 0.0125 = -0.0825, so a level foot bone has to
                // be that far above the ground for the boot to touch it.
                b.Box(new Vector3(0f, -0.07f, 0.045f), new Vector3(0.115f, 0.025f, 0.27f));
                break;
            case "Rifle":
                Rifle(b);
                break;
            case "Rifle" + FrameSuffix:
                Rifle(b, magazine: false);
                break;
            case "Sniper" + FrameSuffix:
                // The sniper is the rifle with a scope and a longer barrel, so edits to Rifle
                // change both weapons.
                Rifle(b, magazine: false);
                Scope(b);
                break;
            case "Pistol" + FrameSuffix:
                // Same geometry as the plain "Pistol": its magazine is drawn only by the magazine
                // shape. The shotgun works the same way.
                Pistol(b);
                break;
            case "Shotgun" + FrameSuffix:
                Shotgun(b);
                break;
            case MagazinePrefix + "Rifle":
            // Both names draw the same magazine, though each is cached as a mesh of its own.
            case MagazinePrefix + "Sniper":
                // A curved box magazine: a straight top that seats in the well and a forward-swept lower half.
                b.Box(new Vector3(0f, -0.03f, 0f), new Vector3(0.03f, 0.06f, 0.058f));
                b.Box(new Vector3(0f, -0.085f, 0.012f), new Vector3(0.03f, 0.06f, 0.056f), Pitch(18f));
                b.Box(new Vector3(0f, -0.118f, 0.024f), new Vector3(0.036f, 0.012f, 0.064f), Pitch(18f));
                break;
            case MagazinePrefix + "Pistol":
                // Mostly hidden in the grip: the base plate shows below it.
                b.Box(new Vector3(0f, -0.045f, -0.012f), new Vector3(0.026f, 0.09f, 0.036f), Pitch(-15f));
                b.Box(new Vector3(0f, -0.093f, -0.026f), new Vector3(0.034f, 0.014f, 0.048f), Pitch(-15f));
                break;
            case MagazinePrefix + "Shotgun":
                b.Box(new Vector3(0f, -0.045f, 0f), new Vector3(0.04f, 0.09f, 0.075f), Pitch(8f));
                b.Box(new Vector3(0f, -0.092f, 0.006f), new Vector3(0.046f, 0.014f, 0.08f), Pitch(8f));
                break;
            case "Pistol":
                Pistol(b);
                break;
            case "Shotgun":
                Shotgun(b);
                break;
            case "Sniper":
                Rifle(b);
                Scope(b);
                break;
        }
    }

    private static void Pistol(MeshBuilder b)
    {
        // The front face is at z = 0.13, the muzzle distance ViewModel uses for the pistol.
        b.Box(new Vector3(0f, 0f, 0.03f), new Vector3(0.035f, 0.04f, 0.2f));
        b.Box(new Vector3(0f, -0.06f, -0.05f), new Vector3(0.032f, 0.1f, 0.045f), Pitch(-15f));
    }

    private static void Shotgun(MeshBuilder b)
    {
        b.Box(new Vector3(0f, 0f, 0.05f), new Vector3(0.05f, 0.07f, 0.26f));
        // Runs from z = 0.16 to 0.5, and its front end is the shotgun's muzzle distance in
        // ViewModel.
        b.Cylinder(new Vector3(0f, 0.01f, 0.33f), 0.016f, 0.016f, 0.34f, 6, Pitch(90f));
        b.Box(new Vector3(0f, -0.025f, 0.28f), new Vector3(0.045f, 0.045f, 0.14f));
        // Turned to point backward, so the second, taller size is the butt and the first meets the
        // receiver.
        b.TaperedBox(new Vector3(0f, -0.03f, -0.2f), new Vector2(0.04f, 0.05f), new Vector2(0.045f, 0.12f), 0.22f, Pitch(-90f));
        b.Box(new Vector3(0f, -0.07f, -0.06f), new Vector3(0.035f, 0.09f, 0.045f), Pitch(-15f));
    }

    private static void Scope(MeshBuilder b)
    {
        // Centred half its length ahead of ScopeRear, so the tube runs from z = -0.05 to 0.15 and
        // its rear end is exactly where the lens sits.
        b.Cylinder(ScopeRear + new Vector3(0f, 0f, 0.1f), ScopeRadius, ScopeRadius, 0.2f, 6, Pitch(90f));
        // Extends the rifle's barrel from 0.49 to 0.71. It starts just inside the rifle's muzzle
        // at 0.5, so no gap shows between them.
        b.Cylinder(new Vector3(0f, 0.01f, 0.6f), 0.01f, 0.01f, 0.22f, 6, Pitch(90f));
    }

    private static void Rifle(MeshBuilder b, bool magazine = true)
    {
        b.Box(new Vector3(0f, 0f, 0.04f), new Vector3(0.05f, 0.085f, 0.3f));
        b.Box(new Vector3(0f, 0.055f, 0.02f), new Vector3(0.018f, 0.025f, 0.22f));
        b.TaperedBox(new Vector3(0f, -0.025f, -0.22f), new Vector2(0.045f, 0.06f), new Vector2(0.045f, 0.11f), 0.16f, Pitch(-90f), new Vector2(0f, 0.01f));
        b.Box(new Vector3(0f, -0.075f, -0.06f), new Vector3(0.035f, 0.09f, 0.045f), Pitch(-15f));
        // Left out for first-person frames, where ViewModel adds the magazine as a separate
        // object; drawing it here too would leave one in place during a reload.
        if (magazine)
        {
            b.Box(new Vector3(0f, -0.095f, 0.07f), new Vector3(0.032f, 0.12f, 0.06f), Pitch(12f));
        }
        b.Box(new Vector3(0f, -0.005f, 0.26f), new Vector3(0.055f, 0.06f, 0.16f));
        b.Cylinder(new Vector3(0f, 0.005f, 0.42f), 0.012f, 0.012f, 0.16f, 6, Pitch(90f));
        // Centred half its depth behind RifleMuzzle, so its front face is exactly at the constant
        // that AttachRifle and ViewModel align to.
        b.Box(new Vector3(0f, 0.005f, RifleMuzzle - 0.015f), new Vector3(0.03f, 0.03f, 0.03f));
    }
}
