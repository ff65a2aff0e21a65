/*
 * Spawns the head burst prefab, gives its renderers a team's body material as the exploder would,
 * and checks that the dressing component recognises the team and swaps in the matching helmet,
 * skin and visor materials.
 */
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game.Tests.Characters;

public sealed class HeadBurstTests : GameTest
{
    /// <summary>
    /// The prefab and the named materials come from the game content, so it is set up before the
    /// test body runs.
    /// </summary>
    public HeadBurstTests() => GameContent.Bootstrap();

    [Theory]
    [InlineData(TeamType.Red)]
    [InlineData(TeamType.Blue)]
    public void Burst_GivenTheTeamsBodyMaterial_DressesItsPiecesAsHelmetFaceAndVisor(TeamType team)
    {
        var settings = GameSettings.Instance;
        var burst = HeadBurstTemplate.Prefab.Instantiate(new Vector3(0f, 1.6f, 0f), Quaternion.Identity);
        // What the exploder does as it spawns a burst.
        foreach (var r in burst.GetComponentsInChildren<Renderer>())
        {
            r.SharedMaterial = settings.GetTeamMaterial(team);
        }
        // The dressing reads the team from the material it was given, so the materials must be in
        // place before this frame.
        Runtime.Tick();

        var dressing = burst.GetComponent<HeadBurstDressing>()!;
        Assert.Equal(team, dressing.Team);
        Assert.All(dressing.helmet, r => Assert.Same(settings.GetTeamArmorMaterial(team), r.SharedMaterial));
        Assert.All(dressing.skin, r => Assert.Same(ContentMaterials.Get("Body_Skin"), r.SharedMaterial));
        Assert.All(dressing.visor, r => Assert.Same(ContentMaterials.Get("Body_Gear"), r.SharedMaterial));
        // Three helmet, two skin and one visor piece add up to the six bodies counted below.
        Assert.Equal((3, 2, 1), (dressing.helmet.Length, dressing.skin.Length, dressing.visor.Length));
        // Six loose bodies, as the burst always had: its pieces fly the same way.
        Assert.Equal(6, burst.GetComponentsInChildren<Rigidbody>().Count());
    }
}
