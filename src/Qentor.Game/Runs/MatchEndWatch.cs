using Qentor.Common;
using Qentor.Messages.Game;

namespace Qentor.Game.Runs;

/// <summary>
/// Holds on to the controller of the match that ended while it watched, so a summary written after
/// the result scene replaced that match still counts its characters' kills.
/// </summary>
public sealed class MatchEndWatch : IDisposable
{
    private GameController? ended;

    public MatchEndWatch() => MessagesSystem.AddListener<GameEndMessage>(OnEnded);

    /// <summary>The match that ended, else the one playing now, else null.</summary>
    public GameController? Match => ended ?? (GameController.IsAvailable ? GameController.Instance : null);

    /// <summary>The one-line summary of <see cref="Match"/> (see <see cref="ReplayMatch.Summary(GameController?)"/>).</summary>
    public string Summary() => ReplayMatch.Summary(Match);

    /// <summary>Forgets the ended match, for a recording that starts a new one.</summary>
    public void Clear() => ended = null;

    public void Dispose() => MessagesSystem.RemoveListener<GameEndMessage>(OnEnded);

    private void OnEnded(object? sender, GameEndMessage message) => ended = message.Game;
}
