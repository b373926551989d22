using System.Collections;
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.bike;

/// <summary>The engine of one bike: gears, torque and the driving-force curve; gear and ratio are run-time state.</summary>
[Serializable]
public sealed class EngineSettings
{
    public int numOfGears;
    public float torque;
    public KeyedCurve accelerationCurve = new();
    public float topSpeed;
    public float reversingSpeed;
    public int currentGear;
    public float gearRatio;
}

/// <summary>Air-time control: pitching in the air and how fast the body snaps back to its lean.</summary>
[Serializable]
public sealed class AirTimeSettings
{
    public bool freestyle;
    public float airTimeRotationSensitivity;
    public float heightThreshold;
    public float groundSnapSensitivity;
}

/// <summary>The parts of a bike that the controller turns and moves.</summary>
[Serializable]
public sealed class MotoGeometry
{
    public GameObject? handles;
    public GameObject? fVisualWheel;
    public GameObject? fPhysicsWheel;
    public GameObject? rPhysicsWheel;
    public GameObject? secondaryFVisualWheel;
    public GameObject? secondaryFPhysicsWheel;
}

/// <summary>Tyre materials and their friction (x static, y dynamic); the sum also sets the sideways grip.</summary>
[Serializable]
public sealed class WheelFrictionSettings
{
    public PhysicMaterial? fPhysicMaterial;
    public PhysicMaterial? rPhysicMaterial;
    public Vector2 fFriction;
    public Vector2 rFriction;
}

/// <summary>
/// The bike controller: reads the input axes, and each physics step steers, drives, brakes, leans and grips
/// the bike's rigid bodies, and keeps the riding screen's speed and gear readouts.
/// </summary>
public sealed partial class davidamotofisi : Behaviour
{
    public float customLeanAxis;
    public EngineSettings engineSettings = new();
    public MotoGeometry motoGeometry = new();
    public WheelFrictionSettings wheelFrictionSettings = new();
    public KeyedCurve steerAngle = new();
    public Vector2 steerControls;
    public KeyedCurve leanCurve = new();
    public float axisAngle;
    public Vector3 centerOfMassOffset;
    public bool isReversing;
    public bool isAirborne;
    public bool stuntMode;
    public Rigidbody? rb;
    public Rigidbody? fWheelRb;
    public Rigidbody? secondaryFWheelRb;
    public Rigidbody? rWheelRb;
    public float xQuat;
    public float zQuat;
    public float turnLeanAmount;
    public RaycastHit hit;
    public float customSteerAxis;
    public float customAccelerationAxis;
    public float rawCustomAccelerationAxis;
    public float currentTopSpeed;
    public float pickUpSpeed;
    public Quaternion initialHandlesRotation = Quaternion.Identity;
    public ConfigurableJoint? fPhysicsWheelConfigJoint;
    public ConfigurableJoint? secondaryFPhysicsWheelConfigJoint;
    public ConfigurableJoint? rPhysicsWheelConfigJoint;
    public bool groundConformity;
    public float groundZ;
    public Vector3 lastVelocity;
    public Vector3 deceleration;
    public Vector3 lastDeceleration;
    public AirTimeSettings airTimeSettings = new();
    public int currGear;
    public int prevGear;
    public bool changeGear;
    public bool wheelieInput;
    public float wheeliePower;
    public Text? textVelocityBike;
    public Text? textMacha;
    public float currentSpeed;
    public GameObject? botaosairentra;

    private BoxCollider? _box;
    private float _frontAxleZ;
    private bool _hasTouchControls;

    /// <summary>True when both objects of the second front wheel are set: the bike is a three-wheeler.</summary>
    internal bool HasSecondFrontWheel => motoGeometry.secondaryFVisualWheel is not null && motoGeometry.secondaryFPhysicsWheel is not null;

