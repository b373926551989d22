using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace DuasRodas.Platform.Objects;

/// <summary>
/// A read-only view of a dictionary the engine keeps (a material's properties). A <c>foreach</c> over it uses the
/// dictionary's own struct enumerator, so walking it every frame allocates nothing; as an interface it is boxed.
/// </summary>
public readonly struct DictionaryView<TKey, TValue> : IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _map;

    internal DictionaryView(Dictionary<TKey, TValue> map) => _map = map;

    public int Count => _map.Count;

    public TValue this[TKey key] => _map[key];

    public IEnumerable<TKey> Keys => _map.Keys;

    public IEnumerable<TValue> Values => _map.Values;

    public bool ContainsKey(TKey key) => _map.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _map.TryGetValue(key, out value);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _map.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _map.GetEnumerator();
}
