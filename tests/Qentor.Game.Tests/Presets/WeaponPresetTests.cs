/*
 * Checks how a weapon's scatter widens over consecutive shots, counted from 0, and that each new
 * preset gets its own crosshair settings.
 */
namespace Qentor.Game.Tests.Presets;

public sealed class WeaponPresetTests : GameTest
{
    [Theory]
    // With the defaults (scatter 1, 3 shots, step 0.1, max 2): four shots at 1, then 0.1 per shot up to 2.
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1.1f)]
    [InlineData(12, 1.9f)]
    [InlineData(13, 2f)]
    [InlineData(40, 2f)]
    public void Scatter_WithDefaults_GrowsAfterTheFourthShot_UpToTheMaximum(int consecutive, float expected)
    {
        // Growth starts at index 4: 1 + 0.1 gives 1.1, index 12 gives 1 + 9 × 0.1 = 1.9, and index
        // 13 reaches the cap of 2.
        Assert.Equal(expected, new WeaponPreset().GetScatter(consecutive), 4);
    }

    [Theory]
    // shootsToChangeScatter 0: the second consecutive shot (n = 1) already spreads wider.
    [InlineData(0, 0, 1f)]
    [InlineData(0, 1, 1.1f)]
    [InlineData(0, 2, 1.2f)]
    public void Scatter_WithNoShotsAtBase_GrowsFromTheSecondShot(int shootsToChange, int consecutive, float expected)
    {
        var preset = new WeaponPreset { ShootsToChangeScatter = shootsToChange };
        Assert.Equal(expected, preset.GetScatter(consecutive), 4);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0.5f)]
    [InlineData(20, 0.5f)]
    public void Scatter_WithMaximumBelowBase_UsesBaseThenTheMaximum(int consecutive, float expected)
    {
        // The cap applies only once growth has begun: index 3 still gives the base of 1, while
        // index 4 would give 1.1 and is cut to 0.5.
        var preset = new WeaponPreset { MaxScatter = 0.5f };
        Assert.Equal(expected, preset.GetScatter(consecutive), 4);
    }

    [Fact]
    public void FreshPreset_CarriesItsOwnCrosshairSettings()
    {
        var crosshair = new WeaponPreset().Crosshair;
        Assert.Equal((100f, 30f, 40f, 20f, 3f), (crosshair.StressSpeed, crosshair.RestSpeed, crosshair.MaxRadius, crosshair.MinRadius, crosshair.ShotPunch));
        // A shared crosshair would let an edit to one weapon's settings change another's.
        Assert.NotSame(crosshair, new WeaponPreset().Crosshair);
    }
}
