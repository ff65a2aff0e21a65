/*
 * Runs bots in a match on an open level and checks how they take damage, switch targets, pace
 * their shots and pick points. Tests step the match with Frames and RunUntil, at 60 frames to the
 * second, and read the results from the bot or from messages caught by a BusRecorder. Reflection
 * helpers reach non-public parts of the controller, so that a test can freeze the bot's logic or
 * force a state or target. Settings changed through tuning are released in Dispose. A second class
 * repeats the projectile check for the user's own character.
 */
using System.Reflection;
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Characters.Ai;
using Qentor.Game.Tests.Match;
using Qentor.Kit;
using Qentor.Messages.Game;
using State = Qentor.Game.Characters.CharacterController.State;

namespace Qentor.Game.Tests.Ai;

public sealed class BotTests : GameTest
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private readonly Tuning tuning = new();

    public override void Dispose()
    {
        tuning.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looks the field up by name, so renaming it compiles but fails here with a null reference. A
    /// private field moved to a base class is not found either, because reflection does not return
    /// those through the derived type.
    /// </summary>
    private static T Field<T>(AiController bot, string name) => (T)typeof(AiController).GetField(name, Private)!.GetValue(bot)!;

    /// <summary>
    /// Goes through the property's real setter, so the messages and the look target that come with
    /// a change are exercised too.
    /// </summary>
    private static void SetTarget(AiController bot, Character? target)
        => typeof(AiController).GetProperty(nameof(AiController.CurrentTarget))!.SetValue(bot, target);

    /// <summary>
    /// Keeps the bot's own decisions from disturbing a scripted test. Finding a target and firing
    /// go on without this routine: the firing test relies on both after calling it.
    /// </summary>
    private static void StopLogic(AiController bot) => bot.StopCoroutine(Field<Coroutine>(bot, "logicRoutine"));

    /// <summary>
    /// Calls the non-public ChangeState directly, which puts a bot into a state without having it
    /// walk anywhere. The brackets build the argument array that Invoke expects.
    /// </summary>
    private static void Enter(AiController bot, State state)
        => typeof(Qentor.Game.Characters.CharacterController).GetMethod("ChangeState", Private)!.Invoke(bot, [state]);

    [Fact]
    public void DamageIntake_HandsTheKitTheHit_AndAKillingHitTheLargestFloat()
    {
        // Pinned to 30, unlike the 25 damage dealt below, so the aggro entry shows that the points
        // come from this setting and not from the size of the hit.
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.aggroPointsOnDamaged), 30);
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 5f, -5f);
        var shooter = m.Bot(TeamType.Blue, -5f, -5f);
        m.Frames(1);
        var kit = bot.GetComponent<CharacterHealth>()!;
        float full = kit.Value;
        bot.Character.ApplyDamage(new DamageInfo(25, shooter, shooter.Transform.Position, 1f, null, false));
        Assert.Equal(full - 25f, kit.Value);
        Assert.Equal(75, bot.Character.Health);
        Assert.Equal(30, bot.AggroList.Entries[shooter.Character].Value);
        Assert.True(bot.IsTargetChangeRequested);

        using var bus = new BusRecorder().Listen<CharacterIsKilled>();
        // 80 is more than the 75 health left, so this hit kills, and the kit's value has to end at
        // exactly 0 and not below it.
        bot.Character.ApplyDamage(new DamageInfo(80, shooter, shooter.Transform.Position, 1f, null, false));
        Assert.Equal(0f, kit.Value);
        Assert.Equal(State.Die, bot.CurrentState);
        var killed = Assert.Single(bus.Of<CharacterIsKilled>());
        Assert.Same(shooter.Character, killed.Killer);
    }

    [Fact]
    public void ProjectileImpact_FromAnEnemyBot_TruncatesTheDamage_AndTeammatesOrOthersDoNothing()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 5f, -5f);
        var enemy = m.Bot(TeamType.Blue, -5f, -5f);
        var mate = m.Bot(TeamType.Red, 5f, -8f);
        var fighter = m.Fighter(TeamType.Blue, -5f, -8f);
        m.Frames(1);
        var hits = new List<DamageInfo?>();
        bot.Character.HealthChanged += hits.Add;
        // Raises the impact event on the bot directly, with no projectile in flight. 12.9 tells
        // truncation from rounding: the hit must carry 12, not 13, which leaves 88 of 100 health.
        void Impact(GameObject? from) => KitEvents.Raise(
            bot.GameObject, KitEvents.OnProjectileImpact, 12.9f, bot.Transform.Position, Vector3.UnitX, from, null);
        // The sources to be ignored go first: a teammate, an opposing fighter that is not a bot,
        // and no source at all. The list has to be still empty before the enemy bot's impact is
        // raised.
        Impact(mate.GameObject);
        Impact(fighter.GameObject);
        Impact(null);
        Assert.Empty(hits);
        Impact(enemy.GameObject);
        var hit = Assert.Single(hits)!;
        Assert.Equal(12, hit.Damage);
        Assert.False(hit.IsCritical);
        Assert.Equal(1f, hit.Force);
        Assert.Null(hit.Collision);
        Assert.Same(enemy, hit.AttackerController);
        // The hit reports where the attacker stands, not the impact position passed with the
        // event, which was the bot's own.
        Assert.Equal(enemy.Transform.Position, hit.Position);
        Assert.Equal(88, bot.Character.Health);
    }

    [Fact]
    public void NewTarget_AnnouncesTheOldOneDroppedFirst_AndTheSameTargetAgainSendsNothing()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 5f, -5f);
        var x = m.Fighter(TeamType.Blue, -5f, -5f, "x").Character;
        var y = m.Fighter(TeamType.Blue, -5f, -8f, "y").Character;
        m.Frames(1);
        StopLogic(bot);
        using var bus = new BusRecorder().Listen<CharacterIsTarget>().Listen<CharacterIsNoLongerTarget>();
        // Setting x, y, y gives three messages: x targeted, x dropped, y targeted. The last call
        // sets the value already held and must add nothing.
        SetTarget(bot, x);
        SetTarget(bot, y);
        SetTarget(bot, y);
        Assert.Equal(["CharacterIsTarget", "CharacterIsNoLongerTarget", "CharacterIsTarget"], bus.Names);
        Assert.Same(x, bus.Of<CharacterIsNoLongerTarget>()[0].Target);
        Assert.Same(y, bus.Of<CharacterIsTarget>()[1].Target);
        Assert.Same(y.TargetPoint, bot.GetComponent<LocalLookSource>()!.Target);
    }

    [Fact]
    public void Firing_IsPacedByTheFireRate_NeedsAValidState_AndStopsInASpawnZone()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 5f, -5f);
        tuning.Set(bot.equippedWeapon, nameof(WeaponPreset.fireRate), 0.5f);
        var enemy = m.Fighter(TeamType.Blue, -5f, -5f);
        enemy.Enter(State.HoldingPoint);
        m.Frames(1);
        StopLogic(bot);
        m.RunUntil(() => bot.CurrentTarget == enemy.Character, 400, "target found");
        Enter(bot, State.MoveToPoint);
        var fired = new List<float>();
        float last = Field<float>(bot, "lastTimeFired");
        var aim = bot.GetComponent<CharacterLocomotion>()!.GetAbility<AimAbility>()!;
        bool aimed = false;
        // Steps one frame at a time so that no shot or brief use of the aim ability goes unseen
        // between two looks.
        for (int i = 0; i < 240; i++)
        {
            m.Frames(1);
            aimed |= aim.IsActive;
            float now = Field<float>(bot, "lastTimeFired");
            if (now != last)
            {
                fired.Add(now);
                last = now;
            }
        }
        // 240 frames are 4 seconds, and one shot per 0.5 seconds makes 8, with one either way for
        // where the shots fall between frames.
        Assert.InRange(fired.Count, 7, 9);
        // The window is 4 seconds long, so this allows the first shot only its first 0.1 seconds.
        Assert.True(fired[0] <= Time.GameTime - 3.9f, "the first shot comes at once");
        for (int i = 1; i < fired.Count; i++)
        {
            // A shot may never come early, but it can be up to one frame late, because time
            // advances in steps of 1/60 second. The 1e-4 absorbs float error.
            Assert.InRange(fired[i] - fired[i - 1], 0.5f - 1e-4f, 0.5f + 1f / 60f + 1e-4f);
        }
        Assert.False(aimed, "a walking bot fires without its aim ability");

        // 120 frames are 2 seconds, four firing intervals, so an unchanged time means that fire is
        // being held back and not just waiting for its next turn.
        bot.SetInvincible(true);
        m.Frames(120);
        Assert.Equal(last, Field<float>(bot, "lastTimeFired"));
        bot.SetInvincible(false);
        Enter(bot, State.HoldingPoint);
        // Two frames are enough for a new shot, since the firing interval ran out long ago while
        // the bot was invincible.
        m.Frames(2);
        Assert.True(aim.IsActive);
        Assert.NotEqual(last, Field<float>(bot, "lastTimeFired"));
    }

    [Fact]
    public void DefenceBot_WithNoChanceToMove_WalksToOnePointAndStays()
    {
        // With the other weights at 0, defence is the only tactic that can be drawn, and a change
        // probability of 0 rules out moving on. The short waits of 0.2 to 0.3 seconds give an
        // unwanted second move plenty of time to show within the 15 seconds run below.
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.wanderTacticsWeight), 0).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.attackTacticsWeight), 0).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.counterAttackTacticsWeight), 0)
            .Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.deffenceTacticsWeight), 1).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.deffencePointChangeProb), 0f)
            .Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.minTimeBetweenPointsChaning), 0.2f).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.maxTimeBetweenPointsChaning), 0.3f);
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Blue, -10f, -6f);
        using var bus = new BusRecorder().Listen<TeamPointReachedMessage>();
        m.Frames(60 * 15);
        var reached = Assert.Single(bus.Of<TeamPointReachedMessage>());
        Assert.Same(reached.Point, bot.Point);
        Assert.Equal(State.HoldingPoint, bot.CurrentState);
        // The first choice of the first life is a point of its own team.
        Assert.Equal(TeamType.Blue, reached.Point.Owner.CurrentTeam);
    }

    [Fact]
    public void AttackBot_FirstTakesAPointOfItsTeam_ThenHeadsForOneItDoesNotHold()
    {
        // Only attack can be drawn here, and the short waits bring the second move about well
        // inside the 30 second limit.
        tuning.Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.wanderTacticsWeight), 0).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.attackTacticsWeight), 1).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.counterAttackTacticsWeight), 0)
            .Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.deffenceTacticsWeight), 0)
            .Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.minTimeBetweenPointsChaning), 0.2f).Ai(nameof(Qentor.Game.Characters.Ai.AiSettings.maxTimeBetweenPointsChaning), 0.3f);
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 10f, -6f);
        var moves = new List<CheckPoint>();
        var reached = new List<TeamType>();
        MessagesSystem.EventDelegate<CharacterMovesToPoint> d = (_, msg) => moves.Add(msg.TeamPoint.Owner);
        // The team is read inside the handler, so the list keeps who held the point on arrival
        // even if its owner changes later.
        MessagesSystem.EventDelegate<TeamPointReachedMessage> r = (_, msg) => reached.Add(msg.Point.Owner.CurrentTeam);
        MessagesSystem.AddListener(d);
        MessagesSystem.AddListener(r);
        try
        {
            m.RunUntil(() => moves.Count >= 2, 60 * 30, "second move");
        }
        finally
        {
            // Listeners are registered on the static MessagesSystem, so leaving them behind would
            // let later matches call into this test's lists.
            MessagesSystem.RemoveListener(d);
            MessagesSystem.RemoveListener(r);
        }
        Assert.Same(m.Point("B"), moves[0]);
        Assert.Equal(TeamType.Red, reached[0]);
        Assert.NotEqual(TeamType.Red, moves[1].CurrentTeam);
    }

    [Fact]
    public void AfterTheMatchEnds_ADeadBotIsNeverRespawned()
    {
        var m = MatchHarness.Start(TestLevels.Open());
        var bot = m.Bot(TeamType.Red, 5f, -5f);
        m.Frames(2);
        // The end of the match is announced before the kill, so the death falls in the time when
        // no respawn may follow. The hit has no attacker, which ApplyDamage has to accept.
        MessagesSystem.Send(m.Controller, new GameEndMessage(m.Controller));
        bot.Character.ApplyDamage(new DamageInfo(500, null, Vector3.Zero, 1f, null, false));
        m.Frames(60 * 8);
        Assert.Equal(State.Die, bot.CurrentState);
        Assert.False(bot.Enabled);
    }
}

