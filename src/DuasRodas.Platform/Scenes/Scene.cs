using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Platform.Scenes;

/// <summary>A loaded scene: its root objects in order, its physics world and its registries.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly Dictionary<Type, object> _registries = [];
    private PhysicsWorld? _physics;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>The index in the scene list; -1 for scenes built directly.</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene has started; objects added before that wake up together at start.</summary>
    public bool IsRunning { get; internal set; }

    public ListView<GameObject> Roots => new(_roots);

    /// <summary>The scene's objects by tag and by name.</summary>
    internal SceneIndex Index { get; } = new();

    /// <summary>The scene's physics world.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>A per-scene set that components of one kind join while they are switched on (cameras, renderers, canvases).</summary>
    public ComponentSet<T> Registry<T>() where T : class
    {
        if (!_registries.TryGetValue(typeof(T), out var r))
        {
            r = new ComponentSet<T>();
            _registries[typeof(T)] = r;
        }
        return (ComponentSet<T>)r;
    }

    // ---- objects ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        Add(go, parent);
        return go;
    }

    /// <summary>Puts a free object (and everything below it) into this scene, under <paramref name="parent"/> or at the root.</summary>
    public GameObject Add(GameObject go, Transform? parent = null, bool worldPositionStays = false)
    {
        if (go.Scene is not null && go.Scene != this) throw new InvalidOperationException($"'{go.Name}' is in another scene.");
        if (parent is not null && parent.GameObject.Scene != this) throw new InvalidOperationException("The parent is not in this scene.");
        if (parent is not null)
        {
            go.SetSceneRecursive(this);
            go.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            if (go.Transform.Parent is not null) go.Transform.SetParent(null, worldPositionStays);
            go.SetSceneRecursive(this);
            AddRoot(go);
            go.RefreshHierarchy();
        }
        return go;
    }

    /// <summary>Copies a template (deeply, with inner references remapped) into this scene.</summary>
    public GameObject Instantiate(GameObject template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        copy.Name = template.Name + "(Clone)";
        if (parent is not null)
        {
            // Placed before it wakes, so creation code sees its final pose.
            parent.AddChildRaw(copy.Transform);
            copy.SetSceneRecursive(this);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
        }
        else
        {
            if (position is { } p) copy.Transform.LocalPosition = p;
            if (rotation is { } r) copy.Transform.LocalRotation = r;
            copy.SetSceneRecursive(this);
            AddRoot(copy);
        }
        copy.RefreshHierarchy();
        return copy;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void Start()
    {
        IsRunning = true;
        foreach (var root in _roots.ToArray()) root.RefreshHierarchy();
    }

    // ---- lookups ----
    // Lookups by name and tag read the scene's index and allocate nothing; the first of several matches is the one
    // met first depth first, as if the scene were walked from its first root.

    /// <summary>The first active object with this name, or with this path of names from a root ("a/b"); null when none.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name.AsSpan().TrimStart('/'));
        return FirstActive(Index.Named(name));
    }

    private GameObject? FindPath(ReadOnlySpan<char> path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (!rootName.SequenceEqual(r.Name)) continue;
            var t = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>The first active object with this tag; null when none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag is null) return null;
        if (tag == Tags.Untagged) return FirstActiveUntagged();
        return FirstActive(Index.Tagged(tag));
    }

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return [.. list];
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every active object with this tag, in hierarchy order.
    /// </summary>
    /// <remarks>Allocates nothing once the list has room: the form to use every frame.</remarks>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (tag is null) return;
        if (tag == Tags.Untagged)
        {
            for (int i = 0; i < _roots.Count; i++) CollectUntagged(_roots[i], results);
            return;
        }
        var list = Index.Tagged(tag);
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
        SortInOrder(results);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every active object with this name, in hierarchy order;
    /// allocates nothing once the list has room.
    /// </summary>
    public void FindAllNamed(string name, List<GameObject> results)
    {
        results.Clear();
        var list = Index.Named(name);
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
        SortInOrder(results);
    }

    private GameObject? FirstActive(List<GameObject>? list)
    {
        if (list is null) return null;
        GameObject? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.ActiveInHierarchy) continue;
            if (best is null || CompareOrder(go, best) < 0) best = go;
        }
        return best;
    }

    // Untagged objects are the great many and are not indexed: a lookup of them walks the scene.
    private GameObject? FirstActiveUntagged()
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FirstActiveUntagged(_roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FirstActiveUntagged(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == Tags.Untagged) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstActiveUntagged(children[i].GameObject);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectUntagged(GameObject go, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Tag == Tags.Untagged) results.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectUntagged(children[i].GameObject, results);
    }

    /// <summary>Sorts objects of this scene depth first; an insertion sort, as the lists are short and allocate nothing.</summary>
    private void SortInOrder(List<GameObject> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && CompareOrder(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>
    /// Negative when <paramref name="a"/> comes before <paramref name="b"/> depth first (a parent before what is below
    /// it, siblings and roots in their order), positive when after; both must be in this scene.
    /// </summary>
    internal int CompareOrder(GameObject a, GameObject b)
    {
        if (a == b) return 0;
        var ta = a.Transform;
        var tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        for (; da > db; da--) ta = ta.Parent!;
        if (ta == tb) return 1;
        for (; db > da; db--) tb = tb.Parent!;
        if (ta == tb) return -1;
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return SiblingIndex(ta).CompareTo(SiblingIndex(tb));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private int SiblingIndex(Transform t) => t.Parent is { } p ? p.Children.IndexOf(t) : _roots.IndexOf(t.GameObject);

    /// <summary>The first component of a kind on an active object (disabled components count).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindFirst<T>(_roots[i], includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FindFirst<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        var c = go.GetComponent<T>();
        if (c is not null) return c;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindFirst<T>(children[i].GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of a kind, in hierarchy order; allocates nothing once the list has room.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectInChildren(results, includeInactive);
    }

    /// <summary>Every object of the scene in hierarchy order (depth first).</summary>
    public IEnumerable<GameObject> Walk(bool includeInactive = true)
    {
        var stack = new Stack<GameObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            yield return go;
            var ch = go.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].GameObject);
        }
    }

    /// <summary>How many objects the scene holds, hidden ones included (read from the index, without a walk).</summary>
    public int CountObjects() => Index.Count;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A set of live components of one kind, in the order they joined (removal keeps order).</summary>
public sealed class ComponentSet<T> where T : class
{
    private readonly List<T> _items = [];

    public ListView<T> Items => new(_items);

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}
