namespace Qentor.Engine;

/// <summary>How a <see cref="CanvasScaler"/> chooses the canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution, blended between matching width and height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale of the canvas on the same object so a layout made for a reference resolution fits any
/// screen. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor is
/// 2^lerp(log2(width / refWidth), log2(height / refHeight), match): match 0 fits the width, 1 the height,
/// 0.5 takes the geometric mean (a 1280x720 screen against 1920x1080 scales by exactly 2/3 at any match).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private float match;
    private Vector2 referenceResolution = new(800f, 600f);

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The resolution the layout was made for; both sides must be positive.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive in both directions.");
            }
            referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height; clamped into [0, 1].</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Mathf.Clamp01(value);
    }

    /// <summary>Pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }
        double rw = screenWidth / (double)referenceResolution.X;
        double rh = screenHeight / (double)referenceResolution.Y;
        // Exact in the common cases (same aspect, or a pure width or height match); the blend otherwise.
        if (rw == rh || match == 0f)
        {
            return (float)rw;
        }
        if (match == 1f)
        {
            return (float)rh;
        }
        return (float)Math.Pow(2.0, Math.Log2(rw) * (1.0 - match) + Math.Log2(rh) * match);
    }
}
