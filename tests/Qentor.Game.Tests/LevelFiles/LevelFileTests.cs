/*
 * Feeds level JSON to the parser and checks whether it is refused with a named problem, loaded
 * with a warning, or loaded without one. Level, Point and Props put together a small sound level,
 * and the rows of the three data tables change parts of it or replace it whole. LevelFile.Parse
 * throws a LevelFileException for a bad level, while TryParse fills lists of problems and
 * warnings. The remaining tests send the shipped folder and a temporary one through
 * GameContent.LoadLevels.
 */
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.LevelFiles;

namespace Qentor.Game.Tests.LevelFiles;

public sealed class LevelFileTests : GameTest
{
    /// <summary>
    /// One spot for each team, written as array items without the brackets, which Point adds.
    /// Offsets count from the checkpoint's centre: at x -6 the Blue spot stands at (-6, -1.7).
    /// </summary>
    private const string Spot = """{"team": "Blue", "offset": [0, 0, -1.7]}, {"team": "Red", "offset": [0, 0, 1.7]}""";

    private static string Point(string name, string spots = Spot, float x = 0f) => $$"""{"name": "{{name}}", "center": [{{x}}, 0, 0], "defaultTeam": "Blue", "spots": [{{spots}}]}""";

    /// <summary>
    /// With no arguments this is a sound level: three checkpoints and one spawn for each team on a
    /// 20 by 20 floor, whose edges lie at -10 and 10. Text given as extra lands between two
    /// properties, so it has to end with its own comma.
    /// </summary>
    private static string Level(string? checkpoints = null, string? spawns = null, string extra = "")
    {
        checkpoints ??= string.Join(", ", Point("A", x: -6f), Point("B"), Point("C", x: 6f));
        spawns ??= """{"team": "Blue", "grouping": 0, "center": [-5, 0, -7]}, {"team": "Red", "grouping": 1, "center": [5, 0, 7]}""";
        return $$"""{"name": "T", "levelNumber": 1, "floor": {"size": [20, 20]}, {{extra}} "checkpoints": [{{checkpoints}}], "spawns": [{{spawns}}]}""";
    }

    /// <summary>
    /// Each row is the JSON, a piece of the expected message and the number of bot names. Ten names
    /// are plenty for these levels, so only the row with 1 runs into the limit. The rows that
    /// replace "name" or "floor" first cut the default out of the text, so that the key appears
    /// once.
    /// </summary>
    public static TheoryData<string, string, int> Mistakes => new()
    {
        { Level(extra: "\"wals\": [],"), "wals", 10 },
        { Level(checkpoints: string.Join(", ", Point("A", """{"team": "Red"}, {"team": "Red"}"""), Point("B"), Point("C"))), "checkpoints[0] ('A') has two standing spots of team Red", 10 },
        { Level(spawns: """{"team": "Red", "grouping": 1, "center": [5, 0, 0]}"""), "no Blue spawn", 10 },
        { Level(), "2 spawns but the game settings hold only 1 bot names", 1 },
        { Level(checkpoints: string.Join(", ", Point("A", x: -6f), Point("B\\u001b[2J"), Point("C", x: 6f))), "checkpoints[1].name holds the control character U+001B at position 2", 10 },
        { Level(extra: "\"name\": \"T\\nmatch 4\",").Replace("\"name\": \"T\", ", string.Empty), "\"name\" holds the control character U+000A", 10 },
        { Level(extra: "\"props\": null,"), "\"props\"", 10 },
        { Level(checkpoints: string.Join(", ", Point("A"), Point("B"), """{"name": "C", "spots": null}""")), "checkpoints[2] ('C')", 10 },
        { Level(checkpoints: string.Join(", ", Point("A"), Point("B"), """{"name": "C", "obstacle": null, "spots": [{"team": "Blue"}, {"team": "Red"}]}""")), "obstacle", 10 },
        { Level(extra: "\"floor\": null,").Replace("\"floor\": {\"size\": [20, 20]},", string.Empty), "\"floor", 10 },
        { Level(spawns: """{"team": "Blue", "grouping": 0, "center": [-5, 0]}"""), "spawns[0].center", 10 },
        { Level(spawns: """{"team": "Blue", "grouping": 0, "center": [-5, 0, 0]}, null"""), "spawns[1]", 10 },
        { Level(extra: "\"levelNumber\": \"one\","), "levelNumber", 10 },
        { "{\"name\": \"T\", ", "T.json", 10 },
        { "null", "holds no level", 10 },
        { Level(extra: "\"ground\": {\"kind\": \"lava\"},"), "\"ground.kind\" is 'lava'", 10 },
        { Level(extra: "\"ground\": {\"kind\": \"grass\", \"path\": [[0, 0]]},"), "\"ground.path\" has 1 points", 10 },
        { Level(extra: "\"ground\": {\"kind\": \"grass\", \"path\": [[0, 0], [1]]},"), "\"ground.path[1]\"", 10 },
        { Level(extra: "\"ground\": {\"kind\": \"grass\", \"pathWidth\": 0},"), "\"ground.pathWidth\"", 10 },
        { Level(extra: "\"light\": {\"sunElevation\": -10},"), "\"light.sunElevation\"", 10 },
        { Level(extra: "\"light\": {\"skyTop\": \"blue\"},"), "\"light.skyTop\" is 'blue'", 10 },
        { Level(extra: "\"light\": {\"fog\": [50, 20]},"), "\"light.fog\"", 10 },
        { Level(extra: "\"light\": {\"sunColour\": \"#FFFFFF\"},"), "sunColour", 10 },
    };

