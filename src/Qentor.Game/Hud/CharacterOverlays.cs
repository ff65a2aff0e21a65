using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>
/// Gives every fighter of the match its over-head elements (name plate, health bar) and its
/// damage-number emitter when the match starts, and fills the name plate from the fighter's record.
/// </summary>
public class CharacterOverlays : MonoBehaviour
{
    protected override void Awake() => MessagesSystem.AddListener<GameStartMessage>(OnGameStart);

    protected override void OnDestroy() => MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        foreach (var character in msg.Game.Characters)
        {
            if (character && !character.Data.IsUserPlayer && character.GetComponentInChildren<CharacterUi>(includeInactive: true) is null)
            {
                HudBuilder.BuildOverhead(character).GetComponentInChildren<PlayerInfoUi>(includeInactive: true)?.SetPlayerInfo(character.Data);
            }
        }
    }
}
