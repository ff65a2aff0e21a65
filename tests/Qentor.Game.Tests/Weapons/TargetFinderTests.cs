/*
 * Tests how an auto-aim finder picks, keeps and loses its target, in a bare scene without a match.
 * The constructor puts an eye at height 1 looking along +Z, with a weapon whose preset holds the
 * range and capture radii, and Enemy places candidates by angle and distance from that eye. Each
 * Runtime.Tick lets the finder look once, after which the tests read CurrentTarget. The changes
 * list keeps the found flag of every target event, in order.
 */
using Qentor.Engine;
using Qentor.Game.Characters;
using static Qentor.Game.Tests.Weapons.WeaponFixture;

namespace Qentor.Game.Tests.Weapons;

public sealed class TargetFinderTests : GameTest
{
    /// <summary>
    /// Replaces the two things the finder would take from a real match: the weapon in hand comes
    /// from a field, and the match always counts as playing.
    /// </summary>
    private sealed class Finder : TargetFinderController
    {
        public IWeaponController? Weapon;

        protected override IWeaponController? ActiveWeapon => Weapon;

        protected override bool IsMatchPlaying => true;
    }

    private readonly Finder finder;
    private readonly WeaponController weapon;
    private readonly List<Character> enemies = new();
    private readonly List<bool> changes = new();

    public TargetFinderTests()
    {
        Layers();
        var cam = new GameObject("ViewCamera");
        cam.Transform.Position = new Vector3(0f, 1f, 0f);
        var weaponObject = new GameObject("Weapon");
        weapon = weaponObject.AddComponent<WeaponController>();
        weapon.viewCamera = cam.AddComponent<Camera>();
        weapon.weaponInfo = new WeaponPreset { MaxDistance = 30f, MinDistance = 0f, RadiusAutoAim = 3f, RadiusAutoAimHead = 0.5f };
        finder = new GameObject("User").AddComponent<Finder>();
        finder.Weapon = weapon;
        finder.cameraTransform = cam.Transform;
        // The finder gets the list itself, so enemies added later by a test are seen on the next
        // tick.
        finder.Enemies = enemies;
        finder.OnChangeTarget += t => changes.Add(t.isFind);
    }

