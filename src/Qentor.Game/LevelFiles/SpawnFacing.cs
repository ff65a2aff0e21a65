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
        for (float turn = 0f; turn <= MaxTurn; turn += Step)
        {
            foreach (float yaw in turn == 0f ? [toward] : new[] { toward + turn, toward - turn })
            {
                float clear = ClearDistance(solids, at, yaw, OpenView);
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
    {
        float rad = yaw * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        float nearest = limit;
        foreach (var s in solids)
        {
            if (s.Top <= ViewLow || s.Bottom >= ViewHigh)
            {
                continue;
            }
            if (Hit(s, new Vector2(at.X, at.Z), dir) is { } t && t < nearest)
            {
                nearest = t;
            }
        }
        return nearest;
    }

    // Distance along the ray to the solid's footprint (0 when the ray starts inside it), or null.
    private static float? Hit(in LevelSolid s, Vector2 origin, Vector2 dir)
    {
        float rad = -s.Yaw * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Into the solid's own frame: the inverse of its yaw about Y.
        Vector2 Local(Vector2 v) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
        var o = Local(origin - new Vector2(s.Center.X, s.Center.Z));
        var d = Local(dir);
        float half0 = s.Size.X / 2f, half1 = s.Size.Z / 2f;
        float t0 = 0f, t1 = float.PositiveInfinity;
        if (!Slab(o.X, d.X, half0, ref t0, ref t1) || !Slab(o.Y, d.Y, half1, ref t0, ref t1))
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
