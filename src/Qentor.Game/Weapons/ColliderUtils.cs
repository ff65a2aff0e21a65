namespace Qentor;

/// <summary>
/// The screen rectangle a collider covers. The eight corners go into one shared buffer, so the
/// every-frame use allocates nothing; the buffer is overwritten by the next call and must not be kept.
/// </summary>
public static class ColliderUtils
{
    private static readonly Vector3[] Corners = new Vector3[8];

    public static Rect CalculateBoxColliderScreenBounds(Collider collider, Camera camera)
        => CalculateBoxColliderScreenBounds(collider.Bounds, camera, Vector3.Zero);

    public static Rect CalculateBoxColliderScreenBounds(Bounds bounds, Camera camera, float expnad)
        => CalculateBoxColliderScreenBounds(bounds, camera, new Vector3(expnad));

    /// <summary>The smallest screen rectangle, in pixels, holding the eight projected corners of the grown bounds.</summary>
    public static Rect CalculateBoxColliderScreenBounds(Bounds bounds, Camera camera, Vector3 expnad)
    {
        bounds = new Bounds(bounds.Center, bounds.Size + expnad);
        var corners = GetColliderBoundPositions(bounds);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            var p = camera.WorldToScreenPoint(corners[i]);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Fills the shared buffer with the eight corners of the bounds, in a fixed order, and returns it.</summary>
    public static Vector3[] GetColliderBoundPositions(Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        Corners[0] = new Vector3(min.X, min.Y, min.Z);
        Corners[1] = new Vector3(max.X, max.Y, max.Z);
        Corners[2] = new Vector3(min.X, min.Y, max.Z);
        Corners[3] = new Vector3(min.X, max.Y, min.Z);
        Corners[4] = new Vector3(max.X, min.Y, min.Z);
        Corners[5] = new Vector3(min.X, max.Y, max.Z);
        Corners[6] = new Vector3(max.X, min.Y, max.Z);
        Corners[7] = new Vector3(max.X, max.Y, min.Z);
        return Corners;
    }
}
