using Qentor.Data;

namespace Qentor.Game.Content;

/// <summary>
/// The checks a level designer needs beyond a well-formed file: props, spots and spawns on the
/// floor; spots and spawn zones clear of every prop; no two props inside each other; and every
/// standing spot reachable on the baked navigation from every spawn of its team.
/// </summary>
public static class LevelChecks
{
    // Faces that merely touch (a crate on a crate, a fence against a wall) are not an overlap.
    private const float TouchSlack = 0.02f;

    /// <summary>Adds a problem for each fault; the file's entries must already be well formed.</summary>
    public static void Check(LevelFile file, List<string> problems)
    {
        // A prop of several pieces (a fence, a building) names each fault once.
        var found = new List<string>();
        CheckPlacement(file, found);
        problems.AddRange(found.Distinct());
    }

    private static void CheckPlacement(LevelFile file, List<string> problems)
    {
        float halfW = file.Floor.Size[0] / 2f, halfD = file.Floor.Size[1] / 2f;
        var solids = LevelGeometry.Solids(file);
        var blocking = solids.Where(Blocks).ToList();

        var reported = new HashSet<int>();
        foreach (var s in solids)
        {
            if (s.Footprint().Any(c => MathF.Abs(c.X) > halfW + TouchSlack || MathF.Abs(c.Y) > halfD + TouchSlack)
                && reported.Add(s.Prop >= 0 ? s.Prop : -1 - s.Checkpoint))
            {
                problems.Add($"{Describe(file, s)} reaches past the edge of the floor");
            }
        }
        for (int i = 0; i < blocking.Count; i++)
        {
            for (int j = i + 1; j < blocking.Count; j++)
            {
                var a = blocking[i];
                var b = blocking[j];
                bool sameOwner = a.Prop >= 0 ? a.Prop == b.Prop : a.Checkpoint == b.Checkpoint;
                if (!sameOwner && a.Overlaps(b, TouchSlack))
                {
                    problems.Add($"{Describe(file, a)} and {Describe(file, b)} overlap");
                }
            }
        }

        var spots = new List<(string Name, TeamType Team, Vector3 Position)>();
        for (int i = 0; i < file.Checkpoints.Count; i++)
        {
            var c = file.Checkpoints[i];
            foreach (var spot in c.Spots)
            {
                var p = LevelGeometry.SpotPosition(c, spot);
                string name = $"checkpoints[{i}] ('{c.Name}') {spot.Team} spot";
                spots.Add((name, spot.Team, p));
                if (MathF.Abs(p.X) > halfW - LevelNavigation.AgentRadius || MathF.Abs(p.Z) > halfD - LevelNavigation.AgentRadius)
                {
                    problems.Add($"{name} at ({p.X:0.##}, {p.Z:0.##}) is off the floor");
                }
                foreach (var s in blocking)
                {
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
            foreach (var s in blocking)
            {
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
        CheckReachable(file, solids, spots, problems);
    }

    private static void CheckReachable(LevelFile file, List<LevelSolid> solids, List<(string Name, TeamType Team, Vector3 Position)> spots, List<string> problems)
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
                    problems.Add($"the {spot.Name} cannot be reached from spawns[{i}]");
                }
            }
        }
    }

    // What stands in a character's way: below head height and above a step.
    private static bool Blocks(LevelSolid s)
    {
        var nav = new NavMeshBuildSettings();
        return s.Bottom < nav.AgentHeight && s.Top > nav.StepHeight;
    }

    private static string Describe(LevelFile file, LevelSolid s)
        => s.Prop >= 0 ? $"props[{s.Prop}] ({file.Props[s.Prop].Kind})" : $"the cover of checkpoints[{s.Checkpoint}] ('{file.Checkpoints[s.Checkpoint].Name}')";
}
