using System.Buffers;

namespace DuasRodas.Platform.Objects;

/// <summary>
/// A copy of a list in an array lent by the shared pool, for a walk whose steps may change the list (a component
/// switched on adds another, a child moves away); disposing it gives the array back, so the walk allocates nothing.
/// </summary>
internal readonly ref struct PooledCopy<T>
{
    private readonly T[] _items;

    public PooledCopy(List<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        if (Count == 0) return;
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
