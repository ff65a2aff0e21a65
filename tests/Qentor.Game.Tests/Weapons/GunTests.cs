/*
 * Drives one gun frame by frame through firing, reloading, aiming and its keys. Shoot is a request
 * the gun may refuse, so tests often call it each frame and read ShotsFired or the ShotFired event
 * to learn what was accepted. Presets are adjusted before the gun is built. Ammo changes with the
 * shot itself, whereas the empty flag, the reload and the animator state need further frames, so
 * the ticks between calls and assertions matter.
 */
using Qentor.Engine;
using Qentor.Tools;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Weapons;

public sealed class GunTests : GameTest
{
    [Fact]
    public void ShotEveryFrame_FiresOnlyWhenMoreThanTheRateHasPassed_AndRefusalsChangeNothing()
    {
        var gun = Gun(Preset(p => p.FireRate = 0.25f), withBullets: false);
        var times = new List<double>();
        gun.ShotFired += () => times.Add(Time.TimeAsDouble);
        // The haptics counter is a running total, so only the difference belongs to this test.
        int pulsesBefore = Haptics.MediumImpactCount;
        for (int i = 0; i < 120; i++)
        {
            Runtime.Tick();
            gun.Shoot(Forward(Vector3.Zero));
        }
        // 120 frames at one shot per 16 frames give about seven; six leaves room for a late first
        // shot.
        Assert.True(times.Count >= 6, $"only {times.Count} shots in 2 s");
        for (int i = 1; i < times.Count; i++)
        {
            // 0.25 s is exactly 15 frames, which is not enough: the interval must be exceeded.
            Assert.Equal(16.0 / 60.0, times[i] - times[i - 1], 5);
        }
        Assert.Equal(times.Count, gun.ShotsFired);
        Assert.Equal(times.Count, Haptics.MediumImpactCount - pulsesBefore);
    }

    [Theory]
    // FireRate 0.25 and TimeToDisableScatter 0.1: a shot within 0.35 s of the last is consecutive.
    [InlineData(18, 1)]
    [InlineData(24, 0)]
    public void SecondShot_CountsAsConsecutive_OnlyWithinRatePlusGrace(int framesApart, int expected)
    {
        var gun = Gun(Preset(p => { p.FireRate = 0.25f; p.TimeToDisableScatter = 0.1f; }), withBullets: false);
        // 20 frames are 0.33 s, more than the rate of 0.25 s, so the first shot cannot be refused
        // for coming too early.
        Frames(20);
        gun.Shoot(Forward(Vector3.Zero));
        Assert.Equal(1, gun.ShotsFired);
        // 18 frames are 0.30 s, inside the 0.35 s window; 24 are 0.40 s, outside it. Both exceed
        // the rate, so both shots fire and only the consecutive count differs.
        Frames(framesApart);
        gun.Shoot(Forward(Vector3.Zero));
        Assert.Equal(2, gun.ShotsFired);
        Assert.Equal(expected, gun.Consecutive);
    }

    [Fact]
    public void ShotgunShot_SpawnsEveryPellet_WithOneEventAndOneRound()
    {
        var gun = Gun(Preset(p => { p.BulletsInShot = 8; p.IsInfiniteAmmo = false; p.Ammo = 5; p.Scatter = 3f; p.MaxScatter = 3f; }));
        gun.currentAmmo = 5;
        int events = 0;
        gun.ShotFired += () => events++;
        Frames(20);
        gun.Shoot(Forward(Vector3.Zero));
        var bullets = EngineObject.FindObjectsOfType<BulletScript>();
        Assert.Equal(8, bullets.Count);
        // Each pellet needs a scatter of its own; a shared one would give eight equal velocities.
        Assert.Equal(8, bullets.Select(b => b.Velocity).Distinct().Count());
        Assert.Equal(1, events);
        // The magazine loses one round per shot, not one per pellet: 5 - 1 = 4.
        Assert.Equal(4, gun.currentAmmo);
    }

