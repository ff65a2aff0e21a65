using Qentor.Tools;

namespace Qentor;

/// <summary>Returns a pooled effect to the pool a fixed time after each time it becomes active.</summary>
/// <remarks>
/// A countdown in the update rather than a routine: effects are spawned on every hit, and a routine
/// would allocate its state each time. Deactivation stops it the same way.
/// </remarks>
public class PoolableObject : MonoBehaviour
{
    public float timeReturnToPool = 5f;

    private float returnAt;

    protected override void OnEnable() => returnAt = Time.GameTime + timeReturnToPool;

    protected override void Update()
    {
        if (Time.GameTime >= returnAt)
        {
            ObjectPool.Recycle(GameObject);
        }
    }
}
