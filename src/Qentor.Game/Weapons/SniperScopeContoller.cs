using Qentor.Common;

namespace Qentor.Game;

/// <summary>Keeps the sniper scope camera's zoom at the active weapon's scope field of view.</summary>
public class SniperScopeContoller : MonoBehaviour
{
    public Camera? camera;

    protected override void Update()
    {
        if (camera == null || !GameController.IsAvailable)
        {
            return;
        }
        var player = GameController.Instance.Player;
        if (player == null || player!.Controller is not Characters.PlayerController controller)
        {
            return;
        }
        if (controller.WeaponController?.CurrentWeapon?.Preset is { } preset)
        {
            camera!.FieldOfView = preset.ScopeFov;
        }
    }
}
