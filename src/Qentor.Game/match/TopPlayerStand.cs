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
        // Keep the figure's placement from its template, now relative to the stand.
        var t = character.Transform;
        var (position, rotation, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        t.SetParent(characterContainer, false);
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        t.LocalScale = scale;
        resultView.Init(data);
    }
}
