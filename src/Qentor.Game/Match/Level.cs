using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;

namespace Qentor.Game;

/// <summary>The root of the level the match plays on: its checkpoints and spawn zones in hierarchy order.</summary>
public class Level : MonoSingleton<Level>
{
    public int levelNumber;

    private readonly List<CheckPoint> checkpoints = new();
    private readonly List<Spawn> spawnPoints = new();

    /// <summary>The number reported to analytics.</summary>
    public int LeveNumber => levelNumber;

    public IReadOnlyList<CheckPoint> Checkpoints => checkpoints;

    public IReadOnlyList<Spawn> SpawnPoints => spawnPoints;

    // Replaces the singleton's own registration: the instance is found by search.
    protected override void Awake()
    {
        checkpoints.AddRange(GetComponentsInChildren<CheckPoint>());
        spawnPoints.AddRange(GetComponentsInChildren<Spawn>());
    }

    public List<CheckPoint> GetCapturableCheckpoints() => checkpoints.Where(c => c.IsCapturable).ToList();

    public List<CheckPoint> GetFreeCheckpoints(TeamType team) => checkpoints.Where(c => c.CanTake(team)).ToList();

    public List<CheckPoint> GetFreeCheckpointsOfMyTeam(TeamType myTeam) => checkpoints.Where(c => c.CurrentTeam == myTeam && c.CanTake(myTeam)).ToList();
}
