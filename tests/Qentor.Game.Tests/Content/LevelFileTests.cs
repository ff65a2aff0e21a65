/*
 * Tests the level loader on small levels written as JSON text, then on the shipped folder. Point
 * and Level assemble a sound level from defaults, and each row of Mistakes replaces or adds one
 * part, so the refusal can be traced to that part. LevelFile.Parse handles a single text, while
 * GameContent.LoadLevels reads a folder and must name the file at fault.
 */
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Content;

public sealed class LevelFileTests : GameTest
{
    private const string Spot = """{"team": "Blue", "offset": [0, 0, -1.7]}, {"team": "Red", "offset": [0, 0, 1.7]}""";

    private static string Point(string name, string spots = Spot) => $$"""{"name": "{{name}}", "center": [0, 0, 0], "defaultTeam": "Blue", "spots": [{{spots}}]}""";

    /// <summary>
    /// Without arguments this gives a sound level with three capturable checkpoints and one spawn
    /// per team. The extra text goes in between two fields, so it must end with a comma.
    /// </summary>
    private static string Level(string? checkpoints = null, string? spawns = null, string extra = "")
    {
        checkpoints ??= string.Join(", ", Point("A"), Point("B"), Point("C"));
        spawns ??= """{"team": "Blue", "grouping": 0, "center": [-5, 0, 0]}, {"team": "Red", "grouping": 1, "center": [5, 0, 0]}""";
        return $$"""{"name": "T", "levelNumber": 1, "floor": {"size": [20, 20]}, {{extra}} "checkpoints": [{{checkpoints}}], "spawns": [{{spawns}}]}""";
    }

    public static TheoryData<string, string, int> Mistakes => new()
    {
        { Level(extra: "\"wals\": [],"), "wals", 10 },
        { Level(checkpoints: string.Join(", ", Point("A", """{"team": "Red"}, {"team": "Red"}"""), Point("B"), Point("C"))), "checkpoints[0] ('A') has two standing spots of team Red", 10 },
        { Level(spawns: """{"team": "Red", "grouping": 1, "center": [5, 0, 0]}"""), "no Blue spawn", 10 },
        { Level(), "2 spawns but the game settings hold only 1 bot names", 1 },
        { Level(checkpoints: string.Join(", ", Point("A"), Point("B"), Point("L", """{"team": "Blue"}"""))), "2 capturable checkpoints", 10 },
        { Level(checkpoints: string.Join(", ", Enumerable.Range(0, 6).Select(i => Point("P" + i)))), "6 capturable checkpoints", 10 },
        { Level(extra: "\"walls\": null,"), "\"walls\"", 10 },
        { Level(checkpoints: string.Join(", ", Point("A"), Point("B"), """{"name": "C", "spots": null}""")), "checkpoints[2] ('C')", 10 },
        { Level(checkpoints: string.Join(", ", Point("A"), Point("B"), """{"name": "C", "obstacle": null, "spots": [{"team": "Blue"}, {"team": "Red"}]}""")), "obstacle", 10 },
        { Level(extra: "\"floor\": null,").Replace("\"floor\": {\"size\": [20, 20]},", string.Empty), "\"floor", 10 },
        { Level(spawns: """{"team": "Blue", "grouping": 0, "center": [-5, 0]}"""), "spawns[0].center", 10 },
        { Level(spawns: """{"team": "Blue", "grouping": 0, "center": [-5, 0, 0]}, null"""), "spawns[1]", 10 },
        { Level(extra: "\"levelNumber\": \"one\","), "levelNumber", 10 },
        { "{\"name\": \"T\", ", "T.json", 10 },
        { "null", "holds no level", 10 },
    };

    /// <summary>
    /// The last value is the number of bot names the level may draw on. It is 10 where names play
    /// no part, and 1 in the row where two spawns are one too many. The checkpoint rows refuse 2
    /// and 6 capturable points; "L" has a single spot and so does not count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void LevelWithAMistake_IsRefused_NamingTheFileAndTheProblem(string json, string problem, int botNames)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "T.json", botNames));
        Assert.Equal("T.json", e.File);
        Assert.StartsWith("Level file 'T.json': ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void SoundLevel_Loads()
    {
        // Two names for two spawns is the smallest number that passes.
        var level = LevelFile.Parse(Level(), "T.json", 2);
        Assert.Equal(3, level.Checkpoints.Count);
    }

    [Fact]
    public void ShippedLevels_AllLoad_AndTheCatalogueNamesEachOfThem()
    {
        var folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        var levels = GameContent.LoadLevels(folder, GameSettings.Instance.botNames.Count);
        Assert.True(levels.Count >= 3);
        // Sorted on both sides, so a level file missing from the catalogue fails just like an
        // entry without a file.
        Assert.Equal(levels.Select(l => l.Name).Order(), Levels.Instance.levelsPrefabs.Order());
    }

    [Fact]
    public void FolderWithABadFile_IsRefused_NamingThatFile()
    {
        var folder = Directory.CreateTempSubdirectory("levels");
        try
        {
            // A sound file comes first by name, so the error has to name b.json and not simply the
            // first file in the folder.
            File.WriteAllText(Path.Combine(folder.FullName, "a.json"), Level());
            File.WriteAllText(Path.Combine(folder.FullName, "b.json"), Level(spawns: """{"team": "Red", "grouping": 1, "center": [5, 0, 0]}"""));
            var e = Assert.Throws<LevelFileException>(() => GameContent.LoadLevels(folder.FullName, 10));
            Assert.Equal("b.json", e.File);
            // A folder that does not exist is refused with the same exception type, not taken as a
            // folder without levels.
            Assert.Throws<LevelFileException>(() => GameContent.LoadLevels(Path.Combine(folder.FullName, "missing"), 10));
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
