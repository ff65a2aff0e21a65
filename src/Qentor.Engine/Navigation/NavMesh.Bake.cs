/*
 * Bakes oriented floor and obstacle boxes into a grid that the path searches read, stored row by
 * row with the cell at (x, z) at index z * width + x. Floors are rasterised first, because cutting
 * obstacles and eroding edges both compare against finished heights. Both of those mark cells in
 * one blocked array, from which the walkable flags are built, and region labelling and the step
 * check then read those flags. A height of NaN means no floor, and a region of -1 means the cell
 * is not walkable. A second constructor makes another mesh over the same grids and search buffers.
 */
namespace Qentor.Engine;

public sealed partial class NavMesh
{
    private NavMesh(NavMeshBuildSettings settings, NavBox[] floors, NavBox[] obstacles)
    {
        Settings = settings;
        Version = Interlocked.Increment(ref nextVersion);
        cell = settings.CellSize;
        invCell = 1f / cell;

        // With no floors, width and depth stay 0, so CellIndex finds no cell and Nearest returns
        // -1 before it reads any of these empty arrays.
        if (floors.Length == 0)
        {
            heights = [];
            walkable = [];
            regions = [];
            searchG = [];
            searchParent = searchStamp = searchClosed = [];
            heap = [];
            Bounds = default;
            return;
        }

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var f in floors)
        {
            FootprintBounds(f, out float x0, out float z0, out float x1, out float z1, out float y0, out float y1);
            minX = MathF.Min(minX, x0);
            minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1);
            maxZ = MathF.Max(maxZ, z1);
            minY = MathF.Min(minY, y0);
            maxY = MathF.Max(maxY, y1);
        }
        // One empty cell of margin all round, so every floor cell has four neighbours in the grid.
        originX = MathF.Floor(minX * invCell) * cell - cell;
        // The minimum is snapped down to a multiple of the cell size, then moved out by the
        // margin: with cells of 0.5, a floor starting at 1.2 snaps to 1.0 and gives an origin of
        // 0.5.
        originZ = MathF.Floor(minZ * invCell) * cell - cell;
        // From an origin of 0.5 with cells of 0.5, a floor ending at 3.2 gives ceil(5.4) + 1 = 7
        // cells; the floor ends in cell 5 and cell 6 is margin. The counts are long so that a huge
        // product is compared with the limit before anything is narrowed to int.
        long w = (long)MathF.Ceiling((maxX - originX) * invCell) + 1;
        long d = (long)MathF.Ceiling((maxZ - originZ) * invCell) + 1;
        if (w * d > settings.MaxCells)
        {
            throw new ArgumentException(
                $"NavMesh bake: the floor spans {maxX - minX:0.##} x {maxZ - minZ:0.##} units, {w * d} cells of {cell}; more than the limit of {settings.MaxCells}.");
        }
        width = (int)w;
        depth = (int)d;
        int n = width * depth;
        heights = new float[n];
        Array.Fill(heights, float.NaN);
        walkable = new bool[n];
        regions = new int[n];
        Array.Fill(regions, -1);
        Bounds = Bounds.FromMinMax(new Vector3(originX, minY, originZ), new Vector3(originX + width * cell, maxY, originZ + depth * cell));

        foreach (var f in floors)
        {
            // Rays start one unit above the highest corner of the floors, so each begins outside
            // the boxes and meets a top face at a positive distance.
            RasteriseFloor(f, maxY + 1f);
        }
        var blocked = new bool[n];
        foreach (var o in obstacles)
        {
            CutObstacle(o, blocked);
        }
        // Erosion looks at heights alone, not at blocked, so obstacle edges are not widened a
        // second time; CutObstacle has already added the agent radius to them.
        ErodeEdges(blocked);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            int x = i % width, z = i / width;
            // The border stays closed, so searches may read any neighbour of a walkable cell unchecked.
            bool border = x == 0 || z == 0 || x == width - 1 || z == depth - 1;
            walkable[i] = !border && !float.IsNaN(heights[i]) && !blocked[i];
            if (walkable[i])
            {
                count++;
            }
        }
        WalkableCellCount = count;
        LabelRegions();
        UniformSteps = AllNeighboursSteppable();
        searchG = new float[n];
        searchParent = new int[n];
        searchStamp = new int[n];
        searchClosed = new int[n];
        // A cell is pushed again whenever a cheaper way to it is found, so one entry per cell may
        // not be enough; Push then doubles the array.
        heap = new HeapEntry[Math.Max(16, n)];
    }

    // A mesh over the grids of one baked before from the same settings and boxes: nothing changes
    // the grids after a bake, so they are shared; the tuning is this mesh's own.
    private NavMesh(NavMesh baked)
    {
        // HeuristicWeight is not copied, so the new mesh starts at the default weight even if the
        // baked one was tuned.
        Settings = baked.Settings;
        Version = Interlocked.Increment(ref nextVersion);
        cell = baked.cell;
        invCell = baked.invCell;
        originX = baked.originX;
        originZ = baked.originZ;
        width = baked.width;
        depth = baked.depth;
        heights = baked.heights;
        walkable = baked.walkable;
        regions = baked.regions;
        Bounds = baked.Bounds;
        WalkableCellCount = baked.WalkableCellCount;
        RegionCount = baked.RegionCount;
        UniformSteps = baked.UniformSteps;
        // The search buffers weigh as much as the grids: meshes of one bake share them, and the
        // stamp counter with them, so no search can mistake another mesh's marks for its own.
        searchG = baked.searchG;
        searchParent = baked.searchParent;
        searchStamp = baked.searchStamp;
        searchClosed = baked.searchClosed;
        // Because the buffers are shared, searches on meshes of one bake must run one after
        // another. If Push outgrows the heap, only the mesh that is searching gets the larger
        // array.
        heap = baked.heap;
        stamps = baked.stamps;
    }

    /// <summary>A new mesh on the same grids (see the constructor above).</summary>
    internal NavMesh Rebaked() => new(this);

    private static void FootprintBounds(in NavBox b, out float x0, out float z0, out float x1, out float z1, out float y0, out float y1)
    {
        x0 = z0 = y0 = float.PositiveInfinity;
        x1 = z1 = y1 = float.NegativeInfinity;
        for (int c = 0; c < 8; c++)
        {
            // The three bits of c pick the signs of the local X, Y and Z axes: c = 5 is binary 101
            // and gives (1, -1, 1).
            var p = b.Corner((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
            z0 = MathF.Min(z0, p.Z);
            z1 = MathF.Max(z1, p.Z);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
        }
    }

    // The floor top at each cell centre is where a vertical line from above first enters the box;
    // where floors overlap the highest top wins (levels have one storey).
    private void RasteriseFloor(in NavBox b, float above)
    {
        FootprintBounds(b, out float x0, out float z0, out float x1, out float z1, out _, out _);
        // The ray is moved into the box's own axes, where the box is axis-aligned. The conjugate
        // undoes the rotation only if the quaternion has unit length. The turned direction then
        // keeps length 1, so t is a distance in world units.
        var inv = Quaternion.Conjugate(b.Rotation);
        var half = b.Size * 0.5f;
        var dir = Vector3.Transform(-Vector3.UnitY, inv);
        GridRange(x0, z0, x1, z1, 0f, out int ix0, out int iz0, out int ix1, out int iz1);
        for (int z = iz0; z <= iz1; z++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                var origin = Vector3.Transform(new Vector3(CellCentreX(x), above, CellCentreZ(z)) - b.Center, inv);
                if (EnterSlab(origin, dir, half, out float t))
                {
                    float top = above - t;
                    int i = z * width + x;
                    // The NaN test must stay: comparing anything with NaN is false, so without it
                    // an empty cell would never receive its first height.
                    if (float.IsNaN(heights[i]) || top > heights[i])
                    {
                        heights[i] = top;
                    }
                }
            }
        }
    }

    // Ray against a centred box: the entry parameter, if the ray (of unbounded length) meets it.
    private static bool EnterSlab(Vector3 o, Vector3 d, Vector3 half, out float tEnter)
    {
        // The ray is inside the box while it is between all three pairs of faces, so each Slab
        // call narrows the shared interval t0 to t1, and the first empty one ends the test.
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        if (!Slab(o.X, d.X, half.X, ref t0, ref t1) || !Slab(o.Y, d.Y, half.Y, ref t0, ref t1) || !Slab(o.Z, d.Z, half.Z, ref t0, ref t1))
        {
            tEnter = 0f;
            return false;
        }
        // A ray that starts inside the box enters at 0. A box wholly behind the start, say from -3
        // to -1, fails the next test because -1 is less than 0.
        tEnter = MathF.Max(t0, 0f);
        return t1 >= tEnter;
    }

    private static bool Slab(float o, float d, float h, ref float t0, ref float t1)
    {
        // A ray parallel to the faces never crosses them, so dividing would be meaningless: it
        // either lies between them all along, leaving the interval as it is, or misses the box.
        if (MathF.Abs(d) < 1e-9f)
        {
            return o >= -h && o <= h;
        }
        float a = (-h - o) / d;
        float b = (h - o) / d;
        // A negative direction meets the far-side face first. Falling from 1.5 onto a box of half
        // height 0.5 gives a = 2 and b = 1, swapped so that entry is at 1, which is a height of
        // 0.5.
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void CutObstacle(in NavBox b, bool[] blocked)
    {
        FootprintBounds(b, out float x0, out float z0, out float x1, out float z1, out float bottom, out float top);
        Span<Vector2> hull = stackalloc Vector2[8];
        int hullCount = FootprintHull(b, hull);
        hull = hull[..hullCount];
        // Only the cell's centre is tested, so half a cell is added to the radius: with a radius
        // of 0.4 and cells of 0.2, centres up to 0.5 from the footprint are blocked.
        float reach = Settings.AgentRadius + 0.5f * cell;
        GridRange(x0, z0, x1, z1, reach, out int ix0, out int iz0, out int ix1, out int iz1);
        for (int z = iz0; z <= iz1; z++)
        {
            for (int x = ix0; x <= ix1; x++)
            {
                int i = z * width + x;
                float h = heights[i];
                // An obstacle does not block where its top is within a step of the floor or its
                // bottom clears the agent's head. With a floor at 1, a step of 0.4 and a height of
                // 2, a top at 1.3 or a bottom at 3.2 is ignored. A tilted box counts as filling
                // its whole footprint from its lowest to its highest corner.
                if (float.IsNaN(h) || blocked[i] || top <= h + Settings.StepHeight || bottom >= h + Settings.AgentHeight)
                {
                    continue;
                }
                if (DistanceToHull(new Vector2(CellCentreX(x), CellCentreZ(z)), hull) <= reach)
                {
                    blocked[i] = true;
                }
            }
        }
    }

    // Convex hull (counter-clockwise, monotone chain) of the box's eight corners seen from above.
    private static int FootprintHull(in NavBox b, Span<Vector2> hull)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        for (int c = 0; c < 8; c++)
        {
            var p = b.Corner((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            pts[c] = new Vector2(p.X, p.Z);
        }
        // Insertion sort by x then y: eight points.
        for (int i = 1; i < 8; i++)
        {
            var key = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > key.X || (pts[j].X == key.X && pts[j].Y > key.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = key;
        }
        // The lower pass pushes at most eight points and the upper at most seven, so sixteen
        // places suffice.
        Span<Vector2> chain = stackalloc Vector2[16];
        int k = 0;
        for (int i = 0; i < 8; i++)
        {
            // Popping on zero as well as on right turns removes duplicate and collinear points.
            // The top and bottom corners of an upright box coincide from above, so its eight
            // points come down to four.
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], pts[i]) <= 0f)
            {
                k--;
            }
            chain[k++] = pts[i];
        }
        // Point 7 already ends the lower chain, so the way back starts at 6, and the bound in
        // lower keeps that end point from being popped.
        for (int i = 6, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], pts[i]) <= 0f)
            {
                k--;
            }
            chain[k++] = pts[i];
        }
        // The upper pass finishes on the starting point again, so the last entry is dropped: an
        // upright box ends with k = 5 and a count of 4.
        int count = Math.Max(1, k - 1);
        chain[..count].CopyTo(hull);
        return count;
    }

    /// <summary>
    /// Positive when b lies to the left of the line from o to a, zero when the three are in line:
    /// (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static float DistanceToHull(Vector2 p, ReadOnlySpan<Vector2> hull)
    {
        if (hull.Length == 1)
        {
            return Vector2.Distance(p, hull[0]);
        }
        // Two points enclose no area. A point in line with them but past their ends has a cross of
        // 0 against both edges, and would pass as inside without this.
        bool inside = hull.Length >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            if (Cross(a, b, p) < 0f)
            {
                inside = false;
            }
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // A box with no horizontal size leaves equal hull points, so an edge can have zero
            // length; t is then 0 instead of 0 / 0.
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return inside ? 0f : best;
    }

    // Floor cells within the agent radius of a drop, a wall of floor higher than a step, or the
    // floor's end are cut out, so an agent's body never hangs over an edge.
    private void ErodeEdges(bool[] blocked)
    {
        float r = Settings.AgentRadius;
        if (r <= 0f)
        {
            return;
        }
        int reach = (int)MathF.Ceiling(r * invCell);
        var cut = new List<int>();
        for (int z = 1; z < depth - 1; z++)
        {
            for (int x = 1; x < width - 1; x++)
            {
                int i = z * width + x;
                float h = heights[i];
                if (float.IsNaN(h))
                {
                    continue;
                }
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + (dir == 0 ? 1 : dir == 1 ? -1 : 0);
                    int nz = z + (dir == 2 ? 1 : dir == 3 ? -1 : 0);
                    float nh = heights[nz * width + nx];
                    // A neighbour within step height is no edge. Where two floors meet at a larger
                    // step, each side finds the edge from its own cells and cuts its own level.
                    if (!float.IsNaN(nh) && MathF.Abs(nh - h) <= Settings.StepHeight)
                    {
                        continue;
                    }
                    // The edge is the neighbour's square; cut cells on this side within the radius of it.
                    for (int mz = Math.Max(0, nz - reach - 1); mz <= Math.Min(depth - 1, nz + reach + 1); mz++)
                    {
                        for (int mx = Math.Max(0, nx - reach - 1); mx <= Math.Min(width - 1, nx + reach + 1); mx++)
                        {
                            int m = mz * width + mx;
                            float mh = heights[m];
                            if (float.IsNaN(mh) || MathF.Abs(mh - h) > Settings.StepHeight)
                            {
                                continue;
                            }
                            // Measured from the centre of the cell to the nearest side of the
                            // neighbour's square. With cells of 0.5 and a radius of 0.6, the
                            // adjacent cell is 0.25 away and is cut, while the next is 0.75 away
                            // and stays.
                            float ddx = MathF.Max(0f, MathF.Abs(mx - nx) - 0.5f) * cell;
                            float ddz = MathF.Max(0f, MathF.Abs(mz - nz) - 0.5f) * cell;
                            if (ddx * ddx + ddz * ddz < r * r)
                            {
                                cut.Add(m);
                            }
                        }
                    }
                }
            }
        }
        // A cell near several edges is listed more than once, which does no harm since the flag is
        // only ever set.
        foreach (int m in cut)
        {
            blocked[m] = true;
        }
    }

    // Flood fill over 4-neighbours; diagonal moves need both side cells, so this is exactly A*'s reachability.
    private void LabelRegions()
    {
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < walkable.Length; s++)
        {
            if (!walkable[s] || regions[s] >= 0)
            {
                continue;
            }
            regions[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int x = i % width;
                int z = i / width;
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + (dir == 0 ? 1 : dir == 1 ? -1 : 0);
                    int nz = z + (dir == 2 ? 1 : dir == 3 ? -1 : 0);
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    {
                        continue;
                    }
                    int j = nz * width + nx;
                    if (walkable[j] && regions[j] < 0 && Steppable(i, j))
                    {
                        // Cells are labelled when pushed, not when popped, so none enters the
                        // stack twice.
                        regions[j] = next;
                        stack.Push(j);
                    }
                }
            }
            // Labels run from 0 without gaps, so the next free label is also the number of
            // regions.
            next++;
        }
        RegionCount = next;
    }

    /// <summary>Number of separate walkable areas (an agent cannot walk from one to another).</summary>
    public int RegionCount { get; private set; }

    /// <summary>True when every pair of neighbouring walkable cells can be stepped between (a flat arena): paths then use jump point search.</summary>
    internal bool UniformSteps { get; private set; }

    /// <summary>
    /// Looking only towards +x and +z still meets each side-by-side pair once, from its lower
    /// index. The last row and column are left out because they are never walkable and their
    /// lookups would leave the grid. The result picks between JumpSearch, which does not compare
    /// heights, and AStar, which does.
    /// </summary>
    private bool AllNeighboursSteppable()
    {
        for (int z = 0; z < depth - 1; z++)
        {
            for (int x = 0; x < width - 1; x++)
            {
                int i = z * width + x;
                if (!walkable[i])
                {
                    continue;
                }
                if ((walkable[i + 1] && !Steppable(i, i + 1)) || (walkable[i + width] && !Steppable(i, i + width)))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// If either cell has no floor the difference is NaN and the comparison is false, so such a
    /// cell cannot be stepped to or from.
    /// </summary>
    private bool Steppable(int a, int b) => MathF.Abs(heights[a] - heights[b]) <= Settings.StepHeight;

    private float CellCentreX(int x) => originX + (x + 0.5f) * cell;

    private float CellCentreZ(int z) => originZ + (z + 0.5f) * cell;

    /// <summary>
    /// Gives inclusive cell ranges, clamped to the grid. A box wholly outside ends up with its
    /// first index above its last, so the callers' loops do not run.
    /// </summary>
    private void GridRange(float x0, float z0, float x1, float z1, float pad, out int ix0, out int iz0, out int ix1, out int iz1)
    {
        ix0 = Math.Max(0, (int)MathF.Floor((x0 - pad - originX) * invCell));
        iz0 = Math.Max(0, (int)MathF.Floor((z0 - pad - originZ) * invCell));
        ix1 = Math.Min(width - 1, (int)MathF.Floor((x1 + pad - originX) * invCell));
        iz1 = Math.Min(depth - 1, (int)MathF.Floor((z1 + pad - originZ) * invCell));
    }
}
