namespace Qentor.Game.LevelFiles;

/// <summary>Bakes the level's walkable space when the level is created, so agents can walk it from the first frame.</summary>
public class LevelNavigation : MonoBehaviour
{
    public const float AgentRadius = 0.4f;

    private IReadOnlyList<NavBox> walkable = [];
    private IReadOnlyList<NavBox> obstacles = [];

    public NavMesh? Mesh { get; private set; }

    public void SetGeometry(IReadOnlyList<NavBox> floor, IReadOnlyList<NavBox> blocking)
    {
        walkable = floor;
        obstacles = blocking;
    }

    protected override void Awake()
    {
        Mesh = NavMesh.Bake(new NavMeshBuildSettings { AgentRadius = AgentRadius }, walkable, obstacles);
    }

    protected override void OnDestroy()
    {
        if (Mesh is not null && NavMesh.Active == Mesh)
        {
            NavMesh.Clear();
        }
    }
}
