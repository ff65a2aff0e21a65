/*
 * Runs a match with its HUD for ten simulated seconds, then checks that no fault was logged and
 * that the pieces are bound to the match: player, checkpoints, timer, weapon and name plates.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class HudSmokeTests : HudMatchTest
{
    [Fact]
    public void Match_WithHud_RunsTenSecondsWithoutErrors_AndBindsEveryPiece()
    {
        TickSeconds(10f);
        AssertNoErrors();
        Assert.Same(Game.Player, Hud.LevelUi.Player);
        Assert.Equal(Game.CheckpointsCount, Hud.ProgressBarsContainer.Transform.ChildCount);
        Assert.Equal(Game.CheckpointsCount, Hud.CheckpointButtons.Transform.ChildCount);
        Assert.Matches(@"^\d\d:\d\d$", Hud.LevelUi.textTimer.Text);
        Assert.True(Hud.WeaponUI.image.Enabled);
        Assert.NotNull(Hud.WeaponUI.image.Sprite);
        foreach (var c in Game.Characters.Where(c => !c.Data.IsUserPlayer))
        {
            // Inactive plates are searched too, because blue bots have one that is filled in but
            // switched off.
            var plate = c.GetComponentInChildren<PlayerInfoUi>(includeInactive: true)!;
            Assert.Equal(c.Team == TeamType.Red, plate.GameObject.ActiveSelf);
            Assert.Equal(c.Data.Name, plate.name.Text);
        }
    }
}
