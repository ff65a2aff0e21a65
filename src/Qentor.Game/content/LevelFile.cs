/*
 * Turns level JSON into checked data objects and gathers mistakes as text, so that an author can
 * see several at once. Both entry points, Parse and the public TryParse, go through the private
 * TryParse, which deserialises with the shared strict Options and then calls Validate on the
 * result. A syntax or type error ends the read with a single problem, while Validate walks the
 * lists and keeps going past bad entries. Parse turns the collected problems into an exception;
 * TryParse returns null and leaves them in the caller's list. The properties stay settable, so a
 * level changed after loading has to be validated again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qentor.Data;

namespace Qentor.Game.Content;

/// <summary>
/// A level as stored in assets/levels/*.json: a floor, blocking boxes, checkpoints with one
/// standing spot per team, and spawn zones. Positions are world units, yaw is degrees about Y.
/// </summary>
public sealed partial class LevelFile
{
    public string Name { get; set; } = string.Empty;
    public int LevelNumber { get; set; }
    /// <summary>
    /// A field missing from the JSON keeps the initial value given here, so a level without "floor"
    /// gets 40 by 40. An explicit null replaces that value despite the non-nullable type, which is
    /// why Validate tests for null.
    /// </summary>
    public FloorData Floor { get; set; } = new();
    public List<BoxData> Walls { get; set; } = new();
    public List<CheckpointData> Checkpoints { get; set; } = new();
    public List<SpawnData> Spawns { get; set; } = new();

    public sealed class FloorData
    {
        /// <summary>
        /// Extent along X, then along Z. The placement checks halve both and compare absolute
        /// positions, so the floor is centred on the origin: 40 by 40 reaches from -20 to 20 on
        /// each axis.
        /// </summary>
        public float[] Size { get; set; } = [40f, 40f];
    }

    public sealed class BoxData
    {
        /// <summary>
        /// The type does not fix the length; CheckVector and CheckSize enforce the three entries,
        /// and code that indexes these arrays relies on them.
        /// </summary>
        public float[] Center { get; set; } = [0f, 0f, 0f];
        public float[] Size { get; set; } = [1f, 1f, 1f];
        public float Yaw { get; set; }
    }

    public sealed class CheckpointData
    {
        public string Name { get; set; } = string.Empty;
        public float[] Center { get; set; } = [0f, 0f, 0f];
        public float Yaw { get; set; }
        public TeamType DefaultTeam { get; set; }
        public ObstacleData Obstacle { get; set; } = new();
        public List<SpotData> Spots { get; set; } = new();
    }

    public sealed class ObstacleData
    {
        public float[] Size { get; set; } = [3f, 1f, 0.8f];
    }

    public sealed class SpotData
    {
        public TeamType Team { get; set; }
        /// <summary>
        /// Relative to the checkpoint: LevelGeometry.SpotPosition combines the two into the
        /// position that the placement checks test.
        /// </summary>
        public float[] Offset { get; set; } = [0f, 0f, 0f];
    }

    public sealed class SpawnData
    {
        public TeamType Team { get; set; }
        public int Grouping { get; set; }
        public float[] Center { get; set; } = [0f, 0f, 0f];
        public float Yaw { get; set; }
        /// <summary>
        /// The whole circle must lie on the floor and clear of blocking solids. On a 40 wide floor
        /// a radius of 1.5 lets the centre go no further than 18.5 from the middle.
        /// </summary>
        public float Radius { get; set; } = 1.5f;
    }

    /// <summary>
    /// Strict where a typo could hide: an unknown or misspelt field is an error instead of silently
    /// leaving a default in place, and a team must be written by name, not number. Comments and
    /// trailing commas are accepted because these files are edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Reads and checks a level; any mistake throws <see cref="LevelFileException"/> naming the file and the problem.</summary>
    public static LevelFile Parse(string json, string fileName, int botNamesAvailable)
    {
        var problems = new List<string>();
        // A null result means at least one problem was added. The inner exception is set only when
        // the JSON itself failed to read; for faults found by Validate it stays null.
        return TryParse(json, botNamesAvailable, problems, out var inner) ?? throw new LevelFileException(fileName, problems, inner);
    }

    /// <summary>Reads and checks a level; null when it has mistakes, each added to <paramref name="problems"/>.</summary>
    public static LevelFile? TryParse(string json, int botNamesAvailable, List<string> problems) => TryParse(json, botNamesAvailable, problems, out _);

    private static LevelFile? TryParse(string json, int botNamesAvailable, List<string> problems, out Exception? inner)
    {
        inner = null;
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            inner = e;
            string path = e.Path is { Length: > 0 } p ? p : "$";
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : string.Empty;
            problems.Add($"{path}{line}: {SettingsAssets.Describe(e, typeof(LevelFile), path)}");
            return null;
        }
        // The JSON text "null" is valid and deserialises to null without an exception, so it needs
        // its own message.
        if (level is null)
        {
            problems.Add("the file holds no level");
            return null;
        }
        // Success depends on this separate list, not on the caller's, which may already hold
        // problems from elsewhere and would otherwise make a good level look bad.
        var found = level.Validate(botNamesAvailable);
        problems.AddRange(found);
        return found.Count == 0 ? level : null;
    }

    /// <summary>Every problem found, each naming the entry it is about.</summary>
    public List<string> Validate(int botNamesAvailable)
    {
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(Name))
        {
            problems.Add("\"name\" is empty");
        }
        // The length pattern also fails for a null floor or a null size, and it is tested first,
        // so the indexing after it cannot go out of range.
        if (Floor?.Size is not { Length: 2 } || Floor.Size[0] <= 0f || Floor.Size[1] <= 0f)
        {
            problems.Add("\"floor.size\" must be two positive numbers");
        }
        // A field written as null would otherwise surface later as a crash far from the file.
        if (Walls is null || Checkpoints is null || Spawns is null)
        {
            foreach (var (field, value) in new (string, object?)[] { ("walls", Walls), ("checkpoints", Checkpoints), ("spawns", Spawns) })
            {
                if (value is null)
                {
                    problems.Add($"\"{field}\" must be a list, not null");
                }
            }
            // The loops below read all three lists, so checking stops here once any of them is
            // null.
            return problems;
        }
        for (int i = 0; i < Walls.Count; i++)
        {
            if (Walls[i] is not { } w)
            {
                problems.Add($"walls[{i}] is null");
                continue;
            }
            CheckVector(problems, $"walls[{i}].center", w.Center);
            CheckSize(problems, $"walls[{i}].size", w.Size);
        }
        // Counts checkpoints with more than one standing spot, those that two teams can hold. One
        // with a single spot is allowed but does not count: six checkpoints of which two have one
        // spot give 4, which passes.
        int capturable = 0;
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            if (Checkpoints[i] is not { } c)
            {
                problems.Add($"checkpoints[{i}] is null");
                continue;
            }
            string at = $"checkpoints[{i}] ('{c.Name}')";
            CheckVector(problems, at + ".center", c.Center);
            if (c.Obstacle is null)
            {
                problems.Add($"{at}.obstacle is null");
            }
            else
            {
                CheckSize(problems, at + ".obstacle.size", c.Obstacle.Size);
            }
            if (c.Spots is null || c.Spots.Count == 0)
            {
                problems.Add($"{at} has no standing spot");
                continue;
            }
            // Made anew for each checkpoint, so a team may appear once in every checkpoint.
            // Unknown is tested before the set is touched, so two Unknown spots are each reported
            // as Unknown and not as duplicates.
            var seen = new HashSet<TeamType>();
            foreach (var s in c.Spots)
            {
                if (s is null)
                {
                    problems.Add($"{at} has a null standing spot");
                    continue;
                }
                if (s.Team == TeamType.Unknown)
                {
                    problems.Add($"{at} has a standing spot of team Unknown");
                }
                else if (!seen.Add(s.Team))
                {
                    problems.Add($"{at} has two standing spots of team {s.Team}");
                }
                CheckVector(problems, at + ".spots.offset", s.Offset);
            }
            if (c.Spots.Count > 1)
            {
                capturable++;
            }
        }
        if (capturable < 3 || capturable > 5)
        {
            problems.Add($"the level has {capturable} capturable checkpoints; it needs 3 to 5");
        }
        bool hasBlue = false;
        for (int i = 0; i < Spawns.Count; i++)
        {
            if (Spawns[i] is not { } s)
            {
                problems.Add($"spawns[{i}] is null");
                continue;
            }
            CheckVector(problems, $"spawns[{i}].center", s.Center);
            if (s.Team == TeamType.Unknown)
            {
                problems.Add($"spawns[{i}] has team Unknown");
            }
            // Set before the radius is looked at, so a Blue spawn with a bad radius is reported
            // for that alone and not also as a missing Blue spawn.
            hasBlue |= s.Team == TeamType.Blue;
            if (s.Radius <= 0f)
            {
                problems.Add($"spawns[{i}].radius must be positive");
            }
        }
        if (!hasBlue)
        {
            problems.Add("the level has no Blue spawn, so the user has nowhere to start");
        }
        // Compares the full number of spawn entries, Blue ones included; 8 spawns with 8 names
        // pass, 9 do not.
        if (Spawns.Count > botNamesAvailable)
        {
            problems.Add($"the level has {Spawns.Count} spawns but the game settings hold only {botNamesAvailable} bot names");
        }
        // Gets the same list, with whatever the entry checks above have added to it; only the
        // early return for null lists skips this step.
        CheckPlacement(problems);
        return problems;
    }

    private static void CheckVector(List<string> problems, string field, float[] v)
    {
        if (v is not { Length: 3 } || v.Any(x => !float.IsFinite(x)))
        {
            problems.Add($"\"{field}\" must be three numbers");
        }
    }

    private static void CheckSize(List<string> problems, string field, float[] v)
    {
        // NaN compares false with everything, so the negated test rejects it where "x <= 0" would
        // let it through. Zero is refused too: a size of [3, 1, 0] is one problem, however many of
        // its numbers are bad.
        if (v is not { Length: 3 } || v.Any(x => !(x > 0f) || !float.IsFinite(x)))
        {
            problems.Add($"\"{field}\" must be three positive numbers");
        }
    }
}
