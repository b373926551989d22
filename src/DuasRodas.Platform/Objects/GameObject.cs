using System.Numerics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Objects;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
/// <remarks>
/// An object made with <c>new GameObject(name)</c> belongs to no scene and never runs: it is a
/// template (or the start of one) until it is added to a scene or copied into one.
/// </remarks>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private bool _awoken;
    private string _tag = Tags.Untagged;
    private string _name;
    private int _layer;

    // Where the object sits in its scene's lists by tag and by name (-1: not listed).
    internal int TagSlot = -1;
    internal int NameSlot = -1;

    public GameObject(string name = "GameObject")
    {
        _name = name ?? "";
        Transform = new Transform(this);
    }

    /// <summary>The object's name; lookups by name see a new one at once.</summary>
    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            string old = _name;
            _name = value;
            Scene?.Index.Renamed(this, old);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and removed objects.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The object's tag ("Untagged" when none); lookups by tag see a new one at once.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (string.IsNullOrEmpty(value)) value = Tags.Untagged;
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            string old = _tag;
            _tag = value;
            Scene?.Index.Retagged(this, old);
        }
    }

    /// <summary>The physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending;

    public ListView<Component> Components => new(_components);

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object; hiding stops the work of every component on it and below it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchy();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return AddComponent((Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}.")));
    }

    /// <summary>Attaches an already built component (its fields set) and runs its creation if the object is live.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null) throw new InvalidOperationException("The component is attached already.");
        component.Attach(this);
        if (component is Behaviour b) b.Hooks = HookTable.For(b.GetType());
        _components.Add(component);
        if (IsLive && _awoken) Scene!.Engine.Lifecycle.Activate(component, awake: true);
        return component;
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of a kind on this object; allocates nothing once the list has room.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of a kind on this object or below it, depth first (active objects unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) like <see cref="GetComponentsInChildren{T}(bool)"/>; allocates nothing once the list has room.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a kind on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- hierarchy and liveness ----

    /// <summary>In a running scene and active in the hierarchy.</summary>
    internal bool IsLive => _activeInHierarchy && Scene is { IsRunning: true } && !IsDestroyed;

    internal void OnParentChanged(Transform? oldParent)
    {
        var newScene = Transform.Parent?.GameObject.Scene;
        if (Transform.Parent is null)
        {
            // Leaving a parent keeps the object in the scene it was in, now as a root.
            newScene = Scene ?? oldParent?.GameObject.Scene;
            if (newScene is not null) newScene.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        SetSceneRecursive(newScene);
        RefreshHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        SetScene(scene);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Moves this object alone into <paramref name="scene"/> (null: out of any), keeping both scenes' lookups right.</summary>
    internal void SetScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene?.Index.Remove(this);
        Scene = scene;
        scene?.Index.Add(this);
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;

    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    /// <summary>Recomputes the active-in-hierarchy flag here and below, and switches components on or off to match.</summary>
    internal void RefreshHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        bool was = _activeInHierarchy;
        _activeInHierarchy = now;
        bool live = IsLive;
        if (live && !_awoken)
        {
            _awoken = true;
            var lifecycle = Scene!.Engine.Lifecycle;
            // Snapshot: a component's creation may add further components, which then run on their own.
            using var components = new PooledCopy<Component>(_components);
            for (int i = 0; i < components.Count; i++)
                if (components[i].Owner == this) lifecycle.Activate(components[i], awake: true);
        }
        else
        {
            RefreshComponents();
        }
        if (was && !now && Scene?.Engine is { } engine) engine.Sequences.StopAllOf(this);
        using var children = new PooledCopy<Transform>(Transform.ChildList);
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshHierarchy();
    }

    internal void RefreshComponents()
    {
        using var components = new PooledCopy<Component>(_components);
        for (int i = 0; i < components.Count; i++) RefreshComponent(components[i]);
    }

    internal void RefreshComponent(Component c)
    {
        if (c.Owner != this) return;
        var engine = Scene?.Engine;
        if (engine is null) return;
        bool shouldLive = IsLive && _awoken && c.EnabledSelf && !c.IsDestroyed;
        if (shouldLive == c.LiveEnabled) return;
        if (shouldLive) engine.Lifecycle.Activate(c, awake: false);
        else engine.Lifecycle.Deactivate(c);
    }

    internal bool Awoken => _awoken;

    internal void ResetAwoken() => _awoken = false;

    // ---- shortcuts ----

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
