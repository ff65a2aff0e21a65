/*
 * Plays whole bot matches and compares the reported result with what Watch saw for itself on the
 * message bus. Watch has to subscribe before the match starts, and it reads the GameController
 * while the end message is being handled. Further tests shorten the game timer through Tuning to
 * check an end by time, to compare LeakProbe counts over consecutive scene loads, and to show that
 * a seed gives the same outcome after other matches.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;
using Qentor.Game.Runs;
using Qentor.Game.Tests.Match;
using Qentor.Messages.Game;
using Xunit.Abstractions;

namespace Qentor.Game.Tests.Integration;

public sealed class WholeMatchTests(ITestOutputHelper output) : GameTest
{
    private sealed class Watch : IDisposable
    {
        public readonly Dictionary<Character, int> Kills = new();
        public TeamType Leader = (TeamType)(-1);
        public List<Character> Characters = new();
        public int Ends;
        public TeamType WinRule;

        public Watch()
        {
            MessagesSystem.AddListener<CharacterIsKilled>(OnKilled);
            MessagesSystem.AddListener<GameEndMessage>(OnEnd);
        }

        private void OnKilled(object? sender, CharacterIsKilled m)
        {
            // A death without a killer is credited to nobody.
            if (m.Killer is { } k)
            {
                Kills[k] = Kills.GetValueOrDefault(k) + 1;
            }
        }

        private void OnEnd(object? sender, GameEndMessage m)
        {
            Ends++;
            // The controller is read now because the result scene is active once Play returns. The
            // list is copied so that the test can still go through the characters then.
            var controller = GameController.Instance;
            Leader = controller.GetLeadingTeamType();
            WinRule = controller.GetWinnerWhoCapturedAllPoints();
            Characters = controller.Characters.ToList();
        }

        public void Dispose()
        {
            MessagesSystem.RemoveListener<CharacterIsKilled>(OnKilled);
            MessagesSystem.RemoveListener<GameEndMessage>(OnEnd);
        }
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(11, 1)]
    [InlineData(23, 2)]
    public void SeededBotsMatch_EndsWithAResultThatAgreesWithWhatHappened(int seed, int level)
    {
        // topPlayers is static and may hold entries from an earlier match. Filling it with a known
        // name shows afterwards which slots the match wrote.
        var sentinel = new CharacterData { Name = "stale" };
        for (int i = 0; i < GameState.TopPlayersCount; i++)
        {
            GameState.topPlayers[i] = sentinel;
        }
        using var watch = new Watch();
        var result = new MatchRunner().Play(1, seed, level);
        output.WriteLine($"{result.Winner} by {result.End} after {result.GameSeconds}s, kills R{result.Kills[TeamType.Red]} B{result.Kills[TeamType.Blue]}, captures {result.Captures}");

        Assert.Equal(1, watch.Ends);
        Assert.Equal(watch.Leader, GameState.winningTeamType);
        Assert.Equal(watch.Leader, result.Winner);
        if (result.End == "capture")
        {
            Assert.True(result.Captures > 0);
            Assert.NotEqual(TeamType.Unknown, watch.WinRule);
        }
        else
        {
            // 90 s counted down by 17 ms a frame runs out on frame 5295, 88.25 s of game time.
            Assert.Equal("timer", result.End);
            // The timer loses a whole 17 ms a frame, while game time advances by a sixtieth of a
            // second: 5295 x 17 = 90015 ms, but 5295 / 60 = 88.25 s.
            Assert.InRange(result.GameSeconds, 88.2, 88.3);
        }
        Assert.Equal(GameScenes.Result, SceneManager.ActiveScene.Name);
        foreach (var c in watch.Characters)
        {
            Assert.Equal(watch.Kills.GetValueOrDefault(c), c.Data.KillCount);
        }
        // If nobody had scored, the comparison above would only have matched zeros with zeros.
        Assert.True(watch.Kills.Values.Sum() > 0, "bots fought");

        var winners = watch.Characters.Where(c => c.Data.Team == watch.Leader).ToList();
        // Equal kills put the later character first: winners with 3, 5 and 5 kills are expected in
        // the order third, second, first.
        var expected = winners.Select((c, i) => (c.Data.Name, c.Data.KillCount, i))
            .OrderByDescending(x => x.KillCount).ThenByDescending(x => x.i).Take(GameState.TopPlayersCount).ToList();
        for (int i = 0; i < GameState.TopPlayersCount; i++)
        {
            if (i < expected.Count)
            {
                Assert.Equal(watch.Leader, GameState.topPlayers[i].Team);
                Assert.Equal(expected[i].Name, GameState.topPlayers[i].Name);
            }
            else
            {
                // With fewer winners than slots, the remaining slots must be left untouched, not
                // cleared.
                Assert.Equal("stale", GameState.topPlayers[i].Name);
            }
        }
    }

    [Fact]
    public void MatchThatRunsOutOfTime_IsReportedAsEndedByTheTimer()
    {
        using var tuning = new Tuning().Game(nameof(GameSettings.gameTimer), 3f);
        var result = new MatchRunner().Play(1, 5, 0);
        Assert.Equal("timer", result.End);
        // With no capture, the end can only have come from the clock.
        Assert.Equal(0, result.Captures);
        // 3000 ms at 17 ms a frame falls below zero on frame 177.
        Assert.InRange(result.GameSeconds, 2.9, 2.96);
    }

    [Fact]
    public void ConsecutiveMatches_LeaveNothingBehindAcrossSceneLoads()
    {
        using var tuning = new Tuning().Game(nameof(GameSettings.gameTimer), 25f);
        GameContent.Bootstrap();
        var probes = new List<LeakProbe>();
        for (int match = 0; match < 4; match++)
        {
            using var watch = new Watch();
            SceneManager.LoadSceneImmediate(GameScenes.Game);
            // 25000 ms at 17 ms a frame runs out on frame 1471, so 2400 frames leave room and
            // still stop a match that never ends.
            Assert.True(Runtime.TickUntil(() => watch.Ends > 0, 60 * 40), "the match ends");
            Runtime.Tick();
            Assert.Equal(GameScenes.Result, SceneManager.ActiveScene.Name);
            // Disposed before the probe so that its own two listeners are not counted. The using
            // disposes it again at the end of the pass, so removing a listener twice must do no
            // harm.
            watch.Dispose();
            probes.Add(LeakProbe.Take());
            output.WriteLine(probes[^1].ToString());
        }
        // Anything left behind by each match would make a later probe differ from the first.
        Assert.All(probes, p => Assert.Equal(probes[0], p));
        // Equal probes alone would also accept the same leftover every time, so spawn points are
        // held to zero.
        Assert.Equal(0, probes[0].SpawnPoints);
    }

    [Fact]
    public void SeededMatch_IsTheSameAlone_AsAfterOtherMatchesInTheProcess()
    {
        using var tuning = new Tuning().Game(nameof(GameSettings.gameTimer), 15f);
        // Flattens the result into one string to compare. The first argument of Play is left out
        // of it, since the two compared runs pass 1 and 3.
        static string Outcome(MatchResult r) => $"{r.Level} {r.Winner} {r.End} {r.GameSeconds} {r.Captures} {r.UserWalks} "
            + string.Join(",", r.Characters.Select(c => $"{c.Name}:{c.Team}:{c.Kills}"));
        var alone = Outcome(new MatchRunner().Play(1, 42, 0));
        var runner = new MatchRunner();
        runner.Play(1, 40, 1);
        runner.Play(2, 41, 2);
        Assert.Equal(alone, Outcome(runner.Play(3, 42, 0)));
    }
}
