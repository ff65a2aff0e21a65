/*
 * Feeds GameSettings faulty or minimal JSON and checks the resulting AssetException or default
 * values. Each test case gets its own temporary folder, which the constructor makes the
 * process-wide settings directory. Reading GameSettings.Instance then triggers the load, and
 * Dispose restores the shipped directory.
 */
using Qentor.Engine;

namespace Qentor.Game.Tests.Match;

/// <summary>Broken settings files must stop the game with a message naming file, place and what was expected.</summary>
public sealed class SettingsAssetErrorTests : GameTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qentor-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string shipped = SettingsAssets.Directory;

    public SettingsAssetErrorTests()
    {
        Directory.CreateDirectory(dir);
        SettingsAssets.Directory = dir;
        // Drops settings loaded earlier; otherwise Instance could return those and never read the
        // test's file.
        GameSettings.Unload();
    }

    public override void Dispose()
    {
        // The directory goes back before the unload, so that the next load finds the shipped
        // files.
        SettingsAssets.Directory = shipped;
        GameSettings.Unload();
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The lists a file must fill. Cases include them so that the fault under test is the only one.
    /// </summary>
    private const string Valid = "\"flags\": [\"France\"], \"botNames\": [\"Olga\"]";

    [Theory]
    [InlineData(null, null, "missing")]
    [InlineData("{ \"gameTimer\": 90, ", "$", "end of data")]
    [InlineData("{ \"gameTimer\": 9O }", "$.gameTimer", "not valid JSON")]
    [InlineData("{ \"gameTimer\": \"long\", " + Valid + " }", "$.gameTimer", "expected a number")]
    [InlineData("{ \"uiScaleEnabled\": 1, " + Valid + " }", "$.uiScaleEnabled", "expected true or false")]
    [InlineData("{ \"weaponsPrefabs\": [{ \"type\": \"Rifle\" }], " + Valid + " }", "$.weaponsPrefabs[0].type", "one of None, Pistol")]
    [InlineData("{ \"gameTimr\": 90, " + Valid + " }", "$.gameTimr", "unknown field")]
    [InlineData("{ \"flags\": [], \"botNames\": [\"Olga\"] }", null, "flags: expected at least one")]
    [InlineData("{ \"gameTimer\": 3e9, " + Valid + " }", null, "gameTimer is 3E+09: a duration holds at most 2147483647 seconds")]
    [InlineData("{ \"moveSpeed\": -1, " + Valid + " }", null, "moveSpeed is -1: expected 0 or more.")]
    public void BrokenGameSettings_FailWithFilePathAndExpectation(string? json, string? path, string problem)
    {
        // A null json writes nothing, which makes the missing-file case.
        if (json is not null)
        {
            File.WriteAllText(Path.Combine(dir, "GameSettings.json"), json);
        }
        var e = Assert.Throws<AssetException>(() => GameSettings.Instance);
        Assert.Equal("GameSettings.json", e.File);
        // Some failures carry no JSON path, such as a missing file or a value out of range; for
        // the latter the problem text names the field. Where a path is given, only its start is
        // compared.
        if (path is null)
        {
            Assert.Null(e.JsonPath);
        }
        else
        {
            Assert.StartsWith(path, e.JsonPath);
        }
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void MinimalFile_TakesConstructorDefaults()
    {
        File.WriteAllText(Path.Combine(dir, "GameSettings.json"), "{ " + Valid + " }");
        var settings = GameSettings.Instance;
        Assert.Equal(100, settings.MaxHealth);
        // A moveSpeed of 0 is accepted, while the -1 in the cases above is refused.
        Assert.Equal(0f, settings.MoveSpeed);
        Assert.Equal("Camera_death_1", settings.deathAnimations[0]);
        Assert.Null(settings.BotPrefab);
    }
}
