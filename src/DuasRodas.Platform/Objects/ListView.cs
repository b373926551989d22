using System.Collections;

namespace DuasRodas.Platform.Objects;

/// <summary>
/// A read-only view of a list the engine keeps (children, components, roots). A <c>foreach</c> over it uses the
/// list's own struct enumerator, so walking it allocates nothing; as an <see cref="IReadOnlyList{T}"/> it is boxed.
/// </summary>
/// <remarks>The view sees later changes to the list; changing the list while a <c>foreach</c> walks it throws.</remarks>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>The position of <paramref name="item"/>, or -1.</summary>
    public int IndexOf(T item) => _list.IndexOf(item);

    public bool Contains(T item) => _list.Contains(item);

    /// <summary>A copy of the items, for walks that change the list.</summary>
    public T[] ToArray() => _list.ToArray();
}
