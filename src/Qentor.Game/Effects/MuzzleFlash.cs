using Qentor.Kit;

namespace Qentor.Game;

/// <summary>
/// A muzzle's flash: a short point light that shines while the flash particles live. A bot's
/// weapon starts the particles itself through <see cref="weapon"/>; the user's gun plays them on
/// its own shot, and the light follows either way.
/// </summary>
public class MuzzleFlash : MonoBehaviour
{
    public ParticleSystem flash = null!;
    public Light? flashLight;
    public ShootableWeapon? weapon;

    protected override void Awake()
    {
        if (weapon != null)
        {
            weapon.Fired += OnFired;
        }
        if (flashLight != null)
        {
            flashLight.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (weapon != null)
        {
            weapon.Fired -= OnFired;
        }
    }

    protected override void LateUpdate()
    {
        if (flashLight != null)
        {
            bool lit = flash.ParticleCount > 0;
            if (flashLight.Enabled != lit)
            {
                flashLight.Enabled = lit;
            }
        }
    }

    private void OnFired(int projectiles)
    {
        flash.Stop(clear: true);
        flash.Play();
        if (flashLight != null)
        {
            flashLight.Enabled = true;
        }
    }
}
