namespace Qentor.Engine;

/// <summary>
/// One finger as seen in the current frame. Positions are in screen pixels with the origin at the
/// bottom-left corner and y pointing up.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase, int TapCount = 1)
{
    /// <summary>Where the finger first touched the screen.</summary>
    public Vector2 StartPosition { get; init; }
}
