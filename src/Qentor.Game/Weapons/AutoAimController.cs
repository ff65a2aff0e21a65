using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Characters;

namespace Qentor;

/// <summary>
/// Turns the look toward the finder's target at a limited angular speed and, while the screen
/// centre lies on the target's aim box, slows the steering and lowers the look sensitivity. The
/// sensitivity factor is raised on every frame of play so the look controller's copy stays fresh.
/// Runs after the ordinary frame updates.
/// </summary>
public class AutoAimController : MonoBehaviour, ICharacterInit, IAutoAimController
{
    private static readonly Action<float> Nothing = static _ => { };

    public AutoAimSettings aimSettings = null!;
    public Transform cameraParent = null!;

    private PlayerWeaponController? m_PlayerWeaponController;
    private ITargetFinderController? targetFinderController;
    private TargetData? currentTarget;
    private IInputController? inputController;
    private PlayerController? playerController;

    public event Action<float> OnChangeSens = Nothing;

    public void Init(PlayerController playerControl)
    {
        playerController = playerControl;
        m_PlayerWeaponController = playerControl.WeaponController;
        Attach(GetComponent<ITargetFinderController>(), InputController.Instance);
    }

    /// <summary>Listens to <paramref name="finder"/>'s target changes and reads the finger from <paramref name="input"/>; called once.</summary>
    public void Attach(ITargetFinderController? finder, IInputController? input)
    {
        targetFinderController = finder;
        if (targetFinderController is not null)
        {
            targetFinderController.OnChangeTarget += OnChangeTarget;
        }
        inputController = input;
        DebugOptions.Register(aimSettings, AutoAimSettings.OptionsCategory);
    }

    protected virtual IWeaponController? ActiveWeapon => m_PlayerWeaponController?.CurrentWeapon;

    protected virtual bool IsMatchPlaying => GameController.IsAvailable && GameController.Instance.IsPlay;

    // Dead, or respawned and not yet sent anywhere: no help.
    protected virtual bool IsOutOfPlay => playerController is null
        || playerController.CurrentState is CharacterController.State.Die or CharacterController.State.Respawned;

    protected override void OnDestroy()
    {
        if (targetFinderController is not null)
        {
            targetFinderController.OnChangeTarget -= OnChangeTarget;
        }
        DebugOptions.Unregister(aimSettings);
    }

    private void OnChangeTarget(TargetData target) => currentTarget = target;

    protected override void LateUpdate()
    {
        if (!IsMatchPlaying)
        {
            return;
        }
        var weapon = ActiveWeapon;
        bool finger = inputController?.IsFingerOnScreen == true;
        var target = currentTarget;
        if (target is null || !target.isFind || target.character == null || (!finger && aimSettings.IsActiveOnlyFinger)
            || weapon is null || IsOutOfPlay)
        {
            OnChangeSens(1f);
            return;
        }
        var enemy = target.character!;
        float power = 1f, sensitivity = 1f;
        var rect = ColliderUtils.CalculateBoxColliderScreenBounds(enemy.AimCollider, weapon.ViewCamera);
        if (rect.Contains(PlayerWeaponController.CenterScreen))
        {
            power = aimSettings.PowerModifierIn;
            sensitivity = aimSettings.SensModifierIn;
        }
        var aimPoint = target.isHead ? enemy.HeadColliderTransform.Position : enemy.CenterPoint.Position;
        var toAim = aimPoint - cameraParent.Position;
        if (power > float.Epsilon && toAim.LengthSquared() > 1e-8f)
        {
            var wanted = QuaternionMath.LookRotation(toAim, Vector3.UnitY);
            var current = QuaternionMath.LookRotation(cameraParent.Forward, Vector3.UnitY);
            cameraParent.Rotation = QuaternionMath.RotateTowards(current, wanted, power * aimSettings.PowerAutoAim * Time.DeltaTime);
        }
        OnChangeSens(sensitivity);
    }
}
