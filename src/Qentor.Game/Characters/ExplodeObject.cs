using System.Collections;

namespace Qentor.Game;

/// <summary>
/// Loose rigid pieces pushed apart once, each away from the burst centre within 90 degrees of the
/// straight outward line and off its centre so it spins; the object removes itself after its life time.
/// </summary>
public class ExplodeObject : MonoBehaviour
{
    public float minForce = 10f;
    public float maxForce = 15f;
    public Vector3 offset;
    public float lifeTime = 5f;
    public Rigidbody[] bodies = Array.Empty<Rigidbody>();

    protected override void Start()
    {
        if (bodies.Length == 0)
        {
            bodies = GetComponentsInChildren<Rigidbody>().ToArray();
        }
        StartCoroutine(BurstRoutine());
    }

    private IEnumerator BurstRoutine()
    {
        Burst();
        yield return new WaitForSeconds(lifeTime);
        Destroy(GameObject);
    }

    private void Burst()
    {
        var centre = Transform.Position + offset;
        foreach (var body in bodies)
        {
            var d = body.Position - centre;
            var direction = d + Random.OnUnitSphere * d.Length();
            // A piece at the centre gets the normalised zero vector: no push, only the random point.
            var push = (direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero) * Random.Range(minForce, maxForce);
            body.AddForceAtPosition(push, body.Position + Random.InsideUnitSphere, ForceMode.Impulse);
        }
    }
}
