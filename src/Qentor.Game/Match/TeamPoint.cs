/*
 * Tracks one spot through reservation and arrival. SetCharacter stores who holds it, and a
 * TeamPointReachedMessage naming that character then raises the arrival flag. The listeners last
 * from Awake to OnDestroy.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Game;

/// <summary>One team's standing spot on a checkpoint: reserved by one character, occupied once it has arrived.</summary>
public class TeamPoint : MonoBehaviour
{
    public TeamType team;

    private CheckPoint? owner;
    private Character? character;
    private bool isCharacterAtPoint;

    public TeamType Team => team;

    /// <summary>
    /// Null until Init has run; the exclamation mark only quiets the compiler and checks nothing.
    /// </summary>
    public CheckPoint Owner => owner!;

    public Character? Character => character;

    public bool IsCharacterAtPoint => isCharacterAtPoint;

    public Vector3 Position => Transform.Position;

    public bool CanTake => character == null;

    protected override void Awake()
    {
        MessagesSystem.AddListener<TeamPointReachedMessage>(OnTeamPointReached);
        MessagesSystem.AddListener<TeamPointLeavedMessage>(OnTeamPointLeave);
    }

    protected override void OnDestroy()
    {
        // Must mirror Awake, or the message system would go on calling a destroyed point.
        MessagesSystem.RemoveListener<TeamPointReachedMessage>(OnTeamPointReached);
        MessagesSystem.RemoveListener<TeamPointLeavedMessage>(OnTeamPointLeave);
    }

    public void Init(CheckPoint checkPoint) => owner = checkPoint;

    /// <summary>Stores the reserving character; storing none also clears the at-spot flag.</summary>
    public void SetCharacter(Character? player)
    {
        character = player;
        if (player is null)
        {
            isCharacterAtPoint = false;
        }
    }

    private void OnTeamPointReached(object? sender, TeamPointReachedMessage message)
    {
        // The message goes out to every listening point, so it counts only for the one its
        // character holds. The null test keeps a free point from matching a message that carries
        // no character.
        if (character != null && message.Character == character)
        {
            isCharacterAtPoint = true;
        }
    }

    private void OnTeamPointLeave(object? sender, TeamPointLeavedMessage message)
    {
    }
}
