using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Scenes;

/// <summary>
/// A scene's objects by tag and by name, so that a lookup reads a short list instead of walking the scene.
/// </summary>
/// <remarks>
/// Every object of the scene is listed by its name, and by its tag unless it is untagged; hidden objects stay listed
/// and lookups skip them. The lists are unordered (an object leaves its list by a swap with the last one): a lookup
/// works the hierarchy order out among the few active objects it finds. The object keeps the index up to date when
/// it joins or leaves the scene, is renamed or retagged.
/// </remarks>
internal sealed class SceneIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>>.AlternateLookup<ReadOnlySpan<char>> _byNameSpan;

    public SceneIndex() => _byNameSpan = _byName.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>How many objects are listed by name (every object of the scene).</summary>
    public int Count { get; private set; }

    public void Add(GameObject go)
    {
        go.NameSlot = Join(_byName, go.Name, go);
        if (go.Tag != Tags.Untagged) go.TagSlot = Join(_byTag, go.Tag, go);
        Count++;
    }

    public void Remove(GameObject go)
    {
        if (go.NameSlot < 0) return;
        Leave(_byName, go.Name, go.NameSlot, byName: true);
        go.NameSlot = -1;
        if (go.TagSlot >= 0) Leave(_byTag, go.Tag, go.TagSlot, byName: false);
        go.TagSlot = -1;
        Count--;
    }

    public void Renamed(GameObject go, string oldName)
    {
        if (go.NameSlot < 0) return;
        Leave(_byName, oldName, go.NameSlot, byName: true);
        go.NameSlot = Join(_byName, go.Name, go);
    }

    public void Retagged(GameObject go, string oldTag)
    {
        if (go.NameSlot < 0) return;
        if (go.TagSlot >= 0) Leave(_byTag, oldTag, go.TagSlot, byName: false);
        go.TagSlot = go.Tag != Tags.Untagged ? Join(_byTag, go.Tag, go) : -1;
    }

    /// <summary>The objects named <paramref name="name"/>, active or not, in no particular order; null when none.</summary>
    public List<GameObject>? Named(ReadOnlySpan<char> name) => _byNameSpan.TryGetValue(name, out var list) ? list : null;

    /// <summary>The objects tagged <paramref name="tag"/>, active or not, in no particular order; null when none.</summary>
    public List<GameObject>? Tagged(string tag) => _byTag.TryGetValue(tag, out var list) ? list : null;

    public void Clear()
    {
        foreach (var list in _byName.Values)
            foreach (var go in list) go.NameSlot = go.TagSlot = -1;
        _byName.Clear();
        _byTag.Clear();
        Count = 0;
    }

    private static int Join(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = [];
            map[key] = list;
        }
        list.Add(go);
        return list.Count - 1;
    }

    private static void Leave(Dictionary<string, List<GameObject>> map, string key, int slot, bool byName)
    {
        var list = map[key];
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            if (byName) moved.NameSlot = slot;
            else moved.TagSlot = slot;
        }
        list.RemoveAt(last);
        // Names made up on the fly (a copy's "(Clone)", a line number) must not pile up as empty lists.
        if (list.Count == 0) map.Remove(key);
    }
}
