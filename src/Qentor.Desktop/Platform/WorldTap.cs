using System.Numerics;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Ui;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Platform;

/// <summary>
/// Tells a tap from a drag: a press and release of the primary button close together in place and
/// time. The same gesture with a finger is how a phone player taps something in the world.
/// </summary>
internal sealed class TapDetector
{
    /// <summary>Farthest the pointer may travel between press and release, in pixels.</summary>
    public const float MaxTravel = 12f;

    /// <summary>Longest press that still counts as a tap, in seconds of real time.</summary>
    public const float MaxSeconds = 0.35f;

    private Vector2 pressedAt;
    private float pressedTime;
    private bool pressed;

    public void Press(Vector2 position, float time)
    {
        pressed = true;
        pressedAt = position;
        pressedTime = time;
    }

    /// <summary>True when this release ends a tap.</summary>
    public bool Release(Vector2 position, float time)
    {
        if (!pressed)
        {
            return false;
        }
        pressed = false;
        return Vector2.Distance(position, pressedAt) <= MaxTravel && time - pressedTime <= MaxSeconds;
    }
}

/// <summary>
/// Sends taps on the world to what was tapped: a ray from the main camera through the tap, and the
/// <see cref="CheckpointClick"/> of the object it hits, if any.
/// </summary>
internal sealed class WorldTap
{
    private const float MaxDistance = 500f;

    // The user's own body and gun sit around the camera: a tap looks past them.
    private static readonly int TapMask = ~((1 << ContentLayers.Player) | (1 << ContentLayers.Weapon));
    private readonly TapDetector detector = new();

    /// <summary>Reads this frame's input; call once per frame after the runtime's tick.</summary>
    public void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            detector.Press(Input.MousePosition, Time.RealtimeSinceStartup);
        }
        // A tap on a button is the button's, not the world's.
        if (Input.GetMouseButtonUp(0) && detector.Release(Input.MousePosition, Time.RealtimeSinceStartup)
            && EventSystem.Current?.IsPointerOverGameObject() != true)
        {
            Tap(Input.MousePosition);
        }
    }

    /// <summary>Runs a tap at <paramref name="screen"/> (pixels from the bottom-left); true when it reached a checkpoint.</summary>
    public static bool Tap(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null || !Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, MaxDistance, TapMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        var click = hit.Collider.GetComponentInParent<CheckpointClick>();
        click?.OnClick();
        return click is not null;
    }
}
