using Qentor.Kit;

namespace Qentor.Game.Characters;

/// <summary>
/// Poses a soldier's bones every frame from what its character does: the head follows the head
/// collider (so the body crouches as the kit or the crouch lowers it), the stride follows the
/// distance walked, shots kick the weapon and shoulder it, hits flinch, a death falls and a revival
/// stands up again. It never moves a collider, so play is the same with or without it.
/// </summary>
/// <remarks>
/// Posing is skipped while none of the soldier's renderers was drawn in the last frame (a match
/// without a window poses nothing); <see cref="PoseNow"/> poses on demand.
/// </remarks>
public class SoldierAnimator : MonoBehaviour
{
    // Rates of the blends, per second.
    private const float GaitBlend = 6f;
    private const float AimBlend = 5f;
    private const float RecoilFade = 9f;
    private const float FlinchFade = 5f;
    private const float FallSeconds = 0.75f;
    private const float ShotHoldSeconds = 1.5f;
    private const float WalkSpeed = 2.6f;
    private const float RunSpread = 1.6f;
    // One stride cycle (two steps) covers this far.
    private const float CycleLength = 1.4f;

    /// <summary>The bones in <see cref="SoldierSkeleton.Bone"/> order, children of this object.</summary>
    public Transform[] bones = Array.Empty<Transform>();

    /// <summary>The gameplay head whose height the body reaches for; none on a display figure.</summary>
    public Transform? headCollider;

    /// <summary>The object whose ground the feet stand on (the character's root).</summary>
    public Transform? body;

    /// <summary>The carried weapon's model and its two grips; none for empty hands.</summary>
    public Transform? weaponModel;

    public Transform? gripRight;
    public Transform? gripLeft;

    /// <summary>The kit weapon whose shots kick the model.</summary>
    public ShootableWeapon? weapon;

    /// <summary>Weapons a figure may hold, one active at a time; the hands take the active one's grips.</summary>
    public GameObject[] heldWeapons = Array.Empty<GameObject>();

    /// <summary>Fixed hand targets in this object's space, used when no weapon is held (display figures).</summary>
    public Vector3? handRight;
    public Vector3? handLeft;

    /// <summary>The weapon's resting place under its holder, as the template built it.</summary>
    public Vector3 weaponRestPosition;
    public Quaternion weaponRestRotation = Quaternion.Identity;

    /// <summary>Aim of a figure that is never shot at: how far its weapon is raised.</summary>
    public float restAim = 0.35f;

    /// <summary>When set the blends stay as <see cref="SetPose"/> left them (a pose gallery, tests).</summary>
    public bool holdPose;

    private readonly Vector3[] positions = new Vector3[SoldierSkeleton.BoneCount];
    private readonly Quaternion[] rotations = new Quaternion[SoldierSkeleton.BoneCount];
    private List<Renderer> renderers = new();
    private Character? character;
    private NavMeshAgent? agent;
    private SoldierPose pose;
    private Vector3 lastBodyPosition;
    private bool hasLastPosition;
    private float lastShotTime = float.NegativeInfinity;
    private bool dying;
    private Vector3 droppedWeaponPosition;
    private Quaternion droppedWeaponRotation = Quaternion.Identity;

    /// <summary>The pose last solved.</summary>
    public SoldierPose Pose => pose;

    protected override void Awake()
    {
        character = GetComponentInParent<Character>();
        agent = body?.GetComponent<NavMeshAgent>();
        renderers = GetComponentsInChildren<Renderer>(true);
        if (character != null)
        {
            character.Die += OnDie;
            character.Revive += OnRevive;
            character.HealthChanged += OnHealthChanged;
        }
        if (weapon != null)
        {
            weapon.Fired += OnFired;
        }
        pose.Aim = restAim;
        pose.HeadHeight = SoldierSkeleton.StandingHeadHeight;
    }

    protected override void OnDestroy()
    {
        if (character != null)
        {
            character.Die -= OnDie;
            character.Revive -= OnRevive;
            character.HealthChanged -= OnHealthChanged;
        }
        if (weapon != null)
        {
            weapon.Fired -= OnFired;
        }
    }

    protected override void Start() => PoseNow();

    protected override void LateUpdate()
    {
        // The pose is only ever drawn: with nothing drawn its blends need not move.
        if (!holdPose && !Runtime.NothingDraws)
        {
            Advance(Time.DeltaTime);
        }
        if (AnySeen())
        {
            Apply();
        }
    }

    /// <summary>Solves and writes the pose at once, seen or not.</summary>
    public void PoseNow() => Apply();

    /// <summary>Sets the pose's blends directly (for figures and tests); the head still follows the collider.</summary>
    public void SetPose(SoldierPose value)
    {
        float head = pose.HeadHeight;
        pose = value;
        pose.HeadHeight = head;
        dying = value.Death > 0f;
        Apply();
    }

    private bool AnySeen()
    {
        // Without a window nothing is drawn, and renderers keep their default "visible".
        if (Runtime.RenderHook is null)
        {
            return false;
        }
        foreach (var r in renderers)
        {
            if (r.IsVisible)
            {
                return true;
            }
        }
        return false;
    }

