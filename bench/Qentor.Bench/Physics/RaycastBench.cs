using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qentor.Engine;
using Random = System.Random;

namespace Qentor.Bench.Physics;

/// <summary>
/// Ray casts against a generated level of 500 axis-aligned boxes of assorted sizes on three
/// layers: our <see cref="Engine.Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>
/// beside a brute-force slab test over every box. Each invocation casts <see cref="Rays"/> rays.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RaycastBench
{
    public const int Rays = 1024;
    private const int Boxes = 500;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    private readonly Vector3[] mins = new Vector3[Boxes];
    private readonly Vector3[] maxs = new Vector3[Boxes];
    private readonly int[] layers = new int[Boxes];
    private int mask;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        var rng = new Random(7);
        int[] layerChoice = [0, 8, 9];
        for (int i = 0; i < Boxes; i++)
        {
            var size = new Vector3(0.2f + (float)rng.NextDouble() * 6f, 0.2f + (float)rng.NextDouble() * 4f, 0.2f + (float)rng.NextDouble() * 6f);
            var center = new Vector3((float)rng.NextDouble() * 100f - 50f, (float)rng.NextDouble() * 10f, (float)rng.NextDouble() * 100f - 50f);
            var go = new GameObject("box" + i) { Layer = layerChoice[i % 3] };
            go.Transform.Position = center;
            go.AddComponent<BoxCollider>().Size = size;
            mins[i] = center - size * 0.5f;
            maxs[i] = center + size * 0.5f;
            layers[i] = go.Layer;
        }
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3((float)rng.NextDouble() * 100f - 50f, 1.5f, (float)rng.NextDouble() * 100f - 50f);
            var d = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 0.4f - 0.2f, (float)rng.NextDouble() * 2f - 1f);
            directions[i] = Vector3.Normalize(d);
        }
        mask = (1 << 8) | (1 << 9);
        Runtime.TickSeconds(1); // a second of play, as a level would have had before it is shot at

        // Both methods must agree, or the comparison means nothing.
        int disagree = 0;
        for (int i = 0; i < Rays; i++)
        {
            bool ours = Engine.Physics.Raycast(origins[i], directions[i], out var hit, 200f, mask);
            float brute = Brute(origins[i], directions[i], 200f);
            if (ours != brute < float.MaxValue || (ours && MathF.Abs(hit.Distance - brute) > 1e-3f))
            {
                disagree++;
            }
        }
        Console.WriteLine($"// rays where our cast and the slab test disagree: {disagree} of {Rays}");
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (Engine.Physics.Raycast(origins[i], directions[i], out _, 200f, mask))
            {
                hits++;
            }
        }
        return hits;
    }

    // Same rays, every layer: compared with the bare tree cast below it shows our layer's own cost.
    [Benchmark(OperationsPerInvoke = Rays)]
    public int PhysicsRaycastAllLayers()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (Engine.Physics.Raycast(origins[i], directions[i], out _, 200f, Engine.Physics.AllLayers))
            {
                hits++;
            }
        }
        return hits;
    }

    // The engine's own tree cast with no filters: the floor under our layer's cost.
    [Benchmark(OperationsPerInvoke = Rays)]
    public int JitterTreeUnfiltered()
    {
        var tree = PhysicsWorld.Current.JitterWorld.DynamicTree;
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (tree.RayCast(origins[i], directions[i], 200f, null, null, out _, out _, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int BruteForceSlab()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (Brute(origins[i], directions[i], 200f) < float.MaxValue)
            {
                hits++;
            }
        }
        return hits;
    }

    // Nearest entry distance over every box on the mask; float.MaxValue when none. Rays starting inside a box skip it.
    private float Brute(Vector3 o, Vector3 d, float maxDistance)
    {
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        float best = float.MaxValue;
        for (int i = 0; i < Boxes; i++)
        {
            if ((mask & (1 << layers[i])) == 0)
            {
                continue;
            }
            var t1 = (mins[i] - o) * inv;
            var t2 = (maxs[i] - o) * inv;
            var tmin = Vector3.Min(t1, t2);
            var tmax = Vector3.Max(t1, t2);
            float enter = MathF.Max(tmin.X, MathF.Max(tmin.Y, tmin.Z));
            float exit = MathF.Min(tmax.X, MathF.Min(tmax.Y, tmax.Z));
            if (enter > 0f && enter <= exit && enter <= maxDistance && enter < best)
            {
                best = enter;
            }
        }
        return best;
    }
}
