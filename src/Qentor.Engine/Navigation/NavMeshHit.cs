namespace Qentor.Engine;

/// <summary>Result of a navigation query: a point on the walkable area and how it was found.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the walkable area (for a ray cast: the last walkable point before the blockage).</summary>
    public Vector3 Position;

    /// <summary>For ray casts and edges: the horizontal direction pointing out of the blockage back into the walkable area; zero otherwise.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>For ray casts: the line was blocked; for samples and edges: a point was found.</summary>
    public bool Hit;
}
