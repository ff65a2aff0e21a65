/*
 * Writes mistakes and unusual but legal values into a private copy of the shipped settings and
 * levels, then asserts on the lines the content check reports. The test framework builds a new
 * object for each test, so each has its own AssetsCopy, which stays the current assets folder
 * until Dispose. Changes mostly go through Edit, and the check then reads the changed files. Check
 * gives errors and warnings apart, while Run gives one list of problems. Tests that go on to start
 * the game call LoadIntoTheGame first, since settings already loaded in the process would
 * otherwise hide the edited files.
 */
using System.Text.RegularExpressions;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;
using Qentor.Game.Runs;
using Qentor.Game.Tests.Match;

namespace Qentor.Game.Tests.Content;

/// <summary>The start-up check of all content, run on a copy of the shipped assets with mistakes written into it.</summary>
public sealed class ContentCheckTests : GameTest
{
    /// <summary>
    /// A field initializer runs before the base class constructor, so the copy is already the
    /// current assets folder when GameTest sets itself up.
    /// </summary>
    private readonly AssetsCopy copy = new();

    public override void Dispose()
    {
        // The process-wide state goes back first, so the base clean-up runs with the shipped
        // folder and the settings that were loaded before the copy.
        copy.Dispose();
        base.Dispose();
    }

    private string PathOf(string file) => copy.PathOf(file);

    /// <summary>
    /// Replaces every match in the file, not just the first, so a pattern that occurs in several
    /// places changes them all. The replacement is a regex replacement too: a $ in it has a
    /// meaning, while a backslash is written as it stands and is left for the JSON reader to
    /// interpret.
    /// </summary>
    private void Edit(string file, string pattern, string replacement)
    {
        string text = File.ReadAllText(PathOf(file));
        string edited = Regex.Replace(text, pattern, replacement);
        // Fails the test when the pattern no longer matches the shipped file. Without this, a
        // reworded asset would leave the file unedited and the test would examine sound content.
        Assert.NotEqual(text, edited);
        File.WriteAllText(PathOf(file), edited);
    }

    [Fact]
    public void ShippedContent_IsSound_WithNoWarning()
    {
        // The copy is unedited here. The other tests build on this baseline: a warning in the
        // shipped files would also turn up in each LegalValues row and break its count of none or
        // one.
        var report = ContentCheck.Check();
        Assert.Empty(report.Errors);
        Assert.Empty(report.Warnings);
    }

    // A shot's sparks follow the particle seeds: a start after an in-process check must take those of a start that trusted a kept verdict.
    [Fact]
    public void StartAfterTheCheck_TakesTheParticleSeedsOfAStartWithoutIt()
    {
        copy.LoadIntoTheGame();
        var kept = ParticleSeedsOfAStart();
        // Dropping everything a second time gives both starts the same footing, so the check is
        // the one difference between them. Otherwise the second start would find the settings and
        // templates left by the first.
        copy.LoadIntoTheGame();
        Assert.Empty(ContentCheck.Check().Errors);
        var afterCheck = ParticleSeedsOfAStart();
        Assert.NotEmpty(kept);
        Assert.Equal(kept, afterCheck);
    }

    /// <summary>
    /// Starts the game afresh and lists the random seeds of a level's particle systems, inactive
    /// ones included, in the order the component search returns them. Equal lists from two starts
    /// mean that both handed out the same seeds.
    /// </summary>
    private static List<uint> ParticleSeedsOfAStart()
    {
        Runtime.Reset();
        GameContent.Bootstrap();
        // Sorting by ordinal name picks the same level in both starts, whatever order LoadAll
        // returns the templates in.
        var level = Resources.LoadAll<Prefab>(GameContent.LevelTemplatePrefix).OrderBy(p => p.Name, StringComparer.Ordinal).First().Instantiate();
        // The seed of one more, newly made system is added at the end. It shows where the seeds
        // stand after the level was built, so a shift is noticed even if the level itself holds no
        // particle system.
        return level.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Select(p => p.RandomSeed)
            .Append(new GameObject("next").AddComponent<ParticleSystem>().RandomSeed).ToList();
    }

