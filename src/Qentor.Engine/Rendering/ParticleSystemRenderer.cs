namespace Qentor.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object as camera-facing squares tinted by its material.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    /// <summary>The particle system drawn; null without one.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (system is null || system.IsDestroyed)
            {
                system = GetComponent<ParticleSystem>();
            }
            return system;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            if (ps is null || ps.ParticleCount == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var pts = new Vector3[ps.ParticleCount];
            float size = 0f;
            var live = ps.Particles;
            for (int i = 0; i < pts.Length; i++)
            {
                pts[i] = live[i].Position;
                size = MathF.Max(size, live[i].StartSize);
            }
            return PointBounds(pts, size * 0.5f);
        }
    }
}
