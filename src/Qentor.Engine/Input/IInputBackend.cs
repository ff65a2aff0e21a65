namespace Qentor.Engine;

/// <summary>
/// Source of raw input: the window's keyboard, mouse and touch screen, or a scripted source in tests
/// and headless play. <see cref="Input"/> calls <see cref="Poll"/> once per frame in the input phase;
/// the back end writes the state as it is at that moment and <see cref="Input"/> works out presses,
/// releases and touch phases by comparing frames.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes the current raw state into <paramref name="frame"/>, which arrives cleared.</summary>
    void Poll(InputFrame frame);

    /// <summary>Whether the device has a touch screen (<see cref="Input.TouchSupported"/>).</summary>
    bool TouchSupported { get; }

    /// <summary>Whether a mouse is attached (<see cref="Input.MousePresent"/>).</summary>
    bool MousePresent { get; }
}
