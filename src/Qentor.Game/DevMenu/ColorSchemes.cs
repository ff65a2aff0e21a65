namespace ColorSchemeEditor;

/// <summary>The kind of object a colour scheme recolours.</summary>
public enum SchemeType
{
    None = 0,
    Material = 1,
    UiImage = 2,
    LineRenderer = 3,
    TextMesh = 4,
    StyledText = 5,
}

/// <summary>One named set of colours for a scheme's target.</summary>
public sealed class ColorSchemePreset
{
    public string PresetAlias = string.Empty;
    public Color[] Colors;
    public Gradient Gradient;

    /// <summary>Editor display state only.</summary>
    public bool IsFolded;

    /// <summary>A preset of <paramref name="colorsNumber"/> white colours and a default gradient.</summary>
    public ColorSchemePreset(int colorsNumber)
    {
        Colors = Enumerable.Repeat(Color.White, colorsNumber).ToArray();
        Gradient = new Gradient();
    }
}

/// <summary>Reads and writes the colours of one kind of target; a target of the wrong kind is ignored.</summary>
public interface IColorAccess
{
    bool IsGradientApplicable { get; }

    int ColorsCount { get; }

    void SetColor(object? target, Color[] colors);

    Color[]? GetColor(object? target);

    string GetColorFieldNameByIndex(int index);

    void SetGradient(object? target, Gradient? gradient);

    Gradient? GetGradient(object? target);
}

/// <summary>Colour of a UI image.</summary>
public sealed class UiImageColorAccess : IColorAccess
{
    public bool IsGradientApplicable => false;

    public int ColorsCount => 1;

    public void SetColor(object? target, Color[] colors)
    {
        if (target is Image image) image.Color = colors.Length > 0 ? colors[0] : Color.Clear;
    }

    public Color[]? GetColor(object? target) => target is Image image ? [image.Color] : null;

    public string GetColorFieldNameByIndex(int index) => "Color";

    public void SetGradient(object? target, Gradient? gradient)
    {
    }

    public Gradient? GetGradient(object? target) => null;
}

/// <summary>Colour of a 3D text mesh.</summary>
public class TextMeshColorAccess : IColorAccess
{
    public bool IsGradientApplicable => false;

    public int ColorsCount => 1;

    public void SetColor(object? target, Color[] colors)
    {
        if (target is TextMesh text) text.Color = colors.Length > 0 ? colors[0] : Color.Clear;
    }

    public Color[]? GetColor(object? target) => target is TextMesh text ? [text.Color] : null;

    public string GetColorFieldNameByIndex(int index) => "Color";

    public virtual void SetGradient(object? target, Gradient? gradient)
    {
    }

    public virtual Gradient? GetGradient(object? target) => null;
}

/// <summary>
/// Colour of a world-space text. This game's world-space text is the text mesh, so its colour is
/// the text mesh's; gradients are not supported for it and fail loudly.
/// </summary>
public sealed class StyledTextColorAccess : TextMeshColorAccess
{
    public override void SetGradient(object? target, Gradient? gradient) => throw new NotImplementedException("World-space texts take no gradient.");

    public override Gradient? GetGradient(object? target) => throw new NotImplementedException("World-space texts take no gradient.");
}

/// <summary>Start and end colours, and the gradient, of a line renderer.</summary>
public sealed class LineRendererColorAccess : IColorAccess
{
    public bool IsGradientApplicable => true;

    public int ColorsCount => 2;

    public void SetColor(object? target, Color[] colors)
    {
        if (target is not LineRenderer line || colors.Length == 0) return;
        line.StartColor = colors[0];
        if (colors.Length > 1) line.EndColor = colors[1];
    }

    public Color[]? GetColor(object? target) => target is LineRenderer line ? [line.StartColor, line.EndColor] : null;

    public string GetColorFieldNameByIndex(int index) => index == 0 ? "StartColor" : "EndColor";

    public void SetGradient(object? target, Gradient? gradient)
    {
        if (target is LineRenderer line && gradient is not null) line.ColorGradient = gradient;
    }

    public Gradient? GetGradient(object? target) => target is LineRenderer line ? new Gradient(line.ColorGradient) : null;
}

/// <summary>Colour access for targets without a built-in one; the base touches nothing.</summary>
public class SchemeAdapter : ScriptableObject, IColorAccess
{
    public virtual bool IsGradientApplicable => false;

    public virtual int ColorsCount => 1;

    public virtual void SetColor(object? target, Color[] colors)
    {
    }

    public virtual Color[]? GetColor(object? target) => null;

    public virtual string GetColorFieldNameByIndex(int index) => "Color";

    public virtual void SetGradient(object? target, Gradient? gradient)
    {
    }

    public virtual Gradient? GetGradient(object? target) => null;
}

/// <summary>Writes a list of named colour properties of a material, one per colour slot.</summary>
public sealed class MaterialSchemeAdapter : SchemeAdapter
{
    public List<string> shaderProperties = new();

    public override int ColorsCount => shaderProperties.Count;