    protected override void Awake()
    {
        // Whatever pitch or roll the scene or the spawner gave it, the bike starts level on its heading.
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(0f, e.Y, 0f);
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        rb!.MaxAngularVelocity = float.PositiveInfinity;
        fWheelRb = motoGeometry.fPhysicsWheel!.GetComponent<Rigidbody>();
        fWheelRb!.MaxAngularVelocity = float.PositiveInfinity;
        if (HasSecondFrontWheel)
        {
            secondaryFWheelRb = motoGeometry.secondaryFPhysicsWheel!.GetComponent<Rigidbody>();
            secondaryFWheelRb!.MaxAngularVelocity = float.PositiveInfinity;
        }
        rWheelRb = motoGeometry.rPhysicsWheel!.GetComponent<Rigidbody>();
        rWheelRb!.MaxAngularVelocity = float.PositiveInfinity;
        currentTopSpeed = engineSettings.topSpeed;
        initialHandlesRotation = motoGeometry.handles!.Transform.LocalRotation;
        fPhysicsWheelConfigJoint = motoGeometry.fPhysicsWheel.GetComponent<ConfigurableJoint>();
        if (HasSecondFrontWheel) secondaryFPhysicsWheelConfigJoint = motoGeometry.secondaryFPhysicsWheel!.GetComponent<ConfigurableJoint>();
        rPhysicsWheelConfigJoint = motoGeometry.rPhysicsWheel.GetComponent<ConfigurableJoint>();
        _box = GetComponent<BoxCollider>();
        _frontAxleZ = Transform.InverseTransformPoint(motoGeometry.fPhysicsWheel.Transform.Position).Z;
    }

    protected override void Update() => ApplyCustomInput();

    /// <summary>The keyboard and game-pad input; skipped when the touch controls write the axes themselves.</summary>
    internal void ApplyCustomInput()
    {
        // Enabled or not, the touch controller owns the axes on this bike.
        _hasTouchControls = GetComponent<ficaoscontroll>() is not null;
        if (_hasTouchControls) return;
        customSteerAxis = CustomInput("Horizontal", ref customSteerAxis, steerControls.X, steerControls.Y, false);
        customAccelerationAxis = CustomInput("Vertical", ref customAccelerationAxis, 1f, 1f, false);
        customLeanAxis = CustomInput("Horizontal", ref customLeanAxis, steerControls.X, steerControls.Y, false);
        rawCustomAccelerationAxis = Engine.Input.GetAxisRaw("Vertical");
        wheelieInput = frontend.ControlBindings.For(Engine).Held(Engine.Input, "Empinar");
    }

    /// <summary>Eases one axis towards the named input at <paramref name="sensitivity"/> per second, and back to 0 by <paramref name="gravity"/>.</summary>
    internal float CustomInput(string name, ref float axis, float sensitivity, float gravity, bool isRaw)
    {
        float a = Engine.Input.GetAxisRaw(name);
        float dt = Engine.Time.UnscaledDeltaTime;
        axis = SmoothAxis(a, axis, sensitivity, gravity, dt, isRaw);
        return axis;
    }

    /// <summary>The smoothing rule shared by the keyboard input and the touch controls.</summary>
    internal static float SmoothAxis(float input, float axis, float sensitivity, float gravity, float dt, bool isRaw)
    {
        if (isRaw) return input;
        if (input != 0f) return System.Math.Clamp(axis + input * sensitivity * dt, -1f, 1f);
        float m = Mathx.Clamp01(MathF.Abs(axis) - dt * gravity);
        return axis >= 0f ? m : -m;
    }

    /// <summary>The roll the lean is added to: the body's own roll when <paramref name="toggle"/> is on, else the last one stored.</summary>
    internal float GroundConformity(bool toggle)
    {
        if (!toggle) return groundZ;
        groundZ = Transform.EulerAngles.Z;
        return groundZ;
    }

    // When the gear changes under way end (game time, oldest first). Each change shuts the drive gate and its end
    // opens it, as a timed sequence per change would, without allocating one at every change.
    private readonly Queue<double> _gearChangeEnds = new(16);

    /// <summary>Cuts the drive for <paramref name="time"/> seconds while the gear changes.</summary>
    internal void GearChange(float time)
    {
        changeGear = false;
        engineSettings.currentGear = 0;
        _gearChangeEnds.Enqueue(Engine.Time.GameTime + (double)time);
    }

    // After the frame's timed sequences, where the wait of a sequence would have ended too.
    protected override void LateUpdate()
    {
        double now = Engine.Time.GameTime;
        while (_gearChangeEnds.Count > 0 && now >= _gearChangeEnds.Peek() - 1e-4)
        {
            _gearChangeEnds.Dequeue();
            changeGear = true;
        }
    }
}
