namespace Qentor.Engine;

/// <summary>
/// The last few baked meshes with what they were baked from, so <see cref="NavMesh.Bake"/> can hand
/// back a mesh for the same level instead of baking it again. Main thread only, like the meshes.
/// </summary>
internal sealed class NavMeshBakes
{
    // Every shipped level and one more: a session that goes from level to level finds each one's grids.
    private const int Kept = 6;

    private readonly List<Entry> entries = new(Kept);

    public NavMesh? Find(NavMeshBuildSettings settings, NavBox[] floors, NavBox[] obstacles)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (Same(e.Settings, settings) && e.Floors.AsSpan().SequenceEqual(floors) && e.Obstacles.AsSpan().SequenceEqual(obstacles))
            {
                return e.Mesh;
            }
        }
        return null;
    }

    public void Add(NavMeshBuildSettings settings, NavBox[] floors, NavBox[] obstacles, NavMesh mesh)
    {
        if (entries.Count == Kept)
        {
            entries.RemoveAt(0);
        }
        // The settings object may be changed later by its owner; keep a copy of the values baked with.
        var copy = new NavMeshBuildSettings
        {
            AgentRadius = settings.AgentRadius,
            AgentHeight = settings.AgentHeight,
            StepHeight = settings.StepHeight,
            CellSize = settings.CellSize,
            MaxCells = settings.MaxCells,
        };
        entries.Add(new Entry(copy, floors, obstacles, mesh));
    }

    private static bool Same(NavMeshBuildSettings a, NavMeshBuildSettings b)
        => a.AgentRadius == b.AgentRadius && a.AgentHeight == b.AgentHeight && a.StepHeight == b.StepHeight
        && a.CellSize == b.CellSize && a.MaxCells == b.MaxCells;

    private sealed record Entry(NavMeshBuildSettings Settings, NavBox[] Floors, NavBox[] Obstacles, NavMesh Mesh);
}
