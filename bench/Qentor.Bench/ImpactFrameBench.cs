using BenchmarkDotNet.Attributes;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;
using Qentor.Tools;
using Vector3 = System.Numerics.Vector3;

namespace Qentor.Bench;

/// <summary>
/// One frame in which a user bullet strikes a wall (sparks, dust, flash and a scorch mark) against
/// an empty frame, in steady play (and the wall's share alone): the effect pool and the ring of marks are already full. The
/// wall's share must allocate nothing; what the whole shot allocates is the bullet's lifetime routine.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ImpactFrameBench
{
    private Prefab bullet = null!;
    private Prefab impact = null!;
    private Collider wallCollider = null!;
    private int shot;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Reset();
        Warm(0);
    }

    [GlobalSetup(Target = nameof(ShotAtAWallFrame))]
    public void SetupShots()
    {
        Reset();
        // Enough shots to fill the effect pool (an effect lives 0.6 s) and the ring of marks.
        Warm(600);
    }

    [GlobalSetup(Target = nameof(WallImpactFrame))]
    public void SetupImpacts()
    {
        Reset();
        for (int i = 0; i < 600; i++)
        {
            Impact();
            Runtime.Tick();
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Runtime.Tick();

    /// <summary>The wall's share alone: the pooled effect played against the wall and its mark.</summary>
    [Benchmark]
    public void WallImpactFrame()
    {
        Impact();
        Runtime.Tick();
    }

    [Benchmark]
    public void ShotAtAWallFrame()
    {
        Shoot();
        Runtime.Tick();
    }

    private void Reset()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        GameContent.Bootstrap();
        bullet = Resources.Load<Prefab>(WeaponTemplates.BulletName)!;
        impact = Resources.Load<Prefab>(WeaponTemplates.HitEnvironmentName)!;
        var wall = new GameObject("Wall") { Layer = ContentLayers.Level };
        wall.Transform.Position = new Vector3(0f, 1f, 3f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 4f, 0.2f);
        wallCollider = box;
    }

    private void Impact()
    {
        var at = new Vector3((shot++ % 17) * 0.3f - 2.5f, 1f, 2.9f);
        var copy = ObjectPool.Spawn(impact, at, System.Numerics.Quaternion.Identity);
        copy.GetComponent<Qentor.Game.SurfaceImpact>()!.Land(-Vector3.UnitZ, wallCollider);
    }

    private void Shoot()
    {
        // Spread over the wall so marks land apart, as a burst does.
        var from = new Vector3((shot++ % 17) * 0.3f - 2.5f, 1f, 0f);
        var velocity = new Vector3(0f, 0f, 400f);
        var copy = ObjectPool.Spawn(bullet, from, System.Numerics.Quaternion.Identity);
        copy.GetComponent<BulletScript>()!.SetData(10, 1f, null, from, false, velocity, 50f);
    }

    private void Warm(int shots)
    {
        for (int i = 0; i < 600; i++)
        {
            if (i < shots)
            {
                Shoot();
            }
            Runtime.Tick();
        }
    }
}
