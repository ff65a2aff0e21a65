namespace Qentor;

/// <summary>
/// Keeps the first-person weapon framed at the lower right on tall windows. The gun camera keeps
/// its width below a square-ish aspect and grows in height (<see cref="Camera.FitWidthBelowAspect"/>),
/// so on a portrait window the weapon is moved down and in by <see cref="portraitShift"/>, fully at a
/// 9:16 window and in proportion between that and a square one. It moves the rest position the
/// gun sways about, so sway, recoil and the bullets' muzzle all follow.
/// </summary>
public class ViewModelFraming : MonoBehaviour
{
    /// <summary>The tallest window the shift is tuned for (phones held upright).</summary>
    public const float PortraitAspect = 9f / 16f;

    public AutomaticGunScriptLPFP gun = null!;
    public Transform sway = null!;

    /// <summary>The weapon's rest position on a wide window.</summary>
    public Vector3 restPosition;

    /// <summary>What a 9:16 window adds to <see cref="restPosition"/>.</summary>
    public Vector3 portraitShift;

    private float framedAspect = -1f;

    /// <summary>How much of <see cref="portraitShift"/> a window of this aspect takes: 0 from square up, 1 at 9:16 and taller.</summary>
    public static float PortraitWeight(float aspect) => aspect >= 1f ? 0f : Mathf.Clamp01((1f - aspect) / (1f - PortraitAspect));

    protected override void Update()
    {
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        if (aspect == framedAspect)
        {
            return;
        }
        framedAspect = aspect;
        var rest = restPosition + portraitShift * PortraitWeight(aspect);
        var delta = rest - gun.initialSwayPosition;
        gun.initialSwayPosition = rest;
        // Without sway nothing moves the weapon toward its rest position: move it here.
        if (!gun.weaponInfo.WeaponSway)
        {
            sway.LocalPosition += delta;
        }
    }
}
