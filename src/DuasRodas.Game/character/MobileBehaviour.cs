using System.Numerics;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.character;

/// <summary>
/// The manager of the on-foot rider's behaviours: it reads the movement input, decides which behaviour is in
/// charge and runs it (or the overriding ones) in every physics and late step, turns the rider when nobody is in
/// charge, tests the ground, and widens the orbit camera's field of view while the rider sprints.
/// </summary>
public sealed class MobileBehaviour : Behaviour
{
    public Transform playerCamera = null!;
    public float turnSmoothing = 0.06f;
    public float sprintFOV = 100f;
    public string sprintButton = "Sprint";

    internal float h;
    internal float v;
    internal int currentBehaviour;
    internal int defaultBehaviour;
    internal int behaviourLocked;
    internal Vector3 lastDirection;
    internal Animator anim = null!;
    internal camera360 camScript = null!;
    internal bool sprint;
    internal bool changedFOV;
    internal int hFloat;
    internal int vFloat;
    internal List<MobileBehaviourBase> behaviours = [];
    internal List<MobileBehaviourBase> overridingBehaviours = [];
    internal Rigidbody rBody = null!;
    internal int groundedBool;
    internal Vector3 colExtents;

    /// <summary>How far below the rider's position the grounded test's sphere reaches.</summary>
    private const float GroundReach = 1.0f;

    public float GetH => h;

    public float GetV => v;

    public camera360 GetCamScript => camScript;

    public Rigidbody GetRigidBody => rBody;

    public Animator GetAnim => anim;

    public int GetDefaultBehaviour => defaultBehaviour;

    protected override void Awake()
    {
        behaviours = [];
        overridingBehaviours = [];
        anim = GetComponent<Animator>()!;
        hFloat = Animator.StringToHash("H");
        vFloat = Animator.StringToHash("V");
        camScript = playerCamera.GameObject.GetComponent<camera360>()!;
        rBody = GetComponent<Rigidbody>()!;
        groundedBool = Animator.StringToHash("Grounded");
        colExtents = GetComponent<Collider>()!.Bounds.Extents;
    }

    protected override void Update()
    {
        var vi = Engine.VirtualInput;
        float dt = Engine.Time.DeltaTime;
        h = vi.GetAxis("Horizontal");
        v = vi.GetAxis("Vertical");
        anim.SetFloat(hFloat, h, 0.1f, dt);
        anim.SetFloat(vFloat, v, 0.1f, dt);
        sprint = vi.GetButton(sprintButton);

        if (IsSprinting())
        {
            changedFOV = true;
            camScript.targetFOV = sprintFOV;
        }
        else if (changedFOV)
        {
            // Taken back once per sprint, so a field of view that someone else set afterwards is left alone.
            changedFOV = false;
            camScript.targetFOV = camScript.defaultFOV;
        }
    }

