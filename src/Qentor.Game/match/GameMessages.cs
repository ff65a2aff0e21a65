using Qentor.Common;
using Qentor.Data;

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
