namespace Qentor.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>Base of images a material or sprite can show.</summary>
public abstract class Texture : EngineObject
{
    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1x1, got {width}x{height}.");
        }
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public int AnisoLevel { get; set; } = 1;

    /// <summary>Increases whenever the pixels or size change, so a back end can re-upload.</summary>
    public int Version { get; protected set; }

    internal override void DestroyNow() => MarkDestroyed();
}
