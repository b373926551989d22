using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics.Internal;

namespace DuasRodas.Platform.Physics;

/// <summary>
/// A six-axis joint between the rigid body on its object and <see cref="ConnectedBody"/> (or the world when that is
/// null). Each linear and angular axis of the joint frame is locked, limited or free; the linear axes and the
/// angular X axis can carry spring-and-damper drives towards a target.
/// </summary>
/// <remarks>
/// <para>The joint frame: X is <see cref="Axis"/>, Y is <see cref="SecondaryAxis"/> (made square to X), Z = X × Y,
/// given in the own object's frame and taken at the moment the joint is built or its axis is set. From then on
/// the linear axes stay fixed in the connected body and the angular X axis turns with the own body (a wheel spins
/// about it). Setting <see cref="Axis"/> again, even to the same value, re-takes the frame and the rest
/// orientation from the bodies' poses at the next physics step: turn a wheel, then set the axis, and the joint
/// holds the wheel at its new heading.</para>
/// <para>Limited linear axes move within ±<see cref="LinearLimit"/> of the rest position; a non-zero
/// <see cref="LinearLimitSpring"/> makes that limit soft. Angular X is limited by <see cref="LowAngularXLimit"/> and
/// <see cref="HighAngularXLimit"/> (degrees). The two bodies do not collide unless <see cref="EnableCollision"/>.</para>
/// <para>Joints are solved as sets of the engine's soft constraints; a spring k and damper c become the
/// constraint softness 1 / (h·k + c) and bias H·k / (h·k + c), h the substep and H the step time, so a drive
/// behaves as the spring formula says. Settings take effect at the next physics step. Main thread only.</para>
/// </remarks>
public sealed class ConfigurableJoint : Component, ICopyableComponent
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit;
    private SoftJointLimitSpring _linearLimitSpring;
    private SoftJointLimit _lowAngularXLimit;
    private SoftJointLimit _highAngularXLimit;
    private SoftJointLimit _angularYLimit;
    private SoftJointLimit _angularZLimit;
    private JointDrive _xDrive = new();
    private JointDrive _yDrive = new();
    private JointDrive _zDrive = new();
    private JointDrive _angularXDrive = new();
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _enableCollision;

    /// <summary>
    /// A wheel's axle on <paramref name="connected"/>: the wheel keeps its place and spins freely about the joint's
    /// primary axis (local X); every other motion is locked. Add it to the wheel's object.
    /// </summary>
    public static ConfigurableJoint Axle(Rigidbody connected) => new()
    {
        ConnectedBody = connected,
        Axis = Vector3.UnitX,
        SecondaryAxis = Vector3.UnitY,
        XMotion = ConfigurableJointMotion.Locked,
        YMotion = ConfigurableJointMotion.Locked,
        ZMotion = ConfigurableJointMotion.Locked,
        AngularXMotion = ConfigurableJointMotion.Free,
        AngularYMotion = ConfigurableJointMotion.Locked,
        AngularZMotion = ConfigurableJointMotion.Locked,
    };

    internal PhysicsWorld? World;
    internal Rigidbody? Own;
    internal Rigidbody? BuiltConnected;
    internal bool StructureDirty = true;
    internal bool FrameDirty;
    internal bool ParamsDirty = true;
    internal bool AnchorsDirty;
    internal readonly JointConstraints Constraints = new();

    /// <summary>The other body; null joins the own body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            MarkStructure();
        }
    }

    /// <summary>The joint point in the own object's frame.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (_anchor == value) return;
            _anchor = value;
            MarkStructure();
        }
    }

    /// <summary>The joint point in the connected object's frame (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            if (_connectedAnchor == value) return;
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            MarkStructure();
        }
    }

    /// <summary>When set (the default) the connected anchor is taken where the anchor is when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            if (_autoConfigureConnectedAnchor == value) return;
            _autoConfigureConnectedAnchor = value;
            MarkStructure();
        }
    }

    /// <summary>The primary axis (joint X) in the own object's frame. Every assignment re-takes the joint frame at the next step.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !JitterMath.IsFinite(value)) return;
            _axis = value;
            FrameDirty = true;
        }
    }

    /// <summary>The secondary axis (joint Y) in the own object's frame.</summary>
    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !JitterMath.IsFinite(value)) return;
            _secondaryAxis = value;
            FrameDirty = true;
        }
    }

    public ConfigurableJointMotion XMotion { get => _xMotion; set => SetMotion(ref _xMotion, value); }

    public ConfigurableJointMotion YMotion { get => _yMotion; set => SetMotion(ref _yMotion, value); }

    public ConfigurableJointMotion ZMotion { get => _zMotion; set => SetMotion(ref _zMotion, value); }

    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set => SetMotion(ref _angularXMotion, value); }

    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set => SetMotion(ref _angularYMotion, value); }

    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set => SetMotion(ref _angularZMotion, value); }

    /// <summary>How far (metres) limited linear axes may move from the rest position, each way.</summary>
    public SoftJointLimit LinearLimit
    {
        get => _linearLimit;
        set
        {
            if (_linearLimit == value) return;
            _linearLimit = value;
            MarkStructure();
        }
    }

    /// <summary>Spring and damper of the linear limit; zero spring makes it hard.</summary>
    public SoftJointLimitSpring LinearLimitSpring
    {
        get => _linearLimitSpring;
        set
        {
            if (_linearLimitSpring == value) return;
            _linearLimitSpring = value;
            ParamsDirty = true;
        }
    }

    /// <summary>Lower angular X limit, degrees.</summary>
    public SoftJointLimit LowAngularXLimit
    {
        get => _lowAngularXLimit;
        set
        {
            if (_lowAngularXLimit == value) return;
            _lowAngularXLimit = value;
            MarkStructure();
        }
    }

    /// <summary>Upper angular X limit, degrees.</summary>
    public SoftJointLimit HighAngularXLimit
    {
        get => _highAngularXLimit;
        set
        {
            if (_highAngularXLimit == value) return;
            _highAngularXLimit = value;
            MarkStructure();
        }
    }

    /// <summary>Angular Y limit, ± degrees.</summary>
    public SoftJointLimit AngularYLimit
    {
        get => _angularYLimit;
        set
        {
            if (_angularYLimit == value) return;
            _angularYLimit = value;
            MarkStructure();
        }
    }

    /// <summary>Angular Z limit, ± degrees.</summary>
    public SoftJointLimit AngularZLimit
    {
        get => _angularZLimit;
        set
        {
            if (_angularZLimit == value) return;
            _angularZLimit = value;
            MarkStructure();
        }
    }

    public JointDrive XDrive { get => _xDrive; set => SetDrive(ref _xDrive, value); }

    /// <summary>The drive along joint Y (a fork's travel).</summary>
    public JointDrive YDrive { get => _yDrive; set => SetDrive(ref _yDrive, value); }

    public JointDrive ZDrive { get => _zDrive; set => SetDrive(ref _zDrive, value); }

    /// <summary>The drive about joint X (a swing arm's spring).</summary>
    public JointDrive AngularXDrive { get => _angularXDrive; set => SetDrive(ref _angularXDrive, value); }

    /// <summary>Where the linear drives pull the own anchor to: an offset from the rest position along the joint axes.</summary>
    public Vector3 TargetPosition
    {
        get => _targetPosition;
        set
        {
            if (_targetPosition == value || !JitterMath.IsFinite(value)) return;
            _targetPosition = value;
            ParamsDirty = true;
        }
    }

    /// <summary>The rotation the angular X drive turns to, relative to the rest orientation in the joint frame (its twist about X is used).</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_targetRotation == q || float.IsNaN(q.W)) return;
            _targetRotation = q;
            ParamsDirty = true;
        }
    }

    /// <summary>Whether the two joined bodies collide with each other (default false).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set => _enableCollision = value;
    }

    /// <summary>The joint's twist about X from its rest orientation, degrees (−180..180).</summary>
    public float CurrentAngleX => Constraints.CurrentTwist(this);

    /// <summary>The own anchor's offset from its rest position along joint X, Y, Z (metres).</summary>
    public Vector3 CurrentOffset => Constraints.CurrentOffset(this);

    internal ConfigurableJointMotion LinearMotion(int axis) => axis switch { 0 => _xMotion, 1 => _yMotion, _ => _zMotion };

    /// <summary>The connected anchor the constraints use: worked out from the anchor at build time when auto-configured.</summary>
    internal Vector3 ConnectedAnchorForBuild => _connectedAnchor;

    /// <summary>Takes the connected anchor from where the own anchor is now (auto-configuration).</summary>
    internal void AutoConfigureNow()
    {
        if (!_autoConfigureConnectedAnchor) return;
        var world = Transform.TransformPoint(_anchor);
        _connectedAnchor = _connectedBody is { } c ? c.Transform.InverseTransformPoint(world) : world;
    }

    private void SetMotion(ref ConfigurableJointMotion field, ConfigurableJointMotion value)
    {
        if (field == value) return;
        field = value;
        MarkStructure();
    }

    private void SetDrive(ref JointDrive field, JointDrive value)
    {
        if (field == value) return;
        bool structural = field.IsActive != value.IsActive;
        field = value;
        if (structural) MarkStructure();
        else ParamsDirty = true;
    }

    private void MarkStructure()
    {
        StructureDirty = true;
        ParamsDirty = true;
    }

    protected internal override void OnEnable()
    {
        if (Scene is { } scene) scene.Physics.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveJoint(this);
    }

    public void CopyFrom(Component source, CopyContext context)
    {
        var s = (ConfigurableJoint)source;
        _connectedBody = context.Remap(s._connectedBody);
        _anchor = s._anchor;
        _connectedAnchor = s._connectedAnchor;
        _autoConfigureConnectedAnchor = s._autoConfigureConnectedAnchor;
        _axis = s._axis;
        _secondaryAxis = s._secondaryAxis;
        _xMotion = s._xMotion;
        _yMotion = s._yMotion;
        _zMotion = s._zMotion;
        _angularXMotion = s._angularXMotion;
        _angularYMotion = s._angularYMotion;
        _angularZMotion = s._angularZMotion;
        _linearLimit = s._linearLimit;
        _linearLimitSpring = s._linearLimitSpring;
        _lowAngularXLimit = s._lowAngularXLimit;
        _highAngularXLimit = s._highAngularXLimit;
        _angularYLimit = s._angularYLimit;
        _angularZLimit = s._angularZLimit;
        _xDrive = s._xDrive;
        _yDrive = s._yDrive;
        _zDrive = s._zDrive;
        _angularXDrive = s._angularXDrive;
        _targetPosition = s._targetPosition;
        _targetRotation = s._targetRotation;
        _enableCollision = s._enableCollision;
    }
}
