/*
 * Polls the user's controller each frame and maps the remaining fire delay to a ring, empty at the
 * full delay and full at none. With no aiming user, weapon or delay, the ring is hidden and
 * emptied.
 */
using Qentor.Game;
using Qentor.Game.Characters;

namespace Qentor.Ui;

/// <summary>A ring that fills while the user's weapon reloads its next shot, shown only while aiming.</summary>
public class PlayerFireDelayUi : MonoBehaviour
{
    public GameObject container = null!;
    public Image image = null!;
    public Color fromColor = Color.White;
    public Color toColor = Color.White;

    protected override void Update()
    {
        var pc = HudMatch.PlayerController;
        if (pc is null || !pc.IsAiming || pc.WeaponController == null)
        {
            Hide();
            return;
        }
        float max = pc.WeaponController.MaxFireDelay;
        // A weapon without a delay has nothing to show and would make the divisor below zero.
        if (max == 0f)
        {
            Hide();
            return;
        }
        // With 0.5 left of a maximum of 2, t is 0.75.
        float t = 1f - pc.WeaponController.FireDelay / max;
        image.Color = Color.Lerp(fromColor, toColor, t);
        container.SetActive(true);
        image.FillAmount = t;
    }

    private void Hide()
    {
        container.SetActive(false);
        image.FillAmount = 0f;
    }
}
