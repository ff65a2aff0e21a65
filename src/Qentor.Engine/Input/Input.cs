namespace Qentor.Engine;

/// <summary>
/// Keyboard, mouse and touch input as game code reads it. The state changes once per frame, in the
/// input phase, when <see cref="Backend"/> is polled; every handler of a frame sees the same answers.
/// A press or release is reported by the *Down/*Up queries on exactly the frame it is first seen.
/// Screen positions are pixels from the bottom-left corner with y up. Without a back end nothing is
/// ever pressed and no finger is on the screen. While a text field is edited
/// (<see cref="EventSystem.KeyboardTaken"/> at the input phase) the keyboard is the field's: no
/// keyboard key reads as held or pressed, nor does a key pressed then until it is let go; mouse
/// buttons and fingers still do. A front end over the current run's input service.
/// </summary>
public static class Input
{
    private static InputService Service => Runtime.State.Input;

    /// <summary>
    /// The source polled every frame. Setting it clears the current state; <see cref="Runtime.Reset"/>
    /// drops it, so a window installs its back end after resetting the runtime.
    /// </summary>
    public static IInputBackend? Backend
    {
        get => Service.Backend;
        set => Service.Backend = value;
    }

    /// <summary>
    /// When set (the default), up to three fingers are also reported as mouse buttons 0, 1 and 2 in
    /// the order they are listed, and the first listed finger drives <see cref="MousePosition"/>.
    /// A real mouse keeps working alongside.
    /// </summary>
    public static bool SimulateMouseWithTouches
    {
        get => Service.SimulateMouseWithTouches;
        set => Service.SimulateMouseWithTouches = value;
    }

    /// <summary>When cleared, only the first finger on the screen is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => Service.MultiTouchEnabled;
        set => Service.MultiTouchEnabled = value;
    }

    /// <summary>Whether the back end has a touch screen.</summary>
    public static bool TouchSupported => Service.TouchSupported;

    /// <summary>Whether the back end has a mouse.</summary>
    public static bool MousePresent => Service.MousePresent;

    /// <summary>Fingers reported this frame, including those that ended or were cancelled this frame.</summary>
    public static int TouchCount => Service.TouchCount;

    /// <summary>
    /// The touch at <paramref name="index"/> (0 .. <see cref="TouchCount"/> - 1). Fingers keep their
    /// order while they stay down; new fingers come after them.
    /// </summary>
    public static Touch GetTouch(int index) => Service.GetTouch(index);

    /// <summary>Pointer position in pixels (the first finger's while touches simulate the mouse).</summary>
    public static Vector2 MousePosition => Service.MousePosition;

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public static Vector2 MousePositionDelta => Service.MousePositionDelta;

    /// <summary>Mouse wheel movement this frame.</summary>
    public static Vector2 MouseScrollDelta => Service.MouseScrollDelta;

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => Service.AnyKey;

    /// <summary>True on the frame any key or mouse button was pressed.</summary>
    public static bool AnyKeyDown => Service.AnyKeyDown;

    public static bool GetKey(KeyCode key) => Service.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Service.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Service.GetKeyUp(key);

    /// <summary>Whether mouse button 0 (primary), 1 (secondary) or 2 (middle) is held.</summary>
    public static bool GetMouseButton(int button) => Service.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Service.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Service.GetMouseButtonUp(button);
}
