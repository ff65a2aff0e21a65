using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qentor.Engine;

namespace Qentor.Bench.Navigation;

/// <summary>
/// One frame of ten agents walking on the largest arena, against the same frame with no agents.
/// An agent that arrives is sent on to its next point inside the frame, so the figure includes
/// the occasional path query; bytes allocated should read zero.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class NavAgentFrameBenchmarks
{
    private const int AgentCount = 10;
    private readonly NavMeshAgent[] agents = new NavMeshAgent[AgentCount];
    private Vector3[] points = null!;
    private int next;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        NavArenaBuilder.Bake(seed: 3);
    }

    [GlobalSetup(Target = nameof(TenAgentsWalking))]
    public void SetupAgents()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        var mesh = NavArenaBuilder.Bake(seed: 3);
        points = NavArenaBuilder.Points(mesh, seed: 21, 256);
        for (int i = 0; i < AgentCount; i++)
        {
            var go = new GameObject("agent " + i);
            go.Transform.Position = points[i];
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 5f;
            agent.Acceleration = 20f;
            agent.SetDestination(points[(i + 128) & 255]);
            agents[i] = agent;
        }
        next = AgentCount;
        // Let buffers grow to their working size before measuring.
        for (int f = 0; f < 600; f++)
        {
            TenAgentsWalking();
        }
    }

    [Benchmark(Baseline = true, Description = "frame, no agents")]
    public void EmptyFrame() => Runtime.Tick();

    [Benchmark(Description = "frame, ten agents walking")]
    public void TenAgentsWalking()
    {
        for (int i = 0; i < AgentCount; i++)
        {
            var agent = agents[i];
            if (!agent.PathPending && !agent.HasPath)
            {
                agent.SetDestination(points[next++ & 255]);
            }
        }
        Runtime.Tick();
    }
}
