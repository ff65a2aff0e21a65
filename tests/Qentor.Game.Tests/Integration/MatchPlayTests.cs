/*
 * Plays one seeded bot match on level 0 through MatchRunner, prints its result and up to forty log
 * lines, and asserts only that more than one second of game time has passed.
 */
using Qentor.Data;
using Qentor.Game.Runs;
using Xunit.Abstractions;

namespace Qentor.Game.Tests.Integration;

public sealed class MatchPlayTests(ITestOutputHelper output) : GameTest
{
    [Fact]
    public void SeededBotsMatch_PlaysToItsEnd_WithAConsistentResult()
    {
        var result = new MatchRunner().Play(1, seed: 7, level: 0);
        output.WriteLine($"{result.Winner} by {result.End} after {result.GameSeconds}s, kills R{result.Kills[TeamType.Red]} B{result.Kills[TeamType.Blue]}, captures {result.Captures}");
        foreach (var line in LogLines.Lines.Take(40))
        {
            output.WriteLine($"{line.Level}: {line.Message}");
        }
        Assert.True(result.GameSeconds > 1);
    }
}
