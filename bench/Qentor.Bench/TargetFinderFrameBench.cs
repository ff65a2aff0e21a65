using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Game.Content;

namespace Qentor.Bench;

/// <summary>
/// One frame of the user's target finder with nine Red enemies in front of the view, beside the
/// same frame with an empty enemy list. Searching: all nine lie inside the 15 degree cone but
/// outside the capture radius, so every test up to the visibility ray runs for each; Holding: one
/// is held and re-tested. The allocation column must read 0 B for all three.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TargetFinderFrameBench
{
    private sealed class Finder : TargetFinderController
    {
        public IWeaponController? Weapon;

        protected override IWeaponController? ActiveWeapon => Weapon;

        protected override bool IsMatchPlaying => true;

        public void Frame() => Update();
    }

    private Finder empty = null!;
    private Finder searching = null!;
    private Finder holding = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        ContentLayers.Name();
        for (int i = 0; i < 12; i++)
        {
            var wall = new GameObject("Wall") { Layer = ContentLayers.Level };
            wall.Transform.Position = new Vector3(-12f + i * 2.2f, 1f, 28f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        }
        empty = Make(new List<Character>(), radius: 1f);
        var nine = new List<Character>();
        for (int i = 0; i < 9; i++)
        {
            // 10 to 14 degrees off the axis: inside the cone, outside a 0.5 capture radius.
            nine.Add(Enemy((i % 2 == 0 ? 1f : -1f) * (10f + i * 0.5f), 8f + i));
        }
        searching = Make(nine, radius: 0.5f);
        var held = new List<Character>(nine) { [0] = Enemy(0f, 6f) };
        holding = Make(held, radius: 0.5f);
        Runtime.Tick();
        for (int i = 0; i < 10; i++)
        {
            empty.Frame();
            searching.Frame();
            holding.Frame();
        }
        if (searching.CurrentTarget.isFind || !holding.CurrentTarget.isFind)
        {
            throw new InvalidOperationException("The bench scene does not search and hold as intended.");
        }
    }

    private static Finder Make(List<Character> enemies, float radius)
    {
        var cam = new GameObject("ViewCamera");
        cam.Transform.Position = new Vector3(0f, 1f, 0f);
        var weapon = new GameObject("Weapon").AddComponent<WeaponController>();
        weapon.viewCamera = cam.AddComponent<Camera>();
        weapon.weaponInfo = new WeaponPreset { MaxDistance = 30f, RadiusAutoAim = radius, RadiusAutoAimHead = radius / 3f };
        var finder = new GameObject("User").AddComponent<Finder>();
        finder.Weapon = weapon;
        finder.cameraTransform = cam.Transform;
        finder.Enemies = enemies;
        return finder;
    }

    private static Character Enemy(float degrees, float distance)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0f, degrees, 0f));
        var root = new GameObject("Enemy");
        root.Transform.Position = dir * distance;
        var character = root.AddComponent<Character>();
        var centre = new GameObject("Centre");
        centre.Transform.SetParent(root.Transform, false);
        centre.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var head = new GameObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.55f, 0f);
        character.CenterPoint = centre.Transform;
        character.HeadColliderTransform = head.Transform;
        return character;
    }

    [Benchmark(Baseline = true)]
    public void NoEnemies() => empty.Frame();

    [Benchmark]
    public void NineEnemiesSearching() => searching.Frame();

    [Benchmark]
    public void NineEnemiesHolding() => holding.Frame();
}
