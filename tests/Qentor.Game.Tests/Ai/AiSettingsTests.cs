/*
 * Checks the weighted draw of a bot's tactic and the values a fresh AiSettings answers with. The
 * draw tests parse settings from a small JSON text, call GetRandomTactic many times and compare
 * the tally with the share each weight should get. The last test walks the public properties by
 * reflection instead.
 */
using Qentor.Engine;
using Qentor.Game.Characters.Ai;
using static Qentor.Game.Characters.Ai.AiSettings;

namespace Qentor.Game.Tests.Ai;

public sealed class AiSettingsTests : GameTest
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the inserted
    /// values. The keys must keep the settings' own spelling, "deffence" included.
    /// </summary>
    private static AiSettings WithWeights(int wander, int attack, int counter, int defence)
        => SettingsAssets.Parse<AiSettings>(
            $$"""{"wanderTacticsWeight": {{wander}}, "attackTacticsWeight": {{attack}}, "counterAttackTacticsWeight": {{counter}}, "deffenceTacticsWeight": {{defence}}}""",
            "AiSettings.json");

    private static Dictionary<TacticType, int> Draw(AiSettings settings, int count)
    {
        // Each tactic starts at 0, so a test can read the count of one that was never drawn.
        var tally = Enum.GetValues<TacticType>().ToDictionary(t => t, _ => 0);
        for (int i = 0; i < count; i++)
        {
            tally[settings.GetRandomTactic()]++;
        }
        return tally;
    }

    [Theory]
    [InlineData(1, 0, 0, 0, TacticType.None)]
    [InlineData(0, 3, 0, 0, TacticType.Attack)]
    [InlineData(0, 0, 7, 0, TacticType.CounterAttack)]
    [InlineData(0, 0, 0, 5, TacticType.Defence)]
    public void SingleWeight_AlwaysDrawsItsTactic(int wander, int attack, int counter, int defence, TacticType expected)
    {
        var tally = Draw(WithWeights(wander, attack, counter, defence), 200);
        Assert.Equal(200, tally[expected]);
    }

    [Fact]
    public void FreshAsset_WithEveryWeightZero_AlwaysDrawsDefence()
    {
        // With a weight sum of 0 nothing can be favoured, and the draw ends on Defence.
        Assert.Equal(100, Draw(new AiSettings(), 100)[TacticType.Defence]);
    }

    [Fact]
    public void Weights211_DrawHalfWander_QuarterAttackAndCounter_NeverDefence()
    {
        const int n = 8000;
        // The weights sum to 4, so the expected shares are 2/4, 1/4, 1/4 and 0.
        var tally = Draw(WithWeights(2, 1, 1, 0), n);
        // Binomial standard deviation at n = 8000 is under 0.6 %; 3 % is far outside chance.
        Assert.InRange(tally[TacticType.None] / (double)n, 0.47, 0.53);
        Assert.InRange(tally[TacticType.Attack] / (double)n, 0.22, 0.28);
        Assert.InRange(tally[TacticType.CounterAttack] / (double)n, 0.22, 0.28);
        Assert.Equal(0, tally[TacticType.Defence]);
    }

    [Fact]
    public void FreshAsset_AnswersOneForTheTwoFactors_PointTwoForTheProbability_AndZeroElsewhere()
    {
        var fresh = new AiSettings();
        var expected = new Dictionary<string, double>
        {
            [nameof(AiSettings.AggroModForPlayerActions)] = 1,
            [nameof(AiSettings.DeffenceAggroWhenEnemyComeToPointMod)] = 1,
            [nameof(AiSettings.DeffencePointChangeProb)] = 0.2f,
        };
        var tuning = typeof(AiSettings).GetProperties().Where(p => p.DeclaringType == typeof(AiSettings)).ToList();
        // The exact count makes a newly added property fail here until its fresh value has been
        // considered.
        Assert.Equal(19, tuning.Count);
        foreach (var p in tuning)
        {
            double value = Convert.ToDouble(p.GetValue(fresh));
            // Exact comparison works because both sides widen the same float: 0.2f becomes about
            // 0.200000003 in each. Names absent from the table expect 0.
            Assert.True(value == expected.GetValueOrDefault(p.Name), $"{p.Name} is {value}");
        }
    }
}
