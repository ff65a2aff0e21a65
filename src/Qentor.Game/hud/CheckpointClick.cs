using Qentor.Game;

namespace Qentor.Ui;

/// <summary>
/// Tapping a checkpoint in the world sends the user's character to the checkpoint's free standing
/// spot, as its button does. The window finds the tapped object and calls <see cref="OnClick"/>.
/// </summary>
public class CheckpointClick : MonoBehaviour
{
    public CheckPoint? teamPoint;

    protected override void Awake() => teamPoint ??= GetComponentInParent<CheckPoint>();

    /// <summary>Runs the tap: a <c>MoveTo</c> of the user's character when its team has a free spot here; otherwise nothing.</summary>
    public void OnClick()
    {
        var player = GameController.IsAvailable ? GameController.Instance.Player : null;
        if (teamPoint is null || player is null)
        {
            return;
        }
        if (teamPoint.GetFreeTeamPoint(player) is { } spot)
        {
            player.Controller.MoveTo(spot);
        }
    }
}
