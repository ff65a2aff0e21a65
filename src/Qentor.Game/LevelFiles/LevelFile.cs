using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Qentor.Data;

namespace Qentor.Game.LevelFiles;

/// <summary>
/// A level as stored in assets/levels/*.json: a floor, props of named kinds (crates, barrels,
/// walls, buildings with doorways, fences, ...), checkpoints with one standing spot per team, and
/// spawn zones. Positions are world units, yaw is degrees about Y; props stand on the floor.
/// </summary>
public sealed partial class LevelFile
{
    public string Name { get; set; } = string.Empty;
    public int LevelNumber { get; set; }
    public FloorData Floor { get; set; } = new();
    public List<PropData> Props { get; set; } = new();
    public List<CheckpointData> Checkpoints { get; set; } = new();
    public List<SpawnData> Spawns { get; set; } = new();

    public sealed class FloorData
    {
        public float[] Size { get; set; } = [40f, 40f];
    }

    /// <summary>
    /// One prop: its kind (see <see cref="PropKinds"/>), where its footprint's centre stands on the
    /// floor, how high above the floor its base is (a crate on a crate), its size (width along its
    /// own x, height, depth along its own z) and its yaw. Buildings also name their doorways, wall
    /// thickness and whether they have a roof.
    /// </summary>
    public sealed class PropData
    {
        public string Kind { get; set; } = string.Empty;
        public float[] At { get; set; } = [0f, 0f];
        public float Base { get; set; }
        public float[] Size { get; set; } = [1f, 1f, 1f];
        public float Yaw { get; set; }
        public List<DoorData>? Doors { get; set; }
        public float? Thickness { get; set; }
        public bool? Roof { get; set; }
    }

    /// <summary>A doorway in one side of a building: the side (north +z, south -z, east +x, west -x, in the building's own frame), its centre's offset along the side, and its width.</summary>
    public sealed class DoorData
    {
        public string Side { get; set; } = string.Empty;
        public float Offset { get; set; }
        public float Width { get; set; } = 1.8f;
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
        public float[] Offset { get; set; } = [0f, 0f, 0f];
    }

    public sealed class SpawnData
    {
        public TeamType Team { get; set; }
        public int Grouping { get; set; }
        public float[] Center { get; set; } = [0f, 0f, 0f];

        /// <summary>Which way the fighters spawned here face; when absent, into the level (<see cref="SpawnFacing"/>).</summary>
        public float? Yaw { get; set; }

        public float Radius { get; set; } = 1.5f;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        TypeInfoResolver = LevelJson.Default,
    };

    /// <summary>
    /// Reads and checks a level; any mistake throws <see cref="LevelFileException"/> naming the file and the problem.
    /// Without <paramref name="placement"/> the props, spots and spawns are not checked against each other and the
    /// floor, nor the spots' reachability (which bakes the level's navigation): for a file the content check passed.
    /// </summary>
    public static LevelFile Parse(string json, string fileName, int botNamesAvailable, bool placement = true)
    {
        var problems = new List<string>();
        return TryParse(json, botNamesAvailable, problems, out var inner, placement: placement) ?? throw new LevelFileException(fileName, problems, inner);
    }

    /// <summary>
    /// Reads and checks a level; null when it has mistakes, each added to <paramref name="problems"/>.
    /// What loads but is probably not meant goes to <paramref name="warnings"/> (a JSON path and a text).
    /// </summary>
    public static LevelFile? TryParse(string json, int botNamesAvailable, List<string> problems, List<(string Path, string Text)>? warnings = null)
        => TryParse(json, botNamesAvailable, problems, out _, warnings);

