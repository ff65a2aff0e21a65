/*
 * Builds one instance of each weapon template in the game settings, keeps one active and turns the
 * fire trigger into shots. Init has to run first: it creates the weapons, selects one through
 * ChangeWeapon and subscribes to respawn, settings and look-option changes, which OnDestroy
 * undoes. IsAvailableShoot reports how the aim holds an enemy, and SetShotTrigger stores the
 * decision to fire with that capture type. Update then runs fireDelay down or back up and calls
 * the weapon's Shoot, whose ShotFired event refills the delay.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Kit;
using Qentor.Messages.Game;

namespace Qentor;

/// <summary>
/// Owns the user's weapons: creates them, keeps one active, and every frame decides whether the
/// active one fires. With a non-zero aim-in delay the aim must rest on a damageable enemy for
/// the whole delay before each shot.
/// </summary>
public class PlayerWeaponController : MonoBehaviour, ICharacterInit
{
    private const float CaptureRayLength = 500f;

    public Camera gunCamera = null!;
    public Transform parentWeapons = null!;

    /// <summary>
    /// View camera of the active weapon, replaced together with currentWeapon in ChangeWeapon; null
    /// until a weapon has been selected.
    /// </summary>
    private Camera? mainCamera;
    private TypeCaptureEnemy typeCapture;
    private IWeaponController[] instanceWeapons = Array.Empty<IWeaponController>();
    private IWeaponController? currentWeapon;
    private PlayerController playerController = null!;
    /// <summary>
    /// The index as last requested, before clamping. It starts at -1, which no random pick can
    /// equal, so the pick in Init always goes through ChangeWeapon.
    /// </summary>
    private int currentIndexWeapon = -1;
    private IInputController? inputController;
    private ITargetFinderController? targetFinderController;
    /// <summary>
    /// Seconds of aiming still needed before a shot: MaxFireDelay at rest, 0 when ready.
    /// </summary>
    private float fireDelay;
    /// <summary>
    /// Set once the weapon has been told that movement began; OnRespawn clears it so the next life
    /// tells it again.
    /// </summary>
    private bool isMoved;
    private bool initialised;

    /// <summary>Raised after each shot of the active weapon.</summary>
    public event Action? ShotFired;

    /// <summary>After the user's <see cref="PlayerController"/>, whose update sets this frame's <see cref="ShootTrigger"/>.</summary>
    public override int UpdateOrder => 1;

    /// <summary>The character controller wants to fire this frame.</summary>
    public bool ShootTrigger { get; set; }

    /// <summary>The HUD's manual fire button is held.</summary>
    public bool DebugShootTrigger { get; set; }

    public Transform ParentWeapons => parentWeapons;

    public IWeaponController? CurrentWeapon => currentWeapon;

    public IReadOnlyList<IWeaponController> Weapons => instanceWeapons;

    public float FireDelay => fireDelay;

    public WeaponType Type => currentWeapon?.Type ?? WeaponType.None;

    public Camera GunCamera => gunCamera;

    public float MaxFireDelay => currentWeapon?.Preset.FireDelay ?? 0f;

    /// <summary>
    /// The screen centre in whole pixels, where the capture ray and the auto-aim's box test both look;
    /// read on every use so it follows a resized window.
    /// </summary>
    internal static Vector2 CenterScreen => new(Screen.Width / 2, Screen.Height / 2);

    public void Init(PlayerController playeController)
    {
        playerController = playeController;
        var entries = GameSettings.Instance.WeaponsPrefabs;
        instanceWeapons = new IWeaponController[entries.Count];
        var agentMove = playerController.Move;
        for (int i = 0; i < entries.Count; i++)
        {
            var copy = entries[i].Prefab!.Instantiate(parentWeapons);
            copy.Transform.LocalPosition = Vector3.Zero;
            var weapon = copy.GetComponent<IWeaponController>()
                ?? throw new InvalidOperationException($"Weapon template '{copy.Name}' has no weapon controller.");
            instanceWeapons[i] = weapon;
            weapon.Init(gunCamera, agentMove);
            // All weapons start inactive, because ChangeWeapon deactivates only the one it
            // replaces.
            weapon.Deactivate();
        }
        var preset = UAPreset.Instance;
        if (preset.IsRandomWeapon)
        {
            int index = Random.Range(0, instanceWeapons.Length);
            if (index != currentIndexWeapon)
            {
                ChangeWeapon(index);
            }
        }
        else
        {
            ChangeWeapon(preset.CurrentIndexWeapon);
        }
        inputController = InputController.Instance;
        targetFinderController = GetComponent<ITargetFinderController>();
        KitEvents.Register(GameObject, KitEvents.OnRespawn, OnRespawn);
        preset.OnUpdateSettings += OnUpdateSettings;
        PlayerLookOptions.Changed += ApplyFieldOfView;
        initialised = true;
    }

    protected override void OnDestroy()
    {
        // Without a completed Init there is nothing to unsubscribe. After one, the look options
        // and the preset would otherwise go on calling a destroyed controller.
        if (initialised)
        {
            PlayerLookOptions.Changed -= ApplyFieldOfView;
            UAPreset.Instance.OnUpdateSettings -= OnUpdateSettings;
            KitEvents.Unregister(GameObject, KitEvents.OnRespawn, OnRespawn);
        }
    }

    /// <summary>
    /// Runs on a look-option change and on a weapon change, since each weapon supplies its own view
    /// camera. A null player option falls back to the game's field of view.
    /// </summary>
    private void ApplyFieldOfView()
    {
        if (mainCamera != null)
        {
            mainCamera!.FieldOfView = PlayerLookOptions.FieldOfView ?? GameSettings.Instance.GameCameraFov;
        }
    }

    public void SetShotTrigger(bool trigger, TypeCaptureEnemy capture)
    {
        ShootTrigger = trigger;
        typeCapture = capture;
    }

    public void SetAimingMode(bool trigger) => currentWeapon?.SetAimingMode(trigger);

    public void ResetFireDelay() => fireDelay = MaxFireDelay;

    /// <summary>
    /// Also runs when the requested weapon is already active: it is deactivated and activated
    /// again, and its aim-in delay starts over.
    /// </summary>
    public void ChangeWeapon(int weaponIndex)
    {
        currentIndexWeapon = weaponIndex;
        if (currentWeapon is not null)
        {
            currentWeapon.SetAimingMode(false);
            currentWeapon.Deactivate();
            // Removed before the new subscription below, so reselecting the same weapon never
            // leaves two handlers on it.
            currentWeapon.ShotFired -= OnWeaponShotFired;
        }
        if (instanceWeapons.Length == 0)
        {
            return;
        }
        // An index out of range picks the nearest end: with three weapons, 5 selects index 2 and
        // -1 selects index 0.
        int index = Math.Clamp(weaponIndex, 0, instanceWeapons.Length - 1);
        currentWeapon = instanceWeapons[index];
        currentWeapon.Activate();
        mainCamera = currentWeapon.ViewCamera;
        ApplyFieldOfView();
        currentWeapon.ShotFired += OnWeaponShotFired;
        currentWeapon.StartMove(false);
        fireDelay = MaxFireDelay;
        // Sent last, so listeners find the new weapon active and its delay full.
        MessagesSystem.Send(this, new WeaponChangedMessage(currentWeapon));
    }

    /// <summary>How the aim holds an enemy now: a damageable hit under the screen centre, else the finder's target.</summary>
    public TypeCaptureEnemy IsAvailableShoot()
    {
        if (mainCamera != null)
        {
            var ray = mainCamera!.ScreenPointToRay(new Vector3(CenterScreen, 0f));
            // Only the first collider on the ray counts. A wall in front of an enemy, or a
            // receiver this team cannot damage, falls through to the finder's target.
            if (Physics.Raycast(ray, out var hit, CaptureRayLength, LayersRay.ShootLayers())
                && hit.Collider.GetComponentInParent<IDamageReceiver>() is { } receiver
                && receiver.CanApplyDamage(playerController.Team))
            {
                return TypeCaptureEnemy.Ray;
            }
        }
        return targetFinderController?.CurrentTarget.isFind == true ? TypeCaptureEnemy.Radius : TypeCaptureEnemy.None;
    }

    protected override void Update()
    {
        if (currentWeapon is null || currentWeapon.Preset is null)
        {
            return;
        }
        var state = playerController.CurrentState;
        // Fires once per life, on the first frame in which the state is neither Respawned nor Die.
        if (!isMoved && state is not (CharacterController.State.Respawned or CharacterController.State.Die))
        {
            isMoved = true;
            currentWeapon.StartMove(true);
        }
        float dt = Time.DeltaTime;
        if (ShootTrigger || DebugShootTrigger)
        {
            // A weapon with no delay skips both the countdown and the ray check, so Shoot is
            // called on every frame the trigger is held.
            if (MaxFireDelay != 0f)
            {
                if (fireDelay > 0f)
                {
                    // The frame that reaches 0 still returns. With a delay of 0.5 and frames of
                    // 0.25 s, two frames count down and the third may shoot.
                    fireDelay = Math.Max(0f, fireDelay - dt);
                    return;
                }
                // The delay stays at 0 while the capture is not Ray, so the shot goes off on the
                // first triggered frame that has it.
                if (typeCapture != TypeCaptureEnemy.Ray)
                {
                    return;
                }
            }
            currentWeapon.Shoot(mainCamera!.ScreenPointToRay(new Vector3(CenterScreen, 0f)));
        }
        else
        {
            // Releasing the trigger does not restore the delay at once: it climbs back by
            // FireRestDelay per second, so a brief release keeps part of the aiming done.
            fireDelay = Mathf.MoveTowards(fireDelay, MaxFireDelay, currentWeapon.Preset.FireRestDelay * dt);
        }
    }

    /// <summary>
    /// The delay refills only when the weapon reports a shot, not when Shoot is called. Listeners
    /// run first and still see the old FireDelay.
    /// </summary>
    private void OnWeaponShotFired()
    {
        ShotFired?.Invoke();
        fireDelay = MaxFireDelay;
    }

    private void OnRespawn()
    {
        isMoved = false;
        if (UAPreset.Instance.IsRandomWeapon && instanceWeapons.Length > 0)
        {
            int index = Random.Range(0, instanceWeapons.Length);
            if (index != currentIndexWeapon)
            {
                ChangeWeapon(index);
            }
        }
        // Needed even when the random pick kept the same weapon, as ChangeWeapon was then not
        // called.
        currentWeapon?.StartMove(false);
    }

    /// <summary>
    /// In random mode the preset's index is ignored, so a settings change leaves the current weapon
    /// alone.
    /// </summary>
    private void OnUpdateSettings()
    {
        if (!UAPreset.Instance.IsRandomWeapon)
        {
            ChangeWeapon(UAPreset.Instance.CurrentIndexWeapon);
        }
    }
}
