using Qentor.Data;
using Qentor.Game.Characters;

namespace Qentor;

/// <summary>Common base of the user's weapons: activation, holstering, aim mode and the spread helpers.</summary>
public class WeaponController : MonoBehaviour, IWeaponController
{
    public Animator? anim;
    public WeaponPreset weaponInfo = null!;
    public Camera viewCamera = null!;
    public Vector3 parentPosition = Vector3.Zero;

    protected float lastShootTime;
    protected int countShootsScatter;
    protected Camera? gunCamera;
    protected NavAgentMove? _agentMove;
    protected bool isAimActive;
    protected bool holstered = true;

    private Action? m_ShotFired;

    public WeaponType Type => weaponInfo.Type;

    public Action? ShotFired
    {
        get => m_ShotFired;
        set => m_ShotFired = value;
    }

    public Camera ViewCamera => viewCamera;

    public WeaponPreset Preset => weaponInfo;

    public bool IsAimActive => isAimActive;

    public virtual void Init(Camera gunCameraToUse, NavAgentMove agentMove)
    {
        gunCamera = gunCameraToUse;
        _agentMove = agentMove;
        Transform.LocalPosition = parentPosition;
    }

    public virtual void Activate()
    {
        GameObject.SetActive(true);
        DebugOptions.Register(weaponInfo, WeaponPreset.OptionsCategory);
        isAimActive = false;
    }

    public virtual void Deactivate()
    {
        GameObject.SetActive(false);
        DebugOptions.Unregister(weaponInfo);
        isAimActive = false;
    }

    public virtual void StartMove(bool isStart)
    {
        holstered = !isStart;
        if (!isStart)
        {
            anim?.SetTrigger("Show");
        }
    }

    public virtual void Shoot(Ray rayShoot)
    {
    }

    public virtual void ResetFireDelay()
    {
    }

    public virtual bool SetAimingMode(bool trigger)
    {
        isAimActive = trigger;
        return false;
    }

    protected void RaiseShotFired() => m_ShotFired?.Invoke();

    /// <summary>The spread angle for the shot about to be fired, from the count of consecutive shots.</summary>
    protected float GetScatter() => weaponInfo.GetScatter(countShootsScatter);

    /// <summary>The direction turned by a random pitch and yaw, each within ±<paramref name="angle"/> degrees: a square spread, not a cone.</summary>
    protected Vector3 RandomRotateDirection(Vector3 direction, float angle)
    {
        float a = Random.Range(-angle, angle);
        float b = Random.Range(-angle, angle);
        return Vector3.Transform(direction, QuaternionMath.Euler(a, b, 0f));
    }
}
