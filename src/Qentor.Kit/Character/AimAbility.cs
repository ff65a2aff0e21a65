namespace Qentor.Kit;

/// <summary>While active the body turns to face its look source's target about the vertical axis.</summary>
public class AimAbility : Ability
{
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 540f;

    private LocalLookSource? look;

    protected internal override void Initialize() => look = Locomotion.GetComponent<LocalLookSource>();

    protected internal override void Update(float deltaTime)
    {
        if (look?.Target is not { } target || target == null)
        {
            return;
        }
        var t = Locomotion.Transform;
        var flat = target.Position - t.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f)
        {
            return;
        }
        var goal = QuaternionMath.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        t.Rotation = QuaternionMath.RotateTowards(t.Rotation, goal, turnSpeed * deltaTime);
    }
}
