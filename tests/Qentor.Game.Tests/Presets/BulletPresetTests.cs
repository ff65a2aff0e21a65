/*
 * Checks the scale a bullet preset gives for a flight progress, with the default curve and with a
 * parsed one that overshoots.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Presets;

public sealed class BulletPresetTests : GameTest
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.55f)]
    [InlineData(1f, 0.1f)]
    [InlineData(-3f, 1f)]
    [InlineData(7f, 0.1f)]
    public void DefaultCurve_ShrinksLinearlyFromFullSizeToMinScale(float progress, float scale)
    {
        Assert.Equal(scale, new BulletPreset().GetScale(progress), 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.9f, 0.1f)]
    [InlineData(1f, 0.1f)]
    public void CurveLeavingZeroToOne_IsClamped_SoTheScaleStaysBetweenTheTwoScales(float progress, float scale)
    {
        // The line falls from 3 to -3: at 0.1 it gives 2.4, held to 1, so full scale.
        var preset = SettingsAssets.Parse<BulletPreset>("""{"animationCurve": {"keys": [[0, 3, -6, -6], [1, -3, -6, -6]]}}""", "BulletPreset.json");
        Assert.Equal(scale, preset.GetScale(progress), 4);
    }
}
