using Qentor.Data;
using Qentor.Ui;

namespace Qentor.Game;

/// <summary>One result stand: the figure and the name-and-kills line of one best player.</summary>
public class TopPlayerStand : MonoBehaviour
{
    public Transform characterContainer = null!;
    public CharacterResultView resultView = null!;

    public void Init(GameObject character, CharacterData data)
    {
        // Local values kept: the figure's placement from its template becomes relative to the stand.
        character.Transform.SetParent(characterContainer, false);
        resultView.Init(data);
    }
}
