using System.Collections;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Objects;

/// <summary>
/// A component that can be switched on and off and receives the engine's frame hooks.
/// </summary>
/// <remarks>
/// Disabling keeps all of the component's state. Hiding its object stops its hooks and its timed
/// sequences; disabling the component alone stops its hooks but lets its sequences run on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the component is switched on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.RefreshComponent(this);
        }
    }

    public override bool EnabledSelf => _enabled;

    internal HookMask Hooks;
    internal readonly int[] Slots = [-1, -1, -1, -1];

    /// <summary>Once per frame, before its first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every physics step, before the solver.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame, after every <see cref="Update"/> and the timed sequences.</summary>
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Drawing over the finished frame (crosshairs and the like), in screen pixels.</summary>
    protected internal virtual void OnOverlay(Overlay overlay) { }

    /// <summary>Starts a timed sequence; its first step runs at once.</summary>
    public Sequence StartCoroutine(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops one sequence of this component.</summary>
    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence is not null) Engine.Sequences.Stop(sequence);
    }

    /// <summary>Stops every sequence and delayed call of this component.</summary>
    public void StopAllCoroutines()
    {
        if (Scene?.Engine is { } engine) engine.Sequences.StopAll(this);
    }

    /// <summary>Calls the public or private parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Sequences.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Sequences.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels pending delayed calls of this component (all, or those of one method).</summary>
    public void CancelInvoke(string? methodName = null)
    {
        if (Scene?.Engine is { } engine) engine.Sequences.CancelInvoke(this, methodName);
    }

    public bool IsInvoking(string methodName) => Scene?.Engine is { } engine && engine.Sequences.IsInvoking(this, methodName);
}

[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
    Contacts = 16,
    Overlay = 32,
}
