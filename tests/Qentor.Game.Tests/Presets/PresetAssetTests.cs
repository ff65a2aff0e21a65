/*
 * Checks the tuning assets stored as JSON: that the shipped ones load, that shared instances are
 * reused, and that bad values are refused with a useful message. Shipped files go through
 * SettingsAssets.Load by name, while the refusal tests hand JSON text straight to Parse with a
 * made-up file name. Failures arrive as AssetException, whose File, Problem and JsonPath are what
 * the tests inspect. Singletons and named presets live in static caches, so tests that touch them
 * unload them afterwards.
 */
using Qentor.Engine;
using Qentor.Game.Characters.Ai;

namespace Qentor.Game.Tests.Presets;

public sealed class PresetAssetTests : GameTest
{
    // The tuning assets this game ships, by the name they are stored under.
    public static TheoryData<string, Type> ShippedAssets()
    {
        var data = new TheoryData<string, Type>
        {
            { "UAPreset", typeof(UAPreset) },
            { "AiSettings", typeof(AiSettings) },
            { "BulletPreset", typeof(BulletPreset) },
            { "CrosshairPreset", typeof(CrosshairPreset) },
            { "AutoAimSettings", typeof(AutoAimSettings) },
            { "CameraPreset", typeof(CameraPreset) },
        };
        // Weapon presets are found by file name, so a newly added file is tested without a change
        // here. The other assets must be listed by hand.
        foreach (var file in Directory.GetFiles(SettingsAssets.Directory, "WeaponPreset_*.json"))
        {
            data.Add(Path.GetFileNameWithoutExtension(file), typeof(WeaponPreset));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void ShippedAsset_LoadsAndPassesItsChecks(string name, Type type)
    {
        // The value checks run as part of loading, so a shipped value out of range makes this call
        // throw and the case fail.
        var asset = SettingsAssets.Load(type, name);
        Assert.Equal(name, asset.Name);
    }

    [Fact]
    public void EveryWeaponKind_HasAShippedPresetOfThatKind()
    {
        foreach (var kind in new[] { "Pistol", "Assault", "Shotgun", "Sniper" })
        {
            // Compares the kind inside the file with the one in its name, which catches a preset
            // copied under a new name with its old type.
            Assert.Equal(kind, PresetLibrary.Get<WeaponPreset>("WeaponPreset_" + kind).Type.ToString());
        }
    }

    [Fact]
    public void Singletons_LoadByClassName_Once()
    {
        try
        {
            // Two reads of the property must give the same object, so a second load would fail
            // here.
            Assert.Same(UAPreset.Instance, UAPreset.Instance);
            Assert.Equal("UAPreset", UAPreset.Instance.Name);
            Assert.Equal("AiSettings", AiSettings.Instance.Name);
            Assert.Equal("BulletPreset", BulletPreset.Instance.Name);
        }
        finally
        {
            // Unloads the singletons even after a failed assert, so later tests do not share these
            // instances.
            UAPreset.Unload();
            AiSettings.Unload();
            BulletPreset.Unload();
        }
    }

    [Fact]
    public void NamedPresets_AreSharedInstances_AndAMissingOneNamesItsFile()
    {
        try
        {
            var first = PresetLibrary.Get<WeaponPreset>("WeaponPreset_Assault");
            // Changing the first object and then asking again shows the instance is shared:
            // callers see each other's edits, so a preset must not be altered lightly.
            first.FireRate = 0.5f;
            Assert.Same(first, PresetLibrary.Get<WeaponPreset>("WeaponPreset_Assault"));
            var missing = Assert.Throws<AssetException>(() => PresetLibrary.Get<CameraPreset>("CameraPreset_Nowhere"));
            Assert.Equal("CameraPreset_Nowhere.json", missing.File);
        }
        finally
        {
            // Drops the edited preset, or the fire rate of 0.5 would carry over into later tests.
            PresetLibrary.Forget();
        }
    }

    /// <summary>
    /// Each row breaks one rule and names the field to blame. Equal limits count as wrong too:
    /// minDistance 30 with maxDistance 30 is refused on maxDistance. Nested fields are named with a
    /// dotted path, such as crosshair.minRadius. Fields left out of the JSON do not stop the named
    /// one from being reported.
    /// </summary>
    [Theory]
    [InlineData(typeof(WeaponPreset), """{"fireRate": -0.1}""", "fireRate")]
    [InlineData(typeof(WeaponPreset), """{"delayAutoReload": -1}""", "delayAutoReload")]
    [InlineData(typeof(WeaponPreset), """{"bulletsInShot": 0}""", "bulletsInShot")]
    [InlineData(typeof(WeaponPreset), """{"ammo": 0}""", "ammo")]
    [InlineData(typeof(WeaponPreset), """{"minDistance": 30, "maxDistance": 30}""", "maxDistance")]
    [InlineData(typeof(WeaponPreset), """{"scopeFov": 0}""", "scopeFov")]
    [InlineData(typeof(WeaponPreset), """{"crosshair": null}""", "crosshair")]
    [InlineData(typeof(WeaponPreset), """{"crosshair": {"minRadius": 50, "maxRadius": 40}}""", "crosshair.minRadius")]
    [InlineData(typeof(WeaponPreset), """{"crosshair": {"restSpeed": -5}}""", "crosshair.restSpeed")]
    [InlineData(typeof(CrosshairPreset), """{"timeHideShootSprite": -0.25}""", "timeHideShootSprite")]
    [InlineData(typeof(BulletPreset), """{"maxDistance": 0}""", "maxDistance")]
    [InlineData(typeof(BulletPreset), """{"animationCurve": {"keys": []}}""", "animationCurve")]
    [InlineData(typeof(BulletPreset), """{"animationCurve": null}""", "animationCurve")]
    [InlineData(typeof(AutoAimSettings), """{"powerAutoAim": -5}""", "powerAutoAim")]
    [InlineData(typeof(CameraPreset), """{"speedLerpCamera": -0.05}""", "speedLerpCamera")]
    [InlineData(typeof(CameraPreset), """{"sensMulty": 0}""", "sensMulty")]
    [InlineData(typeof(UAPreset), """{"selectedLevel": -2}""", "selectedLevel")]
    [InlineData(typeof(AiSettings), """{"sensoryRange": -10, "wanderTacticsWeight": 1}""", "sensoryRange")]
    [InlineData(typeof(AiSettings), """{"minTimeBetweenPointsChaning": 5, "maxTimeBetweenPointsChaning": 2, "wanderTacticsWeight": 1}""", "minTimeBetweenPointsChaning")]
    [InlineData(typeof(AiSettings), """{"deffencePointChangeProb": 1.5, "wanderTacticsWeight": 1}""", "deffencePointChangeProb")]
    [InlineData(typeof(WeaponPreset), """{"damage": -10}""", "damage")]
    [InlineData(typeof(WeaponPreset), """{"bulletsInShot": 1001}""", "bulletsInShot")]
    public void ValueOutsideItsRange_IsRefused_NamingTheFieldAndFile(Type type, string json, string field)
    {
        // The file name is only a label passed to Parse, and the exception must carry it back
        // unchanged.
        var e = Assert.Throws<AssetException>(() => SettingsAssets.Parse(type, json, type.Name + ".json"));
        Assert.Equal(type.Name + ".json", e.File);
        Assert.Contains(field, e.Problem);
    }

    // Values that have no effect (the retarget times) or that are not checked (the tactic weights) load as they stand.
    [Theory]
    [InlineData("""{"targetSwitchMinTime": -3, "targetSwitchMaxTime": -5}""", AiSettings.TacticType.Defence)]
    [InlineData("""{"attackTacticsWeight": -1, "wanderTacticsWeight": 3}""", null)]
    [InlineData("""{"wanderTacticsWeight": 2000000000, "attackTacticsWeight": 2000000000}""", null)]
    public void AiSettings_UncheckedValues_LoadAndStillDrawATactic(string json, AiSettings.TacticType? expected)
    {
        var settings = SettingsAssets.Parse<AiSettings>(json, "AiSettings.json");
        var drawn = settings.GetRandomTactic();
        // The draw itself must not throw. In the last row the two weights add up to 4000000000,
        // more than an int can hold.
        if (expected is { } e)
        {
            // A null expectation means the draw is random or left open, so there any tactic is
            // accepted.
            Assert.Equal(e, drawn);
        }
    }

    [Fact]
    public void AiSettings_WithNoTacticWeight_LoadsAndDrawsDefence()
    {
        // An empty object sets no weights at all, so there is nothing to draw by and Defence is
        // the fallback.
        var settings = SettingsAssets.Parse<AiSettings>("{}", "AiSettings.json");
        Assert.Equal(AiSettings.TacticType.Defence, settings.GetRandomTactic());
    }

    [Fact]
    public void UnknownField_IsRefused_WithItsPath()
    {
        // The misspelt name sits inside crosshair, so the reported path must lead to the nested
        // object. Ignoring it would leave the radius at its default without a word.
        var e = Assert.Throws<AssetException>(() => SettingsAssets.Parse<WeaponPreset>("""{"crosshair": {"maxRaduis": 40}}""", "WeaponPreset_Typo.json"));
        Assert.Contains("crosshair", e.JsonPath);
    }
}
