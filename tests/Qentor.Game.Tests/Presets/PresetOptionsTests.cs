/*
 * Checks how presets appear in the debug options: registering one gives an entry whose single
 * category holds its editable values, and setting a value through that entry changes the preset
 * itself.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Presets;

public sealed class PresetOptionsTests : GameTest
{
    /// <summary>
    /// Each row holds a preset, its heading and its display names in order. Some names are the
    /// property's own, others are separate texts that must match letter for letter.
    /// </summary>
    public static TheoryData<object, string, string[]> Listed() => new()
    {
        { new BulletPreset(), "Bullet Settings", new[] { "MinScale", "MaxScale", "MaxDistance" } },
        { new CrosshairPreset(), "Crosshair", new[] { "TimeShowCrosshair", "TimeHideCrosshair", "TimeShowShootSprite", "TimeHideShootSprite" } },
        { new AutoAimSettings(), "Auto aim settings", new[] { "IsActiveOnlyFinger", "PowerAutoAim", "PowerModifierIn", "SensModifierIn" } },
        { new CameraPreset(), "Camera Settings", new[] { "Send Multipler", "Speed Lerp Camera" } },
    };

    [Theory]
    [MemberData(nameof(Listed))]
    public void Preset_IsListedUnderItsHeading_WithOnlyItsWritableValues(object preset, string heading, string[] shown)
    {
        var entry = DebugOptions.Register(preset, "Owner");
        var only = Assert.Single(entry.Categories);
        Assert.Equal(heading, only.Name);
        // The sequences are compared in order and length, so an extra, missing or moved property
        // fails.
        Assert.Equal(shown, only.Properties.Select(p => p.DisplayName));
    }

    [Fact]
    public void WeaponPreset_ListsItsThirtyTwoWritableValues_UnderCurrentWeapon_AndEditsActAtOnce()
    {
        var preset = new WeaponPreset();
        var entry = DebugOptions.Register(preset, WeaponPreset.OptionsCategory);
        var only = Assert.Single(entry.Categories);
        Assert.Equal("Current weapon", only.Name);
        Assert.Equal(32, only.Properties.Count);
        Assert.DoesNotContain(only.Properties, p => p.Name is "Type" or "Crosshair");

        // Find looks the property up by its code name, not its display name, and the value's type
        // must match the property's.
        entry.SetValue(entry.Description.Find(nameof(WeaponPreset.FireRate))!, 0.05f);
        entry.SetValue(entry.Description.Find(nameof(WeaponPreset.IsInfiniteAmmo))!, false);
        Assert.Equal(0.05f, preset.FireRate);
        Assert.False(preset.IsInfiniteAmmo);
    }
}
