/*
 * Checks the lookups of the settings, health particle and level assets: shipped values, random
 * names, materials, sprites and level positions. Only the first test loads the shipped assets; the
 * others that need data build small objects in code and register the named resources they look up.
 * Loaded settings and registered resources are process-wide, so they are cleared before and after
 * each test.
 */
using Qentor.Data;
using Qentor.Engine;

namespace Qentor.Game.Tests.Match;

public sealed class GameDataTests : GameTest
{
    /// <summary>
    /// Drops settings loaded earlier, so that the test of the shipped assets sees a fresh load and
    /// its log entry.
    /// </summary>
    public GameDataTests()
    {
        GameSettings.Unload();
        Resources.Clear();
    }

    public override void Dispose()
    {
        GameSettings.Unload();
        Levels.Unload();
        Resources.Clear();
        base.Dispose();
    }

    [Fact]
    public void ShippedAssets_Load_WithEnoughNamesAndFlags()
    {
        var settings = GameSettings.Instance;
        Assert.Equal(TimeSpan.FromSeconds(90), settings.GameTimer);
        Assert.Equal(TimeSpan.FromSeconds(7), settings.TakeCheckPointTime);
        Assert.True(settings.botNames.Count >= 20);
        Assert.True(settings.flags.Count >= 12);
        Assert.Equal(settings.botNames.Count, settings.botNames.Distinct().Count());
        Assert.Equal(new[] { WeaponType.Pistol, WeaponType.Assault, WeaponType.Shotgun, WeaponType.Sniper }, settings.WeaponsPrefabs.Select(w => w.Type));
        Assert.Same(settings, GameSettings.Instance);
        // A successful load writes this entry, and at Error level, so it is no sign of a failed
        // load.
        Assert.True(LogLines.Contains(LogLevel.Error, "Load SO Singleton GameSettings"));

        var particles = HealthParticlesParams.Instance;
        Assert.Equal(45f, particles.StartAngle);
        Assert.Equal(new Color32(0x1A, 0x1A, 0x1A, 0xFF), particles.OutlineColor);
        Assert.Equal(0f, particles.Alpha!.Evaluate(1f), 3);
    }

    [Fact]
    public void GetRandomNames_ReordersThePoolInPlace_AndCapsAtThePoolSize()
    {
        var settings = new GameSettings { botNames = Enumerable.Range(1, 12).Select(i => "N" + i).ToList() };
        var pool = settings.botNames;
        // Copies are compared because pool is the live list that the call reorders.
        var before = pool.ToArray();

        var first = settings.GetRandomNames(5);
        // The names handed out are the front of the pool as it stands after the reordering.
        Assert.Equal(pool.Take(5), first);
        Assert.NotEqual(before, pool);
        var afterFirst = pool.ToArray();
        var second = settings.GetRandomNames(5);
        Assert.NotEqual(first, second);
        Assert.NotEqual(afterFirst, pool);

        var all = settings.GetRandomNames(50);
        Assert.Equal(12, all.Length);
        // Sorted equality shows that the 12 results are the whole pool, each name once, although
        // 50 were asked for.
        Assert.Equal(before.OrderBy(n => n), all.OrderBy(n => n));
    }

    [Fact]
    public void TeamMaterials_UnknownIsNone_OutOfRangeNamesTheParameter()
    {
        var blue = new Material("Standard");
        Resources.Register("CP_Blue", blue);
        // CP_Missing is never registered, so looking it up has to fail, and the exception names
        // the settings field by its JSON path.
        var settings = new GameSettings { blueCheckPointMaterial = "CP_Blue", redCheckPointMaterial = "CP_Missing" };
        Assert.Null(settings.GetChekpoinMaterial(TeamType.Unknown));
        Assert.Null(settings.GetTeamMaterial(TeamType.Unknown));
        Assert.Same(blue, settings.GetChekpoinMaterial(TeamType.Blue));
        var missing = Assert.Throws<AssetException>(() => settings.GetChekpoinMaterial(TeamType.Red));
        Assert.Equal("$.redCheckPointMaterial", missing.JsonPath);
        // 7 is no declared team; unlike Unknown, which gives null, it throws.
        var bad = Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetTeamArmorMaterial((TeamType)7));
        Assert.Equal("team", bad.ParamName);
    }

    [Fact]
    public void WeaponSprite_FirstEntryOfTheTypeWins_AbsentTypeGivesNone()
    {
        var first = NewSprite("IconA");
        Resources.Register("IconA", first);
        Resources.Register("IconB", NewSprite("IconB"));
        var settings = new GameSettings
        {
            weaponsPrefabs =
            {
                new WeaponPrefabData { type = WeaponType.Pistol, icon = "IconA" },
                new WeaponPrefabData { type = WeaponType.Pistol, icon = "IconB" },
            },
        };
        // Both entries are Pistol, so list order decides.
        Assert.Same(first, settings.GetWeaponSprite(WeaponType.Pistol));
        Assert.Null(settings.GetWeaponSprite(WeaponType.Sniper));
    }

    [Fact]
    public void FlagSprite_MatchesTheNameOrdinally()
    {
        var france = NewSprite("France");
        Resources.Register("France", france);
        var settings = new GameSettings { flags = { "France" } };
        Assert.Same(france, settings.GetFlagSprite("France"));
        // A name in different case is no match and gives null, not an exception.
        Assert.Null(settings.GetFlagSprite("france"));
        // With one flag in the list the random pick has one possible answer.
        Assert.Equal("France", settings.GetRandomFlagName());
    }

    [Fact]
    public void GetLevelPrefab_IsAListPosition()
    {
        var a = new Prefab("Arena_7", _ => { });
        var b = new Prefab("Arena_1", _ => { });
        Resources.Register(a);
        Resources.Register(b);
        var levels = new Levels { levelsPrefabs = { "Arena_7", "Arena_1" } };
        // Position 0 is Arena_7: the number in a name plays no part.
        Assert.Same(a, levels.GetLevelPrefab(0));
        Assert.Equal(new[] { a, b }, levels.AllLevels);
        // The pick is random, so only membership can be checked.
        Assert.Contains(levels.GetRandomLevelPrefab(), new[] { a, b });
    }

    /// <summary>
    /// GameController's progress keys are expected in this same order.
    /// </summary>
    [Fact]
    public void EnumValues_AreInAscendingNumericOrder()
        => Assert.Equal(new[] { TeamType.Unknown, TeamType.Red, TeamType.Blue }, EnumUtils.Values<TeamType>());

    private static Sprite NewSprite(string name)
        => Sprite.Named(name, 4, 4);
}
