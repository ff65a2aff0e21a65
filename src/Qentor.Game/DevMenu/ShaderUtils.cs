/// <summary>Texture helpers for the developer tools.</summary>
public static class ShaderUtils
{
    /// <summary>
    /// A width × height strip of the gradient: column i holds the gradient at i / width, so the last
    /// column never reaches the end colour.
    /// </summary>
    public static Qentor.Engine.Texture2D GenerateTextureFromGradient(Qentor.Engine.Gradient gradient, int width, int height)
    {
        var texture = new Qentor.Engine.Texture2D(width, height, mipChain: false)
        {
            WrapMode = Qentor.Engine.TextureWrapMode.Clamp,
            FilterMode = Qentor.Engine.FilterMode.Bilinear,
            AnisoLevel = 8,
        };
        for (int x = 0; x < width; x++)
        {
            var colour = gradient.Evaluate((float)x / width);
            for (int y = height - 1; y >= 0; y--)
            {
                texture.SetPixel(x, y, colour);
            }
        }
        texture.Apply();
        return texture;
    }
}
