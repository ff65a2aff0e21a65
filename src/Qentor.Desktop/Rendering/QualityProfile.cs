using Qentor.Engine;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// What one graphics quality level asks of the renderer. The edge filter is High's alone: on
/// software GL it costs about as much as a fifth of Medium's frame, and Medium's scene, stretched
/// from 85 % to the window, has soft edges already. The player's render scale multiplies
/// the level's own, so a slow machine can go lower than Low.
/// </summary>
/// <param name="ShadowMapSize">Texels along each side of the sun's shadow map (0: no sun shadows).</param>
/// <param name="ShadowTaps">Filtered lookups per pixel (0 for none, 1 or 4); each is itself a 2x2 comparison.</param>
/// <param name="Antialiasing">Whether the screen-effects pass smooths edges (an FXAA-style filter).</param>
/// <param name="RenderScale">Share of the window's resolution the 3D scene is drawn at.</param>
/// <param name="Clouds">Whether the sky draws its cloud layer.</param>
internal sealed record QualityProfile(GraphicsQuality Level, int ShadowMapSize, int ShadowTaps, bool Antialiasing, float RenderScale, bool Clouds)
{
    public static QualityProfile For(GraphicsQuality level) => level switch
    {
        GraphicsQuality.Low => new(level, 0, 0, false, 0.75f, false),
        GraphicsQuality.High => new(level, 2048, 4, true, 1f, true),
        _ => new(level, 1024, 1, false, 0.85f, true),
    };

    /// <summary>The level's render scale times the player's, within the settings' bounds.</summary>
    public float EffectiveScale(float userScale)
        => Math.Clamp(RenderScale * userScale, UserSettings.MinRenderScale * 0.5f, 1f);
}
