namespace Qentor.Engine;

/// <summary>
/// Clips everything below its object (not its own graphics) to its rectangle, for drawing and for pointer
/// hits alike. Nested masks intersect. The clip is the axis-aligned bounds of the rectangle on the canvas.
/// </summary>
public sealed class RectMask2D : Behaviour
{
}
