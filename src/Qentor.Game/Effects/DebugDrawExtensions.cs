namespace Qentor.Common;

/// <summary>Debug text helpers kept for callers; in a build they draw nothing.</summary>
public static class DebugDrawExtensions
{
    public static void DrawString(string text, Vector3 worldPos, float oX = 0f, float oY = 0f, Color? colour = null)
    {
    }

    public static Vector3 TransformByPixel(Vector3 position, float x, float y) => Vector3.Zero;

    public static Vector3 TransformByPixel(Vector3 position, Vector3 translateBy) => Vector3.Zero;
}
