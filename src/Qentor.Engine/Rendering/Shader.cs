namespace Qentor.Engine;

/// <summary>
/// A named surface program and the properties it reads, with their defaults. The back end knows
/// how to draw the built-in names; a material naming any other shader is drawn as "Standard".
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string UnlitName = "Qentor/Unlit";
    public const string CheckPointName = "Qentor/CheckPoint";
    public const string ParticleName = "Qentor/Particle";

    /// <summary>Clouds: the back end draws them as part of the sky, soft and drifting, in the colour of the first such material in the scene; the meshes that carry it only say that there are clouds and tint them.</summary>
    public const string CloudName = "Qentor/Cloud";

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = new();

    static Shader()
    {
        Register(new Shader(StandardName, lit: true,
            ("_Color", Color.White), ("_EmissionColor", Color.Black), ("_Glossiness", 0.3f), ("_MainTex", null)));
        Register(new Shader(UnlitName, lit: false, ("_Color", Color.White), ("_MainTex", null)));
        Register(new Shader(CheckPointName, lit: true,
            ("_Color", Color.White), ("_Color1", Color.Red), ("_Color2", Color.Blue), ("_Fill", 0f)));
        Register(new Shader(ParticleName, lit: false, ("_Color", Color.White), ("_MainTex", null)));
        Register(new Shader(CloudName, lit: false, ("_Color", Color.White)));
    }

    private Shader(string name, bool lit, params (string Name, object? Default)[] properties)
    {
        Name = name;
        IsLit = lit;
        Properties = properties.ToDictionary(p => p.Name, p => p.Default, StringComparer.Ordinal);
        declared = [.. properties];
    }

    // The properties in declaration order, for materials to take their defaults from without
    // boxing the dictionary's enumerator for every material made.
    private readonly (string Name, object? Default)[] declared;

    internal ReadOnlySpan<(string Name, object? Default)> Declared => declared;

    public string Name { get; }

    /// <summary>Whether surfaces take light from the scene's lights and ambient.</summary>
    public bool IsLit { get; }

    /// <summary>The properties the shader declares, with their defaults (a colour, a float, or null for a texture).</summary>
    public IReadOnlyDictionary<string, object?> Properties { get; }

    /// <summary>The shader with this name, or null when no such shader exists.</summary>
    public static Shader? Find(string name) => Known.GetValueOrDefault(name);

    public static Shader Standard => Known[StandardName];

    /// <summary>Adds a shader the back end can draw by name (a custom effect).</summary>
    public static Shader Define(string name, bool lit, params (string Name, object? Default)[] properties)
    {
        var s = new Shader(name, lit, properties);
        Register(s);
        return s;
    }

    /// <summary>A stable number for a property name, the same for the whole process; cheaper to keep than the name.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!PropertyIds.TryGetValue(name, out int id))
        {
            id = PropertyNames.Count + 1;
            PropertyIds[name] = id;
            PropertyNames.Add(name);
        }
        return id;
    }

    /// <summary>The name behind an id from <see cref="PropertyToID"/>; an unknown id is an error naming it.</summary>
    public static string PropertyName(int id) => id >= 1 && id <= PropertyNames.Count
        ? PropertyNames[id - 1]
        : throw new ArgumentOutOfRangeException(nameof(id), id, "Not a shader property id.");

    public override string ToString() => Name;

    private static void Register(Shader s) => Known[s.Name] = s;
}
