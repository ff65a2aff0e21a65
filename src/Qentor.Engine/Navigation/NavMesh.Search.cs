namespace Qentor.Engine;

public sealed partial class NavMesh
{
    private const float Sqrt2 = 1.41421356f;

    // Search state, reused by every query and shared by the meshes of one bake; a stamp marks
    // which cells the current search touched.
    private readonly float[] searchG;
    private readonly int[] searchParent;
    private readonly int[] searchStamp;
    private readonly int[] searchClosed;
    private HeapEntry[] heap;
    private int heapCount;
    private readonly SearchStamps stamps = new();
    private int[] chain = new int[256];

    // The last stamp given to a search over the buffers it is shared with.
    private sealed class SearchStamps
    {
        public int Last;
    }

    private struct HeapEntry
    {
        public float F;
        public int Cell;
    }

    private int CellIndex(float x, float z)
    {
        int ix = (int)MathF.Floor((x - originX) * invCell);
        int iz = (int)MathF.Floor((z - originZ) * invCell);
        return ix >= 0 && iz >= 0 && ix < width && iz < depth ? iz * width + ix : -1;
    }

    private Vector3 CellCentre(int i) => new(CellCentreX(i % width), heights[i], CellCentreZ(i / width));

    private Vector3 ClampIntoCell(Vector3 p, int i)
    {
        float inset = cell * 1e-3f;
        float x0 = originX + (i % width) * cell;
        float z0 = originZ + (i / width) * cell;
        return new Vector3(Math.Clamp(p.X, x0 + inset, x0 + cell - inset), heights[i], Math.Clamp(p.Z, z0 + inset, z0 + cell - inset));
    }

    private Vector3 ClosestPointOnCell(Vector3 p, int x, int z)
    {
        float x0 = originX + x * cell;
        float z0 = originZ + z * cell;
        return new Vector3(Math.Clamp(p.X, x0, x0 + cell), p.Y, Math.Clamp(p.Z, z0, z0 + cell));
    }

