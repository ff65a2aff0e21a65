using System.Collections;
using Qentor.Game;
using Qentor.Game.Characters;
using State = Qentor.Game.Characters.CharacterController.State;

namespace Qentor.Ui;

/// <summary>
/// The button that walks the user's character to a free standing spot of one checkpoint. It shows a
/// busy marker instead of its graphic when the user's team cannot stand there, and steps aside while
/// the user aims or walks. Shows happen at once; hides wait <see cref="GameSettings.ButtonsHideDelayMs"/> of real
/// time, and a pending hide still runs when a show comes in between. It must sit on an object that
/// stays active (the button is a child), since its routines run the deferred hides.
/// </summary>
public class CheckpointUi : MonoBehaviour
{
    public CheckPoint teamPoint = null!;
    public Button button = null!;
    public GameObject busyPoint = null!;

    // One pending hide per object: the request repeats every frame and one wait is enough.
    private readonly HashSet<GameObject> hiding = new();

    protected override void Awake() => button.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => button.OnClick.RemoveListener(OnClick);

    protected override void Update()
    {
        var player = HudMatch.Player;
        var free = player is null || teamPoint == null ? null : teamPoint.GetFreeTeamPoint(player);
        Request(busyPoint, free is null);
        if (button.TargetGraphic is { } graphic)
        {
            Request(graphic.GameObject, free is not null);
        }
        var controller = player?.Controller;
        bool showButton = controller is not null && !controller.IsAiming && controller.CurrentState != State.MoveToPoint;
        Request(button.GameObject, showButton);
    }

    /// <summary>Sends the user's character to the checkpoint's free spot; nothing when there is none.</summary>
    public static void MoveToFreeSpot(CheckPoint checkPoint)
    {
        var player = HudMatch.Player;
        if (player is null || checkPoint == null || checkPoint.GetFreeTeamPoint(player) is not { } spot)
        {
            return;
        }
        player.Controller.MoveTo(spot);
    }

    private void OnClick() => MoveToFreeSpot(teamPoint);

    // The hide is a real-time wait so that it also runs while game time is frozen for a recording.
    private void Request(GameObject target, bool visible)
    {
        if (visible)
        {
            if (!target.ActiveSelf)
            {
                target.SetActive(true);
            }
            return;
        }
        if (target.ActiveSelf && hiding.Add(target))
        {
            StartCoroutine(HideLater(target));
        }
    }

    private IEnumerator HideLater(GameObject target)
    {
        yield return new WaitForSecondsRealtime(GameSettings.Instance.ButtonsHideDelayMs / 1000f);
        hiding.Remove(target);
        if (target && target.ActiveSelf)
        {
            target.SetActive(false);
        }
    }
}
