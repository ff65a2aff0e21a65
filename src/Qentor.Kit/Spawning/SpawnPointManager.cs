namespace Qentor.Kit;

/// <summary>
/// Knows the scene's spawn points and places bodies on them: a random point of the grouping, at a
/// spot of its disc free of other bodies where one can be found.
/// </summary>
public static class SpawnPointManager
{
    private const int PlacementTries = 12;

    private static readonly RuntimeLocal<List<SpawnPoint>> PerRun = new(static () => new());

    private static List<SpawnPoint> Points => PerRun.Value;

    /// <summary>The registered points in the order they were added; emptied when the runtime resets.</summary>
    public static IReadOnlyList<SpawnPoint> SpawnPoints => Points;

    /// <summary>Adds a point; adding one twice has no effect.</summary>
    public static void AddSpawnPoint(SpawnPoint point)
    {
        if (!Points.Contains(point))
        {
            Points.Add(point);
        }
    }

    public static void RemoveSpawnPoint(SpawnPoint point) => Points.Remove(point);

    /// <summary>
    /// Finds a placement for <paramref name="body"/> in the grouping. On success the position and
    /// rotation are overwritten and true is returned; otherwise they keep their starting values.
    /// </summary>
    public static bool GetPlacement(GameObject body, int grouping, ref Vector3 position, ref Quaternion rotation)
    {
        Points.RemoveAll(p => p == null);
        int count = 0;
        foreach (var p in Points)
        {
            if (p.grouping == grouping && p.GameObject.ActiveInHierarchy)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return false;
        }
        int pick = Engine.Random.Range(0, count);
        SpawnPoint? chosen = null;
        foreach (var p in Points)
        {
            if (p.grouping == grouping && p.GameObject.ActiveInHierarchy && pick-- == 0)
            {
                chosen = p;
                break;
            }
        }
        var centre = chosen!.Transform.Position;
        var best = centre;
        float bestClearance = -1f;
        for (int i = 0; i < PlacementTries; i++)
        {
            var offset = Engine.Random.InsideUnitCircle * chosen.size;
            var candidate = centre + new Vector3(offset.X, 0f, offset.Y);
            float nearest = NearestOtherBody(body, candidate);
            if (nearest >= chosen.clearance)
            {
                best = candidate;
                break;
            }
            if (nearest > bestClearance)
            {
                bestClearance = nearest;
                best = candidate;
            }
        }
        position = best;
        rotation = chosen.Transform.Rotation;
        return true;
    }

    private static float NearestOtherBody(GameObject body, Vector3 point)
    {
        float nearest = float.MaxValue;
        foreach (var other in CharacterLocomotion.Active)
        {
            if (other.GameObject == body)
            {
                continue;
            }
            var d = other.Transform.Position - point;
            d.Y = 0f;
            nearest = Math.Min(nearest, d.Length());
        }
        return nearest;
    }
}
