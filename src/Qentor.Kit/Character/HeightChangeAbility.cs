namespace Qentor.Kit;

/// <summary>
/// Crouching: while active the body's capsule shrinks to <see cref="crouchHeight"/> of its
/// standing height, keeping its feet on the ground, and the visual root sinks with it, so a
/// crouched body hides behind low cover.
/// </summary>
public class HeightChangeAbility : Ability, IAlwaysUpdated
{
    /// <summary>Crouched height as a fraction of the standing height.</summary>
    public float crouchHeight = 0.6f;

    /// <summary>Fraction of the standing height per second.</summary>
    public float changeSpeed = 4f;

    /// <summary>Child transforms that sink with the body (head, aim point, weapon).</summary>
    public Transform? visualRoot;

    private CapsuleCollider? capsule;
    private float standHeight;
    private Vector3 standCenter;
    private Vector3 visualStandPosition;
    private float k = 1f;
    private float colliderK = 1f;

    // The body's collider follows the blend in quarters, never shorter than the body it stands for:
    // each size change rebuilds the physics shape, which every frame of a transition cannot afford.
    private const float ColliderSteps = 4f;

    /// <summary>1 standing, 0 fully crouched.</summary>
    public float Blend => k;

    protected internal override void Initialize()
    {
        capsule = Locomotion.GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            standHeight = capsule!.Height;
            standCenter = capsule.Center;
        }
        if (visualRoot != null)
        {
            visualStandPosition = visualRoot!.LocalPosition;
        }
    }

    // Runs every frame, active or not, so standing up animates as well as crouching.
    void IAlwaysUpdated.UpdateAlways(float deltaTime)
    {
        float goal = IsActive ? 0f : 1f;
        if (k == goal)
        {
            return;
        }
        k = Mathf.MoveTowards(k, goal, changeSpeed * deltaTime);
        float drop = (1f - k) * (1f - crouchHeight) * standHeight;
        float stepped = MathF.Ceiling(k * ColliderSteps) / ColliderSteps;
        if (capsule != null && stepped != colliderK)
        {
            colliderK = stepped;
            float colliderDrop = (1f - stepped) * (1f - crouchHeight) * standHeight;
            capsule!.SetHeightAndCenter(standHeight - colliderDrop, standCenter - new Vector3(0f, colliderDrop * 0.5f, 0f));
        }
        if (visualRoot != null)
        {
            visualRoot!.LocalPosition = visualStandPosition - new Vector3(0f, drop, 0f);
        }
    }
}
