namespace Qentor.Game;

/// <summary>A test aid for the burst effect: Space spawns the burst two units above the world's origin.</summary>
public class TextExplode : MonoBehaviour
{
    /// <summary>The burst to spawn; none spawns nothing.</summary>
    public Prefab<ExplodeObject>? explodeObject;

    private static readonly Vector3 SpawnPosition = new(0f, 2f, 0f);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) && explodeObject is not null)
        {
            explodeObject.Instantiate().Transform.Position = SpawnPosition;
        }
    }
}
