using Qentor.Tools;

namespace Qentor;

/// <summary>
/// A spent shell thrown out of the gun: it arcs away spinning and goes back to the pool after its
/// lifetime. Handed out again, it starts afresh (<see cref="StartAgainWhenEnabled"/>): its throw is
/// drawn in the start phase, as a new copy's is, so a match draws the same random numbers either way.
/// </summary>
public class ShellCasing : MonoBehaviour
{
    public float lifetime = 1.2f;
    public Vector3 ejectVelocity = new(1.6f, 1.4f, -0.3f);
    public float spinSpeed = 720f;

    private Vector3 velocity;
    private float age;

    protected override void Start()
    {
        age = 0f;
        var spread = new Vector3(Random.Range(-0.3f, 0.3f), Random.Range(-0.2f, 0.2f), Random.Range(-0.2f, 0.2f));
        velocity = Transform.TransformVector(ejectVelocity + spread);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            ObjectPool.Recycle(GameObject);
            return;
        }
        velocity += Physics.Gravity * dt;
        Transform.Position += velocity * dt;
        Transform.Rotation *= QuaternionMath.Euler(spinSpeed * dt, 0f, spinSpeed * 0.5f * dt);
    }

    protected override void OnDisable() => StartAgainWhenEnabled();
}