    /// <summary>
    /// Gives a whole "props" property with its trailing comma, ready to be passed to Level as
    /// extra.
    /// </summary>
    private static string Props(params string[] props) => $"\"props\": [{string.Join(", ", props)}],";

    // Checkpoints stand at x -6, 0 and 6 with spots at z -1.7 (Blue) and 1.7 (Red); spawns at (-5, -7) and (5, 7).
    public static TheoryData<string, string> DesignFaults => new()
    {
        { Level(extra: Props("""{"kind": "crate", "at": [9.6, 5], "size": [1, 1, 1]}""")), "props[0] (crate) reaches past the edge of the floor" },
        { Level(extra: Props("""{"kind": "sandbag", "at": [0, -2.2], "size": [2, 0.8, 0.5]}""")), "props[0] (sandbag) overlaps the checkpoints[1] ('B') Blue spot" },
        { Level(checkpoints: string.Join(", ", Point("A", x: -6f), Point("B", """{"team": "Blue", "offset": [0, 0, -9.9]}, {"team": "Red", "offset": [0, 0, 1.7]}"""), Point("C", x: 6f))), "checkpoints[1] ('B') Blue spot at (0, -9.9) is off the floor" },
        { Level(extra: Props("""{"kind": "crate", "at": [-4, -7], "size": [1, 1, 1]}""")), "props[0] (crate) stands in spawns[0] (Blue)" },
        { Level(extra: Props("""{"kind": "rock", "at": [-5, -7], "size": [1, 1, 1], "base": 2.5}""")), "" },
        { Level(extra: Props("""{"kind": "building", "at": [0, 0], "size": [7, 3, 7], "doors": [{"side": "west", "offset": -1, "width": 1.8}]}""")), "" },
        { Level(extra: Props("""{"kind": "building", "at": [0, 0], "size": [5, 3, 7], "doors": [{"side": "west", "offset": 3, "width": 1.8}]}""")), "props[0] (building).doors[0] (1.8 wide at 3) does not fit in the west wall" },
        { Level(extra: Props("""{"kind": "building", "at": [0, 0], "size": [5, 3, 7]}""")), "props[0] (building) has no doorway" },
        { Level(extra: Props("""{"kind": "crate", "at": [3, 5], "size": [1, 1, 1], "doors": []}""")), "props[0] (crate) is not a building" },
        { Level(extra: Props("""{"kind": "tank", "at": [3, 5], "size": [1, 1, 1]}""")), "props[0].kind 'tank' is not a prop kind" },
        { Level(extra: Props("""{"kind": "crate", "at": [3, 5], "size": [1, 1, 1]}""", """{"kind": "crate", "at": [3, 5], "base": 1, "size": [1, 1, 1]}""", """{"kind": "fence", "at": [0, 9], "size": [6, 1.2, 0.1]}""")), "" },
    };

