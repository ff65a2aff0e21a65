/*
 * Fills the two labels from one fighter's record and the static GameState, whose winning team and
 * player name must be set before Init is called.
 */
using Qentor.Data;
using Qentor.Game;

namespace Qentor.Ui;

/// <summary>The name-and-kills line under a best player's figure on the results scene.</summary>
public class CharacterResultView : MonoBehaviour
{
    public Label characterName = null!;
    public Label kills = null!;

    public void Init(CharacterData character)
    {
        // Any winner other than Red, Unknown included, gives blue.
        var winners = GameState.winningTeamType == TeamType.Red ? TeamColor.Red : TeamColor.Blue;
        characterName.Color = character.IsUserPlayer ? TeamColor.User : winners;
        characterName.Text = character.IsUserPlayer ? GameState.playerName ?? string.Empty : character.Name ?? string.Empty;
        kills.Color = winners;
        kills.Text = character.KillCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
