/*
 * Drives a crouch down and back up through the runtime's clock, checking that the ability's blend,
 * the capsule and the visual move together and return to their standing values.
 */
namespace Qentor.Kit.Tests.Character;

public sealed class HeightChangeAbilityTests : KitTest
{
    [Fact]
    public void Crouch_SinksWhileActive_AndStandsBackUpAfterItStops()
    {
        var body = new GameObject("body");
        // Inactive until the capsule, visual and ability are set up, so activation sees the
        // standing sizes.
        body.SetActive(false);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        var visual = new GameObject("visual");
        visual.Transform.SetParent(body.Transform);
        visual.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var locomotion = body.AddComponent<CharacterLocomotion>();
        var crouch = locomotion.AddAbility(new HeightChangeAbility { crouchHeight = 0.5f, changeSpeed = 4f, visualRoot = visual.Transform });
        body.SetActive(true);

        Assert.True(crouch.StartAbility());
        // 4 standing heights a second: a quarter of a second crouches fully.
        Runtime.TickSeconds(0.5);
        // Half a second is twice the time needed, so an exact 0 shows the blend stops at its end.
        // Height halves to 1, and the visual drops by that lost unit, 1.5 to 0.5.
        Assert.Equal(0f, crouch.Blend);
        Assert.Equal(1f, capsule.Height, 4);
        Assert.Equal(0.5f, capsule.Center.Y, 4);
        Assert.Equal(0.5f, visual.Transform.LocalPosition.Y, 4);

        // Stopped, the ability is no longer updated as active; it must still animate back up.
        crouch.StopAbility();
        Runtime.TickSeconds(0.5);
        Assert.Equal(1f, crouch.Blend);
        Assert.Equal(2f, capsule.Height, 4);
        Assert.Equal(1f, capsule.Center.Y, 4);
        Assert.Equal(1.5f, visual.Transform.LocalPosition.Y, 4);
    }
}
