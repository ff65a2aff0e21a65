using System.Numerics;
using Qentor.Engine;

namespace Qentor.Bench.Navigation;

/// <summary>The largest level shape the game ships: a walled 60 x 60 floor with about a hundred boxes of random size and yaw.</summary>
internal static class NavArenaBuilder
{
    public const float Side = 60f;
    public const int Blocks = 96;

    public static readonly NavMeshBuildSettings Settings = new() { AgentRadius = 0.4f, CellSize = 0.25f };

    public static NavMesh Bake(int seed)
    {
        var rng = new System.Random(seed);
        float h = Side * 0.5f;
        var obstacles = new List<NavBox>
        {
            Block(0f, h, Side, 0.5f, 0f), Block(0f, -h, Side, 0.5f, 0f), Block(h, 0f, 0.5f, Side, 0f), Block(-h, 0f, 0.5f, Side, 0f),
        };
        for (int i = 0; i < Blocks; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * (h - 3f);
            float z = (float)(rng.NextDouble() * 2 - 1) * (h - 3f);
            obstacles.Add(Block(x, z, 0.5f + (float)rng.NextDouble() * 4f, 0.5f + (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 90f));
        }
        var floor = new NavBox(new Vector3(0f, -0.5f, 0f), new Vector3(Side + 2f, 1f, Side + 2f));
        return NavMesh.Bake(Settings, [floor], obstacles);
    }

    /// <summary>Random walkable points of the mesh's largest area, seeded.</summary>
    public static Vector3[] Points(NavMesh mesh, int seed, int count)
    {
        var rng = new System.Random(seed);
        var points = new Vector3[count];
        var probe = new NavMeshPath();
        int n = 0;
        while (n < count)
        {
            var p = new Vector3((float)(rng.NextDouble() - 0.5) * Side, 0f, (float)(rng.NextDouble() - 0.5) * Side);
            // Keep points that reach the centre: the big connected area.
            if (mesh.IsWalkable(p) && mesh.CalculatePath(p, Vector3.Zero, probe) && probe.Status == NavMeshPathStatus.Complete)
            {
                points[n++] = p;
            }
        }
        return points;
    }

    private static NavBox Block(float x, float z, float sx, float sz, float yaw)
        => new(new Vector3(x, 1f, z), new Vector3(sx, 2f, sz), QuaternionMath.Euler(0f, yaw, 0f));
}
