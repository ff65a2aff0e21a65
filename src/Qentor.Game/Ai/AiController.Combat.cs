/*
 * Runs the bot's fighting as a loop in AttackCoroutine: with no valid target, or after a requested
 * change, it waits, asks FindTarget and assigns CurrentTarget; otherwise it tries to fire once per
 * frame. The CurrentTarget setter turns the look source and announces lost and gained targets on
 * the message bus. The bus handlers do not fire or pick a target; they steer the loop through
 * currentTarget, isTargetChangeRequested and aggroList. RegisterCombatHandlers and
 * UnregisterCombatHandlers must stay paired, handler for handler.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Engine;
using Qentor.Game.Characters.Ai;
using Qentor.Messages.Game;

namespace Qentor.Game.Characters;

// Fighting: which enemy the bot targets, when it gives a target up, when it fires, and how the
// bus's targeting announcements change its aggro.
public partial class AiController
{
    private Character? currentTarget;
    private float lastTimeFired;
    private bool isTargetChangeRequested;
    // Reused by every search for a random enemy, which runs every few seconds for each bot.
    private readonly List<Character> enemiesInRange = new();

    public Character? CurrentTarget
    {
        get => currentTarget;
        // The field is assigned before anything is sent, so a handler that reads CurrentTarget
        // sees the new value. The old target is released before the new one is claimed, and
        // setting the same value again sends nothing.
        private set
        {
            var old = currentTarget;
            currentTarget = value;
            look.Target = value != null ? value!.TargetPoint : null;
            if (old != null && old != value)
            {
                MessagesSystem.Send(this, new CharacterIsNoLongerTarget(character, old));
            }
            if (value != null && value != old)
            {
                MessagesSystem.Send(this, new CharacterIsTarget(character, value));
            }
        }
    }

    public override Character? GetCurrentTarget => currentTarget;

    public bool IsTargetChangeRequested => isTargetChangeRequested;

    public bool HasValidTarget()
        => currentTarget != null && currentTarget!.Controller.CurrentState is not (State.Die or State.Respawned);

    public bool HasValidStateToAttack() => (CurrentState is State.HoldingPoint or State.MoveToPoint) && !IsInvincible;

    /// <summary>
    /// The aggro table decides first; a random enemy in range is tried only when the table yields
    /// nobody. That pick gains aggro only while it has room for attackers, and the false argument
    /// keeps the gain from requesting another target change.
    /// </summary>
    public Character? FindTarget()
    {
        var candidate = aggroList.GetTopAggroEnemyOrDefault();
        if (candidate == null)
        {
            candidate = GetRandomEnemyInRange();
            if (candidate != null && !candidate!.IsMaxAttackersReached())
            {
                ChangeAggroTo(candidate, AiSettings.Instance.AggroToRandomEnemy, false);
            }
        }
        return candidate;
    }

    public Character? GetRandomEnemyInRange()
    {
        float range = AiSettings.Instance.SensoryRange;
        var position = Transform.Position;
        enemiesInRange.Clear();
        foreach (var enemy in GameController.Instance.GetAllEnemiesOf(character))
        {
            if (Vector3.Distance(enemy.Transform.Position, position) < range && !enemy.Controller.IsInvincible)
            {
                enemiesInRange.Add(enemy);
            }
        }
        return enemiesInRange.Count == 0 ? null : enemiesInRange.RandomObject();
    }

    public void AttackCurrentTarget()
    {
        if (!HasValidStateToAttack())
        {
            return;
        }
        // Standing up comes before the fire-rate test, so the bot is on its feet between shots
        // too.
        if (crouchAbility is { IsActive: true })
        {
            crouchAbility.StopAbility();
        }
        // FireRate is the least time between shots: with 0.5 and a last shot at 10.0, a call at
        // 10.3 returns and one at 10.5 fires.
        if (Time.GameTime - lastTimeFired < equippedWeapon.FireRate)
        {
            return;
        }
        lastTimeFired = Time.GameTime;
        use?.StartAbility();
    }

    private IEnumerator AttackCoroutine()
    {
        while (true)
        {
            if (!HasValidTarget() || isTargetChangeRequested)
            {
                if (CurrentState == State.HoldingPoint && crouchAbility is { IsActive: false })
                {
                    crouchAbility.StartAbility();
                }
                if (CurrentState != State.HoldingPoint && aim is { IsActive: true })
                {
                    aim.StopAbility();
                }
                yield return new WaitForSeconds(Engine.Random.Range(1f, 3f));
                // Cleared after the wait, so requests that arrive during those 1 to 3 seconds are
                // all answered by the one search below. The search may return the same enemy, and
                // then nothing is announced.
                isTargetChangeRequested = false;
                CurrentTarget = FindTarget();
                continue;
            }
            if (CurrentState == State.HoldingPoint && aim is { IsActive: false })
            {
                aim.StartAbility();
            }
            AttackCurrentTarget();
            yield return null;
        }
    }

    private void RegisterCombatHandlers()
    {
        MessagesSystem.AddListener<CharacterIsKilled>(OnOtherCharacterIsKilled);
        MessagesSystem.AddListener<AbandonTarget>(OnAbandonTargetIsRequested);
        MessagesSystem.AddListener<CharacterIsTarget>(OnSomeoneIsTargetBySomeone);
        MessagesSystem.AddListener<CrouchStateChanged>(OnPlayerCrouchStateChanged);
    }

    private void UnregisterCombatHandlers()
    {
        MessagesSystem.RemoveListener<CharacterIsKilled>(OnOtherCharacterIsKilled);
        MessagesSystem.RemoveListener<AbandonTarget>(OnAbandonTargetIsRequested);
        MessagesSystem.RemoveListener<CharacterIsTarget>(OnSomeoneIsTargetBySomeone);
        MessagesSystem.RemoveListener<CrouchStateChanged>(OnPlayerCrouchStateChanged);
    }

    private void OnOtherCharacterIsKilled(object? sender, CharacterIsKilled message)
    {
        if (message.Victim == currentTarget)
        {
            CurrentTarget = null;
        }
        // Without this the next FindTarget could take the dead character from the table again.
        aggroList.RemoveFromList(message.Victim);
    }

    private void OnAbandonTargetIsRequested(object? sender, AbandonTarget message)
    {
        if (message.WhoMustAbandon != character || currentTarget != message.Target)
        {
            return;
        }
        CurrentTarget = null;
        isTargetChangeRequested = true;
        // Dropping the aggro as well keeps the next search from returning to this enemy on its old
        // score.
        aggroList.RemoveFromList(message.Target);
    }

    private void OnSomeoneIsTargetBySomeone(object? sender, CharacterIsTarget message)
    {
        // The bot's own announcement is skipped, or each choice of a target would raise that
        // target's aggro further.
        if (message.WhoIsTargetting == character)
        {
            return;
        }
        if (message.Target != null && message.Target.Team != Team)
        {
            aggroList.ChangeAggroTo(message.Target, AiSettings.Instance.AggroChangeWhenSomeoneTargetEnemy);
        }
    }

    private void OnPlayerCrouchStateChanged(object? sender, CrouchStateChanged message)
    {
        var settings = AiSettings.Instance;
        // A null or same-team target is ignored inside AggroList, which also scales the change for
        // an enemy controlled by a player.
        aggroList.ChangeAggroTo(message.Target, message.IsCrouching ? settings.AggroWhenPlayerCrouched : settings.AggroWhenPlayerStandsUp);
    }
}
