namespace Qentor.Game.LevelFiles;

/// <summary>
/// Which way a spawn zone faces when its level file gives no yaw: toward the middle of the
/// level's checkpoints, turned in steps of <see cref="Step"/> degrees to the nearest heading whose
/// view is open for <see cref="OpenView"/> metres at a standing fighter's height, so nobody
/// starts with their nose against a wall, a fence or a stack of sandbags. Worked out from the
/// level alone, so every run of a level faces the same way.
/// </summary>
public static class SpawnFacing
{
    public const float Step = 5f;
    public const float MaxTurn = 90f;
    public const float OpenView = 10f;

    // The band of height a view is blocked by: a fence's top rail or a sandbag blocks it, a pallet does not.
    private const float ViewLow = 0.5f;
    private const float ViewHigh = 1.6f;

    /// <summary>The yaw in degrees (0 faces +z, 90 faces +x) of a spawn at <paramref name="at"/>.</summary>
    public static float Yaw(LevelFile file, IReadOnlyList<LevelSolid> solids, Vector3 at)
    {
        var target = Target(file);
        var to = new Vector2(target.X - at.X, target.Z - at.Z);
        float toward = to.LengthSquared() < 1e-6f ? 0f : MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
        toward = MathF.Round(toward / Step) * Step;
        float best = toward, bestClear = -1f;
        // Up to 37 headings look past the same solids: which block a view, and how each is turned, is worked out once.
        var blockers = Blockers(solids);
        for (float turn = 0f; turn <= MaxTurn; turn += Step)
        {
            foreach (float yaw in turn == 0f ? [toward] : new[] { toward + turn, toward - turn })
            {
                float clear = ClearDistance(blockers, at, yaw, OpenView);
                if (clear >= OpenView)
                {
                    return Normalize(yaw);
                }
                if (clear > bestClear)
                {
                    (best, bestClear) = (yaw, clear);
                }
            }
        }
        return Normalize(best);
    }

    /// <summary>The middle of the capturable checkpoints, or of the floor when there are none.</summary>
    public static Vector3 Target(LevelFile file)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var c in file.Checkpoints)
        {
            if (c.Spots.Count > 1)
            {
                sum += LevelGeometry.V3(c.Center);
                n++;
            }
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    /// <summary>How far the view runs along <paramref name="yaw"/> from <paramref name="at"/> before a solid blocks it, up to <paramref name="limit"/>.</summary>
    public static float ClearDistance(IReadOnlyList<LevelSolid> solids, Vector3 at, float yaw, float limit)
        => ClearDistance(Blockers(solids), at, yaw, limit);

    // A solid in the band of height a view is blocked by, with the turn into its own frame.
    private readonly record struct Blocker(Vector2 Center, float Cos, float Sin, float Half0, float Half1);

    private static Blocker[] Blockers(IReadOnlyList<LevelSolid> solids)
    {
        var blockers = new List<Blocker>(solids.Count);
        foreach (var s in solids)
        {
            if (s.Top <= ViewLow || s.Bottom >= ViewHigh)
            {
                continue;
            }
            // The inverse of its yaw about Y.
            float rad = -s.Yaw * MathF.PI / 180f;
            blockers.Add(new Blocker(new Vector2(s.Center.X, s.Center.Z), MathF.Cos(rad), MathF.Sin(rad), s.Size.X / 2f, s.Size.Z / 2f));
        }
        return blockers.ToArray();
    }

    private static float ClearDistance(Blocker[] blockers, Vector3 at, float yaw, float limit)
    {
        float rad = yaw * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        float nearest = limit;
        foreach (var b in blockers)
        {
            if (Hit(b, new Vector2(at.X, at.Z), dir) is { } t && t < nearest)
            {
                nearest = t;
            }
        }
        return nearest;
    }

    // Distance along the ray to the solid's footprint (0 when the ray starts inside it), or null.
    private static float? Hit(in Blocker b, Vector2 origin, Vector2 dir)
    {
        float cos = b.Cos, sin = b.Sin;
        Vector2 Local(Vector2 v) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
        var o = Local(origin - b.Center);
        var d = Local(dir);
        float t0 = 0f, t1 = float.PositiveInfinity;
        if (!Slab(o.X, d.X, b.Half0, ref t0, ref t1) || !Slab(o.Y, d.Y, b.Half1, ref t0, ref t1))
        {
            return null;
        }
        return t0;
    }

    private static bool Slab(float o, float d, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-7f)
        {
            return MathF.Abs(o) <= half;
        }
        float a = (-half - o) / d, b = (half - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static float Normalize(float yaw)
    {
        yaw %= 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
