namespace Qentor.Engine;

/// <summary>
/// An image held in memory as RGBA bytes, row 0 at the bottom. A texture made for a file the
/// back end loads by <see cref="Texture.Name"/> has no pixels until one is set.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[]? pixels;

    public Texture2D(int width, int height, bool mipChain = false)
        : base(width, height)
    {
        MipChain = mipChain;
    }

    public bool MipChain { get; }

    /// <summary>True once any pixel was set.</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>Sets a pixel (x from the left, y from the bottom); visible to the back end after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        CheckXY(x, y);
        Pixels()[y * Width + x] = color.ToColor32();
    }

    /// <summary>The pixel at (x, y); transparent black when no pixels were set.</summary>
    public Color GetPixel(int x, int y)
    {
        CheckXY(x, y);
        return pixels is null ? Color.Clear : pixels[y * Width + x].ToColor();
    }

    /// <summary>Replaces every pixel, rows from the bottom.</summary>
    public void SetPixels32(Color32[] values)
    {
        if (values.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels for {Width}x{Height}, got {values.Length}.", nameof(values));
        }
        pixels = (Color32[])values.Clone();
    }

    public void SetPixels(Color[] values) => SetPixels32(values.Select(c => c.ToColor32()).ToArray());

    /// <summary>Copy of the pixels, rows from the bottom.</summary>
    public Color32[] GetPixels32() => pixels is null ? new Color32[Width * Height] : (Color32[])pixels.Clone();

    /// <summary>The pixel storage itself, for a back end uploading it; null when no pixels were set.</summary>
    public ReadOnlySpan<Color32> RawPixels => pixels;

    /// <summary>Marks the pixels changed so the back end uploads them.</summary>
    public void Apply() => Version++;

    private Color32[] Pixels() => pixels ??= new Color32[Width * Height];

    private void CheckXY(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        }
    }
}
