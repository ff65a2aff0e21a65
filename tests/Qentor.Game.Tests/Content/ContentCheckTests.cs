using System.Text.RegularExpressions;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Content;

/// <summary>The start-up check of all content, run on a copy of the shipped assets with mistakes written into it.</summary>
public sealed class ContentCheckTests : GameTest
{
    private readonly AssetsCopy copy = new();

    public override void Dispose()
    {
        copy.Dispose();
        base.Dispose();
    }

    private string PathOf(string file) => copy.PathOf(file);

    private void Edit(string file, string pattern, string replacement)
    {
        string text = File.ReadAllText(PathOf(file));
        string edited = Regex.Replace(text, pattern, replacement);
        Assert.NotEqual(text, edited);
        File.WriteAllText(PathOf(file), edited);
    }

    [Fact]
    public void ShippedContent_IsSound()
    {
        Assert.Empty(ContentCheck.Run());
    }

    [Fact]
    public void EveryMistake_IsListed_OneLineEach_NamingFileAndPlace_InADesignersWords()
    {
        File.Delete(PathOf("AiSettings.json"));
        Edit("GameSettings.json", @"""gameTimer"": 90", @"""gameTimer"": 1e12");
        Edit("GameSettings.json", @"""takeCheckPointTime"": 7", @"""takeCheckPointTime"": 0.0001");
        Edit("WeaponPreset_BotAssault.json", @"""damage"": \d+", @"""damage"": -10");
        Edit("Levels.json", @"""Level_canyon""", @"""Level_canyon"", ""Level_moon""");
        File.Delete(PathOf("levels/warehouse.json"));
        Edit("levels/canyon.json", @"""size"": \[60, 60\]", @"""size"": [1e9, 1e9]");
        Edit("levels/crossroads.json", @"""team"": ""Red"", ""grouping""", @"""team"": ""Blue"", ""grouping""");

        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();

        string[] expected =
        [
            "AiSettings.json: settings asset 'AiSettings' is missing",
            "GameSettings.json: gameTimer is 1E+12: a match lasts from 5 to 3600 seconds.",
            "GameSettings.json: takeCheckPointTime is 0.0001: a capture takes from",
            "WeaponPreset_BotAssault.json: damage is -10",
            "Levels.json: $.levelsPrefabs[3]: 'Level_moon' names no level",
            "Levels.json: $.levelsPrefabs[1]: 'Level_warehouse' names no level",
            "levels/canyon.json: \"floor.size\" is 1E+09 x 1E+09: a floor side may be at most 400 units",
            "levels/crossroads.json: the level has no Red spawn",
        ];
        foreach (var line in expected)
        {
            Assert.True(lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"missing '{line}' in:\n{string.Join("\n", lines)}");
        }
        Assert.DoesNotContain(lines, l => l.Contains("System.", StringComparison.Ordinal) || l.Contains("Qentor.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("levels/canyon.json", @"""center"": \[-5.0, 0, -25.0\]", @"""center"": [-5, 0, -250]", "levels/canyon.json: spawns[0].center (-5, 0, -250) lies off the 60 x 60 floor")]
    [InlineData("levels/canyon.json", @"""offset"": \[0, 0, 1.7\]", @"""offset"": [0, 0, 100]", "levels/canyon.json: checkpoints[0] ('A').spots[1] (team Red) stands at")]
    [InlineData("levels/canyon.json", @"""size"": \[60, 60\]", @"""size"": [1e39, 60]", "levels/canyon.json: \"floor.size\" is Infinity x 60: a floor side may be at most 400 units")]
    [InlineData("levels/canyon.json", @"""levelNumber"": 3", @"""levelNumber"": ""three""", "levels/canyon.json: $.levelNumber (line 4): expected a whole number")]
    [InlineData("levels/canyon.json", @"""props""", @"""prps""", "levels/canyon.json: $.prps (line 6): unknown field")]
    [InlineData("GameSettings.json", @"""uiScaleFactor"": 1.1", @"""uiScaleFactor"": 1e39", "GameSettings.json: $.uiScaleFactor: the number is too large to hold")]
    [InlineData("levels/canyon.json", @"""grouping"": 10, ", @"""grouping"": 10, ""yaw"": 1e39, ", "levels/canyon.json: spawns[4] has a yaw of Infinity and a radius of 1.5: expected finite numbers")]
    [InlineData("GameSettings.json", @"""botPrefab"": ""Bot""", @"""botPrefab"": ""Robot""", "GameSettings.json: $.botPrefab: no Prefab resource named 'Robot'")]
    public void OneMistake_IsReportedWhereItIs(string file, string pattern, string replacement, string expected)
    {
        Edit(file, pattern, replacement);
        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();
        Assert.True(lines.Any(l => l.StartsWith(expected, StringComparison.Ordinal)), $"missing '{expected}' in:\n{string.Join("\n", lines)}");
    }

    [Fact]
    public void OversizedFile_IsRefusedUnread_AndBadUtf8_IsRefusedNotReplaced()
    {
        using (var big = File.Create(PathOf("UAPreset.json")))
        {
            big.SetLength(DataFile.MaxBytes + 1);
        }
        string level = File.ReadAllText(PathOf("levels/canyon.json")).Replace("\"Canyon\"", "\"Can\u0001\"");
        var bytes = System.Text.Encoding.UTF8.GetBytes(level);
        int at = Array.IndexOf(bytes, (byte)1);
        bytes[at] = 0xC3;
        File.WriteAllBytes(PathOf("levels/canyon.json"), bytes);

        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();

        Assert.Contains(lines, l => l.StartsWith("UAPreset.json: the file is 1 MB, more than the 1 MB a data file may hold", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("levels/canyon.json: line 3: the text is not valid UTF-8", StringComparison.Ordinal));
    }
}
