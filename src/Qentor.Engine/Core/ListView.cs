using System.Collections;

namespace Qentor.Engine;

/// <summary>
/// A read-only view of an engine list. Unlike an <see cref="IReadOnlyList{T}"/>, a <c>foreach</c>
/// over it uses the list's own enumerator and allocates nothing, which matters for lists walked
/// every frame (a drawing back end walks the render world's lists many times a frame).
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