    // Nearest walkable cell (optionally of one region) by ring search; the point is the query's
    // column clamped into that cell, on its floor.
    private int Nearest(Vector3 p, float maxDistance, int region, out Vector3 point, out float distance)
    {
        point = p;
        distance = float.PositiveInfinity;
        if (width == 0)
        {
            return -1;
        }
        int cx = Math.Clamp((int)MathF.Floor((p.X - originX) * invCell), 0, width - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - originZ) * invCell), 0, depth - 1);
        int best = -1;
        int maxRing = Math.Max(width, depth);
        for (int r = 0; r <= maxRing; r++)
        {
            float bound = (r - 1) * cell;
            if (bound > distance || bound > maxDistance)
            {
                break;
            }
            int z0 = cz - r, z1 = cz + r, x0 = cx - r, x1 = cx + r;
            for (int z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int stepX = edgeRow || r == 0 ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += stepX)
                {
                    if (x < 0 || x >= width)
                    {
                        continue;
                    }
                    int i = z * width + x;
                    if (!walkable[i] || (region >= 0 && regions[i] != region))
                    {
                        continue;
                    }
                    var q = ClampIntoCell(p, i);
                    float d = Vector3.Distance(p, q);
                    if (d < distance && d <= maxDistance)
                    {
                        distance = d;
                        point = q;
                        best = i;
                    }
                }
            }
        }
        return best;
    }

    private int NearestInRegion(Vector3 p, int region, out Vector3 point)
    {
        point = p;
        float best = float.PositiveInfinity;
        int bestCell = -1;
        for (int i = 0; i < regions.Length; i++)
        {
            if (regions[i] != region)
            {
                continue;
            }
            var c = CellCentre(i);
            float d = Vector3.DistanceSquared(p, c);
            if (d < best)
            {
                best = d;
                bestCell = i;
            }
        }
        point = ClampIntoCell(p, bestCell);
        return bestCell;
    }

    private void FindPath(int startCell, Vector3 start, int endCell, Vector3 end, NavMeshPath path)
    {
        path.Add(start);
        if (startCell == endCell || Visible(start, end))
        {
            path.Add(end);
            return;
        }
        int n = UniformSteps ? JumpSearch(startCell, endCell) : AStar(startCell, endCell);
        PullString(start, end, n, path);
    }

    /// <summary>The unsmoothed cell search alone (both ends in one area), for measuring what pulling the string costs; returns the chain's length.</summary>
    internal int RawCellPath(Vector3 from, Vector3 to)
    {
        int a = Nearest(from, SourceSnapDistance, -1, out _, out _);
        int b = Nearest(to, SourceSnapDistance, -1, out _, out _);
        return a < 0 || b < 0 || regions[a] != regions[b] ? 0 : UniformSteps ? JumpSearch(a, b) : AStar(a, b);
    }

    /// <summary>Straight line over walkable cells only, with no step between cells above the step height.</summary>
    private bool Visible(Vector3 a, Vector3 b) => Trace(a, b, out _, out _) >= 1f;

    // Walks every cell the segment touches (both side cells where it passes exactly through a
    // grid corner) and returns the fraction of the segment before the first cell it may not enter.
    private float Trace(Vector3 a, Vector3 b, out int lastCell, out Vector3 normal)
    {
        normal = Vector3.Zero;
        float ax = (a.X - originX) * invCell, az = (a.Z - originZ) * invCell;
        float bx = (b.X - originX) * invCell, bz = (b.Z - originZ) * invCell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        lastCell = x >= 0 && z >= 0 && x < width && z < depth ? z * width + x : -1;
        if (lastCell < 0 || !walkable[lastCell])
        {
            lastCell = Math.Max(lastCell, 0);
            return 0f;
        }
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        const float Tie = 1e-5f;
        while ((x != ex || z != ez) && steps-- > 0)
        {
            float t;
            int cur = z * width + x;
            if (tmx < tmz - Tie)
            {
                t = tmx;
                if (t > 1f) break;
                if (!Enter(cur, x + sx, z))
                {
                    normal = new Vector3(-sx, 0f, 0f);
                    return t;
                }
                x += sx;
                tmx += tdx;
            }
            else if (tmz < tmx - Tie)
            {
                t = tmz;
                if (t > 1f) break;
                if (!Enter(cur, x, z + sz))
                {
                    normal = new Vector3(0f, 0f, -sz);
                    return t;
                }
                z += sz;
                tmz += tdz;
            }
            else
            {
                t = MathF.Min(tmx, tmz);
                if (t > 1f) break;
                // Through a grid corner: all three cells round it must be open, as for a diagonal step.
                if (!Enter(cur, x + sx, z) || !Enter(cur, x, z + sz) || !Enter(cur, x + sx, z + sz))
                {
                    normal = Vector3.Normalize(new Vector3(-sx, 0f, -sz));
                    return t;
                }
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
            }
            lastCell = z * width + x;
        }
        return 1f;
    }

    private bool Enter(int from, int x, int z)
    {
        if (x < 0 || z < 0 || x >= width || z >= depth)
        {
            return false;
        }
        int i = z * width + x;
        return walkable[i] && (UniformSteps || Steppable(from, i));
    }

    // Starts a search from startCell: a fresh stamp marks every cell unvisited without clearing
    // the arrays, and the heap holds only the start. Returns the stamp.
    private int BeginSearch(int startCell, int endCell)
    {
        int searchId = ++stamps.Last;
        if (searchId == int.MaxValue)
        {
            Array.Clear(searchStamp);
            Array.Clear(searchClosed);
            stamps.Last = searchId = 1;
        }
        heapCount = 0;
        searchG[startCell] = 0f;
        searchStamp[startCell] = searchId;
        searchParent[startCell] = -1;
        Push(startCell, Heuristic(startCell % width, startCell / width, endCell % width, endCell / width));
        return searchId;
    }

    // 8-neighbour A* with the octile heuristic; diagonal steps need both side cells open so the
    // chain never cuts an obstacle's corner. Leaves the cell chain, start first, in `chain`.
    private int AStar(int startCell, int endCell)
    {
        int id = BeginSearch(startCell, endCell);
        int ex = endCell % width, ez = endCell / width;
        float diag = cell * Sqrt2;
        while (heapCount > 0)
        {
            int c = Pop();
            if (searchClosed[c] == id)
            {
                continue;
            }
            searchClosed[c] = id;
            if (c == endCell)
            {
                break;
            }
            int x = c % width, z = c / width;
            float g = searchG[c];
            for (int dir = 0; dir < 8; dir++)
            {
                int ox = DirX[dir], oz = DirZ[dir];
                int nx = x + ox, nz = z + oz;
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                {
                    continue;
                }
                int j = nz * width + nx;
                if (!walkable[j] || searchClosed[j] == id || !Steppable(c, j))
                {
                    continue;
                }
                float cost = cell;
                if (ox != 0 && oz != 0)
                {
                    int side1 = z * width + nx, side2 = nz * width + x;
                    if (!walkable[side1] || !walkable[side2] || !Steppable(c, side1) || !Steppable(c, side2))
                    {
                        continue;
                    }
                    cost = diag;
                }
                float ng = g + cost;
                if (searchStamp[j] != id || ng < searchG[j])
                {
                    searchStamp[j] = id;
                    searchG[j] = ng;
                    searchParent[j] = c;
                    Push(j, ng + Heuristic(nx, nz, ex, ez));
                }
            }
        }
        int count = 0;
        for (int c = endCell; c >= 0; c = searchParent[c])
        {
            if (count == chain.Length)
            {
                Array.Resize(ref chain, chain.Length * 2);
            }
            chain[count++] = c;
        }
        Array.Reverse(chain, 0, count);
        return count;
    }

    private static readonly int[] DirX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] DirZ = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>
    /// How much the search trusts its estimate of the distance left. Above 1 it expands far fewer
    /// cells among the obstacles and finds a path at most this many times the shortest grid path;
    /// the string pulling then takes out most of the difference. The benchmark prints both.
    /// </summary>
    internal float HeuristicWeight { get; set; } = DefaultHeuristicWeight;

    internal const float DefaultHeuristicWeight = 1.5f;

    private float OctileDistance(int x, int z, int ex, int ez)
    {
        int dx = Math.Abs(x - ex), dz = Math.Abs(z - ez);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * cell;
    }

    // The octile distance scaled by the weight (a hair above 1 even unweighted, so that among
    // equal paths the search prefers the one nearer the goal).
    private float Heuristic(int x, int z, int ex, int ez) => OctileDistance(x, z, ex, ez) * MathF.Max(HeuristicWeight, 1.0001f);

    private void Push(int c, float f)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].F <= f)
            {
                break;
            }
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = new HeapEntry { F = f, Cell = c };
    }

    private int Pop()
    {
        int top = heap[0].Cell;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount)
            {
                break;
            }
            int r = l + 1;
            int m = r < heapCount && heap[r].F < heap[l].F ? r : l;
            if (heap[m].F >= last.F)
            {
                break;
            }
            heap[i] = heap[m];
            i = m;
        }
        if (heapCount > 0)
        {
            heap[i] = last;
        }
        return top;
    }

    // Pulls the cell chain tight: from each anchor, the farthest cell of the chain still in
    // sight (found turn by turn, then cell by cell) becomes the next corner. Every kept segment has been traced over walkable cells.
    private void PullString(Vector3 start, Vector3 end, int n, NavMeshPath path)
    {
        int last = n - 1;
        int anchor = 0;
        var anchorPoint = start;
        int visible = 0;
        int k = NextTurn(0, last);
        while (true)
        {
            var target = k == last ? end : CellCentre(chain[k]);
            if (Visible(anchorPoint, target))
            {
                visible = k;
                if (k == last)
                {
                    break;
                }
                k = NextTurn(k, last);
                continue;
            }
            // The corner goes at the farthest cell of the chain still in sight before the failed turn
            // (a neighbour always is in sight, so this moves on).
            // Bisection: sight along the chain is not strictly monotone, but the cell kept is always one seen.
            int lo = Math.Max(visible, anchor + 1), hi = k;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (Visible(anchorPoint, CellCentre(chain[mid])))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            visible = lo;
            anchor = visible;
            anchorPoint = CellCentre(chain[anchor]);
            path.Add(anchorPoint);
        }
        path.Add(end);

        DropUnneededCorners(path);
        // Corners sit at cell centres, a little off the grown obstacle: slide each toward the
        // straight line between its neighbours as far as both of its segments stay walkable.
        for (int i = 1; i < path.CornerCount - 1; i++)
        {
            TightenCorner(path, i);
        }
        DropUnneededCorners(path);
    }

    private void DropUnneededCorners(NavMeshPath path)
    {
        for (int i = 1; i < path.CornerCount - 1;)
        {
            if (Visible(path.GetCorner(i - 1), path.GetCorner(i + 1)))
            {
                path.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    private const int TightenSteps = 4;

    private void TightenCorner(NavMeshPath path, int i)
    {
        var prev = path.GetCorner(i - 1);
        var corner = path.GetCorner(i);
        var next = path.GetCorner(i + 1);
        var along = next - prev;
        float len2 = along.X * along.X + along.Z * along.Z;
        if (len2 < 1e-12f)
        {
            return;
        }
        float u = Math.Clamp(((corner.X - prev.X) * along.X + (corner.Z - prev.Z) * along.Z) / len2, 0f, 1f);
        var goal = prev + along * u;
        float lo = 0f, hi = 1f;
        var best = corner;
        for (int step = 0; step < TightenSteps; step++)
        {
            float mid = 0.5f * (lo + hi);
            var c = Vector3.Lerp(corner, goal, mid);
            int cellIndex = CellIndex(c.X, c.Z);
            if (cellIndex >= 0 && walkable[cellIndex])
            {
                c.Y = heights[cellIndex];
                if (Visible(prev, c) && Visible(c, next))
                {
                    best = c;
                    lo = mid;
                    continue;
                }
            }
            hi = mid;
        }
        path.SetCorner(i, best);
    }

    // The next index after `from` where the chain changes direction, or the last index.
    private int NextTurn(int from, int last)
    {
        for (int i = from + 1; i < last; i++)
        {
            int a = chain[i - 1], b = chain[i], c = chain[i + 1];
            if (b - a != c - b)
            {
                return i;
            }
        }
        return last;
    }
}
