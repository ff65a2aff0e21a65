using Qentor.Data;

namespace Qentor.Game.LevelFiles;

/// <summary>
/// The checks a level designer needs beyond a well-formed file: props, spots and spawns on the
/// floor and spots and spawn zones clear of every prop (mistakes); no two props inside each other
/// and every standing spot reachable on the baked navigation from every spawn of its team
/// (warnings: the level plays, but probably not as meant).
/// </summary>
public static class LevelChecks
{
    // Faces that merely touch (a crate on a crate, a fence against a wall) are not an overlap.
    internal const float TouchSlack = 0.02f;

    /// <summary>Adds a problem for each fault and a warning for each oddity; the file's entries must already be well formed.</summary>
    public static void Check(LevelFile file, List<string> problems, List<(string Path, string Text)> warnings)
    {
        // A prop of several pieces (a fence, a building) names each fault once.
        var found = new List<string>();
        var odd = new List<(string, string)>();
        CheckPlacement(file, found, odd);
        problems.AddRange(found.Distinct());
        warnings.AddRange(odd.Distinct());
    }

    /// <summary>The pairs of blocking pieces of different props that share volume, as (first, second) descriptions in piece order.</summary>
    public static List<(string First, string Second)> Overlaps(LevelFile file)
    {
        var blocking = LevelGeometry.Solids(file).Where(Blocks).ToList();
        return OverlappingPairs(blocking).Select(p => (Describe(file, blocking[p.A]), Describe(file, blocking[p.B]))).ToList();
    }

    private static List<(int A, int B)> OverlappingPairs(List<LevelSolid> blocking)
    {
        var grid = new SolidGrid(blocking, TouchSlack);
        var pairs = new List<(int A, int B)>();
        foreach (var (i, j) in grid.CandidatePairs())
        {
            var a = blocking[i];
            var b = blocking[j];
            bool sameOwner = a.Prop >= 0 ? a.Prop == b.Prop : a.Checkpoint == b.Checkpoint;
            if (!sameOwner && a.Overlaps(b, TouchSlack))
            {
                pairs.Add((i, j));
            }
        }
        return pairs;
    }

    private static void CheckPlacement(LevelFile file, List<string> problems, List<(string Path, string Text)> warnings)
    {
        float halfW = file.Floor.Size[0] / 2f, halfD = file.Floor.Size[1] / 2f;
        var solids = LevelGeometry.Solids(file);
        var blocking = solids.Where(Blocks).ToList();
        var grid = new SolidGrid(blocking, TouchSlack);

        var reported = new HashSet<int>();
        foreach (var s in solids)
        {
            if (s.Footprint().Any(c => MathF.Abs(c.X) > halfW + TouchSlack || MathF.Abs(c.Y) > halfD + TouchSlack)
                && reported.Add(s.Prop >= 0 ? s.Prop : -1 - s.Checkpoint))
            {
                problems.Add($"{Describe(file, s)} reaches past the edge of the floor");
            }
        }
        foreach (var (i, j) in OverlappingPairs(blocking))
        {
            var a = blocking[i];
            warnings.Add((PathOf(a), $"{Describe(file, a)} and {Describe(file, blocking[j])} overlap."));
        }

        var spots = new List<(string Name, TeamType Team, Vector3 Position, string Path)>();
        for (int i = 0; i < file.Checkpoints.Count; i++)
        {
            var c = file.Checkpoints[i];
            for (int k = 0; k < c.Spots.Count; k++)
            {
                var spot = c.Spots[k];
                var p = LevelGeometry.SpotPosition(c, spot);
                string name = $"checkpoints[{i}] ('{c.Name}') {spot.Team} spot";
                spots.Add((name, spot.Team, p, $"$.checkpoints[{i}].spots[{k}]"));
                if (MathF.Abs(p.X) > halfW - LevelNavigation.AgentRadius || MathF.Abs(p.Z) > halfD - LevelNavigation.AgentRadius)
                {
                    problems.Add($"{name} at ({p.X:0.##}, {p.Z:0.##}) is off the floor");
                }
                foreach (int n in grid.Near(p, LevelNavigation.AgentRadius))
                {
                    var s = blocking[n];
                    if (s.FootprintDistance(p) < LevelNavigation.AgentRadius)
                    {
                        problems.Add($"{Describe(file, s)} overlaps the {name}");
                    }
                }
            }
        }
        for (int i = 0; i < file.Spawns.Count; i++)
        {
            var sp = file.Spawns[i];
            var p = LevelGeometry.V3(sp.Center);
            if (MathF.Abs(p.X) + sp.Radius > halfW || MathF.Abs(p.Z) + sp.Radius > halfD)
            {
                problems.Add($"spawns[{i}] ({sp.Team}) at ({p.X:0.##}, {p.Z:0.##}) does not fit on the floor");
            }
            foreach (int k in grid.Near(p, sp.Radius))
            {
                var s = blocking[k];
                if (s.FootprintDistance(p) < sp.Radius)
                {
                    problems.Add($"{Describe(file, s)} stands in spawns[{i}] ({sp.Team})");
                }
            }
        }
        if (problems.Count > 0)
        {
            // A misplaced spot or spawn would only repeat itself as unreachable.
            return;
        }
        CheckReachable(file, solids, spots, warnings);
    }

    private static void CheckReachable(LevelFile file, List<LevelSolid> solids, List<(string Name, TeamType Team, Vector3 Position, string Path)> spots, List<(string Path, string Text)> warnings)
    {
        var mesh = NavMesh.Build(new NavMeshBuildSettings { AgentRadius = LevelNavigation.AgentRadius },
            [LevelGeometry.Floor(file)], solids.Select(s => s.ToNavBox()));
        var path = new NavMeshPath();
        foreach (var spot in spots)
        {
            for (int i = 0; i < file.Spawns.Count; i++)
            {
                var sp = file.Spawns[i];
                if (sp.Team != spot.Team)
                {
                    continue;
                }
                if (!mesh.CalculatePath(LevelGeometry.V3(sp.Center), spot.Position, path) || path.Status != NavMeshPathStatus.Complete)
                {
                    warnings.Add((spot.Path, $"the {spot.Name} cannot be reached from spawns[{i}]."));
                }
            }
        }
    }

    // What stands in a character's way: below head height and above a step.
    internal static bool Blocks(LevelSolid s)
    {
        var nav = new NavMeshBuildSettings();
        return s.Bottom < nav.AgentHeight && s.Top > nav.StepHeight;
    }

    private static string PathOf(LevelSolid s) => s.Prop >= 0 ? $"$.props[{s.Prop}]" : $"$.checkpoints[{s.Checkpoint}].obstacle";

    private static string Describe(LevelFile file, LevelSolid s)
        => s.Prop >= 0 ? $"props[{s.Prop}] ({file.Props[s.Prop].Kind})" : $"the cover of checkpoints[{s.Checkpoint}] ('{file.Checkpoints[s.Checkpoint].Name}')";
}
