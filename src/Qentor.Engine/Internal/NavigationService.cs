namespace Qentor.Engine.Internal;

/// <summary>One run's navigation: the mesh agents walk on and the enabled agents, moved once a frame.</summary>
internal sealed class NavigationService : IEngineService
{
    public NavMesh? Mesh { get; set; }

    /// <summary>Enabled agents; each knows its index, so removal swaps the last one in.</summary>
    public List<NavMeshAgent> Agents { get; } = new();

    public void Run()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Agents.Count; i++)
        {
            Agents[i].Step(dt);
        }
    }

    public void Reset()
    {
    }
}
