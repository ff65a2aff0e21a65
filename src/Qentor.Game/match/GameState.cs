using Qentor.Data;

namespace Qentor.Game;

/// <summary>The hand-over from the lobby into the match and from the match to the result scene.</summary>
public static class GameState
{
    public const int TopPlayersCount = 3;

    public static string? playerName;

    public static TeamType winningTeamType = TeamType.Unknown;

    /// <summary>Best players of the winning team; created once and overwritten in place.</summary>
    public static readonly CharacterData[] topPlayers = new CharacterData[TopPlayersCount];

    /// <summary>Copies the first entries into <see cref="topPlayers"/>; entries past the list's end keep their old values.</summary>
    public static void SetTopPlayers(IReadOnlyList<CharacterData> players)
    {
        for (int i = 0; i < TopPlayersCount && i < players.Count; i++)
        {
            topPlayers[i] = players[i];
        }
    }
}