    /// <summary>
    /// The limits follow from the sizes. A crate 1 wide at x 9.6 reaches 10.1, past the floor's
    /// edge at 10. A doorway 1.8 wide at offset 3 ends at 3.9, but a wall 7 long ends at 3.5 from
    /// its middle. The rock over the Blue spawn is accepted because its base is 2.5 up, while the
    /// crate that stands on the ground beside that spawn's centre is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesignFaults))]
    public void LevelDesignFaults_AreNamed_AndSoundPlacementsLoad(string json, string problem)
    {
        // An empty problem marks a sound placement. Parse throws on a fault, so returning at all
        // is the proof.
        if (problem.Length == 0)
        {
            LevelFile.Parse(json, "T.json", 10);
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "T.json", 10));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AStartAfterTheContentCheck_LeavesOutThePlacementChecks_AndNothingElse()
    {
        // The crate reaches 10.1 on a floor that ends at 10: a fault of placement alone, in a file
        // that is otherwise well formed.
        string offTheFloor = Level(extra: Props("""{"kind": "crate", "at": [9.6, 5], "size": [1, 1, 1]}"""));
        Assert.Throws<LevelFileException>(() => LevelFile.Parse(offTheFloor, "T.json", 10));
        // The misplaced prop is kept in the level, not dropped.
        Assert.Single(LevelFile.Parse(offTheFloor, "T.json", 10, placement: false).Props);
        // Goes through the whole table again to show that the switch relaxes placement only: the
        // same mistakes must still be refused with the same messages. The columns are read by
        // position, so this depends on their order in Mistakes.
        foreach (var row in Mistakes)
        {
            var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse((string)row[0], "T.json", (int)row[2], placement: false));
            Assert.Contains((string)row[1], e.Message);
        }
    }

    // What loads and plays as written, but probably is not meant: one warning naming the place, or none.
    public static TheoryData<string, string, string> Oddities => new()
    {
        { Level(extra: Props("""{"kind": "crate", "at": [3, 5], "size": [1, 1, 1]}""", """{"kind": "barrel", "at": [3.5, 5], "size": [0.6, 1, 0.6]}""")), "$.props[0]", "props[0] (crate) and props[1] (barrel) overlap." },
        { Level(extra: Props(
            """{"kind": "wall", "at": [0, 3.5], "size": [5, 3, 0.5]}""", """{"kind": "wall", "at": [0, -3.5], "size": [5, 3, 0.5]}""",
            """{"kind": "wall", "at": [2.25, 0], "size": [0.5, 3, 6.5]}""", """{"kind": "wall", "at": [-2.25, 0], "size": [0.5, 3, 6.5]}""")),
          "$.checkpoints[1].spots[0]", "the checkpoints[1] ('B') Blue spot cannot be reached from spawns[0]." },
        { Level(spawns: """{"team": "Blue", "grouping": 0, "center": [-5, 0, -7]}"""), "$.spawns", "the level has no Red spawn" },
        { Level(spawns: """{"team": "Blue", "grouping": 0, "center": [-5, 0, -7]}, {"team": "Unknown", "grouping": 1, "center": [5, 0, 7]}, {"team": "Red", "grouping": 2, "center": [8, 0, 7]}"""), "$.spawns[1].team", "a spawn of team Unknown" },
        { Level(checkpoints: string.Join(", ", Point("A", x: -6f), Point("B", """{"team": "Blue", "offset": [0, 0, -1.7]}, {"team": "Unknown", "offset": [0, 0, 1.7]}"""), Point("C", x: 6f))),
          "$.checkpoints[1].spots[1].team", "a standing spot of team Unknown at 'B'" },
        { Level(checkpoints: string.Join(", ", Point("A", """{"team": "Blue", "offset": [0, 0, -1.7]}""", x: -6f), Point("B", """{"team": "Red", "offset": [0, 0, 1.7]}"""))), "$.checkpoints", "none counts in the score" },
        { Level(checkpoints: string.Join(", ", Point("A", x: -6f), Point("B"))), "", "" },
        { Level(checkpoints: string.Join(", ", Enumerable.Range(0, 6).Select(i => Point("P" + i, x: -7.5f + 3f * i)))), "", "" },
    };

    /// <summary>
    /// Each row is the JSON, the path of the expected warning and a piece of its text; an empty
    /// path means no warning at all. In the row with four walls, the side walls end at z -3.25 and
    /// 3.25, just where the other two begin, and so shut checkpoint B in. Those touching walls must
    /// not be reported as overlapping.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oddities))]
    public void LevelOddities_Load_WithOneWarningNamingThePlace(string json, string path, string text)
    {
        var problems = new List<string>();
        var warnings = new List<(string Path, string Text)>();
        // TryParse returns a level even when it has warnings; only the problems list has to stay
        // empty.
        Assert.NotNull(LevelFile.TryParse(json, 10, problems, warnings));
        Assert.Empty(problems);
        if (path.Length == 0)
        {
            Assert.Empty(warnings);
            return;
        }
        // A walled-in point names each of its spots; every other oddity is one line.
        var (where, what) = Assert.Single(warnings, w => w.Path == path);
        Assert.Contains(text, what);
        // Sixteen characters are just the length of "$.checkpoints[1]", so warnings for other
        // spots of the same checkpoint pass and one about another place fails. Shorter paths, such
        // as "$.spawns", are compared whole.
        Assert.All(warnings, w => Assert.StartsWith(path[..Math.Min(path.Length, 16)], w.Path, StringComparison.Ordinal));
        // The game's own load takes it as it stands.
        LevelFile.Parse(json, "T.json", 10);
    }

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void LevelWithAMistake_IsRefused_NamingTheFileAndTheProblem(string json, string problem, int botNames)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "T.json", botNames));
        // The name handed to Parse must come back both as a property and at the head of the
        // message, since the level's own name in the JSON is a different text.
        Assert.Equal("T.json", e.File);
        Assert.StartsWith("Level file 'T.json': ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void SoundLevel_Loads()
    {
        // Two names for two spawns is the smallest number accepted; with one, the same level is
        // refused in Mistakes.
        var level = LevelFile.Parse(Level(), "T.json", 2);
        Assert.Equal(3, level.Checkpoints.Count);
    }

    [Fact]
    public void ShippedLevels_AllLoad_AndTheCatalogueNamesEachOfThem()
    {
        var folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        // Loaded with the real number of bot names, so a shipped level with more spawns than names
        // would fail here.
        var levels = GameContent.LoadLevels(folder, GameSettings.Instance.botNames.Count);
        Assert.True(levels.Count >= 3);
        // Sorting both sides leaves the order free, yet a file missing from the catalogue, or an
        // entry without a file, still fails.
        Assert.Equal(levels.Select(l => l.Name).Order(), Levels.Instance.levelsPrefabs.Order());
    }

    // A fighter who finds every spot of its team taken stands at its spawn for its whole life, and a
    // team that starts on one point loses the match to the first capture.
    [Fact]
    public void ShippedLevels_GiveEachTeamMoreSpotsThanFighters_AndMoreThanOnePointAtTheStart()
    {
        var folder = Path.Combine(SettingsAssets.Directory, GameContent.LevelsFolder);
        foreach (var (name, level) in GameContent.LoadLevels(folder, GameSettings.Instance.botNames.Count))
        {
            foreach (var team in new[] { Qentor.Data.TeamType.Blue, Qentor.Data.TeamType.Red })
            {
                // Each spawn entry counts as one fighter.
                int fighters = level.Spawns.Count(s => s.Team == team);
                int spots = level.Checkpoints.Sum(c => c.Spots.Count(s => s.Team == team));
                // Only checkpoints with more than one spot are counted, the same rule by which
                // LevelBuilderTests expects a checkpoint to be capturable.
                int points = level.Checkpoints.Count(c => c.Spots.Count > 1 && c.DefaultTeam == team);
                // The comparison is strict: four fighters for four spots fail, four for five pass.
                Assert.True(fighters >= 2 && fighters < spots, $"{name}: {team} has {fighters} fighters for {spots} spots");
                Assert.True(points > 1, $"{name}: {team} starts with {points} points");
            }
        }
    }

    [Fact]
    public void FolderWithABadFile_IsRefused_NamingThatFile()
    {
        var folder = Directory.CreateTempSubdirectory("levels");
        try
        {
            // The sound file comes first by name, so the exception has to single out the bad one
            // and not simply the first in the folder.
            File.WriteAllText(Path.Combine(folder.FullName, "a.json"), Level());
            File.WriteAllText(Path.Combine(folder.FullName, "b.json"), Level(spawns: """{"team": "Red", "grouping": 1, "center": [5, 0, 0]}"""));
            var e = Assert.Throws<LevelFileException>(() => GameContent.LoadLevels(folder.FullName, 10));
            Assert.Equal("b.json", e.File);
            // A folder that does not exist must give the same exception type, not the one from the
            // file system.
            Assert.Throws<LevelFileException>(() => GameContent.LoadLevels(Path.Combine(folder.FullName, "missing"), 10));
        }
        finally
        {
            // True deletes the folder together with the files written into it, also when an
            // assertion has failed.
            folder.Delete(true);
        }
    }
}
