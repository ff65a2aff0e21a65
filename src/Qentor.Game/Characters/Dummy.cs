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
        TeamMaterials.Apply(renderers, team);
    }
}
