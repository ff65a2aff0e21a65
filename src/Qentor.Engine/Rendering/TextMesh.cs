namespace Qentor.Engine;

/// <summary>Where a text's origin sits on its block of lines.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text placed in the world at the object's position. A line is
/// <see cref="CharacterSize"/> × <see cref="FontSize"/> ÷ 10 world units tall (a font size of 0
/// counts as <see cref="DefaultFontSize"/>), scaled by the object's scale; '\n' breaks lines.
/// </summary>
public sealed class TextMesh : Behaviour
{
    public const int DefaultFontSize = 13;

    public string Text { get; set; } = string.Empty;

    public int FontSize { get; set; }

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public float CharacterSize { get; set; } = 1f;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Height of one line in world units, before the object's scale.</summary>
    public float LineHeight => CharacterSize * (FontSize == 0 ? DefaultFontSize : FontSize) / 10f;

    protected internal override void OnEnable() => RenderWorld.Add(this);

    protected internal override void OnDisable() => RenderWorld.Remove(this);
}
