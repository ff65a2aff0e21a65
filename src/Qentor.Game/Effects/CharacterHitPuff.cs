using Qentor.Data;

namespace Qentor.Game;

/// <summary>
/// A bullet's hit on a fighter: a puff in the hit fighter's team colour, thrown back toward the
/// shooter; a critical hit on the head adds a bigger, brighter burst and a white flash.
/// </summary>
public class CharacterHitPuff : MonoBehaviour
{
    /// <summary>How far the puff's colour goes from the body colour toward white, so it reads against its own fighter.</summary>
    public const float LightenTowardWhite = 0.5f;

    /// <summary>The puff: its renderer takes the team colour.</summary>
    public ParticleSystem? puff;

    /// <summary>Played on every hit besides the puff (the pool restarts the first system itself).</summary>
    public ParticleSystem[] always = Array.Empty<ParticleSystem>();

    /// <summary>Played on critical hits only.</summary>
    public ParticleSystem[] critical = Array.Empty<ParticleSystem>();

    /// <summary>Systems whose renderers take the team colour besides the puff's.</summary>
    public ParticleSystemRenderer[] tinted = Array.Empty<ParticleSystemRenderer>();

    public Transform? facing;

    /// <summary>The team colour the last <see cref="Show"/> used, for tests and tools.</summary>
    public Color LastColor { get; private set; }

    /// <summary>Plays the hit on a fighter of <paramref name="hitTeam"/>; <paramref name="towardShooter"/> is where the puff blows.</summary>
    public void Show(TeamType hitTeam, bool isCritical, Vector3 towardShooter)
    {
        var preset = UAPreset.Instance;
        var body = hitTeam == TeamType.Blue ? preset.BlueTeamColor : preset.RedTeamColor;
        var color = Color.Lerp(body, Color.White, LightenTowardWhite) with { A = 1f };
        LastColor = color;
        if (puff != null && puff!.GetComponent<ParticleSystemRenderer>() is { } renderer && renderer.Material is { } material)
        {
            material.Color = color;
        }
        foreach (var r in tinted)
        {
            if (r.Material is { } m)
            {
                m.Color = color;
            }
        }
        if (facing != null && towardShooter.LengthSquared() > 1e-8f)
        {
            var dir = Vector3.Normalize(towardShooter);
            facing!.Rotation = QuaternionMath.LookRotation(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        }
        Replay(always);
        if (isCritical)
        {
            Replay(critical);
        }
        else
        {
            foreach (var ps in critical)
            {
                ps.Stop(clear: true);
            }
        }
    }

    private static void Replay(ParticleSystem[] list)
    {
        foreach (var ps in list)
        {
            ps.Stop(clear: true);
            ps.Play();
        }
    }
}
