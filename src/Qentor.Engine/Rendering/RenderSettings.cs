namespace Qentor.Engine;

/// <summary>
/// Scene-wide lighting and sky. Read by the drawing back end every frame, so changes show at once;
/// every runtime reset brings back the defaults.
/// </summary>
public static class RenderSettings
{
    private static RenderService.Lighting Values => Runtime.State.Render.Settings;

    /// <summary>Light added to every lit surface regardless of direction.</summary>
    public static Color AmbientLight { get => Values.AmbientLight; set => Values.AmbientLight = value; }

    /// <summary>Colour at the top of the sky drawn by cameras that clear to <see cref="CameraClearFlags.Skybox"/>.</summary>
    public static Color SkyTopColor { get => Values.SkyTopColor; set => Values.SkyTopColor = value; }

    /// <summary>Colour of the sky at the horizon.</summary>
    public static Color SkyHorizonColor { get => Values.SkyHorizonColor; set => Values.SkyHorizonColor = value; }

    /// <summary>Distance fog: surfaces blend toward the horizon colour between these distances; off when <see cref="Fog"/> is false.</summary>
    public static bool Fog { get => Values.Fog; set => Values.Fog = value; }

    public static float FogStartDistance { get => Values.FogStartDistance; set => Values.FogStartDistance = value; }

    public static float FogEndDistance { get => Values.FogEndDistance; set => Values.FogEndDistance = value; }
}
