using System.Collections;

namespace Qentor.Kit;

/// <summary>
/// Brings a body back: after a death (when <see cref="respawnOnDeath"/>) it waits a delay of its
/// own, places the body at a spawn point of its grouping and raises <see cref="KitEvents.OnRespawn"/>.
/// </summary>
public class Respawner : MonoBehaviour
{
    public int grouping = -1;
    public float minRespawnTime = 3f;
    public float maxRespawnTime = 4f;
    public bool respawnOnDeath = true;

    private Coroutine? pending;

    public int Grouping
    {
        get => grouping;
        set => grouping = value;
    }

    protected override void Awake() => KitEvents.Register(GameObject, KitEvents.OnDeath, OnDeath);

    protected override void OnDestroy() => KitEvents.Unregister(GameObject, KitEvents.OnDeath, OnDeath);

    /// <summary>Places the body in its grouping now and raises the respawn event.</summary>
    public void Respawn()
    {
        if (pending is not null)
        {
            StopCoroutine(pending);
            pending = null;
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (SpawnPointManager.GetPlacement(GameObject, grouping, ref position, ref rotation))
        {
            if (GetComponent<CharacterLocomotion>() is { } locomotion)
            {
                locomotion.SetPositionAndRotation(position, rotation);
            }
            else
            {
                Transform.SetPositionAndRotation(position, rotation);
            }
        }
        KitEvents.Raise(GameObject, KitEvents.OnRespawn);
    }

    private void OnDeath(Vector3 position, Vector3 force, GameObject? attacker)
    {
        if (respawnOnDeath && Enabled && GameObject.ActiveInHierarchy)
        {
            pending = StartCoroutine(RespawnLater());
        }
    }

    private IEnumerator RespawnLater()
    {
        yield return new WaitForSeconds(Engine.Random.Range(minRespawnTime, maxRespawnTime));
        pending = null;
        Respawn();
    }
}
