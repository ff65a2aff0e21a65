namespace Qentor.Engine;

/// <summary>
/// A computed path: its corner points from start to end, on the walkable surface. Filled by
/// <see cref="NavMesh.CalculatePath"/> and owned by an agent as <see cref="NavMeshAgent.Path"/>;
/// the storage is reused from one computation to the next, so read corners with
/// <see cref="GetCornersNonAlloc"/> to avoid allocating.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] corners = new Vector3[8];

    // The length from each corner to the next, NaN until asked for: an agent walking its path
    // moves only corner 0, so only the first leg is measured again each phase.
    private float[] legs = [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN];

    /// <summary>Number of corners; 0 for an invalid or cleared path, otherwise at least 2 (start and end).</summary>
    public int CornerCount { get; private set; }

    /// <summary>Whether the path reaches its destination; <see cref="NavMeshPathStatus.Invalid"/> when empty.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>A fresh copy of the corners (allocates; prefer <see cref="GetCornersNonAlloc"/> every frame).</summary>
    public Vector3[] Corners
    {
        get
        {
            var copy = new Vector3[CornerCount];
            Array.Copy(corners, copy, CornerCount);
            return copy;
        }
    }

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(corners, results, n);
        return n;
    }

    /// <summary>The corner at the index (0 is the start).</summary>
    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {CornerCount} corners.");
        }
        return corners[index];
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++)
            {
                sum += Vector3.Distance(corners[i - 1], corners[i]);
            }
            return sum;
        }
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void ClearCorners()
    {
        Version++;
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    // Counts every change to the corners, so a length worked out from them can be kept until they change.
    internal int Version { get; private set; }

    internal void Add(Vector3 corner)
    {
        Version++;
        if (CornerCount == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
            Array.Resize(ref legs, corners.Length);
        }
        if (CornerCount > 0)
        {
            legs[CornerCount - 1] = float.NaN;
        }
        corners[CornerCount++] = corner;
    }

    internal void SetCorner(int index, Vector3 value)
    {
        Version++;
        corners[index] = value;
        ForgetLegsAt(index);
    }

    internal void RemoveAt(int index)
    {
        Version++;
        Array.Copy(corners, index + 1, corners, index, CornerCount - index - 1);
        Array.Copy(legs, index + 1, legs, index, CornerCount - index - 1);
        CornerCount--;
        ForgetLegsAt(index);
    }

    internal void RemoveFront(int count)
    {
        Version++;
        Array.Copy(corners, count, corners, 0, CornerCount - count);
        Array.Copy(legs, count, legs, 0, CornerCount - count);
        CornerCount -= count;
    }

    /// <summary>The distance from corner <paramref name="index"/> to the next, as <see cref="Vector3.Distance"/> gives it.</summary>
    internal float Leg(int index)
    {
        if ((uint)(index + 1) >= (uint)CornerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {CornerCount} corners.");
        }
        float leg = legs[index];
        if (float.IsNaN(leg))
        {
            leg = Vector3.Distance(corners[index], corners[index + 1]);
            legs[index] = leg;
        }
        return leg;
    }

    // The legs on either side of a corner that changed.
    private void ForgetLegsAt(int index)
    {
        if (index > 0)
        {
            legs[index - 1] = float.NaN;
        }
        legs[index] = float.NaN;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Version++;
        CornerCount = 0;
        for (int i = 0; i < other.CornerCount; i++)
        {
            Add(other.corners[i]);
        }
        Status = other.Status;
    }
}