    private static LevelFile? TryParse(string json, int botNamesAvailable, List<string> problems, out Exception? inner, List<(string Path, string Text)>? warnings = null, bool placement = true)
    {
        inner = null;
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(JsonKeys.WithoutSchema(json), (JsonTypeInfo<LevelFile>)Options.GetTypeInfo(typeof(LevelFile)));
        }
        catch (JsonException e)
        {
            inner = e;
            string path = e.Path is { Length: > 0 } p ? p : "$";
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : string.Empty;
            problems.Add($"{path}{line}: {SettingsAssets.Describe(e, typeof(LevelFile), path)}");
            return null;
        }
        if (level is null)
        {
            problems.Add("the file holds no level");
            return null;
        }
        var found = level.Validate(botNamesAvailable, warnings, placement);
        problems.AddRange(found);
        return found.Count == 0 ? level : null;
    }

    /// <summary>
    /// Every problem found, each naming the entry it is about; warnings, when asked for, go to <paramref name="warnings"/>.
    /// <paramref name="placement"/> as in <see cref="Parse"/>.
    /// </summary>
    public List<string> Validate(int botNamesAvailable, List<(string Path, string Text)>? warnings = null, bool placement = true)
    {
        var problems = new List<string>();
        warnings ??= new List<(string, string)>();
        if (string.IsNullOrWhiteSpace(Name))
        {
            problems.Add("\"name\" is empty");
        }
        else if (PlainText.Fault(Name) is { } nameFault)
        {
            problems.Add($"\"name\" {nameFault}");
        }
        if (Floor?.Size is not { Length: 2 } || Floor.Size[0] <= 0f || Floor.Size[1] <= 0f)
        {
            problems.Add("\"floor.size\" must be two positive numbers");
        }
        CheckLook(problems);
        // A field written as null would otherwise surface later as a crash far from the file.
        if (Props is null || Checkpoints is null || Spawns is null)
        {
            foreach (var (field, value) in new (string, object?)[] { ("props", Props), ("checkpoints", Checkpoints), ("spawns", Spawns) })
            {
                if (value is null)
                {
                    problems.Add($"\"{field}\" must be a list, not null");
                }
            }
            return problems;
        }
        for (int i = 0; i < Props.Count; i++)
        {
            if (Props[i] is not { } p)
            {
                problems.Add($"props[{i}] is null");
                continue;
            }
            if (PlainText.Fault(p.Kind) is { } kindFault)
            {
                problems.Add($"props[{i}].kind {kindFault}");
            }
            PropKinds.Check(problems, $"props[{i}]", p);
        }
        int capturable = 0;
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            if (Checkpoints[i] is not { } c)
            {
                problems.Add($"checkpoints[{i}] is null");
                continue;
            }
            if (PlainText.Fault(c.Name) is { } fault)
            {
                problems.Add($"checkpoints[{i}].name {fault}");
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
            var seen = new HashSet<TeamType>();
            for (int k = 0; k < c.Spots.Count; k++)
            {
                var s = c.Spots[k];
                if (s is null)
                {
                    problems.Add($"{at} has a null standing spot");
                    continue;
                }
                if (!seen.Add(s.Team))
                {
                    problems.Add($"{at} has two standing spots of team {s.Team}");
                }
                else if (s.Team == TeamType.Unknown)
                {
                    warnings.Add(($"$.checkpoints[{i}].spots[{k}].team", $"a standing spot of team Unknown at '{c.Name}': no fighter of Red or Blue can take it."));
                }
                CheckVector(problems, at + ".spots.offset", s.Offset);
            }
            if (c.Spots.Count > 1)
            {
                capturable++;
            }
        }
        if (capturable == 0)
        {
            warnings.Add(("$.checkpoints", "no checkpoint has more than one standing spot, so none counts in the score: the first capture of any point ends the match with no winner."));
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
                warnings.Add(($"$.spawns[{i}].team", "a spawn of team Unknown: its fighter fights everyone and is placed with Blue's spawn groupings."));
            }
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
        if (Spawns.Count > botNamesAvailable)
        {
            problems.Add($"the level has {Spawns.Count} spawns but the game settings hold only {botNamesAvailable} bot names");
        }
        CheckPlacement(problems, warnings);
        // Props against spots and spawns, and reachability, read the geometry, which needs every entry well formed.
        if (problems.Count == 0 && placement)
        {
            LevelChecks.Check(this, problems, warnings);
        }
        return problems;
    }

    internal static void CheckVector(List<string> problems, string field, float[] v)
    {
        if (v is not { Length: 3 } || v.Any(x => !float.IsFinite(x)))
        {
            problems.Add($"\"{field}\" must be three numbers");
        }
    }

    internal static void CheckSize(List<string> problems, string field, float[] v)
    {
        if (v is not { Length: 3 } || v.Any(x => !(x > 0f) || !float.IsFinite(x)))
        {
            problems.Add($"\"{field}\" must be three positive numbers");
        }
    }
}

// Generated at build time: a trimmed build has no reflection-based JSON.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext
{
}
