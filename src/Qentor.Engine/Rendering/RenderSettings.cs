namespace Qentor.Engine;

/// <summary>Scene-wide lighting and sky. Read by the drawing back end every frame, so changes show at once.</summary>
public static class RenderSettings
{
    // Declared before the properties: static initialisers run in textual order.
    private static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.52f);
    private static readonly Color DefaultSkyTop = new(0.30f, 0.52f, 0.86f);
    private static readonly Color DefaultSkyHorizon = new(0.74f, 0.85f, 0.95f);

    static RenderSettings()
    {
        Runtime.Resetting += Reset;
    }

    /// <summary>Light added to every lit surface regardless of direction.</summary>
    public static Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>Colour at the top of the sky drawn by cameras that clear to <see cref="CameraClearFlags.Skybox"/>.</summary>
    public static Color SkyTopColor { get; set; } = DefaultSkyTop;

    /// <summary>Colour of the sky at the horizon.</summary>
    public static Color SkyHorizonColor { get; set; } = DefaultSkyHorizon;

    /// <summary>Distance fog: surfaces blend toward the horizon colour between these distances; off when <see cref="Fog"/> is false.</summary>
    public static bool Fog { get; set; }

    public static float FogStartDistance { get; set; } = 40f;

    public static float FogEndDistance { get; set; } = 150f;

    private static void Reset()
    {
        AmbientLight = DefaultAmbient;
        SkyTopColor = DefaultSkyTop;
        SkyHorizonColor = DefaultSkyHorizon;
        Fog = false;
        FogStartDistance = 40f;
        FogEndDistance = 150f;
    }
}
