using System.ComponentModel;

namespace Qentor.Engine;

/// <summary>
/// For tests that hold ray casts to their answers: hears every cast of <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>
/// and its kin, and can send casts through the physics engine's own tree instead of the flat
/// arrays of static colliders, whose answers must be the tree's. Main thread only; not for game code.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class RayProbe
{
    /// <summary>One cast: its ray (the direction as asked), filters and answer.</summary>
    public delegate void Observer(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, bool found, in RaycastHit hit);

    /// <summary>Hears every cast; null hears none.</summary>
    public static Observer? Heard { get; set; }

    /// <summary>Casts walk the engine's tree, as before the flat arrays.</summary>
    public static bool ThroughTree { get; set; }

    /// <summary>The current cast's answer through the tree, at the moment of asking; unheard, and it changes nothing.</summary>
    public static bool RaycastThroughTree(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
        => PhysicsWorld.Current.RaycastThroughTree(origin, direction, maxDistance, mask, triggers, out hit);

    /// <summary>The registration number of a collider in the world (unique within a run), 0 when out of it.</summary>
    public static int Id(Collider collider) => collider.PhysicsId;
}
