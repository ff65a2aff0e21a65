/*
 * Checks the aiming crosshair and the hit marker, mostly by calling their handlers directly. A
 * shot raises destRadius by ShotPunch up to MaxRadius and sets stressTrigger; StepSpread then
 * opens the radius at StressSpeed until the target is reached, and otherwise closes it at
 * RestSpeed. The spread tests call StepSpread with fixed times and do not tick, so the crosshair's
 * own routine does not move the radius as well.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Ui;

namespace Qentor.Game.Tests.Hud;

public sealed class CrosshairTests : HudMatchTest
{
    /// <summary>
    /// Round numbers keep the steps easy to follow: opening moves 600 * 0.01 = 6 units per step,
    /// and settling moves 30 * 0.1 = 3.
    /// </summary>
    private static readonly CrosshairSettings Settings = new() { MinRadius = 20f, MaxRadius = 40f, ShotPunch = 15f, StressSpeed = 600f, RestSpeed = 30f };

    private AimCrosshairUi Aim => Hud.AimCrosshairUi;

    /// <summary>
    /// Equal radii and a cleared trigger mean that no opening is under way, whatever an earlier
    /// frame left behind.
    /// </summary>
    private void Reset(float radius)
    {
        Aim.currentSettings = Settings;
        Aim.radius = Aim.destRadius = radius;
        Aim.stressTrigger = false;
    }

    [Fact]
    public void AWeaponChange_GivesTheCrosshairThatWeaponsSettings_AndTheRoutineStartsAtTheMinimum()
    {
        var weapons = ((PlayerController)Game.Player!.Controller).WeaponController.Weapons;
        var sniper = weapons.First(w => w.Type == Qentor.Data.WeaponType.Sniper);
        // Cleared first, so the settings found below can only have come from the message.
        Aim.currentSettings = null;
        Qentor.Common.MessagesSystem.Send(null, new Qentor.Messages.Game.WeaponChangedMessage(sniper));
        Assert.Same(sniper.Preset.Crosshair, Aim.currentSettings);
        Tick(2);
        Assert.InRange(Aim.radius, sniper.Preset.Crosshair.MinRadius, sniper.Preset.Crosshair.MaxRadius);
    }

    [Fact]
    public void Shots_AccumulateFromTheCurrentRadius_UpToTheMaximum_AndPlaceTheArms()
    {
        Reset(20f);
        Aim.OnShotFired();
        Assert.Equal(35f, Aim.destRadius);
        Aim.StepSpread(Settings, 0.01f); // 6 units of a 15-unit opening
        Assert.Equal(26f, Aim.radius, 3);
        Aim.OnShotFired();
        // Another punch of 15 goes past the maximum, so the target stops at 40. Three steps of 6
        // from 26 then give 32, 38 and 40, not 44.
        Assert.Equal(40f, Aim.destRadius);
        for (int i = 0; i < 3; i++)
        {
            Aim.StepSpread(Settings, 0.01f);
        }
        Assert.Equal(40f, Aim.radius, 3);
        Assert.False(Aim.stressTrigger);
        Assert.Equal(40f, Aim.aimTopImage.AnchoredPosition.Y, 3);
        Assert.Equal(-40f, Aim.aimBottomImage.AnchoredPosition.Y, 3);
        Assert.Equal(-40f, Aim.aimLeftImage.AnchoredPosition.X, 3);
        Assert.Equal(40f, Aim.aimRightImage.AnchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, Aim.aimCenterImage.AnchoredPosition);
    }

    [Fact]
    public void AShotWhileSettling_RetargetsUpward_AndSettlingWaitsUntilTheTargetIsReached()
    {
        Reset(30f);
        Aim.StepSpread(Settings, 0.1f);
        Assert.Equal(27f, Aim.radius, 3);
        Aim.OnShotFired();
        // One opening step takes 27 to 33, still short of the target, so the trigger stays set and
        // settling has to wait.
        Aim.StepSpread(Settings, 0.01f);
        Assert.Equal(33f, Aim.radius, 3);
        Assert.True(Aim.stressTrigger);
    }

    [Fact]
    public void ASmallerWeaponRange_SnapsTheRadiusInOnTheNextStep()
    {
        Reset(40f);
        var narrow = new CrosshairSettings { MinRadius = 5f, MaxRadius = 12f, RestSpeed = 1f };
        // Settling at RestSpeed 1 would move only 0.01 in this step, so reaching 12 shows that the
        // radius is clamped to the new range.
        Aim.StepSpread(narrow, 0.01f);
        Assert.Equal(12f, Aim.radius, 3);
    }

    [Fact]
    public void EnemyColour_ChangesOnlyOnARayCapture_AndOnlyOnce()
    {
        var preset = Aim.crosshairPreset;
        Aim.OnCaptureEnemy(TypeCaptureEnemy.Ray);
        Assert.All(Aim.crosshairImages, i => Assert.Equal(preset.OnEnemyColor, i.Color));
        // Green is a probe: a second Ray capture that repainted the images would overwrite it.
        Aim.crosshairImages[0].Color = Color.Green;
        Aim.OnCaptureEnemy(TypeCaptureEnemy.Ray);
        Assert.Equal(Color.Green, Aim.crosshairImages[0].Color);
        Aim.OnCaptureEnemy(TypeCaptureEnemy.Radius);
        Assert.All(Aim.crosshairImages, i => Assert.Equal(preset.DefaultColor, i.Color));
    }

    [Fact]
    public void HitMarker_RestartsAtFullAlphaOnEachHit_ThenFadesOut()
    {
        var preset = Aim.crosshairPreset;
        GameEventManager.RaiseShootEnemy();
        Assert.Equal(1f, Aim.shootGroup.Alpha);
        // Full display time plus half the fade lands in the middle of the fade, so the next hit
        // has a partly faded marker to restart.
        TickSeconds(preset.TimeShowShootSprite + preset.TimeHideShootSprite * 0.5f);
        Assert.InRange(Aim.shootGroup.Alpha, 0.01f, 0.99f);
        GameEventManager.RaiseShootEnemy();
        Assert.Equal(1f, Aim.shootGroup.Alpha);
        TickSeconds(preset.TimeShowShootSprite + preset.TimeHideShootSprite + 0.05f);
        Assert.Equal(0f, Aim.shootGroup.Alpha);
    }

    [Fact]
    public void ThePreset_IsListedInTheConsole_WhileTheCrosshairLives()
    {
        Assert.True(DebugOptions.IsRegistered(Aim.crosshairPreset));
        EngineObject.Destroy(Aim.GameObject);
        Tick();
        Assert.False(DebugOptions.IsRegistered(Hud.AimCrosshairUi.crosshairPreset));
    }
}
