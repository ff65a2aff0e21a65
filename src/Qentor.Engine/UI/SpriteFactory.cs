namespace Qentor.Engine;

/// <summary>
/// Makes simple interface shapes as white sprites whose alpha is the shape's coverage (4x4 samples per
/// pixel), so an <see cref="Image"/> tints them with its colour and they stay crisp at their native size.
/// Angles are degrees, counter-clockwise from +x (right).
/// </summary>
public static class SpriteFactory
{
    private const int Samples = 4;

    private static readonly Dictionary<(int Width, int Height, float Radius), Sprite> SharedRounded = new();

    /// <summary>A filled disc <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(int diameter, string name = "Circle")
    {
        float r = diameter * 0.5f;
        return Make(diameter, diameter, name, (x, y) => Sq(x - r) + Sq(y - r) <= r * r);
    }

    /// <summary>A ring with the given outer diameter and line thickness in pixels.</summary>
    public static Sprite Ring(int diameter, float thickness, string name = "Ring")
    {
        float r = diameter * 0.5f, inner = MathF.Max(0f, r - thickness);
        return Make(diameter, diameter, name, (x, y) =>
        {
            float d = Sq(x - r) + Sq(y - r);
            return d <= r * r && d >= inner * inner;
        });
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, string name = "RoundedRect")
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        return Make(width, height, name, (x, y) =>
        {
            float cx = Math.Clamp(x, radius, width - radius);
            float cy = Math.Clamp(y, radius, height - radius);
            return Sq(x - cx) + Sq(y - cy) <= radius * radius;
        });
    }

    /// <summary>
    /// A rounded rectangle made once per process for each size and radius and shared by every
    /// caller after: interface screens that are built again and again (a result screen each
    /// match) do not rasterise their panels again. Callers must not change its pixels.
    /// </summary>
    public static Sprite SharedRoundedRect(int width, int height, float radius)
    {
        var key = (width, height, radius);
        if (!SharedRounded.TryGetValue(key, out var sprite) || !sprite)
        {
            sprite = RoundedRect(width, height, radius, $"Rounded{width}x{height}r{radius}");
            SharedRounded[key] = sprite;
        }
        return sprite;
    }

    /// <summary>A stretch of a ring from <paramref name="startAngle"/> spanning <paramref name="sweepAngle"/> degrees counter-clockwise.</summary>
    public static Sprite Arc(int diameter, float thickness, float startAngle, float sweepAngle, string name = "Arc")
    {
        float r = diameter * 0.5f, inner = MathF.Max(0f, r - thickness);
        float sweep = Math.Clamp(sweepAngle, 0f, 360f);
        return Make(diameter, diameter, name, (x, y) =>
        {
            float d = Sq(x - r) + Sq(y - r);
            if (d > r * r || d < inner * inner)
            {
                return false;
            }
            float a = MathF.Atan2(y - r, x - r) * Mathf.Rad2Deg - startAngle;
            a %= 360f;
            if (a < 0f)
            {
                a += 360f;
            }
            return a <= sweep;
        });
    }

    /// <summary>An upward-pointing triangle filling the box: base along the bottom, apex at the top centre.</summary>
    public static Sprite Triangle(int width, int height, string name = "Triangle")
    {
        return Make(width, height, name, (x, y) =>
        {
            float half = width * 0.5f * (1f - y / height);
            return y >= 0f && y <= height && MathF.Abs(x - width * 0.5f) <= half;
        });
    }

    private static Sprite Make(int width, int height, string name, Func<float, float, bool> inside)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A sprite must be at least 1x1 pixels, got {width}x{height}.");
        }
        var pixels = new Color32[width * height];
        const float step = 1f / Samples;
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        if (inside(px + (sx + 0.5f) * step, py + (sy + 0.5f) * step))
                        {
                            hits++;
                        }
                    }
                }
                byte a = (byte)(hits * 255 / (Samples * Samples));
                pixels[py * width + px] = new Color32(255, 255, 255, a);
            }
        }
        var tex = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    private static float Sq(float v) => v * v;
}
