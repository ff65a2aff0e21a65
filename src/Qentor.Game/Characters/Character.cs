using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters.Ai;
using Qentor.Messages.Game;

namespace Qentor.Game.Characters;

/// <summary>
/// A fighter's game-side identity: its record, health, kill count and team tint. It is what
/// bullets damage; movement, fighting and the reaction to hits belong to its controller.
/// </summary>
public class Character : MonoBehaviour, IDamageReceiver
{
    [SerializeField] private Transform? headColliderTransform;
    [SerializeField] private Transform? centerPoint;
    [SerializeField] private BoxCollider? aimCollider;

    private CharacterData data;
    private Renderer[] renderers = Array.Empty<Renderer>();
    private AiHelper? aiHelper;

    /// <summary>Raised when the character is revived.</summary>
    public event Action? Revive;

    /// <summary>Raised after every accepted hit with its record, and on revival with an empty record.</summary>
    public event Action<DamageInfo?>? HealthChanged;

    /// <summary>Raised once when an accepted hit brings health to 0: (hit, head shot).</summary>
    public event Action<DamageInfo, bool>? Die;

    /// <summary>While true the character takes no damage.</summary>
    public bool IsGod { get; set; }

    public int Health { get; private set; }

    public CharacterController Controller { get; private set; } = null!;

    public Transform HeadColliderTransform
    {
        get => headColliderTransform!;
        set => headColliderTransform = value;
    }

    public Transform CenterPoint
    {
        get => centerPoint!;
        set => centerPoint = value;
    }

    public BoxCollider AimCollider
    {
        get => aimCollider!;
        set => aimCollider = value;
    }

    /// <summary>A copy of the character's own record.</summary>
    public CharacterData Data => data;

    public Transform TargetPoint => Controller.TargetPoint;

    public TeamType Team => data.Team;

    public int MaxHealth => GameSettings.Instance.MaxHealth;

    public bool IsDead => Health <= 0;

    public DamageObjectType Type => DamageObjectType.Character;

    protected override void Awake()
    {
        Health = MaxHealth;
        Controller = GetComponent<CharacterController>()!;
        MessagesSystem.AddListener<CharacterIsKilled>(OnOtherCharacterIsKilled);
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnOtherCharacterIsKilled);
        UAPreset.Instance.OnUpdateSettings -= ApplyMaterials;
    }

    public void Init(CharacterData characterData, int spawnPointId)
    {
        data = characterData;
        GameObject.Name = (data.IsUserPlayer ? "Player" : "Character") + " - " + data.Name;
        Controller.SetGrouping(spawnPointId);
        renderers = GetComponentsInChildren<Renderer>().ToArray();
        UAPreset.Instance.OnUpdateSettings += ApplyMaterials;
        ApplyMaterials();
        aiHelper = GetComponent<AiHelper>();
    }

    /// <summary>Health back to full, then <see cref="HealthChanged"/> with an empty record, then <see cref="Revive"/>.</summary>
    public void OnRevive()
    {
        Health = MaxHealth;
        HealthChanged?.Invoke(null);
        Revive?.Invoke();
    }

    public bool CanApplyDamage(TeamType teamType) => teamType != Team && !Controller.IsInvincible && Health > 0;

    public void ApplyDamage(DamageInfo damageInfo)
    {
        if (IsGod || Health <= 0 || Controller.IsInvincible)
        {
            return;
        }
        Health = Math.Max(0, Health - damageInfo.Damage);
        HealthChanged?.Invoke(damageInfo);
        Controller.OnDamageReceived(damageInfo);
        if (Health <= 0)
        {
            Die?.Invoke(damageInfo, damageInfo.IsCritical);
        }
    }

    public bool IsMaxAttackersReached() => aiHelper != null && aiHelper!.IsAttackerListFull();

    public bool IsVisible(Vector3 fromPoint) => IsVisible(fromPoint, float.PositiveInfinity);

    /// <summary>
    /// True when a ray from the point toward the head, up to <paramref name="distance"/> long, meets no
    /// level geometry; geometry behind the head within that distance also hides the character.
    /// </summary>
    public bool IsVisible(Vector3 fromPoint, float distance)
    {
        var direction = Vector3.Normalize(HeadColliderTransform.Position - fromPoint);
        return !Physics.Raycast(fromPoint, direction, out _, distance, LayersRay.VisibleLayers());
    }

    private void ApplyMaterials() => TeamMaterials.Apply(renderers, Team);

    private void OnOtherCharacterIsKilled(object? sender, CharacterIsKilled message)
    {
        if (message.Killer == this)
        {
            data.KillCount++;
        }
    }
}
