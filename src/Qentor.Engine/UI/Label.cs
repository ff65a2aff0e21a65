namespace Qentor.Engine;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word longer than the width) to fit the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines break only at '\n' and may run past the rectangle.</summary>
    Overflow,
}

/// <summary>
/// A text label drawn in its rectangle with the desktop's font (Latin and Cyrillic), at
/// <see cref="FontSize"/> canvas units per line, optionally outlined. Measuring and wrapping happen
/// in the renderer, which owns the font.
/// </summary>
public sealed class Label : Graphic
{
    private string text = string.Empty;
    private float fontSize = 24f;

    /// <summary>The shown text; null becomes empty. '\n' starts a new line.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Line height in canvas units; must be positive.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be positive.");
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>A new label is not a raycast target, so texts laid over the screen never swallow touches meant for what is under them.</summary>
    public Label()
    {
        RaycastTarget = false;
    }
}
