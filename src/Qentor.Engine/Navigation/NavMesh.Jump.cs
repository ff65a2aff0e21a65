namespace Qentor.Engine;

// Jump point search: the same optimal 8-neighbour paths as plain A* on a grid whose neighbouring
// cells can always be stepped between, with a small fraction of the heap work, because straight
// and diagonal runs through open space are skipped in one go. Diagonal steps still need both side
// cells open. Meshes with steps between cells (platforms, ramps) use plain A*.
public sealed partial class NavMesh
{
    private bool Open(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && walkable[z * width + x];

    private int JumpSearch(int startCell, int endCell)
    {
        int id = BeginSearch(startCell, endCell);
        int ex = endCell % width, ez = endCell / width;
        Span<int> dirs = stackalloc int[16];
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
            int n = Successors(c, x, z, dirs);
            float g = searchG[c];
            for (int k = 0; k < n; k += 2)
            {
                int jp = Jump(c + dirs[k] + dirs[k + 1] * width, dirs[k], dirs[k + 1], endCell);
                if (jp < 0 || searchClosed[jp] == id)
                {
                    continue;
                }
                int jx = jp % width, jz = jp / width;
                float ng = g + OctileDistance(x, z, jx, jz);
                if (searchStamp[jp] != id || ng < searchG[jp])
                {
                    searchStamp[jp] = id;
                    searchG[jp] = ng;
                    searchParent[jp] = c;
                    Push(jp, ng + Heuristic(jx, jz, ex, ez));
                }
            }
        }
        return ExpandJumpChain(endCell);
    }

    // Directions worth trying from a cell, pruned by the direction it was reached from.
    private int Successors(int c, int x, int z, Span<int> dirs)
    {
        int n = 0;
        int p = searchParent[c];
        if (p < 0)
        {
            for (int dir = 0; dir < 8; dir++)
            {
                int dx = DirX[dir], dz = DirZ[dir];
                if (Open(x + dx, z + dz) && (dx == 0 || dz == 0 || (Open(x + dx, z) && Open(x, z + dz))))
                {
                    dirs[n++] = dx;
                    dirs[n++] = dz;
                }
            }
            return n;
        }
        int sx = Math.Sign(x - p % width), sz = Math.Sign(z - p / width);
        if (sx != 0 && sz != 0)
        {
            bool side1 = Open(x + sx, z), side2 = Open(x, z + sz);
            if (side2) { dirs[n++] = 0; dirs[n++] = sz; }
            if (side1) { dirs[n++] = sx; dirs[n++] = 0; }
            if (side1 && side2 && Open(x + sx, z + sz)) { dirs[n++] = sx; dirs[n++] = sz; }
        }
        else if (sx != 0)
        {
            bool ahead = Open(x + sx, z), up = Open(x, z + 1), down = Open(x, z - 1);
            if (ahead)
            {
                dirs[n++] = sx; dirs[n++] = 0;
                if (up && Open(x + sx, z + 1)) { dirs[n++] = sx; dirs[n++] = 1; }
                if (down && Open(x + sx, z - 1)) { dirs[n++] = sx; dirs[n++] = -1; }
            }
            if (up) { dirs[n++] = 0; dirs[n++] = 1; }
            if (down) { dirs[n++] = 0; dirs[n++] = -1; }
        }
        else
        {
            bool ahead = Open(x, z + sz), right = Open(x + 1, z), left = Open(x - 1, z);
            if (ahead)
            {
                dirs[n++] = 0; dirs[n++] = sz;
                if (right && Open(x + 1, z + sz)) { dirs[n++] = 1; dirs[n++] = sz; }
                if (left && Open(x - 1, z + sz)) { dirs[n++] = -1; dirs[n++] = sz; }
            }
            if (right) { dirs[n++] = 1; dirs[n++] = 0; }
            if (left) { dirs[n++] = -1; dirs[n++] = 0; }
        }
        return n;
    }

    // Runs from cell i in direction (dx, dz) until a cell that must be a node of the search
    // (the goal, or one with a neighbour reachable best through it); -1 at a dead end. The grid's
    // border is never walkable, so the neighbours of a walkable cell are always inside it.
    private int Jump(int i, int dx, int dz, int endCell)
    {
        int w = width;
        int dzw = dz * w;
        int step = dx + dzw;
        var open = walkable;
        while (true)
        {
            if (!open[i])
            {
                return -1;
            }
            if (i == endCell)
            {
                return i;
            }
            if (dx != 0 && dz != 0)
            {
                if (Jump(i + dx, dx, 0, endCell) >= 0 || Jump(i + dzw, 0, dz, endCell) >= 0)
                {
                    return i;
                }
            }
            else if (dx != 0)
            {
                if ((open[i - w] && !open[i - dx - w]) || (open[i + w] && !open[i - dx + w]))
                {
                    return i;
                }
            }
            else if ((open[i - 1] && !open[i - 1 - dzw]) || (open[i + 1] && !open[i + 1 - dzw]))
            {
                return i;
            }
            if (!open[i + dx] || !open[i + dzw])
            {
                return -1;
            }
            i += step;
        }
    }

    // Jump points are joined by straight or diagonal runs; the string pulling wants every cell.
    private int ExpandJumpChain(int endCell)
    {
        int count = 0;
        for (int c = endCell; c >= 0; c = searchParent[c])
        {
            int p = searchParent[c];
            int x = c % width, z = c / width;
            if (p < 0)
            {
                AddChain(ref count, c);
                break;
            }
            int px = p % width, pz = p / width;
            int sx = Math.Sign(px - x), sz = Math.Sign(pz - z);
            while (x != px || z != pz)
            {
                AddChain(ref count, z * width + x);
                if (x != px) x += sx;
                if (z != pz) z += sz;
            }
        }
        Array.Reverse(chain, 0, count);
        return count;
    }

    private void AddChain(ref int count, int c)
    {
        if (count == chain.Length)
        {
            Array.Resize(ref chain, chain.Length * 2);
        }
        chain[count++] = c;
    }
}
