/*
 * Fills one line of the kill feed; KillsLogUi's prefab builder assigns the labels and the image,
 * and its kill handler calls Init right after instantiating the line.
 */
using Qentor.Data;
using Qentor.Game;

namespace Qentor.Ui;

/// <summary>One line of the kill feed: killer, the weapon's icon, victim.</summary>
public class KillsLogEntryUi : MonoBehaviour
{
    public Label textKiller = null!;
    public Label textVictim = null!;
    public Image imageWeapon = null!;

    public void Init(string killer, Color killerColor, string victim, Color victimColor, WeaponType weaponType, Color weaponColor)
    {
        textKiller.Text = killer;
        textKiller.Color = killerColor;
        textVictim.Text = victim;
        textVictim.Color = victimColor;
        // The type is WeaponType.None for a death without a killer, so the lookup is made for that
        // value too.
        imageWeapon.Sprite = GameSettings.Instance.GetWeaponSprite(weaponType);
        imageWeapon.Color = weaponColor;
    }
}
