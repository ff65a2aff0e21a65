using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters.Ai;
using Qentor.Messages.Game;

namespace Qentor.Game.Characters;

/// <summary>
/// The state machine every fighter shares: respawned, walking to a reserved spot, holding it, or
/// dead. It keeps the shooting, crouching, aiming and invincibility flags, trims them to what each
/// state allows, reserves and releases standing spots, and announces movement, arrival,
/// departure, death and respawn on the bus. <see cref="PlayerController"/> and
/// <see cref="AiController"/> fill in the rest.
/// </summary>
public abstract class CharacterController : MonoBehaviour
{
    public enum State
    {
        None = 0,
        Respawned = 1,
        MoveToPoint = 2,
        HoldingPoint = 3,
        Die = 4,
    }

    [SerializeField] protected Transform? targetPoint;

    protected Character character = null!;
    protected TeamPoint? teamPoint;
    protected NavAgentMove move = null!;
    protected int spawnPointId;

    /// <summary>Raised after every state change with the new state.</summary>
    public event Action<State>? StateChanged;

    /// <summary>Raised by every <see cref="Shoot"/> call with the new shooting flag.</summary>
    public event Action<bool>? ShootingStateChanged;

    public State CurrentState { get; private set; }

    /// <summary>True while the character stands in a spawn zone.</summary>
    public bool IsInvincible { get; private set; }

    public bool IsShooting { get; private set; }

    public bool IsCrouch { get; private set; }

    public bool IsAiming { get; private set; }

    public Transform TargetPoint
    {
        get => targetPoint!;
        set => targetPoint = value;
    }

    public Character Character => character;

    public TeamPoint? Point => teamPoint;

    public NavAgentMove Move => move;

    public int SpawnPointId => spawnPointId;

    public TeamType Team => character.Team;

    public abstract WeaponType Weapon { get; }

    public virtual Character? GetCurrentTarget => null;

    public bool CanShoot => CurrentState == State.MoveToPoint || (CurrentState == State.HoldingPoint && !IsCrouch);

    public bool CanCrouch => CurrentState is State.Respawned or State.HoldingPoint;

    public bool CanMoveToPoint => CurrentState is State.Respawned or State.HoldingPoint;

    public bool CanAim => CurrentState == State.HoldingPoint;

    public virtual void SetGrouping(int id) => spawnPointId = id;

    /// <summary>Reserves the spot and starts walking there; returns the move's handle, or null when refused.</summary>
    public virtual Coroutine? MoveTo(TeamPoint point)
    {
        if (!CanMoveToPoint || move.IsMove)
        {
            return null;
        }
        LeavePointIfHasOne();
        teamPoint = point;
        point.SetCharacter(character);
        var handle = move.MoveToPosition(point.Position);
        // An agent that cannot take a destination (off the navigation mesh) ends its move at once,
        // inside the call above, and has already entered HoldingPoint: walking would then be a state
        // that no arrival ever leaves.
        if (move.IsMove)
        {
            ChangeState(State.MoveToPoint);
        }
        return handle;
    }

    // The shooting-debug aid: where bots aim at this character, and how far their shots may stray.
    protected override void LateUpdate()
    {
        if (!Qentor.Kit.ShootableWeapon.DebugShooting || targetPoint == null || character == null)
        {
            return;
        }
        Gizmos.Color = character.Team == TeamType.Red ? Color.Black : Color.White;
        Gizmos.DrawWireSphere(targetPoint!.Position, AiSettings.Instance.BotAccuracyUnits);
    }

    protected override void Awake()
    {
        character = GetComponent<Character>()!;
        move = GetComponent<NavAgentMove>()!;
        move.PointReached += OnTeamPointReached;
        move.PathCreated += OnCharacterPathCreated;
        if (AiSettings.Instance.MaxAttackersOnCharacter > 0)
        {
            GameObject.AddComponent<AiHelper>();
        }
    }

