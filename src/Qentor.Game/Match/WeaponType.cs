/*
 * Tells the weapon kinds apart; an unset field reads as None.
 */
namespace Qentor.Data;

public enum WeaponType
{
    None = 0,
    Pistol = 1,
    Assault = 2,
    Shotgun = 3,
    Sniper = 4,
}
