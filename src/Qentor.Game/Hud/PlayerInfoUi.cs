using Qentor.Data;
using Qentor.Game;

namespace Qentor.Ui;

/// <summary>An enemy's name plate with its country flag; kept only over Red characters.</summary>
public class PlayerInfoUi : MonoBehaviour
{
    public Image flag = null!;
    public Label name = null!;

    public void SetPlayerInfo(CharacterData data)
    {
        GameObject.SetActive(data.Team == TeamType.Red);
        name.Text = data.Name;
        name.Color = data.Team == TeamType.Red ? TeamColor.Red : TeamColor.Blue;
        flag.Sprite = GameSettings.Instance.GetFlagSprite(data.Country);
    }
}
