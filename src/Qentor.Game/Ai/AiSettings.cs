using Qentor.Common;
using Qentor.Engine;

namespace Qentor.Game.Characters.Ai;

/// <summary>
/// Tuning shared by every bot: senses, accuracy, rests on standing spots, attacker limits, aggro
/// amounts and tactic weights. Loaded once from "AiSettings" and read at the moment of use.
/// </summary>
public sealed partial class AiSettings : ScriptableSingleton<AiSettings>
{
    // Kept so that stored assets load; a bot's pause before retargeting is fixed instead.
    [SerializeField] internal float targetSwitchMinTime = 0f;
    [SerializeField] internal float targetSwitchMaxTime = 0f;
    [SerializeField] internal float botAccuracyUnits = 0f;
    [SerializeField] internal float sensoryRange = 0f;
    [SerializeField] internal int maxAttackersOnCharacter = 0;
    [SerializeField] internal float minTimeBetweenPointsChaning = 0f;
    [SerializeField] internal float maxTimeBetweenPointsChaning = 0f;
    [SerializeField] internal int aggroPointsOnDamaged = 0;
    [SerializeField] internal int counterAttackAggroToOccupant = 0;
    [SerializeField] internal int aggroChangeWhenSomeoneTargetEnemy = 0;
    // The three arrival amounts below belong to a reaction nothing wires up; they load but act on nothing.
    [SerializeField] internal int aggroChangeWhenEnemyComeToMyPoint = 0;
    [SerializeField] internal int aggroChangeWhenEnemyComeToMyTeamPoint = 0;
    [SerializeField] internal int aggroChangeWhenEnemyComeToTheirPoint = 0;
    [SerializeField] internal int aggroToRandomEnemy = 0;
    [SerializeField] internal float aggroModForPlayerActions = 1f;
    [SerializeField] internal int aggroWhenPlayerCrouched = 0;
    [SerializeField] internal int aggroWhenPlayerStandsUp = 0;
    [SerializeField] internal int wanderTacticsWeight = 0;
    [SerializeField] internal int attackTacticsWeight = 0;
    [SerializeField] internal int counterAttackTacticsWeight = 0;
    [SerializeField] internal int deffenceTacticsWeight = 0;
    [SerializeField] internal float deffenceAggroWhenEnemyComeToPointMod = 1f;
    [SerializeField] internal float deffencePointChangeProb = 0.2f;

    public float TargetSwitchMinTime => targetSwitchMinTime;

    public float TargetSwitchMaxTime => targetSwitchMaxTime;

    /// <summary>World-unit accuracy modifier handed to each bot's look source when the bot is created.</summary>
    public float BotAccuracyUnits => botAccuracyUnits;

    /// <summary>A bot with no aggro target picks a random enemy strictly closer than this.</summary>
    public float SensoryRange => sensoryRange;

    /// <summary>Bots that may target one character at once; 0 or less means no limit.</summary>
    public int MaxAttackersOnCharacter => maxAttackersOnCharacter;

    /// <summary>Shortest rest, in seconds, on a reached spot before the bot chooses again.</summary>
    public float MinTimeBetweenPointsChaning => minTimeBetweenPointsChaning;

    /// <summary>Longest rest, in seconds; the rest is uniform between the two.</summary>
    public float MaxTimeBetweenPointsChaning => maxTimeBetweenPointsChaning;

    public int AggroPointsOnDamaged => aggroPointsOnDamaged;

    public int CounterAttackAggroToOccupant => counterAttackAggroToOccupant;

    public int AggroChangeWhenSomeoneTargetEnemy => aggroChangeWhenSomeoneTargetEnemy;

    public int AggroChangeWhenEnemyComeToMyPoint => aggroChangeWhenEnemyComeToMyPoint;

    public int AggroChangeWhenEnemyComeToMyTeamPoint => aggroChangeWhenEnemyComeToMyTeamPoint;

    public int AggroChangeWhenEnemyComeToTheirPoint => aggroChangeWhenEnemyComeToTheirPoint;

    public int AggroToRandomEnemy => aggroToRandomEnemy;

    /// <summary>Factor on every aggro change towards the user's character (the product is truncated toward zero).</summary>
    public float AggroModForPlayerActions => aggroModForPlayerActions;

    public int AggroWhenPlayerCrouched => aggroWhenPlayerCrouched;

    public int AggroWhenPlayerStandsUp => aggroWhenPlayerStandsUp;

    public float DeffenceAggroWhenEnemyComeToPointMod => deffenceAggroWhenEnemyComeToPointMod;

    /// <summary>Chance that a defending bot holding a spot moves on when its rest ends.</summary>
    public float DeffencePointChangeProb => deffencePointChangeProb;

    /// <summary>
    /// Draws a tactic with chance proportional to its weight, with one integer draw from the global
    /// generator. With every weight 0 the draw is always <see cref="TacticType.Defence"/>.
    /// </summary>
    public TacticType GetRandomTactic()
    {
        int total = wanderTacticsWeight + attackTacticsWeight + counterAttackTacticsWeight + deffenceTacticsWeight;
        int r = Random.Range(0, total);
        if (r < wanderTacticsWeight)
        {
            return TacticType.None;
        }
        if (r < wanderTacticsWeight + attackTacticsWeight)
        {
            return TacticType.Attack;
        }
        if (r < wanderTacticsWeight + attackTacticsWeight + counterAttackTacticsWeight)
        {
            return TacticType.CounterAttack;
        }
        return TacticType.Defence;
    }

    protected override IEnumerable<string> Validate()
    {
        // The retarget times have no effect and the tactic weights are not checked: both load as they stand.
        foreach (var (name, value) in new[]
        {
            (nameof(botAccuracyUnits), botAccuracyUnits),
            (nameof(sensoryRange), sensoryRange),
            (nameof(minTimeBetweenPointsChaning), minTimeBetweenPointsChaning),
            (nameof(maxTimeBetweenPointsChaning), maxTimeBetweenPointsChaning),
        })
        {
            if (!(value >= 0f))
            {
                yield return $"{name} is {value}: it must be 0 or more.";
            }
        }
        if (minTimeBetweenPointsChaning > maxTimeBetweenPointsChaning)
        {
            yield return $"minTimeBetweenPointsChaning ({minTimeBetweenPointsChaning}) is above maxTimeBetweenPointsChaning ({maxTimeBetweenPointsChaning}).";
        }
        if (!(deffencePointChangeProb >= 0f && deffencePointChangeProb <= 1f))
        {
            yield return $"deffencePointChangeProb is {deffencePointChangeProb}: a probability lies between 0 and 1.";
        }
        if (!float.IsFinite(aggroModForPlayerActions))
        {
            yield return $"aggroModForPlayerActions is {aggroModForPlayerActions}: it must be a finite number.";
        }
    }
}
