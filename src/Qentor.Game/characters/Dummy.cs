using Qentor.Data;

namespace Qentor.Game.Characters;

/// <summary>
/// A static figure in team colours for the lobby and the results: tinted once by the character
/// rules, without health, controller or events.
/// </summary>
public abstract class Dummy : MonoBehaviour
{
    protected Renderer[] renderers = Array.Empty<Renderer>();
    protected TeamType team;

    public TeamType Team => team;

    public virtual void Init(TeamType teamType)
    {
        renderers = GetComponentsInChildren<Renderer>().ToArray();
        team = teamType;
        var settings = GameSettings.Instance;
        var preset = UAPreset.Instance;
        foreach (var r in renderers)
        {
            if (r == null || r is not MeshRenderer || r.GetComponent<DoNotChangeMaterial>() != null)
            {
                continue;
            }
            bool armor = r.GetComponent<ArmorMaterial>() != null;
            var material = armor ? settings.GetTeamArmorMaterial(team) : settings.GetTeamMaterial(team);
            if (material is null)
            {
                continue;
            }
            material.Color = team == TeamType.Blue
                ? (armor ? preset.BlueTeamArmorColor : preset.BlueTeamColor)
                : (armor ? preset.RedTeamArmorColor : preset.RedTeamColor);
            r.SharedMaterial = material;
        }
    }
}
