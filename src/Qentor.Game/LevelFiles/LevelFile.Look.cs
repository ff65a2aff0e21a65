namespace Qentor.Game.LevelFiles;

// How a level looks beyond its props: the ground it is built on and its light. Both are optional;
// a level without them keeps the tiled floor and the midday sun.
public sealed partial class LevelFile
{
    public GroundData? Ground { get; set; }
    public LightData? Light { get; set; }

    /// <summary>
    /// The ground: its kind (see <see cref="GroundKinds"/>) and, for the kinds that have one, a path
    /// of two to <see cref="GroundKinds.MaxPathPoints"/> points (x, z) and its width.
    /// </summary>
    public sealed class GroundData
    {
        public string Kind { get; set; } = GroundKinds.Tiles;
        public List<float[]>? Path { get; set; }
        public float PathWidth { get; set; } = 2.5f;
    }

    /// <summary>
    /// The level's light: the sun's height above the horizon and the yaw it shines toward (degrees),
    /// its colour and strength, the ambient light, the sky's top and horizon colours (far things fade
    /// into the horizon colour) and where the fog starts and ends (metres).
    /// </summary>
    public sealed class LightData
    {
        public float SunElevation { get; set; } = 50f;
        public float SunYaw { get; set; } = -35f;
        public string SunColor { get; set; } = "#FFF5E0";
        public float SunIntensity { get; set; } = 0.95f;
        public string Ambient { get; set; } = "#6B7385";
        public string SkyTop { get; set; } = "#4D85DB";
        public string SkyHorizon { get; set; } = "#BDD9F2";
        public float[] Fog { get; set; } = [25f, 140f];
    }

    private void CheckLook(List<string> problems)
    {
        if (Ground is { } g)
        {
            if (!GroundKinds.All.Contains(g.Kind))
            {
                problems.Add($"\"ground.kind\" is '{g.Kind}'; expected one of {string.Join(", ", GroundKinds.All)}");
            }
            if (g.Path is { } path)
            {
                if (path.Count < 2 || path.Count > GroundKinds.MaxPathPoints)
                {
                    problems.Add($"\"ground.path\" has {path.Count} points; it needs 2 to {GroundKinds.MaxPathPoints}");
                }
                for (int i = 0; i < path.Count; i++)
                {
                    if (path[i] is not { Length: 2 } p || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                    {
                        problems.Add($"\"ground.path[{i}]\" must be two numbers (x, z)");
                    }
                }
            }
            if (!(g.PathWidth > 0f) || !float.IsFinite(g.PathWidth))
            {
                problems.Add($"\"ground.pathWidth\" is {g.PathWidth}; it must be a positive number");
            }
        }
        if (Light is { } l)
        {
            if (!(l.SunElevation > 0f && l.SunElevation <= 90f))
            {
                problems.Add($"\"light.sunElevation\" is {l.SunElevation}; it must be above 0 and at most 90 degrees");
            }
            if (!float.IsFinite(l.SunYaw))
            {
                problems.Add("\"light.sunYaw\" must be a finite number of degrees");
            }
            if (!(l.SunIntensity >= 0f) || !float.IsFinite(l.SunIntensity))
            {
                problems.Add($"\"light.sunIntensity\" is {l.SunIntensity}; it must be 0 or more");
            }
            foreach (var (field, value) in new[] { ("sunColor", l.SunColor), ("ambient", l.Ambient), ("skyTop", l.SkyTop), ("skyHorizon", l.SkyHorizon) })
            {
                if (!TryColor(value, out _))
                {
                    problems.Add($"\"light.{field}\" is '{value}'; expected a colour like #RRGGBB");
                }
            }
            if (l.Fog is not { Length: 2 } fog || !(fog[0] >= 0f) || !(fog[1] > fog[0]) || !float.IsFinite(fog[1]))
            {
                problems.Add("\"light.fog\" must be two distances, start and end, with 0 <= start < end");
            }
        }
    }

    internal static bool TryColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#')
        {
            return false;
        }
        try
        {
            color = Color.FromHex(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

/// <summary>The grounds a level can be built on; each is drawn with the material "Level_Ground_&lt;Kind&gt;".</summary>
public static class GroundKinds
{
    /// <summary>Square tiles, the ground of a level that names none.</summary>
    public const string Tiles = "tiles";
    public const string Paving = "paving";
    public const string Concrete = "concrete";
    public const string Dirt = "dirt";
    public const string Planks = "planks";
    public const string Grass = "grass";

    public const int MaxPathPoints = 5;

    /// <summary>Material vectors holding the path's segments (ax, az, bx, bz) and its width.</summary>
    public const string PathProperty = "_GroundPath";
    public const string PathWidthProperty = "_GroundPathWidth";

    public static readonly string[] All = [Tiles, Paving, Concrete, Dirt, Planks, Grass];

    public static string MaterialName(string kind) => "Level_Ground_" + char.ToUpperInvariant(kind[0]) + kind[1..];
}
