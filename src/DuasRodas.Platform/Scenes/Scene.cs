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

    public IReadOnlyList<GameObject> Roots => _roots;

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

    /// <summary>The first active object with this name, or with this path of names from a root ("a/b"); null when none.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            string path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName) continue;
                var t = slash < 0 ? r.Transform : r.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var found = FindActive(r, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindActive(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first active object with this tag; null when none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Walk(includeInactive: false))
            if (go.Tag == tag) return go;
        return null;
    }

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Walk(includeInactive: false))
            if (go.Tag == tag) list.Add(go);
        return [.. list];
    }

    /// <summary>The first component of a kind on an active object (disabled components count).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Walk(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Walk(includeInactive))
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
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

    public int CountObjects()
    {
        int n = 0;
        foreach (var _ in Walk()) n++;
        return n;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A set of live components of one kind, in the order they joined (removal keeps order).</summary>
public sealed class ComponentSet<T> where T : class
{
    private readonly List<T> _items = [];

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}
