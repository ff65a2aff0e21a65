using Qentor.Game.Characters;

namespace Qentor.Game;

/// <summary>
/// A bullet's impact on a surface: sparks and dust thrown off along the surface's normal, a short
/// flash, and a scorch mark left on level geometry (never on a body, which would carry it away).
/// </summary>
public class SurfaceImpact : MonoBehaviour
{
    /// <summary>Systems played on each landing; the pool's first system is among them and is simply restarted.</summary>
    public ParticleSystem[] systems = Array.Empty<ParticleSystem>();

    /// <summary>Turned so that its +Z (the way its cones spray) leaves the surface.</summary>
    public Transform? facing;

    /// <summary>Plays the impact against a surface whose normal is <paramref name="normal"/> at <paramref name="struck"/>.</summary>
    public void Land(Vector3 normal, Collider? struck)
    {
        if (normal.LengthSquared() < 1e-8f)
        {
            normal = Vector3.UnitY;
        }
        normal = Vector3.Normalize(normal);
        if (facing != null)
        {
            facing!.Rotation = QuaternionMath.LookRotation(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        }
        foreach (var ps in systems)
        {
            ps.Stop(clear: true);
            ps.Play();
        }
        if (struck != null && struck!.GetComponentInParent<Character>() == null)
        {
            ImpactDecals.Leave(Transform.Position, normal);
        }
    }
}
