namespace Qentor.Desktop.Shipping;

/// <summary>
/// The game's icon, drawn by code: a sight over a disc split between Blue and Red, on a dark
/// rounded square. Drawn at any size with 4x4 samples a pixel, so the small sizes stay clean.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes the Windows icon carries.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    private const int Samples = 4;

    private static readonly (byte R, byte G, byte B) Plate = (28, 32, 44);
    private static readonly (byte R, byte G, byte B) Blue = (52, 124, 246);
    private static readonly (byte R, byte G, byte B) Red = (232, 70, 70);
    private static readonly (byte R, byte G, byte B) Sight = (244, 246, 250);

    // Shapes in units of the icon's side, centred on (0.5, 0.5).
    private const float Corner = 0.2f;
    private const float DiscRadius = 0.3f;
    private const float SplitHalfWidth = 0.018f;
    private const float RingInner = 0.345f;
    private const float RingOuter = 0.405f;
    private const float ArmHalfWidth = 0.024f;
    private const float ArmFrom = 0.11f;
    private const float ArmTo = 0.46f;
    private const float DotRadius = 0.05f;

    /// <summary>Straight (not premultiplied) RGBA pixels, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (px + (sx + 0.5f) / Samples) / size;
                        float v = (py + (sy + 0.5f) / Samples) / size;
                        if (Shade(u, v) is { } c)
                        {
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            a += 1;
                        }
                    }
                }
                int i = (py * size + px) * 4;
                if (a > 0)
                {
                    pixels[i] = (byte)MathF.Round(r / a);
                    pixels[i + 1] = (byte)MathF.Round(g / a);
                    pixels[i + 2] = (byte)MathF.Round(b / a);
                    pixels[i + 3] = (byte)MathF.Round(255f * a / (Samples * Samples));
                }
            }
        }
        return pixels;
    }

    // The colour at one sample point, or null outside the plate.
    private static (byte R, byte G, byte B)? Shade(float u, float v)
    {
        if (!InRoundedSquare(u, v))
        {
            return null;
        }
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        bool onArm = (MathF.Abs(x) <= ArmHalfWidth && MathF.Abs(y) is >= ArmFrom and <= ArmTo)
                     || (MathF.Abs(y) <= ArmHalfWidth && MathF.Abs(x) is >= ArmFrom and <= ArmTo);
        if (d <= DotRadius || (d >= RingInner && d <= RingOuter) || onArm)
        {
            return Sight;
        }
        if (d <= DiscRadius && MathF.Abs(x) > SplitHalfWidth)
        {
            return x < 0 ? Blue : Red;
        }
        return Plate;
    }

    private static bool InRoundedSquare(float u, float v)
    {
        float cx = Math.Clamp(u, Corner, 1 - Corner), cy = Math.Clamp(v, Corner, 1 - Corner);
        float dx = u - cx, dy = v - cy;
        return u is >= 0 and <= 1 && v is >= 0 and <= 1 && dx * dx + dy * dy <= Corner * Corner;
    }
}
