namespace Qentor.Ui;

/// <summary>
/// The HUD's own procedural sprites, white with coverage in alpha so images tint them, each made at
/// the size it is shown at the 1920x1080 reference so it stays crisp. Made once per process.
/// </summary>
public static class HudSprites
{
    private const int Samples = 4;
    private static readonly Dictionary<string, Sprite> Made = new();

    /// <summary>A rounded rectangle of exactly this size.</summary>
    public static Sprite Rounded(int width, int height, float radius) => SpriteFactory.SharedRoundedRect(width, height, radius);

    public static Sprite Disc(int diameter) => Cached($"HudDisc{diameter}", () => SpriteFactory.Circle(diameter, $"HudDisc{diameter}"));

    public static Sprite Ring(int diameter, float thickness) => Cached($"HudRing{diameter}t{thickness}", () => SpriteFactory.Ring(diameter, thickness, $"HudRing{diameter}"));

    /// <summary>The hit arc: a band of a ring at the top, 70 degrees wide, fading towards its ends.</summary>
    public static Sprite DamageArc(int diameter, float thickness) => Cached($"HudDamageArc{diameter}", () =>
    {
        float r = diameter * 0.5f, inner = r - thickness;
        return Make(diameter, diameter, "HudDamageArc", (x, y) =>
        {
            float dx = x - r, dy = y - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r || d < inner)
            {
                return 0f;
            }
            float off = MathF.Abs(MathF.Atan2(dx, dy) * Mathf.Rad2Deg);
            return off > 35f ? 0f : 1f - off / 35f * 0.7f;
        });
    });

    /// <summary>The hit marker: four short diagonal strokes round an empty centre.</summary>
    public static Sprite HitMarker(int size, float stroke) => Cached($"HudHitMarker{size}t{stroke}", () =>
    {
        float c = size * 0.5f;
        return Make(size, size, "HudHitMarker", (x, y) =>
        {
            float dx = MathF.Abs(x - c), dy = MathF.Abs(y - c);
            float along = (dx + dy) / MathF.Sqrt(2f);
            float across = MathF.Abs(dx - dy) / MathF.Sqrt(2f);
            return along > size * 0.18f && along < size * 0.48f && across < stroke * 0.5f ? 1f : 0f;
        });
    });

    /// <summary>A stroke from the top left to the bottom right across a disc of that diameter, kept inside the disc.</summary>
    public static Sprite Slash(int diameter, float stroke) => Cached($"HudSlash{diameter}t{stroke}", () =>
    {
        float c = diameter * 0.5f;
        return Make(diameter, diameter, "HudSlash", (x, y) =>
        {
            float dx = x - c, dy = y - c;
            // Texture rows run upwards, so a falling stroke has dx = -dy.
            float across = MathF.Abs(dx + dy) / MathF.Sqrt(2f);
            return across < stroke * 0.5f && dx * dx + dy * dy <= c * c * 0.8f ? 1f : 0f;
        });
    });

    /// <summary>A screen-edge vignette: clear in the middle, solid at the borders.</summary>
    public static Sprite Vignette(int width, int height) => Cached($"HudVignette{width}x{height}", () =>
        Make(width, height, "HudVignette", (x, y) =>
        {
            float u = (x / width - 0.5f) * 2f, v = (y / height - 0.5f) * 2f;
            float d = MathF.Sqrt(u * u * 0.8f + v * v * 0.8f);
            float t = Math.Clamp((d - 0.62f) / 0.55f, 0f, 1f);
            return t * t;
        }, samples: 1));

    /// <summary>A plain skull-like badge for the death notice and the kill banner: a disc with two eyes cut out.</summary>
    public static Sprite Skull(int size) => Cached($"HudSkull{size}", () =>
    {
        float c = size * 0.5f, r = size * 0.42f;
        return Make(size, size, "HudSkull", (x, y) =>
        {
            float dx = x - c, dy = y - c * 1.08f;
            bool head = dx * dx + dy * dy <= r * r;
            bool jaw = MathF.Abs(x - c) < size * 0.24f && y > size * 0.08f && y < c;
            float ex = MathF.Abs(x - c) - size * 0.17f, ey = y - c * 1.05f;
            bool eye = ex * ex + ey * ey <= size * size * 0.012f;
            bool tooth = y < size * 0.2f && ((int)(x / (size * 0.08f)) % 2 == 0);
            return (head || jaw) && !eye && !(jaw && tooth && !head) ? 1f : 0f;
        });
    });

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        if (!Made.TryGetValue(key, out var s) || !s)
        {
            s = make();
            Made[key] = s;
        }
        return s;
    }

    private static Sprite Make(int width, int height, string name, Func<float, float, float> coverage, int samples = Samples)
    {
        var pixels = new Color32[width * height];
        float step = 1f / samples;
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                float sum = 0f;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        sum += coverage(px + (sx + 0.5f) * step, py + (sy + 0.5f) * step);
                    }
                }
                pixels[py * width + px] = new Color32(255, 255, 255, (byte)Math.Clamp(sum / (samples * samples) * 255f, 0f, 255f));
            }
        }
        var tex = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, name);
    }
}
