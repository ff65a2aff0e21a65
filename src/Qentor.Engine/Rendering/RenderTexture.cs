namespace Qentor.Engine;

/// <summary>An image a camera draws into (a scope view); the back end makes the GPU target on first use and remakes it when the size changes.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
        : base(width, height)
    {
        Depth = depth;
        Name = $"RenderTexture {width}x{height}";
    }

    /// <summary>Bits of depth buffer; 0 for none.</summary>
    public int Depth { get; }

    /// <summary>Changes the size; the contents are lost.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture must be at least 1x1, got {width}x{height}.");
        }
        Width = width;
        Height = height;
        Version++;
    }
}
