namespace Qentor.Engine;

/// <summary>
/// The baked walkable area of a level: a grid of square cells over the tops of the floor boxes,
/// with obstacles (grown by the agent radius) and floor edges (shrunk by it) cut out. Paths are
/// found with A* over the cells and pulled tight by line of sight, so their corners sit next to
/// obstacle corners as a navigation mesh's would. Agents walk on <see cref="Active"/>.
/// <para>Every point this type answers lies inside a walkable cell, and such a point is at least
/// <see cref="NavMeshBuildSettings.AgentRadius"/> minus <see cref="CornerSlack"/> away from any blocking obstacle.</para>
/// <para>Main thread only: queries share search buffers.</para>
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>
    /// A cell is cut out when its centre comes within the agent radius plus half a cell of an obstacle,
    /// so a cell's far corner can come at most this fraction of the cell size closer than the radius.
    /// </summary>
    public const float CornerSlackPerCell = 0.20711f; // (sqrt(2) - 1) / 2

    private static int nextVersion;

    private static readonly NavMeshBakes Baked = new();

    private readonly float originX;
    private readonly float originZ;
    private readonly float cell;
    private readonly float invCell;
    private readonly int width;
    private readonly int depth;
    private readonly float[] heights;   // floor top per cell, NaN where there is no floor
    private readonly bool[] walkable;
    private readonly int[] regions;     // connected area id per walkable cell, -1 elsewhere

    /// <summary>The mesh agents walk on and queries default to; null until a bake sets it, and after <see cref="Clear"/> or a runtime reset.</summary>
    public static NavMesh? Active
    {
        get => Runtime.State.Navigation.Mesh;
        private set => Runtime.State.Navigation.Mesh = value;
    }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBuildSettings Settings { get; }

    /// <summary>Changes on every bake, so agents notice a new mesh.</summary>
    internal int Version { get; }

    /// <summary>World-space box covering the grid (its height spans the floor tops).</summary>
    public Bounds Bounds { get; }

    /// <summary>Side of one grid cell.</summary>
    public float CellSize => cell;

    /// <summary>Grid cells along X and Z.</summary>
    public int Width => width;

    /// <inheritdoc cref="Width"/>
    public int Depth => depth;

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCellCount { get; }

    /// <summary>How much closer than the agent radius a walkable point may come to an obstacle's side.</summary>
    public float CornerSlack => cell * CornerSlackPerCell;

    /// <summary>Makes this the mesh agents walk on; agents re-place themselves on it in the next navigation phase.</summary>
    public void MakeActive() => Active = this;

    /// <summary>Drops the active mesh: agents are then off the mesh and path requests fail. Called on every runtime reset.</summary>
    public static void Clear() => Active = null;

    /// <summary>
    /// Bakes a mesh from the floor boxes (walked on at their top) and obstacle boxes (cut out
    /// where they stand higher than <see cref="NavMeshBuildSettings.StepHeight"/> over the floor
    /// and lower than <see cref="NavMeshBuildSettings.AgentHeight"/> above it) and makes it
    /// <see cref="Active"/>. Throws <see cref="ArgumentException"/> naming a bad setting or box.
    /// </summary>
    /// <remarks>
    /// A mesh's grids depend only on its settings and boxes, and a level is built again for every
    /// match: a bake of exactly the settings and boxes of one of the last few bakes makes a new mesh
    /// over that bake's grids instead of rasterising them again (they weigh megabytes). Each bake
    /// still returns a mesh of its own (its own version and tuning); the meshes of one bake share its search buffers.
    /// </remarks>
    public static NavMesh Bake(NavMeshBuildSettings settings, IEnumerable<NavBox> walkable, IEnumerable<NavBox> obstacles)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(walkable);
        ArgumentNullException.ThrowIfNull(obstacles);
        var floors = walkable.ToArray();
        var blocks = obstacles.ToArray();
        var mesh = Baked.Find(settings, floors, blocks)?.Rebaked();
        if (mesh is null)
        {
            mesh = Build(settings, floors, blocks);
            Baked.Add(settings, floors, blocks, mesh);
        }
        Active = mesh;
        return mesh;
    }

    /// <summary>Like <see cref="Bake"/> but leaves <see cref="Active"/> alone (for tools and tests).</summary>
    public static NavMesh Build(NavMeshBuildSettings settings, IEnumerable<NavBox> walkable, IEnumerable<NavBox> obstacles)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(walkable);
        ArgumentNullException.ThrowIfNull(obstacles);
        settings.Validate();
        var floors = Checked(walkable, "walkable");
        var blocks = Checked(obstacles, "obstacle");
        return new NavMesh(settings, floors, blocks);
    }

    /// <summary>True when the point's column holds a walkable cell whose floor is within the step height of the point.</summary>
    public bool IsWalkable(Vector3 point)
    {
        int i = CellIndex(point.X, point.Z);
        return i >= 0 && walkable[i] && MathF.Abs(heights[i] - point.Y) <= Settings.StepHeight;
    }

    /// <summary>
    /// Finds the walkable point nearest to <paramref name="sourcePosition"/> (distance counted in
    /// 3D, the point on the floor surface) no farther than <paramref name="maxDistance"/>.
    /// Returns whether one was found; <paramref name="hit"/> holds it.
    /// </summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!IsFinite(sourcePosition) || !(maxDistance >= 0f))
        {
            return false;
        }
        int best = Nearest(sourcePosition, maxDistance, region: -1, out Vector3 point, out float dist);
        if (best < 0)
        {
            hit.Position = sourcePosition;
            hit.Distance = float.PositiveInfinity;
            return false;
        }
        hit.Position = point;
        hit.Distance = dist;
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Computes a path from <paramref name="sourcePosition"/> to <paramref name="targetPosition"/>
    /// into <paramref name="path"/> (its storage is reused). The source is snapped to the mesh
    /// within <see cref="NavMeshBuildSettings.AgentHeight"/>; if that fails the path is
    /// <see cref="NavMeshPathStatus.Invalid"/> and the answer false. A target off the mesh, inside
    /// an obstacle or in an area the source cannot reach gives a <see cref="NavMeshPathStatus.Partial"/>
    /// path to the reachable point nearest to it. Corner 0 is the snapped source, the last corner the end.
    /// Allocates nothing once the path's storage has grown to fit.
    /// </summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!IsFinite(sourcePosition) || !IsFinite(targetPosition))
        {
            return false;
        }
        int startCell = Nearest(sourcePosition, SourceSnapDistance, -1, out Vector3 start, out _);
        if (startCell < 0)
        {
            return false;
        }
        int region = regions[startCell];
        var status = NavMeshPathStatus.Complete;
        int endCell = Nearest(targetPosition, float.PositiveInfinity, -1, out Vector3 end, out _);
        if (endCell < 0 || regions[endCell] != region)
        {
            endCell = NearestInRegion(targetPosition, region, out end);
            status = NavMeshPathStatus.Partial;
        }
        else if (HorizontalDistance(end, targetPosition) > CompleteTolerance || MathF.Abs(end.Y - targetPosition.Y) > Settings.AgentHeight)
        {
            status = NavMeshPathStatus.Partial;
        }
        FindPath(startCell, start, endCell, end, path);
        path.Status = status;
        return true;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="sourcePosition"/> (snapped to the mesh) toward
    /// <paramref name="targetPosition"/> over the walkable cells. Returns true when it is blocked
    /// before the target; <paramref name="hit"/> then holds the last walkable point, the distance
    /// to it and the blockage's normal. Returns false when the whole line is walkable.
    /// </summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
    {
        hit = default;
        int startCell = Nearest(sourcePosition, SourceSnapDistance, -1, out Vector3 start, out _);
        if (startCell < 0)
        {
            hit.Position = sourcePosition;
            hit.Hit = true;
            return true;
        }
        var target = new Vector3(targetPosition.X, start.Y, targetPosition.Z);
        float t = Trace(start, target, out int lastCell, out Vector3 normal);
        // Clamped so the answer lies strictly inside the last walkable cell.
        var end = ClampIntoCell(Vector3.Lerp(start, target, t), lastCell);
        hit.Position = end;
        hit.Distance = HorizontalDistance(start, end);
        hit.Normal = normal;
        hit.Hit = t < 1f;
        return hit.Hit;
    }

    /// <summary>
    /// Finds the boundary of the walkable area nearest to <paramref name="sourcePosition"/> (snapped
    /// to the mesh first): its point, the distance to it and the normal pointing back into the walkable area.
    /// Returns false when the source is off the mesh.
    /// </summary>
    public bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit)
    {
        hit = default;
        int startCell = Nearest(sourcePosition, SourceSnapDistance, -1, out Vector3 start, out _);
        if (startCell < 0)
        {
            return false;
        }
        float best = float.PositiveInfinity;
        Vector3 bestPoint = start;
        int cx = startCell % width;
        int cz = startCell / width;
        for (int r = 1; r < width + depth; r++)
        {
            if ((r - 1) * cell > best)
            {
                break;
            }
            for (int z = cz - r; z <= cz + r; z++)
            {
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r)
                    {
                        continue;
                    }
                    int i = x >= 0 && z >= 0 && x < width && z < depth ? z * width + x : -1;
                    if (i >= 0 && walkable[i] && regions[i] == regions[startCell])
                    {
                        continue;
                    }
                    var p = ClosestPointOnCell(start, x, z);
                    float d = HorizontalDistance(start, p);
                    if (d < best)
                    {
                        best = d;
                        bestPoint = p;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        bestPoint.Y = start.Y;
        hit.Position = bestPoint;
        hit.Distance = best;
        var n = new Vector3(start.X - bestPoint.X, 0f, start.Z - bestPoint.Z);
        hit.Normal = n.NormalizedOrZero();
        hit.Hit = true;
        return true;
    }

    // The source of a path or ray may sit a little off the surface (a transform at the feet, a sample from above).
    private float SourceSnapDistance => MathF.Max(Settings.AgentHeight, 2f * cell);

    // A destination this close to the walkable area (in the margin next to a wall) still counts as reached.
    private float CompleteTolerance => Settings.AgentRadius + 2f * cell;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static NavBox[] Checked(IEnumerable<NavBox> boxes, string kind)
    {
        var list = new List<NavBox>(boxes);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!IsFinite(b.Center))
            {
                throw new ArgumentException($"NavMesh bake: {kind} box {i} has a non-finite centre {b.Center}.");
            }
            if (!IsFinite(b.Size) || b.Size.X < 0f || b.Size.Y < 0f || b.Size.Z < 0f)
            {
                throw new ArgumentException($"NavMesh bake: {kind} box {i} has an invalid size {b.Size} (each side must be zero or positive).");
            }
            var q = b.Rotation;
            float len = q.Length();
            if (!float.IsFinite(len) || len < 1e-6f)
            {
                throw new ArgumentException($"NavMesh bake: {kind} box {i} has an invalid rotation {q}.");
            }
            list[i] = b with { Rotation = Quaternion.Normalize(q) };
        }
        return list.ToArray();
    }
}
