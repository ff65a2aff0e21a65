namespace Qentor.Engine.Tests.Navigation;

/// <summary>Small level fixtures: a flat floor whose top is at y = 0, and boxes standing on it.</summary>
internal static class NavArena
{
    public const float Radius = 0.4f;

    public static readonly NavMeshBuildSettings Settings = new() { AgentRadius = Radius, CellSize = 0.25f };

    public static NavBox Floor(float size) => new(new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A box of the given footprint standing on the floor, turned about the vertical by yaw degrees.</summary>
    public static NavBox Block(float x, float z, float sizeX, float sizeZ, float yaw = 0f, float height = 2f)
        => new(new Vector3(x, height * 0.5f, z), new Vector3(sizeX, height, sizeZ), QuaternionMath.Euler(0f, yaw, 0f));

    /// <summary>Horizontal distance from a point to an upright box's footprint (0 inside).</summary>
    public static float FootprintDistance(NavBox box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        float dx = MathF.Max(0f, MathF.Abs(local.X) - box.Size.X * 0.5f);
        float dz = MathF.Max(0f, MathF.Abs(local.Z) - box.Size.Z * 0.5f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Closest horizontal approach of a segment to any of the boxes, sampled every 2 cm.</summary>
    public static float Clearance(Vector3 a, Vector3 b, IReadOnlyList<NavBox> boxes)
    {
        int samples = Math.Max(2, (int)(Vector3.Distance(a, b) / 0.02f) + 1);
        float best = float.PositiveInfinity;
        for (int s = 0; s <= samples; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)samples);
            foreach (var box in boxes)
            {
                best = MathF.Min(best, FootprintDistance(box, p));
            }
        }
        return best;
    }

    /// <summary>A square arena of the given side with a ring of walls and seeded random blocks of random yaw.</summary>
    public static (NavBox floor, List<NavBox> obstacles) Random(int seed, float side, int blocks)
    {
        var rng = new System.Random(seed);
        var obstacles = new List<NavBox>();
        float h = side * 0.5f;
        obstacles.Add(Block(0f, h, side, 0.5f));
        obstacles.Add(Block(0f, -h, side, 0.5f));
        obstacles.Add(Block(h, 0f, 0.5f, side));
        obstacles.Add(Block(-h, 0f, 0.5f, side));
        for (int i = 0; i < blocks; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * (h - 3f);
            float z = (float)(rng.NextDouble() * 2 - 1) * (h - 3f);
            float sx = 0.5f + (float)rng.NextDouble() * 3f;
            float sz = 0.5f + (float)rng.NextDouble() * 3f;
            obstacles.Add(Block(x, z, sx, sz, (float)rng.NextDouble() * 90f));
        }
        return (Floor(side + 2f), obstacles);
    }
}
