/*
 * Checks that the weapon list in the game settings is refused with a message that leads to the
 * mistake. Each failing case swaps a faulty list into the shared settings through WithList, runs
 * WeaponListCheck and compares the file, JSON path or text of the AssetException. The last test
 * runs the same check on the shipped content.
 */
using System.Reflection;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Weapons;

public sealed class WeaponListCheckTests : GameTest
{
    /// <summary>
    /// The settings object is shared, so the saved list goes back even when an assertion inside the
    /// callback throws.
    /// </summary>
    private static void WithList(List<WeaponPrefabData> list, Action check)
    {
        var settings = GameSettings.Instance;
        var saved = settings.weaponsPrefabs;
        settings.weaponsPrefabs = list;
        try
        {
            check();
        }
        finally
        {
            settings.weaponsPrefabs = saved;
        }
    }

    private static WeaponPrefabData Entry(string prefab) => new() { prefab = prefab };

    [Fact]
    public void EmptyWeaponList_IsRefused_NamingTheAssetAndTheList()
    {
        WithList(new List<WeaponPrefabData>(), () =>
        {
            var e = Assert.Throws<AssetException>(() => WeaponListCheck.Check(GameSettings.Instance));
            Assert.Equal("GameSettings.json", e.File);
            Assert.Equal("$.weaponsPrefabs", e.JsonPath);
        });
    }

    [Fact]
    public void TemplateWithoutAWeaponController_IsRefused_NamingTheEntryAndTheTemplate()
    {
        // The template exists and loads, so the refusal can only come from its lacking a weapon
        // controller.
        Resources.Register(new Prefab("JustABox", go => go.AddComponent<BoxCollider>()));
        WithList(new List<WeaponPrefabData> { Entry("JustABox") }, () =>
        {
            var e = Assert.Throws<AssetException>(() => WeaponListCheck.Check(GameSettings.Instance));
            Assert.Equal("$.weaponsPrefabs[0].prefab", e.JsonPath);
            Assert.Contains("JustABox", e.Message);
            Assert.Contains("is not a weapon", e.Message);
        });
    }

    [Fact]
    public void PresetWithoutCrosshairSettings_IsRefused_NamingThePresetAndTheEntry()
    {
        var preset = new WeaponPreset { Name = "WeaponPreset_NoCrosshair" };
        // The crosshair field is private, so reflection is needed to empty it. The lookup goes by
        // name: if the field is renamed, GetField returns null and the test stops here with an
        // exception.
        typeof(WeaponPreset).GetField("crosshair", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(preset, null);
        Resources.Register(new Prefab("NoCrosshairGun", go =>
        {
            var weapon = go.AddComponent<WeaponController>();
            weapon.weaponInfo = preset;
        }));
        WithList(new List<WeaponPrefabData> { Entry("NoCrosshairGun") }, () =>
        {
            var e = Assert.Throws<AssetException>(() => WeaponListCheck.Check(GameSettings.Instance));
            // The file name is the preset's own name plus .json, while the message still points to
            // list entry 0 that uses it.
            Assert.Equal("WeaponPreset_NoCrosshair.json", e.File);
            Assert.Contains("weaponsPrefabs[0]", e.Message);
        });
    }

    /// <summary>
    /// The check reports problems by throwing, so returning at all is the pass. The count of 4 must
    /// be updated whenever a weapon is added to or removed from the shipped list.
    /// </summary>
    [Fact]
    public void ShippedWeaponList_PassesTheCheck()
    {
        GameContent.Bootstrap();
        WeaponListCheck.Check(GameSettings.Instance);
        Assert.Equal(4, GameSettings.Instance.WeaponsPrefabs.Count);
    }
}
