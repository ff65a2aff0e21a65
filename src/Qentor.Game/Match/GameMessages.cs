using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using IWeaponController = Qentor.IWeaponController;

namespace Qentor.Messages.Game;

// The match's messages are small records of what happened; the catalogue reads best in one file.

/// <summary>Sent after every completed capture, before the win test.</summary>
public sealed class TeamsProgressChangedMessage : MessageBase
{
    public TeamsProgressChangedMessage(Dictionary<TeamType, int> teams, int totalCount)
    {
        Teams = teams;
        TotalCheckpoints = totalCount;
    }

    /// <summary>For every team value, <see cref="TeamType.Unknown"/> included, the capturable checkpoints it holds.</summary>
    public Dictionary<TeamType, int> Teams { get; }

    public int TotalCheckpoints { get; }

    public int GetTeamProgress(TeamType team) => Teams[team];
}

/// <summary>Base of the messages about the match as a whole.</summary>
public abstract class GameMessage : MessageBase
{
    protected GameMessage(GameController game) => Game = game;

    public GameController Game { get; }
}

/// <summary>Sent once the match is set up, right after <see cref="CheckPointsInitialized"/>.</summary>
public sealed class GameStartMessage(GameController game) : GameMessage(game);

/// <summary>Sent when the match ends, before the result is computed.</summary>
public sealed class GameEndMessage(GameController game) : GameMessage(game);

/// <summary>The match's capturable checkpoints: the controller's own live set, not a copy.</summary>
public sealed class CheckPointsInitialized(IEnumerable<CheckPoint> checkPoints) : MessageBase
{
    public IEnumerable<CheckPoint> CheckPoints { get; set; } = checkPoints;
}

/// <summary>Sent when a capture completes, after the point's team has changed.</summary>
public sealed class FinishCapturingCheckpointMessage(CheckPoint checkPoint, Character byCharacter) : MessageBase
{
    public CheckPoint CheckPoint { get; } = checkPoint;

    public Character ByCharacter { get; } = byCharacter;
}

/// <summary>
/// Sent on every frame of a running capture with the capturer's team and the fraction done (not
/// clamped), and once when a capture is reset, with the point's own team and exactly 1.
/// </summary>
public sealed class CheckPointIsBeingCaptured(CheckPoint checkPoint, TeamType team, float progress) : MessageBase
{
    public CheckPoint CheckPoint { get; } = checkPoint;

    public TeamType Team { get; } = team;

    public float Progress { get; } = progress;
}

/// <summary>Sent when a character arrives at the spot it reserved, after it switched to holding.</summary>
public sealed class TeamPointReachedMessage(Character character, TeamPoint point) : MessageBase
{
    public Character Character { get; } = character;

    public TeamPoint Point { get; } = point;
}

/// <summary>Sent when a character gives up its reserved spot, before the spot is cleared.</summary>
public sealed class TeamPointLeavedMessage(Character character, TeamPoint point) : MessageBase
{
    public Character Character { get; } = character;

    public TeamPoint Point { get; } = point;
}

/// <summary>Sent when a path to the character's spot has been created.</summary>
public sealed class CharacterMovesToPoint(Character character, TeamPoint teamPoint) : MessageBase
{
    public Character Character { get; } = character;

    public TeamPoint TeamPoint { get; } = teamPoint;
}

/// <summary>Sent when a character dies; <see cref="Killer"/> is empty when no character caused it.</summary>
public sealed class CharacterIsKilled(Character victim, Character? killer) : MessageBase
{
    public Character Victim { get; } = victim;

    public Character? Killer { get; } = killer;
}

/// <summary>Sent after a character is revived and switched to its respawned state.</summary>
public sealed class CharacterRespawned(Character character) : MessageBase
{
    public Character Character { get; } = character;
}

/// <summary>Sent whenever the user's character receives damage.</summary>
public sealed class PlayerAttacked(DamageInfo damageInfo) : MessageBase
{
    public DamageInfo DamageInfo { get; } = damageInfo;
}

/// <summary>Sent when the user's crouch state actually changes.</summary>
public sealed class CrouchStateChanged(Character target, bool isCrouching) : MessageBase
{
    public Character Target { get; set; } = target;

    public bool IsCrouching { get; set; } = isCrouching;
}

/// <summary>Sent by a bot when it takes a new target.</summary>
public sealed class CharacterIsTarget(Character whoIsTargetting, Character target) : MessageBase
{
    public Character WhoIsTargetting { get; set; } = whoIsTargetting;

    public Character Target { get; set; } = target;
}

/// <summary>Sent by a bot when its target changes away from a previous one, before <see cref="CharacterIsTarget"/>.</summary>
public sealed class CharacterIsNoLongerTarget(Character whoWasTargetting, Character target) : MessageBase
{
    public Character WhoWasTargetting { get; set; } = whoWasTargetting;

    public Character Target { get; set; } = target;
}

/// <summary>Sent by a character's attacker record to the attacker that must drop it.</summary>
public sealed class AbandonTarget(Character whoMustAbandon, Character target) : MessageBase
{
    public Character WhoMustAbandon { get; set; } = whoMustAbandon;

    public Character Target { get; set; } = target;
}

/// <summary>Sent after the user's newly chosen weapon is active.</summary>
public sealed class WeaponChangedMessage(IWeaponController weaponController) : MessageBase
{
    public IWeaponController WeaponController { get; } = weaponController;
}
