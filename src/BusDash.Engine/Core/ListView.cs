using System.Collections;

namespace BusDash.Engine.Core;

/// <summary>
/// A read-only view of a list. <c>foreach</c> over it takes the list's own enumerator, which is a value,
/// so walking children and components in a frame allocates nothing (through the interface it would).
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    public int IndexOf(T item) => list.IndexOf(item);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
