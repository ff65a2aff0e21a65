using System.Numerics;

namespace Qentor.Game.LevelFiles;

/// <summary>
/// A uniform grid over the floor holding each level piece in the cells its footprint's bounds
/// cover, so that the placement checks look only at pieces near each other: their cost grows with
/// the pieces, not with the pairs of pieces.
/// </summary>
internal sealed class SolidGrid
{
    // About a crate and a half: most pieces cover one to four cells, a long wall a row of them.
    private const float CellSize = 2f;

    // A piece over more cells than this (a long wall, a piece off the floor) is kept aside and tested against every piece.
    private const int MaxCellsPerPiece = 64;

    private readonly Dictionary<(int X, int Z), List<int>> cells = new();
    private readonly List<int> large = new();
    private readonly (int X0, int Z0, int X1, int Z1)[] spans;
    private readonly (Vector2 Min, Vector2 Max)[] bounds;
    private readonly int[] seen;
    private int stamp;

    public SolidGrid(IReadOnlyList<LevelSolid> solids, float slack)
    {
        spans = new (int, int, int, int)[solids.Count];
        bounds = new (Vector2, Vector2)[solids.Count];
        seen = new int[solids.Count];
        for (int i = 0; i < solids.Count; i++)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in solids[i].Footprint())
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
            min -= new Vector2(slack);
            max += new Vector2(slack);
            bounds[i] = (min, max);
            var span = (Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y));
            spans[i] = span;
            if ((long)(span.Item3 - span.Item1 + 1) * (span.Item4 - span.Item2 + 1) > MaxCellsPerPiece)
            {
                large.Add(i);
                continue;
            }
            for (int x = span.Item1; x <= span.Item3; x++)
            {
                for (int z = span.Item2; z <= span.Item4; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list))
                    {
                        cells[(x, z)] = list = new List<int>();
                    }
                    list.Add(i);
                }
            }
        }
    }

    /// <summary>
    /// Every pair (i &lt; j) whose bounds meet, once each, in ascending order of i then j: the
    /// candidates an exact test must still confirm.
    /// </summary>
    public List<(int I, int J)> CandidatePairs()
    {
        var pairs = new List<(int, int)>();
        foreach (var ((x, z), list) in cells)
        {
            for (int a = 0; a < list.Count; a++)
            {
                for (int b = a + 1; b < list.Count; b++)
                {
                    int i = Math.Min(list[a], list[b]), j = Math.Max(list[a], list[b]);
                    // Two pieces share a run of cells; only the first of them (lowest x, then z) names the pair.
                    if (x != Math.Max(spans[i].X0, spans[j].X0) || z != Math.Max(spans[i].Z0, spans[j].Z0) || !Meet(i, j))
                    {
                        continue;
                    }
                    pairs.Add((i, j));
                }
            }
        }
        for (int a = 0; a < large.Count; a++)
        {
            int i = large[a];
            for (int j = 0; j < spans.Length; j++)
            {
                // A pair of two large pieces is met from the first of them only.
                if (j != i && !(IsLarge(j) && j < i) && Meet(i, j))
                {
                    pairs.Add((Math.Min(i, j), Math.Max(i, j)));
                }
            }
        }
        pairs.Sort();
        return pairs;
    }

    /// <summary>The pieces whose bounds come within <paramref name="radius"/> of the point on the floor, in ascending order.</summary>
    public List<int> Near(Vector3 p, float radius)
    {
        var found = new List<int>();
        stamp++;
        var min = new Vector2(p.X - radius, p.Z - radius);
        var max = new Vector2(p.X + radius, p.Z + radius);
        for (int x = Cell(min.X); x <= Cell(max.X); x++)
        {
            for (int z = Cell(min.Y); z <= Cell(max.Y); z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                {
                    continue;
                }
                foreach (int i in list)
                {
                    if (seen[i] != stamp && bounds[i].Min.X <= max.X && bounds[i].Max.X >= min.X && bounds[i].Min.Y <= max.Y && bounds[i].Max.Y >= min.Y)
                    {
                        seen[i] = stamp;
                        found.Add(i);
                    }
                }
            }
        }
        foreach (int i in large)
        {
            if (bounds[i].Min.X <= max.X && bounds[i].Max.X >= min.X && bounds[i].Min.Y <= max.Y && bounds[i].Max.Y >= min.Y)
            {
                found.Add(i);
            }
        }
        found.Sort();
        return found;
    }

    private bool IsLarge(int i) => large.BinarySearch(i) >= 0;

    private bool Meet(int i, int j)
        => bounds[i].Min.X <= bounds[j].Max.X && bounds[j].Min.X <= bounds[i].Max.X && bounds[i].Min.Y <= bounds[j].Max.Y && bounds[j].Min.Y <= bounds[i].Max.Y;

    // A piece far off the floor (a mistake reported elsewhere) lands in the outermost cells rather than overflowing an index.
    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -(1 << 20), 1 << 20);
}
