/*
 * Measures path queries on one baked arena mesh, as benchmarks and as a printed table of
 * percentiles. Setup bakes the mesh, draws two seeded point arrays and prints the table before the
 * benchmarks run; the same index in both arrays makes one query. The benchmarks walk those pairs
 * with a shared counter, while the table times each pair by itself so that slow queries show. Mesh
 * and path object are shared, so a path must be read before the next query overwrites it.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qentor.Engine;

namespace Qentor.Bench.Navigation;

/// <summary>
/// Path queries between random walkable points of the largest arena. Baselines from the same run:
/// the straight-line walkability test over the same pairs, and the unsmoothed cell search.
/// The global setup also times every query on its own and prints median and 99th percentile.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class NavPathBenchmarks
{
    /// <summary>
    /// Must stay a power of two: the benchmarks wrap their counter with a mask of 511, so 511 is
    /// followed by 0, and a counter that overflows to negative still gives a valid index.
    /// </summary>
    private const int Pairs = 512;
    private NavMesh mesh = null!;
    private Vector3[] from = null!;
    private Vector3[] to = null!;
    private readonly NavMeshPath path = new();
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        long t = Stopwatch.GetTimestamp();
        mesh = NavArenaBuilder.Bake(seed: 3);
        Console.WriteLine($"// NavMesh bake of the arena: {(Stopwatch.GetTimestamp() - t) * 1e3 / Stopwatch.Frequency:0.0} ms");
        from = NavArenaBuilder.Points(mesh, seed: 5, Pairs);
        to = NavArenaBuilder.Points(mesh, seed: 9, Pairs);
        PrintPercentiles();
    }

    [Benchmark(Baseline = true, Description = "straight-line test (Raycast)")]
    public bool StraightLine()
    {
        int i = next++ & (Pairs - 1);
        return mesh.Raycast(from[i], to[i], out _);
    }

    [Benchmark(Description = "cell search only (A*, unsmoothed)")]
    public int CellSearch()
    {
        int i = next++ & (Pairs - 1);
        return mesh.RawCellPath(from[i], to[i]);
    }

    [Benchmark(Description = "CalculatePath (A* + string pulling)")]
    public int CalculatePath()
    {
        int i = next++ & (Pairs - 1);
        mesh.CalculatePath(from[i], to[i], path);
        return path.CornerCount;
    }

    private void PrintPercentiles()
    {
        var straight = Time(i => mesh.Raycast(from[i], to[i], out _));
        var cells = Time(i => mesh.RawCellPath(from[i], to[i]));
        var full = Time(i => mesh.CalculatePath(from[i], to[i], path));
        // The timing discards results, so an untimed pass collects them, keeping lengths in pair
        // order for the ratio below.
        int corners = 0;
        double length = 0, straightLength = 0;
        var lengths = new float[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            mesh.CalculatePath(from[i], to[i], path);
            corners += path.CornerCount;
            length += lengths[i] = path.Length;
            straightLength += Vector3.Distance(from[i], to[i]);
        }
        // The same queries searched unweighted: the shortest grid paths, pulled the same way.
        float weight = mesh.HeuristicWeight;
        // Restored after this comparison, because the benchmarks later search the same mesh.
        mesh.HeuristicWeight = 1f;
        var exact = Time(i => mesh.CalculatePath(from[i], to[i], path));
        double exactLength = 0, worst = 1;
        for (int i = 0; i < Pairs; i++)
        {
            mesh.CalculatePath(from[i], to[i], path);
            exactLength += path.Length;
            // A length of 12 against 10 gives 1.2; the 1e-3 floor avoids dividing by zero when
            // both points coincide.
            worst = Math.Max(worst, lengths[i] / Math.Max(path.Length, 1e-3));
        }
        mesh.HeuristicWeight = weight;
        Console.WriteLine($"// NavPath per query over {Pairs} pairs on {mesh.Width}x{mesh.Depth} cells, best of 5 runs each:");
        Console.WriteLine($"//   straight-line test    median {Percentile(straight, 0.5):0.0} us  p99 {Percentile(straight, 0.99):0.0} us");
        Console.WriteLine($"//   cell search only      median {Percentile(cells, 0.5):0.0} us  p99 {Percentile(cells, 0.99):0.0} us");
        Console.WriteLine($"//   CalculatePath         median {Percentile(full, 0.5):0.0} us  p99 {Percentile(full, 0.99):0.0} us  (mean corners {corners / (float)Pairs:0.0}, mean length {length / Pairs:0.00})");
        Console.WriteLine($"//   unweighted search     median {Percentile(exact, 0.5):0.0} us  p99 {Percentile(exact, 0.99):0.0} us  (mean length {exactLength / Pairs:0.00}; straight line {straightLength / Pairs:0.00}; worst weighted/unweighted length {worst:0.00})");
    }

    /// <summary>
    /// Keeps each pair's fastest of five runs, dropping one-off delays, then sorts ascending for
    /// Percentile; after that an index no longer identifies a pair.
    /// </summary>
    private double[] Time(Func<int, object> query)
    {
        var best = new double[Pairs];
        Array.Fill(best, double.MaxValue);
        for (int run = 0; run < 5; run++)
        {
            for (int i = 0; i < Pairs; i++)
            {
                long t = Stopwatch.GetTimestamp();
                query(i);
                double us = (Stopwatch.GetTimestamp() - t) * 1e6 / Stopwatch.Frequency;
                best[i] = Math.Min(best[i], us);
            }
        }
        Array.Sort(best);
        return best;
    }

    /// <summary>
    /// Picks by rank without interpolating: of 512 values, 0.5 takes index 256 and 0.99 takes 506
    /// (506.88 truncated). The clamp keeps p = 1 on the last element.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
