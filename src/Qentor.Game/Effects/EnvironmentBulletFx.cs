using Qentor.Data;

namespace Qentor.Game;

/// <summary>A bot bullet's impact: a spark burst whose stars take the shooting team's bullet colour.</summary>
public class EnvironmentBulletFx : MonoBehaviour
{
    public ParticleSystem? root;
    public ParticleSystemRenderer? starsRenderer;

    /// <summary>Tints the stars: the blue bullet colour for Blue, the red one for every other team.</summary>
    public void Init(TeamType team)
    {
        if (starsRenderer != null && starsRenderer!.Material is { } material)
        {
            var preset = UAPreset.Instance;
            material.Color = team == TeamType.Blue ? preset.ColorBulletBlue : preset.ColorBulletRed;
        }
    }

    /// <summary>Plays the burst again from its start.</summary>
    public void Replay()
    {
        if (root != null)
        {
            root!.Stop(clear: true);
            root.Play();
        }
    }
}
