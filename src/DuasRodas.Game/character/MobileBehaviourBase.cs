using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>
/// The base of the on-foot rider's behaviours (walking, flying, aiming): the manager on the same object runs the
/// behaviour in charge, or the overriding ones, in its physics and late steps.
/// </summary>
public abstract class MobileBehaviourBase : Behaviour
{
    internal int speedFloat;
    internal MobileBehaviour behaviourManager = null!;
    internal int behaviourCode;
    internal bool canSprint;

    protected override void Awake()
    {
        speedFloat = Animator.StringToHash("Speed");
        behaviourManager = GetComponent<MobileBehaviour>()!;
        behaviourCode = CodeOf(GetType());
        canSprint = true;
    }

    /// <summary>
    /// The behaviour code of a class: the same for every behaviour of the class, different between classes, always
    /// greater than 0 and the same in every run, so a lock taken by any behaviour counts as held.
    /// </summary>
    public static int CodeOf(Type type)
    {
        int code = Animator.StringToHash(type.FullName ?? type.Name) & int.MaxValue;
        return code == 0 ? 1 : code;
    }

    /// <summary>The behaviour's physics-step work, run by the manager.</summary>
    public virtual void LocalFixedUpdate() { }

    /// <summary>The behaviour's late-step work, run by the manager.</summary>
    public virtual void LocalLateUpdate() { }

    /// <summary>Told that an overriding behaviour takes over from this one.</summary>
    public virtual void OnOverride() { }

    public int GetBehaviourCode() => behaviourCode;

    public bool AllowSprint() => canSprint;
}
