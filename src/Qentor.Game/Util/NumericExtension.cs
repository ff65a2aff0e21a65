public static class NumericExtension
{
    /// <summary><paramref name="min"/> below it, <paramref name="value"/> up to <paramref name="max"/>, else <paramref name="max"/>.</summary>
    public static T Clamp<T>(this T value, T min, T max) where T : IComparable<T>
    {
        if (value.CompareTo(min) < 0)
        {
            return min;
        }
        return value.CompareTo(max) <= 0 ? value : max;
    }

    /// <summary>Truncates to <paramref name="tail"/> decimals (toward zero).</summary>
    public static float Cut(this float value, int tail)
    {
        double scale = Math.Pow(10, tail);
        return (float)(Math.Truncate(value * scale) / scale);
    }

    public static bool IsEven(this int value) => value % 2 == 0;

    public static bool IsOdd(this int value) => value % 2 != 0;
}
