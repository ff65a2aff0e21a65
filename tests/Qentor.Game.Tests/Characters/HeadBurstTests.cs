/*
 * Kills a bot of each team with a critical hit in the full game scene and checks that its head
 * bursts into six pieces in the team's material while the whole head is hidden. Timing matters:
 * the first respawns must be over before the kill, and the pieces are inspected while the burst
 * still exists.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Characters;

public sealed class HeadBurstTests : GameTest
{
    [Theory]
    [InlineData(TeamType.Red)]
    [InlineData(TeamType.Blue)]
    public void HeadShotDeath_BurstsTheHead_EveryPieceKeepsTheTeamsBodyMaterial(TeamType team)
    {
        GameContent.Bootstrap();
        UAPreset.Instance.SelectedLevel = 0;
        SceneManager.LoadSceneImmediate(GameScenes.Game);
        // Past every fighter's first respawn, which would show the head again.
        Runtime.Tick();
        Runtime.Tick();
        var match = GameController.Instance;
        var victim = match.Characters.First(c => c.Team == team && !c.Data.IsUserPlayer);
        var attacker = match.Characters.First(c => c.Team != team);
        // Spawn protection would make the fighter refuse the hit, so it is lifted first. The
        // damage is far above any health here, so one hit is sure to kill.
        victim.Controller.SetInvincible(false);
        victim.ApplyDamage(new DamageInfo(100000, attacker.Controller, attacker.Transform.Position, 1f, null, true));
        // The pieces' first frames come and go, well inside the burst's life.
        Runtime.Tick();
        Runtime.Tick();
        Runtime.Tick();

        var burst = EngineObject.FindObjectsOfType<ExplodeObject>().Single();
        var renderers = burst.GetComponentsInChildren<Renderer>().ToList();
        Assert.Equal(6, renderers.Count);
        Assert.All(renderers, r => Assert.Same(GameSettings.Instance.GetTeamMaterial(team), r.SharedMaterial));
        Assert.False(victim.GetComponentInParent<CharacterHeadExploder>()!.wholeHead.ActiveSelf);
    }
}
