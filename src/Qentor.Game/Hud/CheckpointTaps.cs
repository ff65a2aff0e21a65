using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Content;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>
/// Turns a quick tap on a checkpoint in the world into that checkpoint's <see cref="CheckpointClick"/>: a
/// finger that lifts within <see cref="MaxTapSeconds"/> and <see cref="MaxTapTravel"/> pixels of where it
/// landed, away from any interface element, over a collider of the checkpoint. Longer touches are the
/// look drag's. It gives every capturable checkpoint its click component when the checkpoints are known.
/// </summary>
public class CheckpointTaps : MonoBehaviour
{
    public const float MaxTapSeconds = 0.35f;
    public const float MaxTapTravel = 24f;

    private const float MaxTapDistance = 500f;

    // The user's own body and gun sit around the camera: a tap looks past them.
    private static readonly int TapMask = ~((1 << ContentLayers.Player) | (1 << ContentLayers.Weapon));

    private readonly Dictionary<int, float> began = new();

    protected override void OnEnable() => MessagesSystem.AddListener<CheckPointsInitialized>(OnInitialized);

    protected override void OnDisable() => MessagesSystem.RemoveListener<CheckPointsInitialized>(OnInitialized);

    protected override void Update()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                began[touch.FingerId] = Time.UnscaledTime;
            }
            else if (touch.Phase == TouchPhase.Ended && began.Remove(touch.FingerId, out float start)
                && Time.UnscaledTime - start <= MaxTapSeconds
                && Vector2.Distance(touch.Position, touch.StartPosition) <= MaxTapTravel
                && !(EventSystem.Current is { } es && es.IsPointerOverGameObject(touch.FingerId)))
            {
                Tap(touch.Position);
            }
            else if (touch.Phase == TouchPhase.Canceled)
            {
                began.Remove(touch.FingerId);
            }
        }
    }

    /// <summary>Clicks the checkpoint under a screen point, if any; true when there was one.</summary>
    public static bool Tap(Vector2 screen)
    {
        var click = ClickAt(screen);
        click?.OnClick();
        return click is not null;
    }

    /// <summary>The checkpoint's click a tap at <paramref name="screen"/> (pixels from the bottom-left) would reach, if any.</summary>
    public static CheckpointClick? ClickAt(Vector2 screen)
    {
        if (Camera.Main is not { } cam
            || !Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, MaxTapDistance, TapMask, QueryTriggerInteraction.Ignore))
        {
            return null;
        }
        return hit.Collider.GetComponentInParent<CheckpointClick>();
    }

    private void OnInitialized(object? sender, CheckPointsInitialized msg)
    {
        foreach (var point in msg.CheckPoints)
        {
            if (point.GetComponent<CheckpointClick>() is null)
            {
                point.GameObject.AddComponent<CheckpointClick>();
            }
        }
    }
}
