using Qentor.Common;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>Makes one checkpoint bar per capturable checkpoint, in the match's order, when the checkpoints are known.</summary>
public class ProgressBarsContainer : MonoBehaviour
{
    public Prefab<CheckPointProgressBar> progressBarPrefab = null!;

    protected override void OnEnable() => MessagesSystem.AddListener<CheckPointsInitialized>(OnInitialized);

    protected override void OnDisable() => MessagesSystem.RemoveListener<CheckPointsInitialized>(OnInitialized);

    private void OnInitialized(object? sender, CheckPointsInitialized msg)
    {
        foreach (var point in msg.CheckPoints)
        {
            progressBarPrefab.Instantiate(Transform).Init(point);
        }
    }
}
