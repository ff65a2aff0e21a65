using Qentor.Data;
using Qentor.Engine;

namespace Qentor.Game;

/// <summary>
/// The hand-over from the lobby into the match and from the match to the result scene. It lasts
/// across scene loads within a run, and a fresh run (<see cref="Runtime.Reset"/>) starts with no
/// name and no winner; the window sets the name again from the preferences.
/// </summary>
public static class GameState
{
    public const int TopPlayersCount = 3;

    private static readonly RuntimeLocal<Handover> PerRun = new(static () => new());

    public static string? playerName
    {
        get => PerRun.Value.PlayerName;
        set => PerRun.Value.PlayerName = value;
    }

    public static TeamType winningTeamType
    {
        get => PerRun.Value.WinningTeam;
        set => PerRun.Value.WinningTeam = value;
    }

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

    private sealed class Handover
    {
        public string? PlayerName;
        public TeamType WinningTeam = TeamType.Unknown;
    }
}