    private void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        float speed = 0f;
        if (body != null)
        {
            var p = body!.Position;
            if (hasLastPosition)
            {
                var step = p - lastBodyPosition;
                step.Y = 0f;
                float distance = step.Length();
                // A respawn teleports: a jump no walk could make is not a stride.
                if (distance < 1f)
                {
                    speed = distance / dt;
                    pose.StridePhase = (pose.StridePhase + distance / CycleLength * MathF.Tau) % (MathF.Tau * 64f);
                }
            }
            lastBodyPosition = p;
            hasLastPosition = true;
        }
        float gaitGoal = speed < 0.15f ? 0f : speed <= WalkSpeed ? speed / WalkSpeed : 1f + (speed - WalkSpeed) / RunSpread;
        pose.Gait = Mathf.MoveTowards(pose.Gait, MathF.Min(2f, gaitGoal), GaitBlend * dt);
        bool firing = Time.GameTime - lastShotTime < ShotHoldSeconds;
        float aimGoal = firing ? 1f : pose.Gait > 1.3f ? 0f : restAim;
        pose.Aim = Mathf.MoveTowards(pose.Aim, aimGoal, AimBlend * dt);
        pose.Recoil = MathF.Max(0f, pose.Recoil - RecoilFade * dt);
        pose.Flinch = Mathf.MoveTowards(pose.Flinch, 0f, FlinchFade * dt);
        pose.Death = dying ? MathF.Min(1f, pose.Death + dt / FallSeconds) : 0f;
    }

    private void OnFired(int projectiles)
    {
        lastShotTime = Time.GameTime;
        // Shouldered at once, so the shot leaves the visible muzzle.
        pose.Aim = 1f;
        pose.Recoil = 1f;
    }

    private void OnHealthChanged(DamageInfo? hit)
    {
        if (hit is null || character == null || character!.IsDead)
        {
            return;
        }
        var local = Transform.InverseTransformDirection(hit.Position - Transform.Position);
        pose.Flinch = local.X >= 0f ? 1f : -1f;
    }

    private void OnDie(DamageInfo hit, bool headShot)
    {
        dying = true;
        pose.Death = 0f;
        // Fall away from the shooter: backward when shot from the front.
        var local = Transform.InverseTransformDirection(hit.Position - Transform.Position);
        pose.DeathDirection = local.Z >= 0f ? -1f : 1f;
        pose.Gait = 0f;
    }

    private void OnRevive()
    {
        dying = false;
        pose.Death = 0f;
        pose.Flinch = 0f;
        pose.Recoil = 0f;
        pose.Aim = 0f;
        hasLastPosition = false;
    }

    private void Apply()
    {
        float ground = GroundHeight();
        if (headCollider != null)
        {
            // The head stays where its collider is while the body lives; a dead one keeps its last height.
            if (!dying)
            {
                pose.HeadHeight = headCollider!.Position.Y - ground;
            }
            bones[(int)SoldierSkeleton.Bone.Head].GameObject.SetActive(headCollider.GameObject.ActiveSelf);
        }
        var parent = Transform.Parent;
        float parentHeight = parent is null ? 0f : parent!.Position.Y;
        float fall = pose.Death * pose.Death;
        Transform.LocalPosition = new Vector3(0f, ground - parentHeight, -pose.DeathDirection * 0.1f * fall);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pose.DeathDirection * 84f * fall * Mathf.Deg2Rad);

        Vector3? right = handRight, left = handLeft;
        if (weaponModel != null)
        {
            PlaceWeapon(fall);
            if (weaponModel!.GameObject.ActiveInHierarchy && pose.Death < 0.25f)
            {
                right = gripRight != null ? Transform.InverseTransformPoint(gripRight!.Position) : handRight;
                left = gripLeft != null ? Transform.InverseTransformPoint(gripLeft!.Position) : handLeft;
            }
            else
            {
                right = left = null;
            }
        }
        else
        {
            foreach (var held in heldWeapons)
            {
                if (held.ActiveSelf)
                {
                    right = held.Transform.Find("GripRight") is { } r ? Transform.InverseTransformPoint(r.Position) : right;
                    left = held.Transform.Find("GripLeft") is { } l ? Transform.InverseTransformPoint(l.Position) : left;
                    break;
                }
            }
        }
        var solved = pose;
        // Knees give as the body goes down.
        solved.HeadHeight = Mathf.Lerp(pose.HeadHeight, MathF.Min(pose.HeadHeight, 1.25f), pose.Death * 2f);
        SoldierSkeleton.Solve(solved, right, left, positions, rotations);
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].SetLocalPositionAndRotation(positions[i], rotations[i]);
        }
    }

    private void PlaceWeapon(float fall)
    {
        var model = weaponModel!;
        if (pose.Death <= 0f)
        {
            // Low ready tips the muzzle down about the grip; a shot kicks it back and up.
            float bob = MathF.Abs(MathF.Cos(pose.StridePhase)) * 0.012f * MathF.Min(1f, pose.Gait);
            var pivot = gripRight != null ? gripRight!.LocalPosition : Vector3.Zero;
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -12f * (1f - pose.Aim) * Mathf.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, (28f * (1f - pose.Aim) - 5f * pose.Recoil) * Mathf.Deg2Rad);
            var rotation = weaponRestRotation * tilt;
            var position = weaponRestPosition + Vector3.Transform(pivot, weaponRestRotation) - Vector3.Transform(pivot, rotation)
                + new Vector3(0f, bob + 0.008f * pose.Recoil, -0.05f * pose.Recoil);
            model.LocalPosition = position;
            model.LocalRotation = rotation;
            droppedWeaponPosition = Transform.InverseTransformPoint(model.Position);
            droppedWeaponRotation = Quaternion.Inverse(Transform.Rotation) * model.Rotation;
            return;
        }
        // The weapon falls with the body that held it.
        model.Position = Transform.TransformPoint(droppedWeaponPosition + new Vector3(0f, -0.3f * fall, 0f));
        model.Rotation = Transform.Rotation * droppedWeaponRotation;
    }

    private float GroundHeight()
    {
        if (body == null)
        {
            return Transform.Parent?.Position.Y ?? 0f;
        }
        return body!.Position.Y - (agent != null ? agent!.BaseOffset : 0f);
    }
}
