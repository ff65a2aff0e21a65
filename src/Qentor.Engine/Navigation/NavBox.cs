namespace Qentor.Engine;

/// <summary>
/// An oriented box in world space given to <see cref="NavMesh.Bake"/>: its centre, its full size
/// along its own axes, and its rotation. Floor boxes are walked on at their top; obstacle boxes
/// are cut out of the floor.
/// </summary>
public readonly record struct NavBox(Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    /// <summary>An axis-aligned box.</summary>
    public NavBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity)
    {
    }

    /// <summary>The box's corner for the given signs (each ±1) of its local axes.</summary>
    public Vector3 Corner(float sx, float sy, float sz)
        => Center + Vector3.Transform(new Vector3(sx * Size.X, sy * Size.Y, sz * Size.Z) * 0.5f, Rotation);
}
