using Qentor.Data;

namespace Qentor.Game;

/// <summary>
/// Dresses a head burst's pieces as what they were: helmet shards in the team's armour, bits of
/// face in skin, the visor in gear. The exploder hands every piece the team's body material as the
/// burst is made; on its first frame this tells the team from that material and re-dresses the pieces.
/// </summary>
public class HeadBurstDressing : MonoBehaviour
{
    public Renderer[] helmet = Array.Empty<Renderer>();
    public Renderer[] skin = Array.Empty<Renderer>();
    public Renderer[] visor = Array.Empty<Renderer>();

    /// <summary>The team the pieces were dressed for, once dressed.</summary>
    public TeamType Team { get; private set; }

    protected override void Start()
    {
        var settings = GameSettings.Instance;
        var given = helmet.Length > 0 ? helmet[0].SharedMaterial : null;
        Team = given != null && given == settings.GetTeamMaterial(TeamType.Blue) ? TeamType.Blue : TeamType.Red;
        if (settings.GetTeamArmorMaterial(Team) is { } armor)
        {
            Dress(helmet, armor);
        }
        Dress(skin, Content.ContentMaterials.Get("Body_Skin"));
        Dress(visor, Content.ContentMaterials.Get("Body_Gear"));
    }

    private static void Dress(Renderer[] renderers, Material material)
    {
        foreach (var r in renderers)
        {
            r.SharedMaterial = material;
        }
    }
}
