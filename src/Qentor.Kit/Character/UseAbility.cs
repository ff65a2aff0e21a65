namespace Qentor.Kit;

/// <summary>Starting it uses the body's equipped weapon once; it ends in the same call.</summary>
public class UseAbility : Ability
{
    /// <summary>The weapon used; the first active weapon under the body when unset.</summary>
    public ShootableWeapon? equippedWeapon;

    protected override void OnStarted()
    {
        var weapon = equippedWeapon != null ? equippedWeapon : Locomotion.GetComponentInChildren<ShootableWeapon>();
        weapon?.Use();
        StopAbility();
    }
}
