namespace Qentor.Engine;

/// <summary>Which mouse button a pointer stands for; touches report <see cref="Left"/>.</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}

/// <summary>Data handed to selection handlers.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem EventSystem { get; }

    /// <summary>The object currently selected (focused).</summary>
    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>What a raycast into the interface hit: the topmost raycast-target graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;
}

/// <summary>
/// The state of one pointer (the mouse or one finger), kept by the event system across frames.
/// Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem, int pointerId)
        : base(eventSystem)
    {
        PointerId = pointerId;
        Button = pointerId switch
        {
            EventSystem.RightMouseId => InputButton.Right,
            EventSystem.MiddleMouseId => InputButton.Middle,
            _ => InputButton.Left,
        };
    }

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for a touch.</summary>
    public int PointerId { get; }

    public InputButton Button { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Mouse-wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Where the current or last press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool IsDown { get; internal set; }

    /// <summary>The deepest object under the pointer that receives hover events, or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The raycast hit of the press, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The drag handler found at the press, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag away from the press target cancelled the click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether the drag waits for <see cref="EventSystem.PixelDragThreshold"/>; a slider clears it to follow at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (double click is 2).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The camera of the canvas under the pointer (null for overlay canvases), as screen-to-rectangle helpers take it.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;

    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;

    /// <summary>Every object the pointer is over, deepest first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public override string ToString() => $"pointer {PointerId} at {Position} down={IsDown} press={PointerPress?.Name} drag={PointerDrag?.Name}";
}
