using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor;

/// <summary>
/// Every frame picks the nearest Red enemy that lies inside a narrow capture cone in front of the
/// view camera and can be seen, and holds it as the current target until it leaves the cone, dies
/// or is hidden; a held target is never replaced by a nearer one. Listeners hear of every
/// acquisition and loss through <see cref="OnChangeTarget"/>. The frame allocates nothing.
/// </summary>
public class TargetFinderController : MonoBehaviour, ITargetFinderController, ICharacterInit
{
    // Half-angle of the capture cone about the view axis. (An enemy must also be ahead, within
    // 60 degrees, which any enemy inside this cone already is.)
    private const float NarrowAngle = 15f;

    private static readonly Action<TargetData> Nothing = static _ => { };

    public float distanceMulti = 1f;
    public Transform? cameraTransform;

    private TargetData currentTarget = new();
    private List<Character>? enemies;
    private PlayerWeaponController? m_PlayerWeaponController;
    private PlayerController? playerController;
    private bool listensForStart;

    public event Action<TargetData> OnChangeTarget = Nothing;

    public TargetData CurrentTarget => currentTarget;

    /// <summary>The characters searched, in order: the match's Red team list itself, so later changes to it are seen.</summary>
    public List<Character>? Enemies
    {
        get => enemies;
        set => enemies = value;
    }

    /// <summary>The weapon whose view camera and preset the search uses.</summary>
    protected virtual IWeaponController? ActiveWeapon => m_PlayerWeaponController?.CurrentWeapon;

    protected virtual bool IsMatchPlaying => GameController.IsAvailable && GameController.Instance.IsPlay;

    public void Init(PlayerController playerControl)
    {
        playerController = playerControl;
        m_PlayerWeaponController = playerControl.WeaponController;
        if (GameController.IsAvailable && GameController.Instance.IsPlay)
        {
            enemies = GameController.Instance.RedTeam;
        }
        else
        {
            MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
            listensForStart = true;
        }
        MessagesSystem.AddListener<WeaponChangedMessage>(OnWeaponChanged);
        if (m_PlayerWeaponController?.CurrentWeapon is { } weapon)
        {
            cameraTransform = weapon.ViewCamera.Transform;
        }
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<WeaponChangedMessage>(OnWeaponChanged);
        if (listensForStart)
        {
            MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        }
    }

    private void OnGameStart(object? sender, GameStartMessage message)
    {
        enemies = GameController.Instance.RedTeam;
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        listensForStart = false;
    }

    private void OnWeaponChanged(object? sender, WeaponChangedMessage message)
        => cameraTransform = message.WeaponController.ViewCamera.Transform;

    protected override void Update()
    {
        if (!IsMatchPlaying)
        {
            return;
        }
        var weapon = ActiveWeapon;
        if (weapon is null || enemies is null)
        {
            return;
        }
        if (cameraTransform == null)
        {
            cameraTransform = weapon.ViewCamera.Transform;
        }
        var preset = weapon.Preset;
        var camPos = cameraTransform!.Position;
        var camFwd = cameraTransform.Forward;
        bool aiming = weapon.IsAimActive;

        if (currentTarget.isFind)
        {
            var target = currentTarget.character;
            if (target != null && target!.Health > 0)
            {
                var p = target.CenterPoint.Position;
                if (InCone(p, camPos, camFwd)
                    && PassesDistance(p, camPos, preset, aiming, out float d)
                    && target.IsVisible(camPos, d)
                    && PassesRadius(p, camPos, camFwd, preset.RadiusAutoAim, preset, aiming, out _))
                {
                    currentTarget.isHead = PassesRadius(target.HeadColliderTransform.Position, camPos, camFwd, preset.RadiusAutoAimHead, preset, aiming, out _);
                    return;
                }
            }
            currentTarget.isFind = false;
            OnChangeTarget(currentTarget);
            return;
        }

        Character? bestCharacter = null;
        float bestDistance = 0f, bestRadius = 0f;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy == null || enemy.Health <= 0)
            {
                continue;
            }
            var p = enemy.CenterPoint.Position;
            if (!InCone(p, camPos, camFwd))
            {
                continue;
            }
            if (!PassesDistance(p, camPos, preset, aiming, out float d))
            {
                continue;
            }
            if (bestCharacter is not null && !(bestDistance > d))
            {
                continue;
            }
            if (!enemy.IsVisible(camPos, d))
            {
                continue;
            }
            if (!PassesRadius(p, camPos, camFwd, preset.RadiusAutoAim, preset, aiming, out float radius))
            {
                continue;
            }
            bestCharacter = enemy;
            bestDistance = d;
            bestRadius = radius;
        }
        if (bestCharacter is not null)
        {
            currentTarget = new TargetData
            {
                character = bestCharacter,
                distance = bestDistance,
                radius = bestRadius,
                isFind = true,
                isHead = PassesRadius(bestCharacter.HeadColliderTransform.Position, camPos, camFwd, preset.RadiusAutoAimHead, preset, aiming, out _),
            };
            OnChangeTarget(currentTarget);
        }
    }

    private static bool InCone(Vector3 p, Vector3 camPos, Vector3 camFwd) => VectorMath.Angle(p - camPos, camFwd) < NarrowAngle;

    private bool PassesDistance(Vector3 p, Vector3 camPos, WeaponPreset preset, bool aiming, out float d)
    {
        d = Vector3.Distance(p, camPos);
        if (d > preset.MaxDistance)
        {
            return false;
        }
        float limit = aiming ? distanceMulti * preset.MaxDistance : preset.MaxDistance;
        return d <= limit && d > preset.MinDistance;
    }

    // The capture radius grows with distance when distanceMulti is 1: a fixed angular cone.
    private bool PassesRadius(Vector3 p, Vector3 camPos, Vector3 camFwd, float r, WeaponPreset preset, bool aiming, out float radius)
    {
        float m = distanceMulti;
        float min = preset.MinDistance;
        float far = aiming ? m * preset.MaxDistance : preset.MaxDistance;
        float d = Vector3.Distance(p, camPos);
        radius = (1f - m) * r + m * ((d - min) / (far - min)) * r;
        float angle = VectorMath.Angle(camFwd, p - camPos) * Mathf.Deg2Rad;
        float offset = (d - min) * MathF.Abs(MathF.Tan(angle));
        return offset <= radius;
    }
}