    // Values a designer may write: each loads, says what is odd about it where something is, and a match plays on it.
    public static TheoryData<string, string, string, string?> LegalValues => new()
    {
        { "GameSettings.json", @"""gameTimer"": 90", @"""gameTimer"": 3", "GameSettings.json: $.gameTimer: a match of 3 s is under 10 s" },
        { "GameSettings.json", @"""gameTimer"": 90", @"""gameTimer"": 7200", "GameSettings.json: $.gameTimer: a match of 7200 s is over an hour." },
        { "GameSettings.json", @"""takeCheckPointTime"": 7,", @"""takeCheckPointTime"": 0.05,", null },
        { "GameSettings.json", @"""takeCheckPointTime"": 7,", @"""takeCheckPointTime"": 900,", null },
        { "GameSettings.json", @"""takeCheckPointTime"": 7,", @"""takeCheckPointTime"": 0.0004,", "GameSettings.json: $.takeCheckPointTime: 0.0004 s is under half a millisecond, so it counts as 0: a capture never runs" },
        { "GameSettings.json", @"""maxHealth"": 100", @"""maxHealth"": 200000", null },
        { "GameSettings.json", @"""playerRespawnTime"": 2.3", @"""playerRespawnTime"": 4000", null },
        { "GameSettings.json", @"""moveSpeed"": 3.6", @"""moveSpeed"": 150", null },
        { "WeaponPreset_Assault.json", @"""fireRate"": 0.1", @"""fireRate"": 0", "WeaponPreset_Assault.json: $.fireRate: 0 s between shots" },
        { "WeaponPreset_BotAssault.json", @"""damage"": \d+", @"""damage"": 20000", null },
        { "WeaponPreset_Assault.json", @"""ammo"": 30", @"""ammo"": 20000", null },
        { "WeaponPreset_Assault.json", @"""bulletsInShot"": 1,", @"""bulletsInShot"": 150,", null },
        { "WeaponPreset_Assault.json", @"""criticalDamageMult"": 1.8", @"""criticalDamageMult"": 150", null },
        { "WeaponPreset_Assault.json", @"""fireDelay"": 0,", @"""fireDelay"": 90,", null },
        { "levels/canyon.json", @"""team"": ""Red"", ""grouping""", @"""team"": ""Blue"", ""grouping""", "levels/canyon.json: $.spawns: the level has no Red spawn" },
        { "levels/canyon.json", @"""team"": ""Red"", ""grouping"": 10", @"""team"": ""Unknown"", ""grouping"": 10", "levels/canyon.json: $.spawns[4].team: a spawn of team Unknown" },
        { "levels/canyon.json", @", \{""team"": ""Red"", ""offset"": \[0, 0, 1.7\]\}(?=\]\},)", "", null },
    };

    /// <summary>
    /// The last value of a row is the start of the one warning expected, or null where the check
    /// must stay silent. For example, a takeCheckPointTime of 0.0004 is accepted but warned about
    /// because it counts as 0, while 0.05 passes without a word.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegalValues))]
    public void LegalValue_Loads_WithItsWarningOrNone_AndAMatchPlaysOnIt(string file, string pattern, string replacement, string? warning)
    {
        Edit(file, pattern, replacement);

        var report = ContentCheck.Check();

        Assert.Empty(report.Errors);
        var lines = report.Warnings.Select(w => w.ToString()).ToList();
        if (warning is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            // Single fails on a second warning as well as on none, so an edit may not set off side
            // warnings. Only the start of the line is compared, which leaves the advice after it
            // free to change.
            Assert.StartsWith(warning, Assert.Single(lines), StringComparison.Ordinal);
        }

        // Comes after the check because the check itself may load settings. From here on the game
        // reads the edited files afresh, so the match really plays on the value under test.
        copy.LoadIntoTheGame();
        var faults = new FaultCounter();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when the match throws. It lets the test fail on a match that reaches its end but logged
        // a fault on the way.
        Log.AddSink(faults);
        try
        {
            // Canyon is the third level of the catalogue.
            GameContent.Bootstrap();
            using var tuning = new Tuning();
            // Shortens long matches to 20 s: the 7200 s row and the shipped 90 s are both cut,
            // while the 3 s row keeps its own value. The full value has already been through the
            // check and the loader by now.
            if (GameSettings.Instance.gameTimer > 20f)
            {
                tuning.Game(nameof(GameSettings.gameTimer), 20f);
            }
            // The level rows all edit canyon, so index 2, counted from 0, makes the match use the
            // edited file. A row that edits another level would need that level's index here.
            bool level = file.StartsWith("levels/", StringComparison.Ordinal);
            var result = new MatchRunner().Play(1, 3, level ? 2 : null);
            Assert.True(result.GameSeconds > 0);
            if (level)
            {
                // The edited level itself was played: one fighter per spawn, of the spawn's team.
                var played = LevelFile.Parse(File.ReadAllText(PathOf(file)), file, 100);
                // Both sides are sorted, so this compares how many fighters each team has and not
                // their order. In the row that turns the Red spawns Blue, a single Red fighter
                // would fail it. The 100 given to Parse is the number of bot names, set high so
                // that it does not limit the spawns.
                Assert.Equal(played.Spawns.Select(sp => sp.Team).Order(), result.Characters.Select(c => c.Team).Order());
            }
        }
        finally
        {
            Log.RemoveSink(faults);
        }
        Assert.True(faults.Total == 0, $"the match logged: {faults.First}");
    }

    /// <summary>
    /// Puts mistakes of different kinds into several files at once, so a check that stopped at the
    /// first bad file, or at the first mistake in canyon, would miss expected lines.
    /// </summary>
    [Fact]
    public void EveryMistake_IsListed_OneLineEach_NamingFileAndPlace_InADesignersWords()
    {
        File.Delete(PathOf("AiSettings.json"));
        Edit("GameSettings.json", @"""gameTimer"": 90", @"""gameTimer"": 1e12");
        Edit("GameSettings.json", @"""takeCheckPointTime"": 7", @"""takeCheckPointTime"": -3e9");
        // The \n reaches the file as a backslash and an n, which JSON reads as a line feed. It
        // follows the three letters of "Ann", hence position 4 in the expected line: positions
        // count from 1.
        Edit("GameSettings.json", @"""botNames"": \[", @"""botNames"": [""Ann\nmatch 4 seed 4"", ");
        Edit("WeaponPreset_BotAssault.json", @"""damage"": \d+", @"""damage"": -10");
        // The new name goes in after the last of three catalogue entries, so it is reported at
        // index 3. Deleting the warehouse file next leaves entry 1 without a level too.
        Edit("Levels.json", @"""Level_canyon""", @"""Level_canyon"", ""Level_moon""");
        File.Delete(PathOf("levels/warehouse.json"));
        Edit("levels/canyon.json", @"""size"": \[60, 60\]", @"""size"": [1e9, 1e9]");
        Edit("levels/crossroads.json", @"""team"": ""Blue"", ""grouping""", @"""team"": ""Red"", ""grouping""");
        // The escape is written as text and becomes U+001B when the JSON is read. "tower" has five
        // letters, so the control character is at position 6.
        Edit("levels/canyon.json", @"""kind"": ""tower""", @"""kind"": ""tower\u001b[2J""");

        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();

        string[] expected =
        [
            "AiSettings.json: settings asset 'AiSettings' is missing",
            "GameSettings.json: gameTimer is 1E+12: a duration holds at most 2147483647 seconds (about 68 years) either side of 0.",
            "GameSettings.json: takeCheckPointTime is -3E+09: a duration holds at most",
            "GameSettings.json: $.botNames[0]: holds the control character U+000A at position 4: a name must be plain text.",
            "WeaponPreset_BotAssault.json: damage is -10",
            "Levels.json: $.levelsPrefabs[3]: 'Level_moon' names no level",
            "Levels.json: $.levelsPrefabs[1]: 'Level_warehouse' names no level",
            "levels/canyon.json: \"floor.size\" is 1E+09 x 1E+09: a floor side may be at most 400 units",
            "levels/crossroads.json: the level has no Blue spawn",
            "levels/canyon.json: props[14].kind holds the control character U+001B at position 6: a name must be plain text.",
        ];
        // Only the start of each line is looked for, in any order, and further lines are allowed,
        // because one mistake can lead to more than one report.
        foreach (var line in expected)
        {
            Assert.True(lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"missing '{line}' in:\n{string.Join("\n", lines)}");
        }
        // A namespace in a line would mean that a type name or a raw exception text had reached
        // the designer.
        Assert.DoesNotContain(lines, l => l.Contains("System.", StringComparison.Ordinal) || l.Contains("Qentor.", StringComparison.Ordinal));
        // A name's control character is named, never printed.
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
    }

    /// <summary>
    /// Each row makes one edit and gives the start of the line it must produce. Several sit just
    /// past a limit: 1001 bullets where 1000 are allowed, 0 rounds where 1 is needed. 1e39 is
    /// beyond the range of a float, so a level reports Infinity under its own rule while a setting
    /// is called too large to hold. The row with two bot names edits the settings but is reported
    /// against the level, whose 8 spawns need more names.
    /// </summary>
    [Theory]
    [InlineData("levels/canyon.json", @"""center"": \[-5.0, 0, -25.0\]", @"""center"": [-5, 0, -250]", "levels/canyon.json: spawns[0].center (-5, 0, -250) lies off the 60 x 60 floor")]
    [InlineData("levels/canyon.json", @"""offset"": \[0, 0, 1.7\]", @"""offset"": [0, 0, 100]", "levels/canyon.json: checkpoints[0] ('A').spots[1] (team Red) stands at")]
    [InlineData("levels/canyon.json", @"""size"": \[60, 60\]", @"""size"": [1e39, 60]", "levels/canyon.json: \"floor.size\" is Infinity x 60: a floor side may be at most 400 units")]
    [InlineData("levels/canyon.json", @"""levelNumber"": 3", @"""levelNumber"": ""three""", "levels/canyon.json: $.levelNumber (line 5): expected a whole number")]
    [InlineData("levels/canyon.json", @"""props""", @"""prps""", "levels/canyon.json: $.prps (line 7): unknown field")]
    [InlineData("GameSettings.json", @"""uiScaleFactor"": 1.1", @"""uiScaleFactor"": 1e39", "GameSettings.json: $.uiScaleFactor: the number is too large to hold")]
    [InlineData("levels/canyon.json", @"""grouping"": 10, ", @"""grouping"": 10, ""yaw"": 1e39, ", "levels/canyon.json: spawns[4] has a yaw of Infinity and a radius of 1.5: expected finite numbers")]
    [InlineData("GameSettings.json", @"""botPrefab"": ""Bot""", @"""botPrefab"": ""Robot""", "GameSettings.json: $.botPrefab: no Prefab resource named 'Robot'")]
    [InlineData("GameSettings.json", @"""moveSpeed"": 3.6", @"""moveSpeed"": -1", "GameSettings.json: moveSpeed is -1: expected 0 or more.")]
    [InlineData("GameSettings.json", @"""maxHealth"": 100", @"""maxHealth"": 3000000000", "GameSettings.json: $.maxHealth (line 6): expected a whole number (from -2147483648 to 2147483647)")]
    [InlineData("GameSettings.json", @"""flags"": \[", @"""flags"": [""\u001b[31mred"", ", "GameSettings.json: $.flags[0]: holds the control character U+001B at position 1")]
    [InlineData("WeaponPreset_Shotgun.json", @"""bulletsInShot"": \d+", @"""bulletsInShot"": 1001", "WeaponPreset_Shotgun.json: bulletsInShot is 1001: a shot launches at most 1000 bullets")]
    [InlineData("WeaponPreset_Pistol.json", @"""ammo"": \d+", @"""ammo"": 0", "WeaponPreset_Pistol.json: ammo is 0: a magazine holds at least one round.")]
    [InlineData("levels/canyon.json", @"""name"": ""A""", @"""name"": ""A\u0007""", "levels/canyon.json: checkpoints[0].name holds the control character U+0007 at position 2")]
    [InlineData("levels/canyon.json", @"\{""team"": ""Red"", ""offset"": \[0, 0, 1.7\]\}", @"{""team"": ""Blue"", ""offset"": [0, 0, 1.7]}", "levels/canyon.json: checkpoints[0] ('A') has two standing spots of team Blue")]
    [InlineData("GameSettings.json", @"""botNames"": \[[^\]]*\]", @"""botNames"": [""Ann"", ""Bo""]", "levels/canyon.json: the level has 8 spawns but the game settings hold only 2 bot names")]
    [InlineData("levels/canyon.json", @"""center"": \[-5.0, 0, -25.0\]", @"""center"": [-14, 0, 1.5]", "levels/canyon.json: props[14] (tower) stands in spawns[0] (Blue)")]
    public void OneMistake_IsReportedWhereItIs(string file, string pattern, string replacement, string expected)
    {
        Edit(file, pattern, replacement);
        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();
        Assert.True(lines.Any(l => l.StartsWith(expected, StringComparison.Ordinal)), $"missing '{expected}' in:\n{string.Join("\n", lines)}");
    }

    /// <summary>
    /// These mistakes break the shape of the JSON, so the loader gives up on the file at the first
    /// one. The schema check has to supply the rest, and each line must carry the right line
    /// number.
    /// </summary>
    [Fact]
    public void FileTheLoaderCannotRead_ListsEveryShapeMistake_EachWithItsLine()
    {
        Edit("levels/canyon.json", @"""levelNumber"": 3", @"""levelNumber"": ""three""");
        Edit("levels/canyon.json", @"""defaultTeam"": ""Blue""", @"""defaultTeam"": ""Green""");
        Edit("levels/canyon.json", @"""floor"": \{", @"""floor"": {""colour"": 1, ");
        Edit("GameSettings.json", @"""maxHealth"": 100", @"""maxHealth"": 100.5");
        Edit("GameSettings.json", @"""uiScaleEnabled"": true", @"""uiScaleEnabled"": ""yes""");
        string[] canyon = File.ReadAllLines(PathOf("levels/canyon.json"));
        // FindIndex counts from 0 and lines from 1, hence the + 1. Text that is not found gives -1
        // + 1 = 0, a line number that no report should carry.
        int LineOf(string text) => Array.FindIndex(canyon, l => l.Contains(text, StringComparison.Ordinal)) + 1;

        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();

        string[] expected =
        [
            // The loader's own message for the first, then the rest the schema finds.
            $"levels/canyon.json: $.levelNumber (line {LineOf("\"three\"")}): expected a whole number",
            $"levels/canyon.json: $.floor.colour (line {LineOf("\"colour\"")}): unknown field",
            $"levels/canyon.json: $.checkpoints[0].defaultTeam (line {LineOf("\"Green\"")}): expected one of \"Unknown\", \"Red\", \"Blue\", found \"Green\".",
            "GameSettings.json: $.maxHealth (line 6): expected a whole number",
            "GameSettings.json: $.uiScaleEnabled (line ",
        ];
        foreach (var line in expected)
        {
            Assert.True(lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"missing '{line}' in:\n{string.Join("\n", lines)}");
        }
        // The loader and the schema both object to levelNumber, yet the designer must see it once.
        Assert.Single(lines, l => l.StartsWith("levels/canyon.json: $.levelNumber", StringComparison.Ordinal));
    }

    [Fact]
    public void OversizedFile_IsRefusedUnread_AndBadUtf8_IsRefusedNotReplaced()
    {
        // The stream has to be closed before the check runs, since File.Create lets nobody else
        // open the file meanwhile.
        using (var big = File.Create(PathOf("UAPreset.json")))
        {
            // One byte over the limit, with no content written. The expected line speaks of size
            // and not of bad JSON, which shows that the length is tested before parsing. Both
            // sizes in it read 1 MB because a single byte is lost in rounding.
            big.SetLength(DataFile.MaxBytes + 1);
        }
        // U+0001 marks the spot: it encodes as the single byte 1, which can then be found and
        // overwritten in the byte array.
        string level = File.ReadAllText(PathOf("levels/canyon.json")).Replace("\"Canyon\"", "\"Can\u0001\"");
        var bytes = System.Text.Encoding.UTF8.GetBytes(level);
        int at = Array.IndexOf(bytes, (byte)1);
        // 0xC3 opens a two-byte UTF-8 sequence, but the closing quote that follows is no
        // continuation byte, so the text is invalid. Had the name not been found above, the index
        // would be -1 and this line would throw, so the test cannot pass on an unedited level.
        bytes[at] = 0xC3;
        File.WriteAllBytes(PathOf("levels/canyon.json"), bytes);

        var lines = ContentCheck.Run().Select(p => p.ToString()).ToList();

        Assert.Contains(lines, l => l.StartsWith("UAPreset.json: the file is 1 MB, more than the 1 MB a data file may hold", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("levels/canyon.json: line 4: the text is not valid UTF-8", StringComparison.Ordinal));
    }
}
