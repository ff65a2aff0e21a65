namespace Qentor.Engine;

/// <summary>One pointer as the input back end sees it this frame.</summary>
/// <param name="PointerId">-1 the mouse (left button), -2 right button, -3 middle button, 0 and up a finger id.</param>
/// <param name="Position">Screen pixels, origin at the bottom-left.</param>
/// <param name="Down">The button or finger is pressed.</param>
/// <param name="ScrollDelta">Mouse-wheel movement this frame (y up is away from the user); zero for touches.</param>
public readonly record struct PointerState(int PointerId, Vector2 Position, bool Down, Vector2 ScrollDelta = default);

/// <summary>
/// Where the event system reads pointers from once per frame. The mouse is listed every frame
/// (pressed or not, so hover works); a finger is listed while it touches, and may be listed one
/// last time with <see cref="PointerState.Down"/> false in the frame it lifts. A pointer that was
/// down and is no longer listed counts as released where it was last seen.
/// </summary>
public interface IPointerSource
{
    void GetPointers(List<PointerState> into);
}

/// <summary>Text typed this frame, for a focused input field.</summary>
public interface ITextInputSource
{
    /// <summary>
    /// Called once per frame by the event system while an input field has focus: the characters typed
    /// since the last frame, in order and without control characters other than
    /// <see cref="TextInput.Backspace"/> (one for each Backspace press or key repeat, so quick taps are
    /// not merged), and the editing keys pressed.
    /// </summary>
    void ReadText(out string typed, out TextEditKeys keys);
}

public static class TextInput
{
    /// <summary>Stands for one Backspace press inside a typed string.</summary>
    public const char Backspace = '\b';
}

[Flags]
public enum TextEditKeys
{
    None = 0,
    Backspace = 1,
    Submit = 2,
    Cancel = 4,
}
