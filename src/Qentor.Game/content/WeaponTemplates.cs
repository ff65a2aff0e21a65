using Qentor.Data;

namespace Qentor.Game.Content;

/// <summary>The user's four weapons: each a view camera and a gun model on the weapon layer.</summary>
public static class WeaponTemplates
{
    public static void Register()
    {
        foreach (var type in new[] { WeaponType.Pistol, WeaponType.Assault, WeaponType.Shotgun, WeaponType.Sniper })
        {
            string name = "Weapon_" + type;
            Resources.Register(new Prefab(name, root => Build(root, type)));
        }
    }

    private static void Build(GameObject root, WeaponType type)
    {
        root.Name = "Weapon_" + type;
        var cameraObject = new GameObject("ViewCamera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetParent(root.Transform, false);
        var view = cameraObject.AddComponent<Camera>();
        view.NearClipPlane = 0.05f;
        view.FarClipPlane = 300f;

        var model = Primitive.Create(PrimitiveType.Cube, "Model", ContentMaterials.Get("Body_Metal"));
        model.Layer = ContentLayers.Weapon;
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0.18f, -0.16f, 0.42f);
        model.Transform.LocalScale = new Vector3(0.06f, 0.09f, type == WeaponType.Sniper ? 0.7f : 0.4f);

        var weapon = root.AddComponent<WeaponController>();
        weapon.weaponInfo = PresetLibrary.Get<WeaponPreset>("WeaponPreset_" + type);
        weapon.viewCamera = view;
    }
}