    protected override void FixedUpdate()
    {
        bool isAnyBehaviourActive = false;
        if (behaviourLocked > 0 || overridingBehaviours.Count == 0)
        {
            // Every subscribed behaviour with the code in charge runs, not only the first.
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.IsActiveAndEnabled && currentBehaviour == b.GetBehaviourCode())
                {
                    isAnyBehaviourActive = true;
                    b.LocalFixedUpdate();
                }
            }
        }
        else
        {
            // Overriding behaviours run whether or not they are enabled.
            for (int i = 0; i < overridingBehaviours.Count; i++) overridingBehaviours[i].LocalFixedUpdate();
        }

        if (!isAnyBehaviourActive && overridingBehaviours.Count == 0)
        {
            rBody.UseGravity = true;
            Repositioning();
        }

        anim.SetBool(groundedBool, IsGrounded());
    }

    protected override void LateUpdate()
    {
        if (behaviourLocked > 0 || overridingBehaviours.Count == 0)
        {
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.IsActiveAndEnabled && currentBehaviour == b.GetBehaviourCode()) b.LocalLateUpdate();
            }
        }
        else
        {
            for (int i = 0; i < overridingBehaviours.Count; i++) overridingBehaviours[i].LocalLateUpdate();
        }
    }

    // ---- registry ----

    public void SubscribeBehaviour(MobileBehaviourBase behaviour) => behaviours.Add(behaviour);

    public void RegisterDefaultBehaviour(int behaviourCode)
    {
        defaultBehaviour = behaviourCode;
        currentBehaviour = behaviourCode;
    }

    /// <summary>Takes charge, only from the default behaviour.</summary>
    public void RegisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == defaultBehaviour) currentBehaviour = behaviourCode;
    }

    /// <summary>Gives charge back to the default behaviour, only when <paramref name="behaviourCode"/> holds it.</summary>
    public void UnregisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == behaviourCode) currentBehaviour = defaultBehaviour;
    }

    public bool OverrideWithBehaviour(MobileBehaviourBase behaviour)
    {
        if (overridingBehaviours.Contains(behaviour)) return false;
        if (overridingBehaviours.Count == 0)
        {
            // Only the first overrider tells the behaviour in charge; later ones join silently.
            foreach (var b in behaviours)
            {
                if (b.IsActiveAndEnabled && currentBehaviour == b.GetBehaviourCode())
                {
                    b.OnOverride();
                    break;
                }
            }
        }
        overridingBehaviours.Add(behaviour);
        return true;
    }

    public bool RevokeOverridingBehaviour(MobileBehaviourBase behaviour) => overridingBehaviours.Remove(behaviour);

    /// <summary>With no behaviour: whether any behaviour overrides; otherwise whether that one does.</summary>
    public bool IsOverriding(MobileBehaviourBase? behaviour = null) =>
        behaviour is null ? overridingBehaviours.Count > 0 : overridingBehaviours.Contains(behaviour);

    public bool IsCurrentBehaviour(int behaviourCode) => currentBehaviour == behaviourCode;

    /// <summary>Whether someone other than <paramref name="behaviourCodeIgnoreSelf"/> holds the temporary lock.</summary>
    public bool GetTempLockStatus(int behaviourCodeIgnoreSelf = 0) =>
        behaviourLocked != 0 && behaviourLocked != behaviourCodeIgnoreSelf;

    public void LockTempBehaviour(int behaviourCode)
    {
        if (behaviourLocked == 0) behaviourLocked = behaviourCode;
    }

    public void UnlockTempBehaviour(int behaviourCode)
    {
        if (behaviourLocked == behaviourCode) behaviourLocked = 0;
    }

    // ---- queries ----

    public bool IsSprinting() => sprint && IsMoving() && CanSprint();

    /// <summary>Every subscribed and every overriding behaviour allows sprinting, enabled or not.</summary>
    public bool CanSprint()
    {
        foreach (var b in behaviours)
            if (!b.AllowSprint()) return false;
        foreach (var b in overridingBehaviours)
            if (!b.AllowSprint()) return false;
        return true;
    }

    public bool IsHorizontalMoving() => h != 0f;

    public bool IsMoving() => h != 0f || v != 0f;

    public Vector3 GetLastDirection() => lastDirection;

    public void SetLastDirection(Vector3 direction) => lastDirection = direction;

    /// <summary>Turns the rider a little towards its last movement direction, about world up.</summary>
    public void Repositioning()
    {
        if (lastDirection.LengthSquared() < 1e-10f) return;
        lastDirection.Y = 0f;
        // A purely vertical direction has no heading to turn to once flattened.
        if (lastDirection.LengthSquared() < 1e-10f) return;
        var targetRotation = Transform.LookRotation(lastDirection, Vector3.UnitY);
        var newRotation = Mathx.Slerp(rBody.Rotation, targetRotation, turnSmoothing);
        rBody.MoveRotation(newRotation);
    }

    /// <summary>A sphere of the collider's half width swept down from 2 half widths above the rider until its lowest point is 1 m below it.</summary>
    public bool IsGrounded()
    {
        float r = colExtents.X;
        var origin = Transform.Position + Vector3.UnitY * (2f * r);
        return Scene!.Physics.SphereCast(origin, r, -Vector3.UnitY, out _, r + GroundReach, Layers.DefaultCastMask);
    }
}
