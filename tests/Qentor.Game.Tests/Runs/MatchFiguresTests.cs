/*
 * Checks the figures gathered about a match: characters standing idle, the user's walks and the
 * share of time the user had nowhere to go. The tests place fighters with MatchHarness and feed
 * MatchFigures by hand, one Sample per frame with the time passed, so expected values follow from
 * counted frames.
 */
using Qentor.Data;
using Qentor.Game.Characters;
using Qentor.Game.Runs;
using Qentor.Game.Tests.Match;

namespace Qentor.Game.Tests.Runs;

public sealed class MatchFiguresTests : GameTest
{
    private const double Step = 1.0 / 60.0;

    [Fact]
    public void Figures_CountStandersAtSpawn_TheUsersBusyButtons_AndItsWalks()
    {
        var h = MatchHarness.Start(TestLevels.Open());
        var user = h.Fighter(TeamType.Blue, -10f, -6f, "user");
        h.Controller.Player = user.Character;
        h.Fighter(TeamType.Red, 10f, -6f, "idler");
        var figures = new MatchFigures();
        // A sample of zero length shows the figures the starting state without adding time to the
        // share checked below.
        figures.Sample(h.Controller, 0.0);

        Assert.NotNull(user.MoveTo(h.Point("A").GetTeamPoint(TeamType.Blue)!));
        int walking = 0;
        while (user.CurrentState != CharacterController.State.HoldingPoint)
        {
            // Caps the walk at 600 frames, 10 s, so a user who never arrives fails the test
            // instead of hanging it.
            Assert.True(walking < 600, "the user arrives");
            h.Frames(1);
            figures.Sample(h.Controller, Step);
            walking++;
        }
        // Every other Blue spot taken: no button can send the user anywhere.
        var holder = h.Fighter(TeamType.Blue, 0f, -15f, "holder");
        foreach (var name in new[] { "B", "C", "D" })
        {
            h.Point(name).GetTeamPoint(TeamType.Blue)!.SetCharacter(holder.Character);
        }
        // Thirty frames are half a second beyond the idle limit, enough to count the holder.
        int blocked = (int)(MatchFigures.IdleLimitSeconds / Step) + 30;
        for (int i = 0; i < blocked; i++)
        {
            h.Frames(1);
            figures.Sample(h.Controller, Step);
        }

        // The idler stood for the whole run and the holder for just over the limit; the user walked, then held A.
        Assert.Equal(2, figures.IdleCharacters);
        Assert.Equal(1, figures.UserWalks);
        // Frames are equally long, so the time share reduces to blocked frames over all frames;
        // the walk counts as unblocked.
        Assert.Equal(blocked / (double)(walking + blocked), figures.UserBlockedShare, 6);
    }

    [Fact]
    public void Figures_DoNotCountAStanderWhoseRunIsBrokenByDeath()
    {
        var h = MatchHarness.Start(TestLevels.Open());
        var bot = h.Fighter(TeamType.Red, 10f, -6f, "bot");
        var figures = new MatchFigures();
        // Each half stays below the limit, but together they pass it by 20 frames, so idle time
        // carried across the death would be counted.
        int half = (int)(MatchFigures.IdleLimitSeconds / Step / 2) + 10;
        for (int i = 0; i < half; i++)
        {
            figures.Sample(h.Controller, Step);
        }
        bot.Kill();
        // Sampled between Kill and Respawn so that the figures see the bot dead.
        figures.Sample(h.Controller, Step);
        bot.Respawn();
        for (int i = 0; i < half; i++)
        {
            figures.Sample(h.Controller, Step);
        }
        Assert.Equal(0, figures.IdleCharacters);
        // No user character: nothing to be blocked.
        Assert.Equal(0.0, figures.UserBlockedShare);
    }
}
