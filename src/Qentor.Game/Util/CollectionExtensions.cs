// The set, list and linked-list helpers are a line or two each; they read best side by side.

public static class HashSetExtensions
{
    /// <summary>Adds every element of <paramref name="range"/>; elements already present are ignored.</summary>
    public static void AddRange<T>(this HashSet<T> set, IEnumerable<T> range)
    {
        foreach (var e in range)
        {
            set.Add(e);
        }
    }

    public static bool AddIfNotContains<T>(this HashSet<T> set, T element) => set.Add(element);

    public static void AddRangeIfNotContains<T>(this HashSet<T> set, IEnumerable<T> range) => set.AddRange(range);

    public static bool IsNullOrEmpty<T>(this HashSet<T>? set) => set is null || set.Count == 0;

    /// <summary>The element at that position of the set's enumeration order, or default when there is none.</summary>
    public static T? ItemAtIndexLinear<T>(this HashSet<T>? set, int index)
    {
        if (set is null || index < 0 || index >= set.Count)
        {
            return default;
        }
        int i = 0;
        foreach (var e in set)
        {
            if (i++ == index)
            {
                return e;
            }
        }
        return default;
    }
}

public static class ListExtensions
{
    public static void Enqueue<T>(this List<T> list, T item) => list.Add(item);

    /// <summary>Removes and returns the first element; an empty list is an error.</summary>
    public static T Dequeue<T>(this List<T> list)
    {
        var first = list.Peek();
        list.RemoveAt(0);
        return first;
    }

    /// <summary>The first element; an empty list is an error.</summary>
    public static T Peek<T>(this List<T> list)
    {
        if (list.Count == 0)
        {
            throw new InvalidOperationException("The list is empty.");
        }
        return list[0];
    }

    /// <summary>The first element, or default for a missing or empty list (never throws, unlike LINQ's).</summary>
    public static T? First<T>(this List<T>? list) => list is null || list.Count == 0 ? default : list[0];

    /// <summary>The last element, or default for a missing or empty list (never throws, unlike LINQ's).</summary>
    public static T? Last<T>(this List<T>? list) => list is null || list.Count == 0 ? default : list[^1];

    public static bool IsNullOrEmpty<T>(this List<T>? list) => list is null || list.Count == 0;
}

public static class LinkedListExtensions
{
    public static void AddRangeAsLast<T>(this LinkedList<T> list, IEnumerable<T> range)
    {
        foreach (var e in range)
        {
            list.AddLast(e);
        }
    }

    public static bool IsNullOrEmpty<T>(this LinkedList<T>? list) => list is null || list.Count == 0;
}