    [Fact]
    public void EmptyMagazine_RefusesTheNextShot_ThenReloadsItselfAfterTheDelay()
    {
        var gun = Gun(Preset(p => { p.IsInfiniteAmmo = false; p.Ammo = 3; p.EnableAutoReload = true; p.DelayAutoReload = 0.2f; p.FireRate = 0.05f; }), withBullets: false);
        // The limit of 40 frames ends the loop if the gun stops firing. 0.05 s is three frames and
        // must be exceeded, so three shots fit easily.
        for (int i = 0; i < 40 && gun.ShotsFired < 3; i++)
        {
            Runtime.Tick();
            gun.Shoot(Forward(Vector3.Zero));
        }
        Assert.Equal(3, gun.ShotsFired);
        // The empty magazine is noticed in a frame after the last shot.
        Runtime.Tick();
        Assert.True(gun.outOfAmmo);
        gun.Shoot(Forward(Vector3.Zero));
        Assert.Equal(3, gun.ShotsFired);
        // Just past the 0.2 s delay, so the automatic reload has started and already refilled the
        // magazine.
        Runtime.TickSeconds(0.25);
        Assert.Equal(3, gun.currentAmmo);
        Assert.False(gun.outOfAmmo);
        Runtime.Tick();
        Assert.True(gun.anim!.GetCurrentAnimatorStateInfo(0).IsName(AutomaticGunScriptLPFP.ReloadOutOfAmmoState));
        Assert.True(gun.isReloading);
        // The magazine is full again, but the running reload still blocks the shot.
        gun.Shoot(Forward(Vector3.Zero));
        Assert.Equal(3, gun.ShotsFired);
    }

    [Fact]
    public void AimMode_BlendsTheGunCameraTowardTheAimFieldOfView_AndBack()
    {
        var gun = Gun(Preset(p => { p.DefaultFov = 40f; p.AimFov = 25f; p.FovSpeed = 15f; }), withBullets: false);
        // The call returns the mode now in force: true here, false when aiming is switched off
        // below.
        Assert.True(gun.SetAimingMode(true));
        Runtime.TickSeconds(1.0);
        Assert.True(gun.anim!.GetBool(AutomaticGunScriptLPFP.AimParam));
        // Compared to one decimal, since the blend needs only to come close within the second.
        Assert.Equal(25f, gun.GunCam.FieldOfView, 1);
        Assert.False(gun.SetAimingMode(false));
        Runtime.TickSeconds(1.0);
        Assert.False(gun.anim.GetBool(AutomaticGunScriptLPFP.AimParam));
        Assert.Equal(40f, gun.GunCam.FieldOfView, 1);
    }
}

public sealed class GunKeyTests : GameTest
{
    [Fact]
    public void Keys_RReloadsAtOnce_EHolstersAndTakesOut_WAndShiftRunAndBlockShots()
    {
        var script = new ScriptedInput();
        Input.Backend = script;
        var gun = Gun(Preset(p => { p.IsInfiniteAmmo = false; p.Ammo = 10; p.FireRate = 0.05f; }), withBullets: false);
        // With 4 of 10 rounds left, R must choose the reload for a magazine that is not empty.
        gun.currentAmmo = 4;
        gun.StartMove(true);
        script.TapKey(KeyCode.R);
        Runtime.Tick();
        Runtime.Tick();
        // The rounds are there after two frames although isReloading is still true: ammo is filled
        // at the start, not when the animation ends.
        Assert.Equal(10, gun.currentAmmo);
        Assert.True(gun.anim!.GetCurrentAnimatorStateInfo(0).IsName(AutomaticGunScriptLPFP.ReloadAmmoLeftState));
        Assert.True(gun.isReloading);

        // E is a toggle: the first tap holsters the gun and the second takes it out.
        script.TapKey(KeyCode.E);
        Runtime.Tick();
        Assert.True(gun.anim.GetBool(AutomaticGunScriptLPFP.HolsterParam));
        script.TapKey(KeyCode.E);
        Runtime.Tick();
        Assert.False(gun.anim.GetBool(AutomaticGunScriptLPFP.HolsterParam));

        // Lets the reload finish, so that the refusal below can come only from running.
        Runtime.TickSeconds(2.0);
        script.PressKey(KeyCode.W);
        script.PressKey(KeyCode.LeftShift);
        Runtime.Tick();
        Assert.True(gun.isRunning);
        gun.Shoot(Forward(Vector3.Zero));
        Assert.Equal(0, gun.ShotsFired);
        // W stays down: moving without Shift is not running, and the shot is accepted.
        script.ReleaseKey(KeyCode.LeftShift);
        Runtime.Tick();
        gun.Shoot(Forward(Vector3.Zero));
        Assert.Equal(1, gun.ShotsFired);
    }
}
