namespace Qentor.Kit;

/// <summary>
/// Where the body aims: at <see cref="Target"/> when set, else straight ahead. The aim wanders
/// around the target within a sphere whose radius is the accuracy modifier in world units.
/// </summary>
public class LocalLookSource : MonoBehaviour
{
    /// <summary>Where the weapon's shots leave from; the body's transform when unset.</summary>
    public Transform? lookOrigin;

    /// <summary>What the body aims at; null aims straight ahead.</summary>
    public Transform? Target { get; set; }

    /// <summary>Radius in world units of the sphere around the target that shots spread over.</summary>
    public float AccuracyModifier { get; set; }

    /// <summary>The world position the aim starts from: <see cref="lookOrigin"/>, or the body when unset.</summary>
    public Vector3 LookPosition => (lookOrigin ?? Transform).Position;

    /// <summary>The point to aim a shot at: the target with a random offset within the accuracy sphere.</summary>
    public Vector3 AimPoint()
    {
        if (Target == null)
        {
            return LookPosition + Transform.Forward * 100f;
        }
        return Target!.Position + Engine.Random.InsideUnitSphere * AccuracyModifier;
    }

    /// <summary>Unit direction from the look position to a fresh aim point.</summary>
    public Vector3 LookDirection()
    {
        var d = AimPoint() - LookPosition;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Transform.Forward;
    }
}
