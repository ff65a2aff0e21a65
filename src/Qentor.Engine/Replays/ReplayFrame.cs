namespace Qentor.Engine;

/// <summary>
/// Everything one frame of a recorded run took in from outside the runtime: the clock's step and
/// reading, the screen size, whether the input back end was there (the window takes it away while a
/// menu is open), the raw input it polled, the pointer lists and typed text the event systems read,
/// and the host's own actions between frames (a key the window handles itself).
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>The clock's step for this frame, unscaled and before the runtime's clamp.</summary>
    public double Step;

    /// <summary>The clock's real-time reading for this frame.</summary>
    public double Now;

    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>The frame ran with no input back end (nothing polled).</summary>
    public bool NoBackend;

    /// <summary>The back end was set this frame (the runtime then forgets held keys and fingers).</summary>
    public bool BackendSet;

    /// <summary>The host's actions before this frame, as bits the host defines; 0 for none.</summary>
    public byte HostActions;

    /// <summary>What the back end wrote on its poll; null when it was not polled.</summary>
    public InputFrame? Input;

    /// <summary>Each pointer read of the frame, in order (one per event system that read).</summary>
    public readonly List<PointerState[]> Pointers = new();

    /// <summary>Each text read of the frame, in order.</summary>
    public readonly List<(string Typed, TextEditKeys Keys)> Text = new();
}
