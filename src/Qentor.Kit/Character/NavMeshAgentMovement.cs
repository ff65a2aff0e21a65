namespace Qentor.Kit;

/// <summary>
/// Lets the navigation agent walk the body. While active the agent moves at its base speed times
/// the locomotion's speed multiplier; stopping the ability halts the agent where it stands.
/// </summary>
public class NavMeshAgentMovement : Ability, ITeleportListener
{
    private NavMeshAgent? agent;
    private float baseSpeed;

    protected internal override void Initialize()
    {
        agent = Locomotion.GetComponent<NavMeshAgent>();
        baseSpeed = agent?.Speed ?? 0f;
    }

    protected override void OnStarted()
    {
        if (agent != null)
        {
            agent!.IsStopped = false;
        }
    }

    protected override void OnStopped()
    {
        if (agent != null && agent!.IsOnNavMesh)
        {
            agent.IsStopped = true;
        }
    }

    protected internal override void Update(float deltaTime)
    {
        if (agent != null)
        {
            agent!.Speed = baseSpeed * Locomotion.RootMotionSpeedMultiplier;
        }
    }

    /// <summary>Warps the agent to the body's new place, so it does not walk back to the old one.</summary>
    public void OnTeleported(Vector3 position, Quaternion rotation) => agent?.Warp(position);
}
