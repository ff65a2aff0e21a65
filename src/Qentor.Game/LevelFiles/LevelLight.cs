namespace Qentor.Game.LevelFiles;

/// <summary>
/// A level's own light: when the level is created it turns the scene's sun to the level's angle
/// and colour and sets the ambient light, the sky and the fog; when it goes it gives the scene
/// back the sky and fog it found, so the lobby after a dusk level is not drawn at dusk.
/// </summary>
public sealed class LevelLight : MonoBehaviour
{
    public LevelFile.LightData light = new();

    private (Color Ambient, Color Top, Color Horizon, bool Fog, float Start, float End)? before;

    protected override void Awake() => Apply();

    protected override void Start() => Apply();

    protected override void OnDestroy()
    {
        if (before is { } b)
        {
            RenderSettings.AmbientLight = b.Ambient;
            RenderSettings.SkyTopColor = b.Top;
            RenderSettings.SkyHorizonColor = b.Horizon;
            RenderSettings.Fog = b.Fog;
            RenderSettings.FogStartDistance = b.Start;
            RenderSettings.FogEndDistance = b.End;
            before = null;
        }
    }

    // Applied when the level is made and again on its first frame, after the scene's own set-up
    // (which may create the sun after the level) has run.
    private void Apply()
    {
        before ??= (RenderSettings.AmbientLight, RenderSettings.SkyTopColor, RenderSettings.SkyHorizonColor,
            RenderSettings.Fog, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        RenderSettings.AmbientLight = Colour(light.Ambient);
        RenderSettings.SkyTopColor = Colour(light.SkyTop);
        RenderSettings.SkyHorizonColor = Colour(light.SkyHorizon);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = light.Fog[0];
        RenderSettings.FogEndDistance = light.Fog[1];
        if (RenderWorld.Sun is { } sun)
        {
            sun.Transform.EulerAngles = new Vector3(light.SunElevation, light.SunYaw, 0f);
            sun.Color = Colour(light.SunColor);
            sun.Intensity = light.SunIntensity;
        }
    }

    private static Color Colour(string hex) => LevelFile.TryColor(hex, out var c) ? c : Color.White;
}
