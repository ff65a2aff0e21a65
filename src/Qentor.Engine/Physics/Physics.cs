namespace Qentor.Engine;

/// <summary>
/// Queries and settings of the physics world. Queries see every collider that is enabled and
/// active, placed where its transform stands at the moment of the query (moved transforms are
/// synced first; when nothing moved that costs nothing). Masks are layer bit masks (see
/// <see cref="LayerMask"/>). A ray that starts inside a collider does not hit that collider.
/// Triggers are skipped unless asked for, or <see cref="QueriesHitTriggers"/> is set.
/// Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>The mask of the built-in "Ignore Raycast" layer (2).</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the mask a cast uses when none is given.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    [ThreadStatic]
    private static List<RaycastHit>? hitBuffer;

    [ThreadStatic]
    private static List<Collider>? colliderBuffer;

    /// <summary>Acceleration of bodies that use gravity; (0, -9.81, 0) after every runtime reset.</summary>
    public static Vector3 Gravity
    {
        get => Runtime.State.Physics.Gravity;
        set => Runtime.State.Physics.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; false after every reset.</summary>
    public static bool QueriesHitTriggers
    {
        get => Runtime.State.Physics.QueriesHitTriggers;
        set => Runtime.State.Physics.QueriesHitTriggers = value;
    }

    /// <summary>Moves static and kinematic bodies to their transforms now; queries and steps do this themselves.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();

    private static bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>True when the ray hits a collider within <paramref name="maxDistance"/>; the nearest hit wins.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out _);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out hit);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out _);

    /// <summary>
    /// Moves a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction
    /// and reports the first collider it touches; <see cref="RaycastHit.Distance"/> is how far the
    /// centre travelled. Colliders the sphere overlaps at the start are ignored.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out hit);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out hit);

    /// <summary>True when anything lies on the segment between two points (the end points' own colliders excluded when the segment starts inside them).</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return PhysicsWorld.Current.Raycast(start, d / len, len, layerMask, Triggers(queryTriggerInteraction), out hit);
    }

    /// <summary>Every collider the ray crosses within the distance, nearest first, in a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = hitBuffer ??= new List<RaycastHit>();
        PhysicsWorld.Current.RaycastAll(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), buffer);
        var result = buffer.ToArray();
        buffer.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits (as many as fit) and returns how many it wrote.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var buffer = hitBuffer ??= new List<RaycastHit>();
        PhysicsWorld.Current.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), buffer);
        int n = Math.Min(buffer.Count, results.Length);
        buffer.CopyTo(0, results, 0, n);
        buffer.Clear();
        return n;
    }

    /// <summary>Colliders whose solid comes within <paramref name="radius"/> of the centre, in a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = colliderBuffer ??= new List<Collider>();
        PhysicsWorld.Current.OverlapSphere(center, radius, layerMask, Triggers(queryTriggerInteraction), buffer);
        var result = buffer.ToArray();
        buffer.Clear();
        return result;
    }
}
