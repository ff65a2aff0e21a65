using Qentor.Engine;

/// <summary>
/// Random picks, shuffles and small conveniences over ordered lists and arrays. Every random draw
/// uses the engine's global generator with its upper-bound-excluded integer range.
/// </summary>
public static class ArrayExtension
{
    /// <summary>Fisher-Yates from the end, in place; lists of 0 or 1 elements draw no number.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A uniformly chosen element, or default for an empty list (drawing nothing).</summary>
    public static T? RandomObject<T>(this IList<T> list)
        => list.Count == 0 ? default : list[Random.Range(0, list.Count)];

    /// <summary>
    /// A new list of <paramref name="elementsCount"/> (clamped to [1, count]) distinct positions of
    /// the list in a random order; empty for an empty list.
    /// </summary>
    public static List<T> RandomObjects<T>(this IList<T> list, int elementsCount)
    {
        // Ordered by the engine generator rather than fresh unique ids, so seeded runs repeat.
        var copy = new List<T>(list);
        if (copy.Count == 0)
        {
            return copy;
        }
        int n = Math.Clamp(elementsCount, 1, copy.Count);
        copy.Shuffle();
        copy.RemoveRange(n, copy.Count - n);
        return copy;
    }

    public static T? FirstObject<T>(this IList<T> list) => list.Count == 0 ? default : list[0];

    public static T? LastObject<T>(this IList<T> list) => list.Count == 0 ? default : list[^1];

    /// <summary>Appends when not already contained; true when appended.</summary>
    public static bool AddExclusive<T>(this IList<T> list, T element)
    {
        if (list.Contains(element))
        {
            return false;
        }
        list.Add(element);
        return true;
    }

    public static void AddRangeExclusive<T>(this IList<T> list, IEnumerable<T> elements)
    {
        foreach (var e in elements)
        {
            list.AddExclusive(e);
        }
    }

    /// <summary>False when contained; otherwise inserts at <paramref name="index"/> clamped to [0, count] and returns true.</summary>
    public static bool InsertExclusive<T>(this IList<T> list, int index, T element)
    {
        if (list.Contains(element))
        {
            return false;
        }
        index = Math.Clamp(index, 0, list.Count);
        if (index == list.Count)
        {
            list.Add(element);
        }
        else
        {
            list.Insert(index, element);
        }
        return true;
    }

    /// <summary>False for a missing array or a missing or destroyed value; else whether some element equals it.</summary>
    public static bool ArrayContains<T>(this IList<T>? array, T? value)
    {
        if (array is null || value.IsNull())
        {
            return false;
        }
        var comparer = EqualityComparer<T>.Default;
        foreach (var e in array)
        {
            if (comparer.Equals(e, value))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// False when either is missing or the counts differ; else whether the elements agree at every
    /// index where the first array holds a live object.
    /// </summary>
    public static bool ArrayEqual<T>(this IList<T>? array1, IList<T>? array2)
    {
        if (array1 is null || array2 is null || array1.Count != array2.Count)
        {
            return false;
        }
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < array1.Count; i++)
        {
            if (!array1[i].IsNull() && !comparer.Equals(array1[i], array2[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The elements of the first not in the second (in order), then those of the second not in the first.</summary>
    public static List<T> Diff<T>(this IList<T> array1, IList<T> array2)
    {
        var result = new List<T>();
        foreach (var e in array1)
        {
            if (!array2.Contains(e))
            {
                result.Add(e);
            }
        }
        foreach (var e in array2)
        {
            if (!array1.Contains(e))
            {
                result.Add(e);
            }
        }
        return result;
    }

    /// <summary>The array itself when long enough (at least, or exactly, the length); else a new empty array of that length.</summary>
    public static T[] EnsureLength<T>(this T[]? array, int desiredLength, bool ensureAtLeast)
    {
        if (array is not null && (ensureAtLeast ? array.Length >= desiredLength : array.Length == desiredLength))
        {
            return array;
        }
        return new T[desiredLength];
    }

    public static T[] FillWith<T>(this T[] array, T with)
    {
        Array.Fill(array, with);
        return array;
    }

    public static T[] FillWith<T>(this T[] array, Func<T> with)
    {
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = with();
        }
        return array;
    }

    public static T[] FillWith<T>(this T[] array, Func<int, T> with)
    {
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = with(i);
        }
        return array;
    }

    public static T[,] FillWith<T>(this T[,] array, Func<T> with) => array.FillWith((_, _) => with());

    /// <summary>Fills a grid walking the second index in the outer loop.</summary>
    public static T[,] FillWith<T>(this T[,] array, Func<int, int, T> with)
    {
        for (int y = 0; y < array.GetLength(1); y++)
        {
            for (int x = 0; x < array.GetLength(0); x++)
            {
                array[x, y] = with(x, y);
            }
        }
        return array;
    }

    /// <summary>Clears the list and appends <paramref name="count"/> copies of a value.</summary>
    public static IList<T> InitWith<T>(this IList<T> list, T with, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            list.Add(with);
        }
        return list;
    }

    public static IList<T> InitWith<T>(this IList<T> list, Func<T> with, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            list.Add(with());
        }
        return list;
    }

    public static IList<T> InitWith<T>(this IList<T> list, Func<int, T> with, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++)
        {
            list.Add(with(i));
        }
        return list;
    }

    /// <summary>A new array without the element at <paramref name="index"/>; the same array when the index is outside it.</summary>
    public static T[] RemoveAt<T>(this T[] source, int index)
    {
        if (index < 0 || index >= source.Length)
        {
            return source;
        }
        var result = new T[source.Length - 1];
        Array.Copy(source, 0, result, 0, index);
        Array.Copy(source, index + 1, result, index, source.Length - index - 1);
        return result;
    }

    /// <summary>Calls <paramref name="breakFunc"/> on each element until it returns true.</summary>
    public static void ForEach<T>(this IList<T> list, Func<T, bool>? breakFunc)
    {
        if (breakFunc is null)
        {
            return;
        }
        foreach (var e in list)
        {
            if (breakFunc(e))
            {
                return;
            }
        }
    }
}
