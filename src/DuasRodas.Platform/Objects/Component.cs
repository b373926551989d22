using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Objects;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
/// </summary>
/// <remarks>
/// Every call into a component happens on the engine's one thread. A component's hooks run only
/// while its object is active in the hierarchy of a loaded scene; objects held as templates never run.
/// </remarks>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => _gameObject?.Scene;

    /// <summary>The engine running the object's scene.</summary>
    public Engine Engine => Scene?.Engine ?? throw new InvalidOperationException($"'{_gameObject?.Name}' is not in a running scene.");

    /// <summary>The object's name (shortcut).</summary>
    public string Name => GameObject.Name;

    /// <summary>The object's tag (shortcut).</summary>
    public string Tag => GameObject.Tag;

    /// <summary>True once the component was removed; a removed component is never called again.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal bool LiveEnabled;
    internal int DestroyFrame = -1;

    internal GameObject? Owner => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Whether the component is enabled by itself (always true for plain components).</summary>
    public virtual bool EnabledSelf => true;

    /// <summary>True while the component is enabled and its object is active in a running scene.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    /// <summary>Called once, when the object is first active in a running scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called when the component or its object is removed.</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{_gameObject?.Name} ({GetType().Name})";
}
