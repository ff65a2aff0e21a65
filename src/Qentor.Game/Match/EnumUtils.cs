namespace Qentor.Data;

public static class EnumUtils
{
    /// <summary>Every value of <typeparamref name="T"/>, in ascending numeric order (the match's tie-break relies on it).</summary>
    public static T[] Values<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values, (a, b) => Convert.ToInt64(a).CompareTo(Convert.ToInt64(b)));
        return values;
    }
}