/// <summary>
/// Covers the character the user plays, created from the Blue spawn in the level. The Blue bot is
/// thus its teammate and the Red one its enemy.
/// </summary>
public sealed class UserDamageIntakeTests : GameTest
{
    [Fact]
    public void EnemyBotsProjectile_HitsTheUserForTheTruncatedDamage_ATeammatesDoesNot()
    {
        var m = MatchHarness.Start(TestLevels.Open(TestLevels.SpawnAt(TeamType.Blue, 0, -15f, -15f)));
        var user = m.Controller.Player!;
        var enemy = m.Bot(TeamType.Red, 5f, -5f, "enemy");
        var mate = m.Bot(TeamType.Blue, -5f, -5f, "mate");
        m.Frames(2);
        // Out of its spawn zone, where nothing could hurt it.
        user.Controller.Move.Wrap(new Vector3(0f, 0f, -5f));
        m.Frames(2);
        // Guards the checks below: if the user were still protected, the teammate's impact would
        // be ignored for the wrong reason.
        Assert.False(user.Controller.IsInvincible);
        var hits = new List<DamageInfo?>();
        user.HealthChanged += hits.Add;
        void Impact(GameObject from) => KitEvents.Raise(
            user.GameObject, KitEvents.OnProjectileImpact, 12.9f, user.Transform.Position, Vector3.UnitX, from, null);
        Impact(mate.GameObject);
        Assert.Empty(hits);
        Impact(enemy.GameObject);
        var hit = Assert.Single(hits)!;
        Assert.Equal(12, hit.Damage);
        Assert.False(hit.IsCritical);
        Assert.Equal(1f, hit.Force);
        Assert.Same(enemy, hit.AttackerController);
        Assert.Equal(88, user.Health);
    }
}
