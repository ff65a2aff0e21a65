namespace Qentor.Engine;

/// <summary>
/// Walks its object over <see cref="NavMesh.Active"/>. All work happens in the navigation phase
/// of the frame (after routines, before late updates); every setter only records a request.
/// <para>Frame sequence of one move, with the game's mover routine resuming in the routine phase:</para>
/// <list type="number">
/// <item>Frame N (update or routine phase): <see cref="SetDestination"/> returns true;
/// <see cref="PathPending"/> is true at once, <see cref="HasPath"/> keeps the previous path, if any.
/// A routine that made the call and yields once resumes in frame N+1's routine phase.</item>
/// <item>Frame N, navigation phase: the path is computed; <see cref="PathPending"/> turns false,
/// <see cref="HasPath"/> true, and the agent takes its first step. A destination already within
/// <see cref="StoppingDistance"/> clears the path in this same phase, so the path is never seen.</item>
/// <item>Frames N+1 ..: a routine reading the agent sees <see cref="HasPath"/> true and
/// <see cref="Path"/> holding the corners from the agent's position to the end.</item>
/// <item>Frame M, navigation phase: the remaining distance drops to <see cref="StoppingDistance"/>
/// or below; the path is cleared (<see cref="HasPath"/> false, <see cref="RemainingDistance"/> 0,
/// <see cref="Velocity"/> zero). From frame M+1 a routine sees neither a pending path nor a path.</item>
/// </list>
/// The agent's surface position is <see cref="NextPosition"/>; the transform sits
/// <see cref="BaseOffset"/> above it. Moving the transform by hand re-places the agent at the
/// nearest walkable point in the next navigation phase and plans its path again from there (as
/// does a new bake). The agent walks only the traced segments of its path, so it never leaves
/// the walkable cells. Walking allocates nothing.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{

    private readonly NavMeshPath path = new();
    private float speed = 3.5f;
    private float acceleration = 8f;
    private float angularSpeed = 120f;
    private float stoppingDistance;
    private float radius = 0.4f;
    private float height = 2f;
    private int listIndex = -1;
    private NavMesh? mesh;            // the mesh the agent stands on, null when off every mesh
    private NavMesh? triedMesh;       // last placement attempt: on which mesh, from where
    private Vector3 triedFrom;
    private Vector3 position;         // on the floor surface
    private Vector3 writtenTransformPosition;
    private bool wroteTransform;
    private Vector3 requestedDestination;
    private bool repath;              // the agent left its path's line (teleport, Move, new mesh): plan again
    private float currentSpeed;
    private float remainingDistance;
    private NavMeshPathStatus lastStatus = NavMeshPathStatus.Complete;

    /// <summary>Top speed in units per second (≥ 0).</summary>
    public float Speed { get => speed; set => speed = NonNegative(value, nameof(Speed)); }

    /// <summary>Units per second squared used to speed up and to brake (≥ 0).</summary>
    public float Acceleration { get => acceleration; set => acceleration = NonNegative(value, nameof(Acceleration)); }

    /// <summary>Degrees per second at which the transform turns to face the way it moves, when <see cref="UpdateRotation"/>.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = NonNegative(value, nameof(AngularSpeed)); }

    /// <summary>The path is cleared (the move ends) once the distance left along it is at most this.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>Height of the transform above the agent's surface position; may change every frame (crouching).</summary>
    public float BaseOffset { get; set; }

    /// <summary>The body's radius. The mesh is cut out for <see cref="NavMeshBuildSettings.AgentRadius"/>, so keep the two alike.</summary>
    public float Radius { get => radius; set => radius = NonNegative(value, nameof(Radius)); }

    /// <summary>The body's height (kept for the game; the mesh uses <see cref="NavMeshBuildSettings.AgentHeight"/>).</summary>
    public float Height { get => height; set => height = NonNegative(value, nameof(Height)); }

    /// <summary>When true the agent brakes to stop at the end of its path; when false it walks at full speed to the end and stops dead.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>When true the agent turns the transform about the vertical to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>When true the agent writes the transform's position every navigation phase; when false it only moves <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>True from <see cref="SetDestination"/> until the path is computed in the navigation phase of the same frame (or the next, if set after it).</summary>
    public bool PathPending { get; private set; }

    /// <summary>True while the agent holds a path it has not finished; false once it comes within <see cref="StoppingDistance"/> of the end.</summary>
    public bool HasPath => path.CornerCount > 0;

    /// <summary>The current path: corner 0 is the agent's position as of the last navigation phase, then the corners still ahead. Read only; reused between moves.</summary>
    public NavMeshPath Path => path;

    /// <summary>The point last given to <see cref="SetDestination"/> (the path may end short of it, see <see cref="PathStatus"/>).</summary>
    public Vector3 Destination => requestedDestination;

    /// <summary>The end of the current path, or the agent's position when it has none.</summary>
    public Vector3 PathEndPosition => HasPath ? path.GetCorner(path.CornerCount - 1) : position;

    /// <summary>Whether the most recently computed path reaches its destination (<see cref="NavMeshPathStatus.Partial"/> when it ends at the nearest reachable point).</summary>
    public NavMeshPathStatus PathStatus => lastStatus;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? remainingDistance : 0f;

    /// <summary>While true the agent keeps its path but does not move (setting it true stops it at once; false resumes).</summary>
    public bool IsStopped { get; set; }

    /// <summary>True when the agent stands on the active mesh.</summary>
    public bool IsOnNavMesh => mesh is not null && mesh == NavMesh.Active && listIndex >= 0;

    /// <summary>Actual velocity over the last navigation phase, zero when standing.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity the agent wants: toward its next corner at the speed it is allowed now; zero without a path or while stopped.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The next corner the agent walks to (its position when it has no path).</summary>
    public Vector3 SteeringTarget => path.CornerCount > 1 ? path.GetCorner(1) : position;

    /// <summary>
    /// The agent's position on the walkable surface. Setting it moves the agent there in a
    /// straight walkable line, stopping at the first blockage (so it never leaves the mesh).
    /// </summary>
    public Vector3 NextPosition
    {
        get => position;
        set => Move(value - position);
    }

    /// <summary>
    /// Asks for a path to <paramref name="target"/>; it is computed in the next navigation phase,
    /// and <see cref="PathPending"/> is true until then. Returns false (and logs an error) when the
    /// agent is not on a mesh or the target is not a finite point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Error($"NavMeshAgent '{Name}': SetDestination needs a finite point, got {target}.");
            return false;
        }
        if (!EnsurePlaced())
        {
            Log.Error($"NavMeshAgent '{Name}': SetDestination can only be called on an active agent standing on a navigation mesh.");
            return false;
        }
        requestedDestination = target;
        PathPending = true;
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent stands still.</summary>
    public void ResetPath()
    {
        path.ClearCorners();
        PathPending = false;
        StopMotion();
    }

    /// <summary>
    /// Teleports the agent to the walkable point nearest to <paramref name="target"/> (within
    /// <see cref="Height"/> or one unit, whichever is more) and drops its path. Returns false and leaves
    /// the agent off the mesh when there is no such point.
    /// </summary>
    public bool Warp(Vector3 target)
    {
        ResetPath();
        var active = NavMesh.Active;
        if (active is null || !active.SamplePosition(target, out var hit, SnapDistance))
        {
            mesh = null;
            triedMesh = active;
            triedFrom = FeetFromTransform();
            return false;
        }
        mesh = active;
        position = hit.Position;
        WriteTransform();
        return true;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> along the walkable surface, stopping at the first blockage; a path it holds is planned again from there in the next navigation phase.</summary>
    public void Move(Vector3 offset)
    {
        if (!EnsurePlaced() || mesh is null)
        {
            return;
        }
        mesh.Raycast(position, position + offset, out var hit);
        position = hit.Position;
        repath = HasPath;
        WriteTransform();
    }

    protected internal override void OnEnable()
    {
        var agents = Runtime.State.Navigation.Agents;
        listIndex = agents.Count;
        agents.Add(this);
        mesh = null;
        triedMesh = null;
        EnsurePlaced();
    }

    protected internal override void OnDisable()
    {
        var agents = Runtime.State.Navigation.Agents;
        if (listIndex >= 0 && listIndex < agents.Count && agents[listIndex] == this)
        {
            var last = agents[^1];
            agents[listIndex] = last;
            last.listIndex = listIndex;
            agents.RemoveAt(agents.Count - 1);
        }
        listIndex = -1;
        mesh = null;
        path.ClearCorners();
        PathPending = false;
        StopMotion();
    }

    private float SnapDistance => MathF.Max(height, 1f);

    private static float NonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"NavMeshAgent.{name} must be zero or positive and finite.");
        }
        return value;
    }

    private Vector3 FeetFromTransform() => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    // Places the agent on the active mesh if it is not already on it (a new bake, a late enable).
    private bool EnsurePlaced()
    {
        var active = NavMesh.Active;
        if (active is null || listIndex < 0)
        {
            mesh = null;
            return false;
        }
        if (mesh == active)
        {
            return true;
        }
        // Off the mesh after a failed placement or warp: try again only on a new mesh or from a new spot.
        var feet = FeetFromTransform();
        if (triedMesh == active && Vector3.DistanceSquared(feet, triedFrom) < 1e-8f)
        {
            return false;
        }
        triedMesh = active;
        triedFrom = feet;
        StopMotion();
        if (active.SamplePosition(feet, out var hit, SnapDistance))
        {
            // A walk in progress goes on over the new mesh.
            repath = HasPath;
            mesh = active;
            position = hit.Position;
            WriteTransform();
            return true;
        }
        path.ClearCorners();
        mesh = null;
        return false;
    }

    private void StopMotion()
    {
        currentSpeed = 0f;
        remainingDistance = 0f;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    private void WriteTransform()
    {
        if (!UpdatePosition)
        {
            return;
        }
        var p = position + new Vector3(0f, BaseOffset, 0f);
        Transform.Position = p;
        writtenTransformPosition = p;
        wroteTransform = true;
    }

    internal void Step(float dt)
    {
        if (!EnsurePlaced() || mesh is null)
        {
            PathPending = false;
            return;
        }
        // Someone moved the transform: follow it, as a teleport onto the nearest walkable point.
        if (UpdatePosition && wroteTransform && Vector3.DistanceSquared(Transform.Position, writtenTransformPosition) > 1e-8f)
        {
            if (!mesh.SamplePosition(FeetFromTransform(), out var hit, SnapDistance))
            {
                mesh = null;
                ResetPath();
                return;
            }
            position = hit.Position;
            repath = HasPath;
        }
        if (PathPending || repath)
        {
            PathPending = false;
            repath = false;
            mesh.CalculatePath(position, requestedDestination, path);
            lastStatus = path.Status;
            if (path.CornerCount > 0)
            {
                // The path starts where the agent stands, not at the snapped copy of it.
                path.SetCorner(0, position);
            }
        }
        var before = position;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        if (HasPath)
        {
            remainingDistance = Remaining();
            if (IsStopped)
            {
                currentSpeed = 0f;
            }
            else if (dt > 0f)
            {
                Advance(dt);
                if (dt > 0f)
                {
                    Velocity = (position - before) / dt;
                }
            }
            if (remainingDistance <= stoppingDistance + 1e-4f)
            {
                path.ClearCorners();
                StopMotion();
            }
        }
        if (UpdateRotation && dt > 0f)
        {
            Turn(dt);
        }
        WriteTransform();
    }

    // The agent walks only the traced segments of its path, so it stays on walkable cells.
    private void Advance(float dt)
    {
        float allowed = speed;
        if (AutoBraking)
        {
            // Brake so that the speed reaches zero where the move ends.
            allowed = MathF.Min(allowed, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remainingDistance - stoppingDistance)));
        }
        currentSpeed = MathF.Min(Mathf.MoveTowards(currentSpeed, speed, acceleration * dt), allowed);
        if (path.CornerCount > 1)
        {
            DesiredVelocity = (path.GetCorner(1) - position).NormalizedOrZero() * allowed;
        }
        float step = currentSpeed * dt;
        int passed = 0;
        int next = 1;
        while (step > 0f && next < path.CornerCount)
        {
            var corner = path.GetCorner(next);
            float d = Vector3.Distance(position, corner);
            if (d <= step)
            {
                position = corner;
                step -= d;
                next++;
                passed++;
            }
            else
            {
                position += (corner - position) * (step / d);
                step = 0f;
            }
        }
        if (passed > 0)
        {
            path.RemoveFront(passed);
        }
        path.SetCorner(0, position);
        remainingDistance = Remaining();
    }

    // A path no one touched since the last phase is as long as it was then.
    private float Remaining()
    {
        if (path.Version == remainingOf)
        {
            return remainingSum;
        }
        float sum = 0f;
        for (int i = 1; i < path.CornerCount; i++)
        {
            sum += path.Leg(i - 1);
        }
        remainingOf = path.Version;
        remainingSum = sum;
        return sum;
    }

    private int remainingOf = -1;
    private float remainingSum;

    private void Turn(float dt)
    {
        var v = Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return;
        }
        // An agent walking straight asks the same turn frame after frame.
        Transform.Rotation = turn.Towards(Transform.Rotation, Vector3.Normalize(flat), angularSpeed * dt);
    }

    private HeadingTurn turn;
}
