namespace Qentor;

/// <summary>A spent shell thrown out of the gun, a new copy per shot: it arcs away spinning and removes itself after its lifetime.</summary>
public class ShellCasing : MonoBehaviour
{
    public float lifetime = 1.2f;
    public Vector3 ejectVelocity = new(1.6f, 1.4f, -0.3f);
    public float spinSpeed = 720f;

    private Vector3 velocity;
    private float age;

    protected override void Start()
    {
        var spread = new Vector3(Random.Range(-0.3f, 0.3f), Random.Range(-0.2f, 0.2f), Random.Range(-0.2f, 0.2f));
        velocity = Transform.TransformVector(ejectVelocity + spread);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            Destroy(GameObject);
            return;
        }
        // Its flight is only seen: with nothing drawn the shell just lies until its time is up.
        if (Runtime.NothingDraws)
        {
            return;
        }
        velocity += Physics.Gravity * dt;
        Transform.Position += velocity * dt;
        Transform.Rotation *= QuaternionMath.Euler(spinSpeed * dt, 0f, spinSpeed * 0.5f * dt);
    }
}
