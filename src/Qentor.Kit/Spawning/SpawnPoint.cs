namespace Qentor.Kit;

/// <summary>A place where bodies of one grouping may appear; the spawn area is a disc of <see cref="size"/> radius.</summary>
public class SpawnPoint : MonoBehaviour
{
    /// <summary>Identifies the zone to respawners: bodies respawn at points of their own grouping.</summary>
    public int grouping;

    /// <summary>Radius of the disc around the point in which a body may be placed.</summary>
    public float size = 1.5f;

    /// <summary>Bodies closer than this to a chosen place make the kit try another.</summary>
    public float clearance = 0.8f;

    public int Grouping
    {
        get => grouping;
        set => grouping = value;
    }

    protected override void OnDestroy() => SpawnPointManager.RemoveSpawnPoint(this);
}
