using Qentor.Kit;

namespace Qentor.Game;

/// <summary>Copies a weapon preset into a kit weapon on its first frame, so bots fire with the same numbers as the user.</summary>
public class WeaponPresetAdapter : MonoBehaviour
{
    public WeaponPreset preset = null!;
    public ShootableWeapon weapon = null!;

    protected override void Start()
    {
        weapon.damageAmount = preset.Damage;
        weapon.clipSize = preset.Ammo;
        weapon.projectilesPerUse = preset.BulletsInShot;
        weapon.spread = preset.Scatter;
        weapon.useRate = preset.FireRate;
    }
}
