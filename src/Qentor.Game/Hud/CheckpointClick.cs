using Qentor.Game;

namespace Qentor.Ui;

/// <summary>Tapping a checkpoint in the world does what its button does: the user walks to its free spot.</summary>
public class CheckpointClick : MonoBehaviour
{
    public CheckPoint? teamPoint;

    protected override void Awake() => teamPoint = GetComponentInParent<CheckPoint>();

    /// <summary>Called when a press and release land on the checkpoint's collider.</summary>
    public void OnClick()
    {
        if (teamPoint is not null)
        {
            CheckpointUi.MoveToFreeSpot(teamPoint);
        }
    }
}
