/*
 * Checks how weapons and casings look in the first-person view: the magazine's path during a
 * reload, the shape and colour of a casing, and the weapon's place in windows of different shapes.
 * The constructor loads the game content, which the prefabs come from, before each test case.
 * Weapon builds a gun by type, and the tests step time until its animation or framing has settled.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Models;

namespace Qentor.Game.Tests.Weapons;

public sealed class ViewModelTests : GameTest
{
    public ViewModelTests() => GameContent.Bootstrap();

    private static AutomaticGunScriptLPFP Weapon(WeaponType type)
    {
        var root = Resources.Load<Prefab>("Weapon_" + type)!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var gun = root.GetComponent<AutomaticGunScriptLPFP>()!;
        // The gun gets its camera through Init before Activate is called.
        gun.Init(new GameObject("GunCamera").AddComponent<Camera>(), null!);
        gun.Activate();
        return gun;
    }

    [Theory]
    [InlineData(WeaponType.Pistol)]
    [InlineData(WeaponType.Assault)]
    [InlineData(WeaponType.Shotgun)]
    [InlineData(WeaponType.Sniper)]
    public void Reload_TakesTheMagazineOutBelowTheView_ThenSeatsItAgain(WeaponType type)
    {
        var gun = Weapon(type);
        var magazine = gun.Transform.Find(GunAnimation.MagazinePath)!;
        Assert.NotNull(magazine.GetComponent<MeshRenderer>());
        // The gun settles for half a second first, so that the seated position is not read in the
        // middle of a movement.
        Runtime.TickSeconds(0.5);
        var seated = magazine.LocalPosition;
        gun.Reload();
        // With rounds left the reload is "Reload Ammo Left", 1.1 s long.
        const double reload = 1.1;
        // A third of the way in, the old magazine has dropped far below its well.
        Runtime.TickSeconds(reload * 0.4);
        Assert.True(magazine.LocalPosition.Y < seated.Y - 0.2f, $"{type}: magazine at {magazine.LocalPosition}, seated at {seated}");
        // 0.4 + 0.7 = 1.1 of the reload time, or 1.21 s, so the animation is over and the magazine
        // must be back within a thousandth of a unit.
        Runtime.TickSeconds(reload * 0.7);
        Assert.True(Vector3.Distance(magazine.LocalPosition, seated) < 1e-3f, $"{type}: magazine left at {magazine.LocalPosition}, seated at {seated}");
    }

    [Fact]
    public void Casing_IsASmallBrassCase_MadeOfOneObjectWithOneMesh()
    {
        var casing = Resources.Load<Prefab>(WeaponTemplates.CasingName)!.Instantiate(Vector3.Zero, Quaternion.Identity);
        // Every shot makes a new one: the template is a single object.
        Assert.Equal(0, casing.Transform.ChildCount);
        var body = Assert.Single(casing.GetComponentsInChildren<Renderer>());
        var brass = body.SharedMaterial!.Color;
        Assert.True(brass.R > brass.G && brass.G > brass.B, $"brass is yellow: {brass}");
        var size = body.Bounds.Size;
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.02f, 0.05f);
    }

    /// <summary>
    /// The share grows from 0 for a square window to 1 at 9:16 (0.5625). For 720x960 the aspect is
    /// 0.75, which gives (1 - 0.75) / (1 - 0.5625) = 0.571. Wider windows stay at 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1000, 1000, 0f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 960, 0.571f)]
    public void Weapon_MovesDownAndInOnTallWindows_InProportionToTheirAspect(int width, int height, float share)
    {
        // The screen size outlives the test, so it is saved here and restored in the finally
        // block.
        var (w, h) = (Screen.Width, Screen.Height);
        Screen.SetSize(width, height);
        try
        {
            var gun = Weapon(WeaponType.Assault);
            var framing = gun.GetComponent<ViewModelFraming>()!;
            Runtime.TickSeconds(1.0);
            var expected = framing.restPosition + framing.portraitShift * share;
            // The computed rest position is held to a tighter tolerance than the live transform
            // below.
            Assert.True(Vector3.Distance(expected, gun.initialSwayPosition) < 2e-3f, $"{width}x{height}: rest {gun.initialSwayPosition}, expected {expected}");
            Assert.True(Vector3.Distance(expected, framing.sway.LocalPosition) < 0.01f, $"{width}x{height}: weapon at {framing.sway.LocalPosition}, expected {expected}");
        }
        finally
        {
            Screen.SetSize(w, h);
        }
    }
}
