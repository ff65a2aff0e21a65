namespace Qentor.Kit;

/// <summary>While active the body turns to face its look source's target about the vertical axis.</summary>
public class AimAbility : Ability
{
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 540f;

    private LocalLookSource? look;

    // Still fighters aim the same turn frame after frame.
    private HeadingTurn turn;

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
        t.Rotation = turn.Towards(t.Rotation, Vector3.Normalize(flat), turnSpeed * deltaTime);
    }
}
