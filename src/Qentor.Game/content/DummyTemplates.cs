/*
 * Registers two display prefabs that share one builder, which assembles a body from primitive
 * shapes. The mvp flag decides the ending: a crown and no gun, or four gun boxes handed to a
 * PlayerDummy. Marker components on the parts steer the recolouring in Dummy.Init, and Part looks
 * materials up by name, so those must be registered before a figure is built.
 */
using Qentor.Data;
using Qentor.Game.Characters;

namespace Qentor.Game.Content;

/// <summary>The display figures of the lobby and the result stands: a fighter's body in team colours, holding one weapon.</summary>
public static class DummyTemplates
{
    public const string PlayerDummyName = "PlayerDummy";
    public const string MvpDummyName = "MvpDummy";

    public static void Register()
    {
        Resources.Register(new Prefab(PlayerDummyName, root => Build(root, mvp: false)));
        Resources.Register(new Prefab(MvpDummyName, root => Build(root, mvp: true)));
    }

    private static void Build(GameObject root, bool mvp)
    {
        root.Name = mvp ? MvpDummyName : PlayerDummyName;
        // Blue is only the starting look: Dummy.Init replaces the material on unmarked parts with
        // that of the figure's team.
        Part(root.Transform, "Legs", PrimitiveType.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.38f), "Team_Blue");
        Part(root.Transform, "Torso", PrimitiveType.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(0.62f, 0.42f, 0.45f), "Team_Blue");
        // The ArmorMaterial marker makes Dummy.Init choose the team's armour material here instead
        // of its body material.
        Part(root.Transform, "Armor", PrimitiveType.Cube, new Vector3(0f, 1.12f, 0.02f), new Vector3(0.66f, 0.42f, 0.5f), "TeamArmor_Blue").AddComponent<ArmorMaterial>();
        var head = Part(root.Transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.34f), "Body_Skin");
        head.AddComponent<DoNotChangeMaterial>();
        // As a child of the head, the visor has its numbers multiplied by the head's 0.34 scale,
        // so the 0.38 offset comes to about 0.13 forward. It needs a marker of its own because
        // Dummy.Init checks each renderer's own object, not its parent.
        Part(head.Transform, "Visor", PrimitiveType.Cube, new Vector3(0f, 0.08f, 0.38f), new Vector3(0.8f, 0.25f, 0.3f), "Body_Metal").AddComponent<DoNotChangeMaterial>();
        if (mvp)
        {
            Part(root.Transform, "Crown", PrimitiveType.Cylinder, new Vector3(0f, 1.78f, 0f), new Vector3(0.3f, 0.06f, 0.3f), "Level_Crate").AddComponent<DoNotChangeMaterial>();
            root.AddComponent<MvpDummy>();
            return;
        }
        var weapons = new List<GameObject>();
        foreach (var (type, length) in new[] { (WeaponType.Pistol, 0.25f), (WeaponType.Assault, 0.6f), (WeaponType.Shotgun, 0.55f), (WeaponType.Sniper, 0.85f) })
        {
            // Adding half the length keeps the rear end at z 0.25 for each gun: the pistol is
            // centred at 0.375 and reaches 0.5, the sniper is centred at 0.675 and reaches 1.1.
            var gun = Part(root.Transform, "Weapon " + type, PrimitiveType.Cube, new Vector3(0.25f, 1.1f, 0.25f + length / 2f), new Vector3(0.07f, 0.1f, length), "Body_Metal");
            gun.AddComponent<DoNotChangeMaterial>();
            weapons.Add(gun);
        }
        root.AddComponent<PlayerDummy>().weapons = weapons.ToArray();
    }

    private static GameObject Part(Transform parent, string name, PrimitiveType kind, Vector3 position, Vector3 scale, string material)
    {
        var go = Primitive.Create(kind, name, ContentMaterials.Get(material));
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go;
    }
}
