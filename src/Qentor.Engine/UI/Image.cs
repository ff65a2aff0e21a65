namespace Qentor.Engine;

public enum ImageType
{
    Simple,

    /// <summary>Drawn like <see cref="Simple"/>: sprites here carry no border for nine-slicing.</summary>
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 360: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}

/// <summary>
/// Shows a <see cref="Sprite"/> (or a plain rectangle without one) in its rectangle, tinted by its colour.
/// A <see cref="ImageType.Filled"/> image shows only <see cref="FillAmount"/> of itself, cut along
/// <see cref="FillMethod"/> from <see cref="FillOrigin"/>; the geometry comes from <see cref="ImageGeometry"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private int fillOrigin;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>See <see cref="Engine.FillOrigin"/>; wrapped into the method's range when drawn.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>The shown fraction; clamped into [0, 1] (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Radial fills run clockwise when true (the default), counter-clockwise otherwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rectangle, shrinking one side about the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Makes the rectangle the sprite's size in pixels (anchors collapse to their lower corner). Nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.NativeSize;
    }
}
