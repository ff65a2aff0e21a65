/*
 * Checks that a bot's weapon takes its team's bullet and trail colours from the developer preset
 * and passes them to the projectile it fires. The test writes colours into the shared preset,
 * starts a match, adds a bot, runs a frame, then reads the weapon and its shot. The preset's
 * colours are put back at the end.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Tests.Match;
using Qentor.Kit;

namespace Qentor.Game.Tests.Regression;

/// <summary>The bot template keeps its weapon under the body's visual; the colour step once looked for it on the root and never ran.</summary>
public sealed class BotWeaponColourTests : GameTest
{
    /// <summary>
    /// Each row gives the team, the preset's bullet and trail colours, then the two expected ones.
    /// Alpha decides between the fallback and plain black: (0, 0, 0, 0) on the red team becomes (1,
    /// 0, 0, 1), while (0, 0, 0, 1) stays.
    /// </summary>
    public static TheoryData<TeamType, Color, Color, Color, Color> Cases => new()
    {
        // A preset colour is copied as it is.
        { TeamType.Red, new Color(0.9f, 0.3f, 0.1f, 1f), new Color(1f, 0.5f, 0.2f, 0.8f), new Color(0.9f, 0.3f, 0.1f, 1f), new Color(1f, 0.5f, 0.2f, 0.8f) },
        { TeamType.Blue, new Color(0.1f, 0.6f, 1f, 1f), new Color(0.3f, 0.8f, 1f, 0.7f), new Color(0.1f, 0.6f, 1f, 1f), new Color(0.3f, 0.8f, 1f, 0.7f) },
        // An all-zero colour becomes the team's pure colour; a black one with alpha is kept.
        { TeamType.Red, new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 1f), new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 0f, 1f) },
        { TeamType.Blue, new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 1f, 1f), new Color(0f, 0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BotWeapon_TakesThePresetColoursOfItsTeam_AndItsShotsShowThem(TeamType team, Color bullet, Color trail, Color expectedBullet, Color expectedTrail)
    {
        var preset = UAPreset.Instance;
        // The preset is a shared instance, so all four colours are saved and restored, whichever
        // team the row uses.
        var saved = (preset.ColorBulletRed, preset.ColorTrailRed, preset.ColorBulletBlue, preset.ColorTrailBlue);
        try
        {
            if (team == TeamType.Blue)
            {
                preset.ColorBulletBlue = bullet;
                preset.ColorTrailBlue = trail;
            }
            else
            {
                preset.ColorBulletRed = bullet;
                preset.ColorTrailRed = trail;
            }
            var m = MatchHarness.Start(TestLevels.Open());
            var bot = m.Bot(team, 0f, -5f);
            m.Frames(1);
            var weapon = bot.GetComponentInChildren<ShootableWeapon>()!;
            Assert.Equal(expectedBullet, weapon.bulletColor);
            Assert.Equal(expectedTrail, weapon.trailColor);
            Assert.True(ShootableWeapon.ColorOverride);
            Assert.True(weapon.Use());
            // Single demands exactly one active projectile, and the filter leaves out inactive
            // ones.
            var shot = EngineObject.FindObjectsOfType<Projectile>().Single(p => p.GameObject.ActiveSelf);
            Assert.Equal(expectedBullet, shot.BulletColor);
            Assert.Equal(expectedTrail, shot.TrailColor);
        }
        finally
        {
            (preset.ColorBulletRed, preset.ColorTrailRed, preset.ColorBulletBlue, preset.ColorTrailBlue) = saved;
        }
    }
}
