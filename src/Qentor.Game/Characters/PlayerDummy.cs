using Qentor.Data;

namespace Qentor.Game.Characters;

/// <summary>The user's figure in the lobby and the runners-up on the result stands; it holds one of its weapon models.</summary>
public class PlayerDummy : Dummy
{
    public GameObject[] weapons = Array.Empty<GameObject>();

    public override void Init(TeamType teamType)
    {
        base.Init(teamType);
        foreach (var w in weapons)
        {
            w.SetActive(false);
        }
        weapons.RandomObject()?.SetActive(true);
    }
}