    // An enemy whose centre is at the given angle to the right of the view axis and distance from the eye.
    private Character Enemy(float degrees, float distance)
    {
        var dir = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0f, degrees, 0f));
        var centre = new Vector3(0f, 1f, 0f) + dir * distance;
        var root = new GameObject("Enemy");
        // The root stands one unit below the centre and the centre child is raised by one, so the
        // two cancel out. Enemy(0, 10) has its root at (0, 0, 10) and its centre at (0, 1, 10),
        // level with the eye.
        root.Transform.Position = centre - new Vector3(0f, 1f, 0f);
        var character = root.AddComponent<Character>();
        var c = new GameObject("Centre");
        c.Transform.SetParent(root.Transform, false);
        c.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var h = new GameObject("Head");
        h.Transform.SetParent(root.Transform, false);
        h.Transform.LocalPosition = new Vector3(0f, 1.01f, 0f);
        character.CenterPoint = c.Transform;
        character.HeadColliderTransform = h.Transform;
        enemies.Add(character);
        return character;
    }

    [Theory]
    [InlineData(20f, 10f, false, "20 degrees passes the 60 degree test but not the 15 degree one")]
    [InlineData(5f, 10f, true, "well inside the cone")]
    [InlineData(0f, 30f, true, "exactly at the distance limit is accepted")]
    [InlineData(0f, 30.01f, false, "beyond MaxDistance")]
    public void Search_AcceptsOnlyWhatPassesEveryTest(float degrees, float distance, bool found, string why)
    {
        Enemy(degrees, distance);
        Runtime.Tick();
        Assert.True(finder.CurrentTarget.isFind == found, why);
    }

    /// <summary>
    /// The near limit is exclusive: distance 5 with MinDistance 5 fails, whereas the far limit
    /// accepts an exact match.
    /// </summary>
    [Fact]
    public void EnemyExactlyAtMinDistance_IsRejected()
    {
        weapon.weaponInfo.MinDistance = 5f;
        Enemy(0f, 5f);
        Runtime.Tick();
        Assert.False(finder.CurrentTarget.isFind);
    }

    /// <summary>
    /// Aiming multiplies the range of 30 by 0.5, which gives 15. The distances 14 and 16 lie on
    /// either side of it.
    /// </summary>
    [Theory]
    [InlineData(14f, true)]
    [InlineData(16f, false)]
    public void WhileAiming_TheRangeShrinksByDistanceMulti(float distance, bool found)
    {
        finder.distanceMulti = 0.5f;
        weapon.SetAimingMode(true);
        Enemy(0f, distance);
        Runtime.Tick();
        Assert.Equal(found, finder.CurrentTarget.isFind);
    }

    /// <summary>
    /// Angles of 2 and -2 degrees mirror each other, so only the list order can decide. The single
    /// change event shows that the choice does not flip.
    /// </summary>
    [Fact]
    public void TwoEnemiesAtTheSameDistance_TheEarlierInTheListIsChosen()
    {
        var first = Enemy(2f, 10f);
        Enemy(-2f, 10f);
        Runtime.Tick();
        Assert.Same(first, finder.CurrentTarget.character);
        Assert.Equal(new[] { true }, changes);
    }

    /// <summary>
    /// A held target is kept until it fails a test of its own, however near another enemy comes.
    /// Losing it and searching again take two separate ticks.
    /// </summary>
    [Fact]
    public void HeldTarget_IsNotReplacedByANearerOne_ButIsLostBehindAWall_AndTheSearchRunsAfter()
    {
        var far = Enemy(0f, 20f);
        Runtime.Tick();
        Assert.Same(far, finder.CurrentTarget.character);
        var held = finder.CurrentTarget;
        var near = Enemy(1f, 8f);
        Runtime.Tick();
        Assert.Same(far, finder.CurrentTarget.character);
        // The wall spans z 14.9 to 15.1, between the near enemy at 8 and the far one at 20, so it
        // hides only the far one.
        Wall(new Vector3(0f, 1f, 15f), new Vector3(0.5f, 3f, 0.2f));
        Runtime.Tick();
        Assert.False(held.isFind);
        // The lost target stays in place as the same object with its flag cleared; the next search
        // puts a new object there.
        Assert.Same(held, finder.CurrentTarget);
        Runtime.Tick();
        Assert.Same(near, finder.CurrentTarget.character);
        Assert.NotSame(held, finder.CurrentTarget);
        Assert.Equal(new[] { true, false, true }, changes);
    }

    [Fact]
    public void HeldTarget_LeavingTheNarrowCone_IsLostOnTheNextFrame()
    {
        var enemy = Enemy(5f, 10f);
        Runtime.Tick();
        Assert.True(finder.CurrentTarget.isFind);
        var dir = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0f, 25f, 0f));
        // Moves the root to 25 degrees at the same distance, so the angle alone causes the loss.
        enemy.Transform.Position = dir * 10f;
        Runtime.Tick();
        Assert.False(finder.CurrentTarget.isFind);
    }

    /// <summary>
    /// With both radii at zero any sideways offset is too much: half a degree at distance 10 is
    /// only about 0.09 units, and it is already refused.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void ZeroCaptureRadii_FindOnlyAnEnemyOnTheViewAxis(float degrees, bool found)
    {
        weapon.weaponInfo.RadiusAutoAim = 0f;
        weapon.weaponInfo.RadiusAutoAimHead = 0f;
        Enemy(degrees, 10f);
        Runtime.Tick();
        Assert.Equal(found, finder.CurrentTarget.isFind);
    }
}