    protected override void OnDestroy()
    {
        move.PointReached -= OnTeamPointReached;
        move.PathCreated -= OnCharacterPathCreated;
    }

    public void Shoot(bool trigger, TypeCaptureEnemy typeCapture)
    {
        IsShooting = trigger;
        OnShootingStateChanged(trigger, typeCapture);
        ShootingStateChanged?.Invoke(IsShooting);
    }

    public void Crouch(bool trigger)
    {
        bool previous = IsCrouch;
        IsCrouch = trigger;
        OnCrouchStateChanged(trigger, previous);
    }

    public void Aim(bool trigger)
    {
        IsAiming = trigger;
        OnAimingStateChanged(trigger);
    }

    public void SetInvincible(bool isInvincible)
    {
        IsInvincible = isInvincible;
        OnInvincibleStateChanged(isInvincible);
    }

    protected virtual void SetSpeed(float newSpeed) => move.SetSpeed(newSpeed);

    protected virtual void OnTeamPointReached()
    {
        ChangeState(State.HoldingPoint);
        MessagesSystem.Send(this, new TeamPointReachedMessage(character, teamPoint!));
    }

    /// <summary>Called by <see cref="Characters.Character.ApplyDamage"/> after each accepted hit.</summary>
    public virtual void OnDamageReceived(DamageInfo damageInfo)
    {
    }

    protected virtual void OnDeath(Vector3 position, Vector3 force, GameObject? attacker)
    {
        ChangeState(State.Die);
        move.ResetMove();
        LeavePointIfHasOne();
        var killer = attacker != null ? attacker!.GetComponent<Character>() : null;
        MessagesSystem.Send(this, new CharacterIsKilled(character, killer));
    }

    protected virtual void OnRespawn()
    {
        move.ResetMove();
        character.OnRevive();
        ChangeState(State.Respawned);
        MessagesSystem.Send(this, new CharacterRespawned(character));
    }

    protected void LeavePointIfHasOne()
    {
        if (teamPoint is null)
        {
            return;
        }
        MessagesSystem.Send(this, new TeamPointLeavedMessage(character, teamPoint));
        teamPoint.SetCharacter(null);
        teamPoint = null;
    }

    protected bool ChangeState(State newState)
    {
        if (newState == CurrentState)
        {
            return false;
        }
        var old = CurrentState;
        CurrentState = newState;
        OnStateChanged(old, newState);
        StateChanged?.Invoke(CurrentState);
        return true;
    }

    // Each step calls the public operation so the subclasses' hooks run.
    protected virtual void OnStateChanged(State fromState, State toState)
    {
        if (!CanShoot && IsShooting)
        {
            Shoot(false, TypeCaptureEnemy.None);
        }
        if (!CanCrouch && IsCrouch)
        {
            Crouch(false);
        }
        if (!CanAim && IsAiming)
        {
            Aim(false);
        }
    }

    protected virtual void OnShootingStateChanged(bool trigger, TypeCaptureEnemy typeCapture)
    {
    }

    protected virtual void OnCrouchStateChanged(bool trigger, bool previous)
    {
    }

    protected virtual void OnInvincibleStateChanged(bool trigger)
    {
    }

    protected virtual void OnAimingStateChanged(bool trigger)
    {
    }

    /// <summary>
    /// The kit's projectile-impact handler of both controllers: a projectile hurts only when a bot
    /// of the other team fired it, by its damage truncated, from the shooter's position, with force 1.
    /// </summary>
    protected void OnProjectileImpact(float damage, Vector3 point, Vector3 force, GameObject? spawner, Collider? hitCollider)
    {
        var shooter = spawner != null ? spawner!.GetComponent<AiController>() : null;
        if (shooter == null || shooter!.Team == Team)
        {
            return;
        }
        character.ApplyDamage(new DamageInfo((int)damage, shooter, shooter.Transform.Position, 1f, null, false));
    }

    private void OnCharacterPathCreated() => MessagesSystem.Send(this, new CharacterMovesToPoint(character, teamPoint!));
}
