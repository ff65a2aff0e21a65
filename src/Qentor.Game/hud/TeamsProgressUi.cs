/*
 * Shows Blue's share of the checkpoints by recomputing it in Refresh from the counts carried by
 * each game-start or progress message, so no running tally is kept between messages.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>The share of the map's checkpoints that the user's team (Blue) holds, as a sliding fill.</summary>
public class TeamsProgressUi : MonoBehaviour
{
    public Image image = null!;
    public float animationTime = 0.5f;
    public float progressValue;

    protected override void Awake()
    {
        MessagesSystem.AddListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
    }

    /// <summary>
    /// Mirrors Awake: a listener added there needs its matching removal here.
    /// </summary>
    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<TeamsProgressChangedMessage>(OnProgress);
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
    }

    /// <summary>
    /// Progress messages follow a completed capture, so the opening share is read from the game
    /// itself.
    /// </summary>
    private void OnGameStart(object? sender, GameStartMessage msg) => Refresh(msg.Game.GetTeamsProgress(), msg.Game.CheckpointsCount);

    private void OnProgress(object? sender, TeamsProgressChangedMessage msg) => Refresh(msg.Teams, msg.TotalCheckpoints);

    private void Refresh(Dictionary<TeamType, int> teams, int total)
    {
        // The cast precedes the division, so 2 of 5 gives 0.4 rather than an integer 0; a
        // dictionary without a Blue key throws.
        progressValue = (float)teams[TeamType.Blue] / total;
        image.FillTo(progressValue, animationTime);
    }
}
