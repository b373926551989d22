using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// Puts its object under the physics engine's control: the colliders on the object and below it (down to the
/// next rigid body) move with it, pushed by gravity, forces, contacts and joints.
/// </summary>
/// <remarks>
/// <para>Main thread only. The body exists while the object is active in a running scene; settings made before
/// that are kept and applied when it appears. After each physics step the world writes the body's pose to the
/// transform; a transform moved by game code (a teleport, or a rotation set in every step) is taken over at the
/// start of the next step, and bodies joined to it by joints are carried along so the joints hold.</para>
/// <para>Forces and torques are collected during <c>FixedUpdate</c> and turned into velocity changes just
/// before the solver runs; continuous modes are scaled by the physics step time.</para>
/// </remarks>
public sealed class Rigidbody : Component, ICopyableComponent
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private bool _comExplicit;
    private Vector3 _com;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = [];
    internal readonly List<ConfigurableJoint> Joints = [];
    internal bool MassDirty = true;
    internal Vector3 AppliedCom;
    internal long PoseVersionSeen = -1;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    internal float DampingStep = -1f;
    internal int Depth;
    internal int CarryStamp;
    internal int CarryVisit;
    internal bool CarryPositionSet;
    internal float DampingDrag = -1f;
    internal float DampingAngular = -1f;

    // Collected during the frame's physics step, applied just before the solver.
    internal Vector3 PendingDv;
    internal Vector3 PendingDvMass;
    internal Vector3 PendingDw;
    internal Vector3 PendingDwInertia;
    internal Vector3 PendingDvNow;
    internal Vector3 PendingDvMassNow;
    internal Vector3 PendingDwNow;
    internal Vector3 PendingDwInertiaNow;
    internal Vector3 SubstepDv;
    internal Vector3 SubstepDw;
    internal bool HasPending;
    internal Vector3 PreStepVelocity;
    internal Vector3 StartVelocity;
    internal Vector3 StartAngularVelocity;

    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    // ---- settings ----

    /// <summary>Mass in kilograms (default 1). The inertia follows the colliders' shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float v = MathF.Max(1e-7f, float.IsFinite(value) ? value : 1f);
            if (v == _mass) return;
            _mass = v;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag × step time).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag (default 0.05), applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>The largest angular speed in radians per second (default 7); positive infinity for no limit.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? 7f : MathF.Max(0f, value);
    }

    /// <summary>A kinematic body is moved only by game code (<see cref="MovePosition"/>, the transform) and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                MassDirty = true;
                World?.OnMotionTypeChanged(this);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>When false the body's colliders touch nothing and enter no trigger.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            Body?.ClearContactCache();
        }
    }

    /// <summary>World axes the body may not move along or turn about; any combination.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Body is { } b) b.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// The centre of mass in the object's frame (rotation only, no scale). Setting it keeps the object where it is;
    /// the inertia is worked out anew about the new point and joint anchors stay on the same material points.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.EnsureMassProperties(this);
            return _comExplicit ? _com : AppliedCom;
        }
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (_comExplicit && _com == value) return;
            _com = value;
            _comExplicit = true;
            MassDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_comExplicit) return;
        _comExplicit = false;
        MassDirty = true;
    }

    internal bool CenterOfMassExplicit => _comExplicit;

    internal Vector3 ExplicitCenterOfMass => _com;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    // ---- state ----

    /// <summary>Linear velocity of the centre of mass, world space, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? JitterMath.N(b.Data.Velocity) : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Body is { } b && !_isKinematic) b.Velocity = JitterMath.J(value);
        }
    }

    /// <summary>Angular velocity, world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? JitterMath.N(b.Data.AngularVelocity) : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic) b.AngularVelocity = JitterMath.J(value);
        }
    }

    /// <summary>The velocity in the object's own frame (X right, Y up, Z forward).</summary>
    public Vector3 LocalVelocity
    {
        get => Vector3.Transform(Velocity, Quaternion.Inverse(Transform.Rotation));
        set => Velocity = Vector3.Transform(value, Transform.Rotation);
    }

    /// <summary>The transform's position; setting it moves the body at the next step (and carries jointed bodies).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The transform's rotation; setting it turns the body at the next step (and carries jointed bodies), keeping contacts and velocities.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    // ---- forces ----

    /// <summary>Adds a force at the centre of mass (world space).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingDvMass += force * StepTime; break;
            case ForceMode.Acceleration: PendingDv += force * StepTime; break;
            case ForceMode.Impulse: PendingDvMassNow += force; break;
            default: PendingDvNow += force; break;
        }
        HasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque (world space).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingDwInertia += torque * StepTime; break;
            case ForceMode.Acceleration: PendingDw += torque * StepTime; break;
            case ForceMode.Impulse: PendingDwInertiaNow += torque; break;
            default: PendingDwNow += torque; break;
        }
        HasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque given in the object's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    private float StepTime => Scene?.Engine.Time.FixedDeltaTime ?? 0.02f;

    // ---- kinematic moves ----

    /// <summary>
    /// Moves the body to <paramref name="position"/>: a kinematic body travels there during the next step (pushing
    /// what is in the way); a dynamic body is placed there at the start of the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (_isKinematic && Body is not null)
        {
            MoveTargetPosition = position;
            HasMovePosition = true;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/>, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (float.IsNaN(rotation.W)) return;
        if (_isKinematic && Body is not null)
        {
            MoveTargetRotation = rotation;
            HasMoveRotation = true;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    // ---- velocity helpers ----

    /// <summary>The velocity of the body's material point at <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The velocity of the body's material point at <paramref name="localPoint"/> (object frame).</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (Scene is { } scene) scene.Physics.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is { } b)
        {
            _velocity = JitterMath.N(b.Data.Velocity);
            _angularVelocity = JitterMath.N(b.Data.AngularVelocity);
        }
        World?.RemoveBody(this);
    }

    internal void ClearPending()
    {
        if (!HasPending) return;
        HasPending = false;
        PendingDv = PendingDvMass = PendingDw = PendingDwInertia = Vector3.Zero;
        PendingDvNow = PendingDvMassNow = PendingDwNow = PendingDwInertiaNow = Vector3.Zero;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    public void CopyFrom(Component source, CopyContext context)
    {
        var s = (Rigidbody)source;
        _mass = s._mass;
        _drag = s._drag;
        _angularDrag = s._angularDrag;
        _maxAngularVelocity = s._maxAngularVelocity;
        _isKinematic = s._isKinematic;
        _useGravity = s._useGravity;
        _detectCollisions = s._detectCollisions;
        _constraints = s._constraints;
        _comExplicit = s._comExplicit;
        _com = s._com;
    }
}
