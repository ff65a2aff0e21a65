/*
 * Turns kit events and bus messages into the life cycle of a bot. Awake registers the handlers,
 * Start looks up the abilities and asks for a respawn, and each OnRespawn restarts the logic and
 * attack routines with an empty aggro table and a new tactic. LogicCoroutine then loops over
 * choosing a checkpoint, walking to a free spot there and resting crouched, until it finds nothing
 * to do or OnDeath stops it. Damage and the counter-attack tactic raise aggro through
 * ChangeAggroTo, which only sets a flag; the attack routine acts on it later.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters.Ai;
using Qentor.Kit;
using Qentor.Messages.Game;

namespace Qentor.Game.Characters;

/// <summary>
/// The brain of one bot, on a kit body: a logic routine picks checkpoints by the tactic of this
/// life, walks there and rests crouched; an attack routine (the combat half of this class) picks
/// targets and fires. Damage, death, respawn, invincibility and the match end reach the kit here.
/// </summary>
public partial class AiController : CharacterController
{
    public WeaponPreset equippedWeapon = null!;

    private readonly AggroList aggroList = new();
    private readonly Dictionary<State, IAiStateHandler> stateToHandler = new();

    private CharacterLocomotion locomotion = null!;
    private Ability? moveAbility;
    private Ability? crouchAbility;
    private Ability? aim;
    private Ability? use;
    private CharacterHealth health = null!;
    private LocalLookSource look = null!;
    private Coroutine? logicRoutine;
    private Coroutine? attackRoutine;
    private AiSettings.TacticType currentTactic;
    private bool firstTimeChoosingPoint = true;
    // Reused by each checkpoint choice; the logic routine never runs two choices at once.
    private readonly List<CheckPoint> candidates = new();

    /// <summary>
    /// Gives each listed state a do-nothing handler, so the lookup in HandleCurrentState succeeds.
    /// A state without an entry would make it throw KeyNotFoundException, so a new State value
    /// needs one here.
    /// </summary>
    public AiController()
    {
        foreach (var state in new[] { State.None, State.Respawned, State.HoldingPoint, State.MoveToPoint, State.Die })
        {
            stateToHandler[state] = new NullStateHandler();
        }
    }

    public override WeaponType Weapon => WeaponType.Assault;

    public AggroList AggroList => aggroList;

    public AiSettings.TacticType CurrentTactic => currentTactic;

    public void HandleCurrentState() => stateToHandler[CurrentState].Handle();

    protected override void Awake()
    {
        base.Awake();
        locomotion = GetComponent<CharacterLocomotion>()!;
        health = GetComponent<CharacterHealth>()!;
        look = GetComponent<LocalLookSource>()!;
        look.AccuracyModifier = AiSettings.Instance.BotAccuracyUnits;
        MessagesSystem.AddListener<GameEndMessage>(OnGameEnded);
        KitEvents.Register(GameObject, KitEvents.OnDeath, OnKitDeath);
        KitEvents.Register(GameObject, KitEvents.OnRespawn, OnRespawn);
        RegisterCombatHandlers();
        KitEvents.Register(GameObject, KitEvents.OnProjectileImpact, OnProjectileImpact);
    }

    protected override void OnDestroy()
    {
        // Mirrors the registrations in Awake; a listener left behind would keep this destroyed
        // controller reachable from the bus and open to further calls.
        MessagesSystem.RemoveListener<GameEndMessage>(OnGameEnded);
        KitEvents.Unregister(GameObject, KitEvents.OnDeath, OnKitDeath);
        KitEvents.Unregister(GameObject, KitEvents.OnRespawn, OnRespawn);
        UnregisterCombatHandlers();
        KitEvents.Unregister(GameObject, KitEvents.OnProjectileImpact, OnProjectileImpact);
        base.OnDestroy();
    }

    protected override void Start()
    {
        // Until the list has its owner it ignores every change, having no team to compare an enemy
        // with.
        aggroList.Init(character);
        moveAbility = locomotion.GetAbility<NavMeshAgentMovement>();
        crouchAbility = locomotion.GetAbility<HeightChangeAbility>();
        aim = locomotion.GetAbility<AimAbility>();
        use = locomotion.GetAbility<UseAbility>();
        // Comes after the ability lookups because OnRespawn starts the routines that use them, and
        // a missing ability is silently skipped there.
        GetComponent<Respawner>()?.Respawn();
        SetSpeed(GameSettings.Instance.BotMoveSpeedMultiplier);
        ApplyWeaponColors();
        locomotion.Team = (int)Team;
    }

    public override void SetGrouping(int id)
    {
        base.SetGrouping(id);
        if (GetComponent<Respawner>() is { } respawner)
        {
            respawner.Grouping = id;
        }
    }

    protected override void SetSpeed(float newSpeed) => locomotion.RootMotionSpeedMultiplier = newSpeed;

    protected override void OnRespawn()
    {
        base.OnRespawn();
        // Both old routines are stopped before new ones start. The attack routine may still be
        // running from the previous life, since OnDeath leaves it alone, and two loops would then
        // share one target and one fire timer.
        StopRoutine(ref logicRoutine);
        StopRoutine(ref attackRoutine);
        logicRoutine = StartCoroutine(LogicCoroutine());
        attackRoutine = StartCoroutine(AttackCoroutine());
        aggroList.Clear();
        // Set after the routines start, which is in time because LogicCoroutine waits before its
        // first choice and only then reads the tactic.
        currentTactic = AiSettings.Instance.GetRandomTactic();
    }

    protected override void OnDeath(Vector3 position, Vector3 force, GameObject? attacker)
    {
        base.OnDeath(position, force, attacker);
        // Only the walking logic ends here. The attack routine lives on, but HasValidStateToAttack
        // lets it fire only in HoldingPoint or MoveToPoint.
        StopRoutine(ref logicRoutine);
        crouchAbility?.StopAbility();
        moveAbility?.StopAbility();
    }

    /// <summary>
    /// Expects character.Health to have been reduced by this hit already, since a value of zero or
    /// less is what marks it as the killing one.
    /// </summary>
    public override void OnDamageReceived(DamageInfo damageInfo)
    {
        // The game-side health decides death: a killing hit hands the kit more than any health holds.
        float amount = character.Health > 0 ? damageInfo.Damage : float.MaxValue;
        // Points from the source of the damage towards the bot.
        var direction = Vector3.Normalize(Transform.Position - damageInfo.Position);
        health.Damage(amount, damageInfo.Position, direction, damageInfo.Force, damageInfo.AttackerObject);
        ChangeAggroTo(damageInfo.AttackerCharacter, AiSettings.Instance.AggroPointsOnDamaged, true);
    }

    /// <summary>
    /// Crouching and walking exclude each other, so each switch starts one ability and stops the
    /// other. AttackCurrentTarget stops crouchAbility directly instead, which lets the bot stand up
    /// to fire without starting to move.
    /// </summary>
    protected override void OnCrouchStateChanged(bool trigger, bool previous)
    {
        if (trigger)
        {
            crouchAbility?.StartAbility();
            moveAbility?.StopAbility();
        }
        else
        {
            crouchAbility?.StopAbility();
            moveAbility?.StartAbility();
        }
    }

    protected override void OnInvincibleStateChanged(bool trigger) => health.Invincible = trigger;

    public virtual void OnGameEnded(object? sender, GameEndMessage message)
    {
        moveAbility?.StopAbility();
        crouchAbility?.StopAbility();
        Enabled = false;
        // With the respawner gone, it can no longer bring the bot back after the match.
        if (GetComponent<Respawner>() is { } respawner)
        {
            Destroy(respawner);
        }
    }

    private void OnKitDeath(Vector3 position, Vector3 force, GameObject? attacker) => OnDeath(position, force, attacker);

    /// <summary>
    /// Adds aggro and, if asked, flags a target change when someone other than the current target
    /// now leads. For example, with the current target at 30 and another bot at 20, a gain of 15
    /// puts the second at 35 and sets the flag. The target itself stays until AttackCoroutine
    /// searches again. A null target, such as damage without an attacker, changes nothing.
    /// </summary>
    private void ChangeAggroTo(Character? target, int aggro, bool tryUpdateTargetAfterChange)
    {
        if (target == null)
        {
            return;
        }
        aggroList.ChangeAggroTo(target, aggro);
        if (tryUpdateTargetAfterChange && aggroList.GetTopAggroEnemyOrDefault() is { } top && top != currentTarget)
        {
            isTargetChangeRequested = true;
        }
    }

    private void ApplyWeaponColors()
    {
        // "Items" sits under the body's visual (it crouches and turns with it), not on the root.
        var weapon = Transform.FindDeep("Items")?.Find("Assault")?.GetComponent<ShootableWeapon>();
        ShootableWeapon.ColorOverride = true;
        if (weapon == null)
        {
            return;
        }
        var preset = UAPreset.Instance;
        bool blue = Team == TeamType.Blue;
        var fallback = blue ? new Color(0f, 0f, 1f, 1f) : new Color(1f, 0f, 0f, 1f);
        var bullet = blue ? preset.ColorBulletBlue : preset.ColorBulletRed;
        var trail = blue ? preset.ColorTrailBlue : preset.ColorTrailRed;
        // A preset colour with all four channels at zero counts as unset and gives way to plain
        // blue or red. Opaque black has an alpha of 1, so it is kept.
        weapon!.bulletColor = IsZero(bullet) ? fallback : bullet;
        weapon.trailColor = IsZero(trail) ? fallback : trail;
    }

    /// <summary>
    /// Takes the field by reference so that it is nulled together with the stop; calling it with no
    /// routine running does nothing.
    /// </summary>
    private void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null)
        {
            StopCoroutine(routine);
            routine = null;
        }
    }

    private static bool IsZero(Color c) => c.R == 0f && c.G == 0f && c.B == 0f && c.A == 0f;

    private IEnumerator LogicCoroutine()
    {
        yield return new WaitForSeconds(Engine.Random.Value);
        while (true)
        {
            // Leaving the loop here, or at either break below, ends the walking for this life; the
            // next OnRespawn starts it again.
            if (teamPoint is not null && teamPoint.Owner.IsCapturing)
            {
                yield break;
            }
            CheckPoint? checkpoint;
            // The opening choice, which prefers a checkpoint the team already holds, is used up
            // the first time. Later lives go by tactic from the start.
            if (CurrentState == State.Respawned && firstTimeChoosingPoint)
            {
                firstTimeChoosingPoint = false;
                checkpoint = InitialChoice();
            }
            else
            {
                checkpoint = ChoiceByTactic();
            }
            if (checkpoint == null)
            {
                yield break;
            }
            var spot = checkpoint!.GetFreeTeamPoint(character);
            if (spot is null)
            {
                yield break;
            }
            // The bot must stand before it walks, as crouching stops the move ability. Aiming,
            // started while it held the last point, is ended too.
            Crouch(false);
            if (aim is { IsActive: true })
            {
                aim.StopAbility();
            }
            var handle = MoveTo(spot);
            // Waits for the walk to finish, so the bot does not crouch and halt on the way.
            yield return handle;
            Crouch(true);
            var settings = AiSettings.Instance;
            yield return new WaitForSeconds(Engine.Random.Range(settings.MinTimeBetweenPointsChaning, settings.MaxTimeBetweenPointsChaning));
        }
    }

    private CheckPoint? InitialChoice()
    {
        var held = Level.Instance.GetFreeCheckpointsOfMyTeam(Team);
        return held.Count > 0 ? held.RandomObject() : ChoiceByTactic();
    }

    private CheckPoint? ChoiceByTactic()
    {
        var free = Level.Instance.GetFreeCheckpoints(Team);
        if (free.Count == 0)
        {
            return null;
        }
        switch (currentTactic)
        {
            case AiSettings.TacticType.Attack:
            {
                candidates.Clear();
                foreach (var c in free)
                {
                    if (c.CurrentTeam != Team)
                    {
                        candidates.Add(c);
                    }
                }
                // When the team holds every free checkpoint there is nothing to attack, and any
                // free one will do.
                return candidates.Count > 0 ? candidates.RandomObject() : free.RandomObject();
            }
            case AiSettings.TacticType.CounterAttack:
            {
                candidates.Clear();
                foreach (var c in free)
                {
                    if (c.RequireToBeDeffendedBy(Team))
                    {
                        candidates.Add(c);
                    }
                }
                if (candidates.Count == 0)
                {
                    return free.RandomObject();
                }
                var chosen = candidates.RandomObject()!;
                // Raises aggro against the enemy occupying the chosen checkpoint, so the bot may
                // turn on it before arriving. An unoccupied checkpoint gives null, which
                // ChangeAggroTo ignores.
                ChangeAggroTo(chosen.GetOccupantWhoIsEnemyTo(Team), AiSettings.Instance.CounterAttackAggroToOccupant, true);
                return chosen;
            }
            case AiSettings.TacticType.Defence:
                // A defender with a point usually moves on only with the set probability: at 0.3,
                // a roll of 0.5 returns null, which ends LogicCoroutine and leaves the bot where
                // it is, while 0.2 picks a new checkpoint. Without a point yet, the roll is
                // skipped.
                if (teamPoint is not null && Engine.Random.Value >= AiSettings.Instance.DeffencePointChangeProb)
                {
                    return null;
                }
                return free.RandomObject();
            default:
                return free.RandomObject();
        }
    }
}
