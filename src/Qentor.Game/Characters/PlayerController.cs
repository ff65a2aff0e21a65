/*
 * Update sets the shoot, crouch and aim state through inherited calls, and the state-changed
 * overrides pass such values on to the weapon controller and PlayerCrouch. Awake must run first,
 * since it fetches both components and registers the death and kit handlers that OnDestroy
 * removes. A death runs OnDie, then the WaitForRespawn coroutine, which raises the kit's respawn
 * event and so reaches OnRespawn. Start calls OnRespawn directly, so the first placement and later
 * ones share the same code.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Data;
using Qentor.Kit;
using Qentor.Messages.Game;

namespace Qentor.Game.Characters;

/// <summary>
/// The user's character controller. Every frame it turns the touch input and the weapon's aim
/// test into the character's flags: shoot while an enemy is held and the state allows; on a held
/// spot, stand and aim while a finger is on the screen and crouch when it lifts. It handles the
/// user's death (death camera, a fixed wait) and respawn at one of the user's spawn points.
/// </summary>
public class PlayerController : CharacterController
{
    public PlayerCrouch playerCrouch = null!;

    private Coroutine? respawnRoutine;

    /// <summary>
    /// The empty handler keeps the event from being null, so Update can raise it without a check
    /// even when nobody listens.
    /// </summary>
    public PlayerController() => OnCaptureEnemy += static _ => { };

    /// <summary>Raised every frame with the current aim-hold state.</summary>
    public event Action<TypeCaptureEnemy> OnCaptureEnemy;

    public PlayerWeaponController WeaponController { get; private set; } = null!;

    public override WeaponType Weapon => WeaponController != null ? WeaponController.Type : WeaponType.None;

    protected override void Awake()
    {
        base.Awake();
        WeaponController = GetComponent<PlayerWeaponController>()!;
        playerCrouch = GetComponent<PlayerCrouch>()!;
        character.Die += OnDie;
        KitEvents.Register(GameObject, KitEvents.OnRespawn, OnRespawn);
        KitEvents.Register(GameObject, KitEvents.OnProjectileImpact, OnProjectileImpact);
    }

    protected override void Start()
    {
        SetSpeed(GameSettings.Instance.MoveSpeed);
        // Components on inactive children are initialised too, and all of them before the first
        // respawn places the character.
        foreach (var init in GetComponentsInChildren<ICharacterInit>(includeInactive: true))
        {
            init.Init(this);
        }
        OnRespawn();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        character.Die -= OnDie;
        KitEvents.Unregister(GameObject, KitEvents.OnRespawn, OnRespawn);
        KitEvents.Unregister(GameObject, KitEvents.OnProjectileImpact, OnProjectileImpact);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            character.IsGod = !character.IsGod;
        }
        if (CanShoot)
        {
            var capture = WeaponController != null ? WeaponController.IsAvailableShoot() : TypeCaptureEnemy.None;
            OnCaptureEnemy(capture);
            Shoot(capture != TypeCaptureEnemy.None, capture);
        }
        else
        {
            // Releases the trigger explicitly, so a shot state set on an earlier frame does not
            // outlast the permission to shoot.
            Shoot(false, TypeCaptureEnemy.None);
            OnCaptureEnemy(TypeCaptureEnemy.None);
        }
        if (CurrentState == State.HoldingPoint)
        {
            // A missing InputController fails the pattern and counts as no finger on the screen.
            if (InputController.Instance is { IsFingerOnScreen: true } && CanCrouch)
            {
                Crouch(false);
                Aim(true);
            }
            else
            {
                Crouch(true);
                Aim(false);
            }
        }
        else
        {
            Aim(false);
        }
    }

    protected override void OnShootingStateChanged(bool trigger, TypeCaptureEnemy typeCapture)
        => WeaponController?.SetShotTrigger(trigger, typeCapture);

    protected override void OnCrouchStateChanged(bool isCrouching, bool wasCrouching)
    {
        playerCrouch.Crouch = isCrouching;
        // PlayerCrouch takes the value on every call, but the message goes out only when the state
        // really changes.
        if (isCrouching != wasCrouching)
        {
            MessagesSystem.Send(this, new CrouchStateChanged(character, isCrouching));
        }
    }

    protected override void OnAimingStateChanged(bool trigger) => WeaponController?.SetAimingMode(trigger);

    public override void OnDamageReceived(DamageInfo damageInfo) => MessagesSystem.Send(this, new PlayerAttacked(damageInfo));

    protected override void OnRespawn()
    {
        base.OnRespawn();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        // Position and rotation go in as the current pose and come back as the spawn's; without a
        // spawn point the respawn throws before anything is moved.
        if (!SpawnPointManager.GetPlacement(GameObject, spawnPointId, ref position, ref rotation))
        {
            throw new InvalidOperationException("No spawn point found for the player");
        }
        // Turn the body back by the weapon holder's own yaw so the holder faces the spawn's direction.
        if (WeaponController != null && WeaponController.ParentWeapons != null)
        {
            float yaw = WeaponController.ParentWeapons.LocalEulerAngles.Y;
            // With a spawn yaw of 90 and a holder yaw of 30 the body turns to 60, and the holder's
            // own 30 brings it back to 90.
            rotation *= QuaternionMath.Euler(0f, -yaw, 0f);
        }
        Transform.SetPositionAndRotation(position, rotation);
        // Warps the navigation agent to the same point, so it does not keep its place from before
        // the respawn.
        move.Wrap(position);
    }

    private void OnDie(DamageInfo damageInfo, bool isHeadShot)
    {
        // Stops the running move along with its coroutine, so an interrupted move never raises
        // PointReached.
        move.ResetMove();
        var weapon = WeaponController?.CurrentWeapon;
        weapon?.ViewCamera.GetComponent<Animator>()?.Play(GameSettings.Instance.GetDeathAnimation() ?? "Idle");
        if (WeaponController?.GunCamera is { } gun && gun != null)
        {
            gun.Enabled = false;
        }
        respawnRoutine = StartCoroutine(WaitForRespawn());
        // The first argument is where the shot came from, not where it hit; the attacker object is
        // null when the hit has no attacker controller.
        OnDeath(damageInfo.Position, Vector3.Zero, damageInfo.AttackerObject);
    }

    private IEnumerator WaitForRespawn()
    {
        yield return new WaitForSeconds(GameSettings.Instance.PlayerRespawnTime);
        respawnRoutine = null;
        WeaponController?.CurrentWeapon?.ViewCamera.GetComponent<Animator>()?.Play("Idle");
        if (WeaponController?.GunCamera is { } gun && gun != null)
        {
            gun.Enabled = true;
        }
        // Raised last, once the view is back to idle and the gun camera is on; going through the
        // event reaches whatever is registered on this object, including OnRespawn above.
        KitEvents.Raise(GameObject, KitEvents.OnRespawn);
    }
}
