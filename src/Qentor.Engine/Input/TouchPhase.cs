namespace Qentor.Engine;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved since last frame.</summary>
    Moved,
    /// <summary>The finger stayed where it was since last frame.</summary>
    Stationary,
    /// <summary>The finger left the screen since last frame; reported for this one frame only.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, too many fingers); reported for this one frame only.</summary>
    Canceled,
}