    public override void SetColor(object? target, Color[] colors)
    {
        if (target is not Material material) return;
        for (int i = 0; i < colors.Length && i < shaderProperties.Count; i++)
        {
            material.SetColor(shaderProperties[i], colors[i]);
        }
    }

    public override Color[]? GetColor(object? target) => target is Material material ? shaderProperties.Select(material.GetColor).ToArray() : null;

    public override string GetColorFieldNameByIndex(int index) => index >= 0 && index < shaderProperties.Count ? shaderProperties[index] : string.Empty;
}

/// <summary>Marks an object that every scheme with the same <see cref="id"/> recolours.</summary>
public sealed class ColorSchemeTargetMarker : MonoBehaviour
{
    public object? target;
    public int id;
}

/// <summary>
/// A recolourable target and its colour presets. The target's own colours are saved at the first apply so
/// <see cref="RevertChanges"/> can restore them.
/// </summary>
public sealed class ColorScheme
{
    private static readonly Dictionary<SchemeType, IColorAccess> colorAccessByType = new()
    {
        [SchemeType.UiImage] = new UiImageColorAccess(),
        [SchemeType.TextMesh] = new TextMeshColorAccess(),
        [SchemeType.StyledText] = new StyledTextColorAccess(),
        [SchemeType.LineRenderer] = new LineRendererColorAccess(),
    };

    public string schemeName = string.Empty;
    public SchemeType schemeType;
    public object? target;
    public int targetId;
    public SchemeAdapter? schemeAdapter;
    public List<ColorSchemePreset> colorSchemes = new();
    public int schemeId = -1;
    public ColorSchemePreset? originalPreset;

    public ColorScheme(string schemeName, int schemeId)
    {
        this.schemeName = schemeName;
        this.schemeId = schemeId;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "add scheme with {0}", schemeId));
    }

    public string SchemeName => schemeName;

    public int SchemeId => schemeId;

    public List<ColorSchemePreset> Presets => colorSchemes;

    /// <summary>The stored type; a material target with no type set is detected and remembered.</summary>
    public SchemeType SchemeType
    {
        get
        {
            if (schemeType != SchemeType.None) return schemeType;
            if (target is Material) schemeType = SchemeType.Material;
            return schemeType;
        }
    }

    /// <summary>The built-in access for the type, else the adapter (possibly none).</summary>
    public IColorAccess? ColorAccess => colorAccessByType.TryGetValue(SchemeType, out var access) ? access : schemeAdapter;

    public bool IsNeedDrawSchemeAdapter => SchemeType != SchemeType.None && !colorAccessByType.ContainsKey(SchemeType);

    public bool IsNeedDrawGradient => ColorAccess is { IsGradientApplicable: true };

    /// <summary>Writes the preset to the target, or to every marker's target with this scheme's id.</summary>
    public void Apply(ColorSchemePreset preset)
    {
        var access = ColorAccess;
        if (access is null) return;
        if (originalPreset is null)
        {
            var colors = access.GetColor(target) ?? [];
            originalPreset = new ColorSchemePreset(0) { PresetAlias = "original", Colors = colors, Gradient = access.GetGradient(target) ?? new Gradient() };
        }
        if (targetId == 0)
        {
            access.SetColor(target, preset.Colors);
            access.SetGradient(target, preset.Gradient);
            return;
        }
        foreach (var marker in EngineObject.FindObjectsOfType<ColorSchemeTargetMarker>())
        {
            if (marker.id == targetId)
            {
                access.SetColor(marker.target, preset.Colors);
                access.SetGradient(marker.target, preset.Gradient);
            }
        }
    }

    /// <summary>Restores the colours saved at the first apply, if any.</summary>
    public void RevertChanges()
    {
        if (originalPreset is not null) Apply(originalPreset);
    }
}

/// <summary>The authored colour schemes, loaded from the resources as "ColorSchemeStorage".</summary>
public sealed class ColorSchemeStorage : ScriptableObject
{
    private static ColorSchemeStorage? instance;

    public List<ColorScheme> schemes = new();

    public List<ColorScheme> Schemes => schemes;

    /// <summary>The stored storage, or an empty one (with a warning) when there is none.</summary>
    public static ColorSchemeStorage Instance
    {
        get
        {
            if (instance is not null) return instance;
            instance = Resources.Load<ColorSchemeStorage>(nameof(ColorSchemeStorage));
            if (instance is null)
            {
                Log.Warning("No instance of " + nameof(ColorSchemeStorage) + " found, using default values");
                instance = new ColorSchemeStorage { Name = nameof(ColorSchemeStorage) };
            }
            return instance;
        }
    }

    /// <summary>Whether a storage exists, loading it if needed but never creating one.</summary>
    public static bool DoesInstanceExist
    {
        get
        {
            instance ??= Resources.Load<ColorSchemeStorage>(nameof(ColorSchemeStorage));
            return instance is not null;
        }
    }

    public int GetMaxSchemeId() => schemes.Count == 0 ? -1 : schemes.Max(s => s.SchemeId);

    internal static void Unload() => instance = null;
}
