/*
 * Adds bounds checks that Validate runs after its entry-by-entry checks. Mistakes go to the shared
 * problems list and oddities to warnings, and nothing is thrown. Any problem added here also keeps
 * Validate from calling LevelChecks, so its geometry and navigation work sees only finite, bounded
 * numbers. Null and malformed entries can still arrive, because Validate records them and carries
 * on, so each loop skips what it cannot measure.
 */
using System.Numerics;
using Qentor.Data;

namespace Qentor.Game.LevelFiles;

// Bounds and placement: what keeps a level playable and its navigation bake small.
public sealed partial class LevelFile
{
    /// <summary>Longest side of a floor, in world units; the navigation bake grows with the floor's area.</summary>
    public const float MaxFloorSide = 400f;

    /// <summary>How far above or below the floor a spawn, checkpoint or standing spot may lie.</summary>
    public const float MaxHeightOffFloor = 1f;

    /// <summary>Largest spawn zone radius, in world units.</summary>
    public const float MaxSpawnRadius = 10f;

    /// <summary>
    /// Yaws and radii come first because they need no floor; everything after them is measured
    /// against it and is skipped when the floor size is unusable.
    /// </summary>
    private void CheckPlacement(List<string> problems, List<(string Path, string Text)> warnings)
    {
        // A number too large for the game (1e39) is read as infinity.
        for (int i = 0; i < (Props?.Count ?? 0); i++)
        {
            if (Props![i] is { } w && !float.IsFinite(w.Yaw))
            {
                problems.Add($"props[{i}].yaw is {w.Yaw}: expected a finite number of degrees");
            }
        }
        for (int i = 0; i < (Checkpoints?.Count ?? 0); i++)
        {
            if (Checkpoints![i] is { } c && !float.IsFinite(c.Yaw))
            {
                problems.Add($"checkpoints[{i}] ('{c.Name}').yaw is {c.Yaw}: expected a finite number of degrees");
            }
        }
        for (int i = 0; i < (Spawns?.Count ?? 0); i++)
        {
            // An absent spawn yaw is allowed, so only a written one must be finite; the radius is
            // tested either way.
            if (Spawns![i] is { } sp && (sp.Yaw is { } yaw && !float.IsFinite(yaw) || !float.IsFinite(sp.Radius)))
            {
                problems.Add($"spawns[{i}] has a yaw of {sp.Yaw} and a radius of {sp.Radius}: expected finite numbers");
            }
        }
        // Returns without a message because Validate has already reported a bad floor size.
        if (Floor?.Size is not { Length: 2 } size || !(size[0] > 0f) || !(size[1] > 0f))
        {
            return;
        }
        // The negated form also rejects an infinite side.
        if (!(size[0] <= MaxFloorSide && size[1] <= MaxFloorSide))
        {
            problems.Add($"\"floor.size\" is {size[0]} x {size[1]}: a floor side may be at most {MaxFloorSide} units");
            return;
        }
        float halfX = size[0] / 2f, halfZ = size[1] / 2f;
        // Null means either on the floor or too malformed to measure, which CheckVector has
        // already reported, so callers cannot take null as proof of a usable vector.
        string? OffFloor(float[]? v)
        {
            if (v is not { Length: 3 } || v.Any(x => !float.IsFinite(x)))
            {
                return null;
            }
            // Edges count as on the floor: with a 40 x 40 floor, x = 20 passes and 20.1 does not.
            return MathF.Abs(v[0]) <= halfX && MathF.Abs(v[2]) <= halfZ && MathF.Abs(v[1]) <= MaxHeightOffFloor
                ? null
                : $"({v[0]}, {v[1]}, {v[2]}) lies off the {size[0]} x {size[1]} floor centred on (0, 0, 0)";
        }
        for (int i = 0; i < (Props?.Count ?? 0); i++)
        {
            if (Props![i] is { } w && w.Size is { Length: 3 } ws && ws.Any(x => x > 2f * MaxFloorSide))
            {
                problems.Add($"props[{i}].size is {ws[0]} x {ws[1]} x {ws[2]}: a prop side may be at most {2f * MaxFloorSide} units");
            }
        }
        for (int i = 0; i < (Checkpoints?.Count ?? 0); i++)
        {
            if (Checkpoints![i] is not { } c)
            {
                continue;
            }
            string at = $"checkpoints[{i}] ('{c.Name}')";
            if (OffFloor(c.Center) is { } where)
            {
                problems.Add($"{at}.center {where}");
                // Spots are placed relative to the centre, so they would mostly repeat its fault.
                continue;
            }
            if (c.Center is not { Length: 3 } || !float.IsFinite(c.Yaw))
            {
                continue;
            }
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.Yaw * MathF.PI / 180f);
            var center = new Vector3(c.Center[0], c.Center[1], c.Center[2]);
            for (int k = 0; k < (c.Spots?.Count ?? 0); k++)
            {
                if (c.Spots![k]?.Offset is not { Length: 3 } o || o.Any(x => !float.IsFinite(x)))
                {
                    continue;
                }
                // The offset turns with the checkpoint: at yaw 90, offset (0, 0, 2) from centre
                // (19, 0, 0) lands at x = 21, off a 40-wide floor although the centre is on it.
                var spot = center + Vector3.Transform(new Vector3(o[0], o[1], o[2]), rotation);
                if (OffFloor([spot.X, spot.Y, spot.Z]) is { } spotWhere)
                {
                    problems.Add($"{at}.spots[{k}] (team {c.Spots[k].Team}) stands at {spotWhere}");
                }
            }
        }
        bool hasRed = false;
        for (int i = 0; i < (Spawns?.Count ?? 0); i++)
        {
            if (Spawns![i] is not { } s)
            {
                continue;
            }
            // Counted before the position check, so a misplaced Red spawn does not also raise the
            // missing-Red warning.
            hasRed |= s.Team == TeamType.Red;
            if (OffFloor(s.Center) is { } where)
            {
                problems.Add($"spawns[{i}].center {where}");
            }
            if (s.Radius > MaxSpawnRadius)
            {
                problems.Add($"spawns[{i}].radius is {s.Radius}: a spawn zone's radius may be at most {MaxSpawnRadius} units");
            }
        }
        // Only a warning, so the level still loads, whereas Validate treats a missing Blue spawn
        // as a problem.
        if (Spawns is not null && !hasRed)
        {
            warnings.Add(("$.spawns", "the level has no Red spawn, so the enemy team has nobody to play."));
        }
    }
}
