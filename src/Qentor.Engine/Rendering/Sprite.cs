namespace Qentor.Engine;

/// <summary>A rectangle of a texture shown as a picture (an icon, a flag).</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture? texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
    }

    /// <summary>A sprite over part of a texture. The pivot is normalised within the rectangle ((0.5, 0.5) is the centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.XMin < 0 || rect.YMin < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"Sprite rectangle must lie inside the {texture.Width}x{texture.Height} texture.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { Name = name ?? texture.Name };
    }

    /// <summary>A sprite over a whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, string? name = null)
        => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);

    /// <summary>A sprite whose image the back end finds by name (a file); <paramref name="width"/> x <paramref name="height"/> is its native size.</summary>
    public static Sprite Named(string name, int width, int height)
        => new(null, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f) { Name = name };

    /// <summary>The texture the sprite cuts from; null for a sprite known only by name.</summary>
    public Texture? Texture { get; }

    /// <summary>The area of the texture in pixels (origin bottom-left).</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot within <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in pixels that an image showing the sprite takes at its native size.</summary>
    public Vector2 NativeSize => Rect.Size;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Rect.Size / PixelsPerUnit;

    internal override void DestroyNow() => MarkDestroyed();
}
