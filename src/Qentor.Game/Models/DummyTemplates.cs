using Qentor.Data;
using Qentor.Game.Characters;

namespace Qentor.Game.Models;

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
        var soldier = SoldierModel.Build(root.Transform, 0, null, null);
        if (mvp)
        {
            // The winner raises a fist under a crown.
            soldier.handRight = new Vector3(0.27f, 1.86f, 0.1f);
            soldier.handLeft = new Vector3(-0.24f, 0.98f, 0.06f);
            soldier.restAim = 0f;
            CrownModel.Attach(soldier.bones[(int)SoldierSkeleton.Bone.Head]);
            root.AddComponent<MvpDummy>();
            return;
        }
        var items = new GameObject("Items");
        items.Transform.SetParent(root.Transform, false);
        items.Transform.LocalPosition = new Vector3(0.2f, 1.12f, 0.26f);
        // Held at low ready, muzzle down and in.
        items.Transform.LocalRotation = QuaternionMath.Euler(24f, -10f, 0f);
        var weapons = new List<GameObject>();
        foreach (var (type, shape) in new[] { (WeaponType.Pistol, "Pistol"), (WeaponType.Assault, "Rifle"), (WeaponType.Shotgun, "Shotgun"), (WeaponType.Sniper, "Sniper") })
        {
            weapons.Add(SoldierModel.DisplayWeapon(items.Transform, "Weapon " + type, shape, 0));
        }
        soldier.heldWeapons = weapons.ToArray();
        root.AddComponent<PlayerDummy>().weapons = weapons.ToArray();
    }
}
