using System.Collections;
using Qentor.Tools;

namespace Qentor;

/// <summary>Returns a pooled effect to the pool a fixed time after each time it becomes active.</summary>
public class PoolableObject : MonoBehaviour
{
    public float timeReturnToPool = 5f;

    protected override void OnEnable() => StartCoroutine(ReturnToPool());

    private IEnumerator ReturnToPool()
    {
        yield return new WaitForSeconds(timeReturnToPool);
        ObjectPool.Recycle(GameObject);
    }
}
