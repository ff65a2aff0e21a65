namespace Qentor.Engine;

/// <summary>
/// A shader and the values of its named properties: colours, numbers and textures. Copying a
/// material copies every value, so changing the copy never touches the original.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
        ApplyDefaults(shader);
    }

    /// <summary>A material with a built-in shader by name; an unknown name is an error naming it.</summary>
    public Material(string shaderName)
        : this(Shader.Find(shaderName) ?? throw new ArgumentException($"No shader named '{shaderName}'.", nameof(shaderName)))
    {
    }

    /// <summary>A copy of <paramref name="source"/>: its shader, name and every property value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        CopyValues(source);
    }

    /// <summary>Changing the shader keeps the values already set and adds the new shader's defaults for the rest.</summary>
    public Shader Shader
    {
        get;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            field = value;
            ApplyDefaults(value);
        }
    }

    /// <summary>The main colour, property "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Drawing order hint: -1 follows the material (opaque unless transparent); 3000 and above is always drawn as transparent.</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>True when the material blends with what is behind it: any colour property with alpha below 1, or a transparent render queue.</summary>
    public bool IsTransparent
    {
        get
        {
            if (RenderQueue >= 3000)
            {
                return true;
            }
            foreach (var c in colors.Values)
            {
                if (c.A < 0.999f)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Increases on every change, so a back end can refresh what it caches for the material.</summary>
    public int Version { get; private set; }

    /// <summary>True when the shader declares the property or a value was set for it.</summary>
    public bool HasProperty(string name)
        => Shader.Properties.ContainsKey(name) || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    /// <summary>Sets a colour by a property id from <see cref="Shader.PropertyToID"/>.</summary>
    public void SetColor(int propertyId, Color value) => SetColor(Shader.PropertyName(propertyId), value);

    /// <summary>The colour of a property; transparent black when it was never set and the shader has no default.</summary>
    public Color GetColor(string name) => colors.GetValueOrDefault(name, Color.Clear);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <summary>The number of a property; 0 when unset.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => SetColor(name, new Color(value.X, value.Y, value.Z, value.W));

    public Vector4 GetVector(string name) => GetColor(name).ToVector4();

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Copies every property value of another material into this one (the shader stays).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        CopyValues(other);
        Version++;
    }

    private void CopyValues(Material source)
    {
        foreach (var (k, v) in source.colors)
        {
            colors[k] = v;
        }
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }
    }

    internal override void DestroyNow() => MarkDestroyed();

    private void ApplyDefaults(Shader shader)
    {
        foreach (var (name, value) in shader.Declared)
        {
            switch (value)
            {
                case Color c:
                    colors.TryAdd(name, c);
                    break;
                case float f:
                    floats.TryAdd(name, f);
                    break;
                default:
                    textures.TryAdd(name, null);
                    break;
            }
        }
        Version++;
    }
}
