using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Bike;

/// <summary>
/// A small bike for the controller's tests: a body and two sphere wheels on configurable joints over a ground
/// slab, with plain settings (a flat thrust curve, a linear lean curve) so expected values are easy to work out.
/// </summary>
internal sealed class TestRig
{
    public const float WheelRadius = 0.3f;
    public const float BodyMass = 100f;
    public const float WheelMass = 10f;
    public const float Thrust = 500f;

    public required GameObject Body { get; init; }
    public required davidamotofisi Moto { get; init; }
    public required Rigidbody Rb { get; init; }
    public required Rigidbody FrontRb { get; init; }
    public required Rigidbody RearRb { get; init; }
    public required GameObject Ground { get; init; }

    /// <summary>
    /// Builds the rig with the body's origin and the axles at <paramref name="height"/> above the ground slab.
    /// With <paramref name="hover"/> nothing falls and nothing touches: forces show as clean momentum changes.
    /// With <paramref name="touchAxes"/> a switched-off touch controller owns the axes, so tests set them by hand.
    /// </summary>
    public static TestRig Build(Scene scene, float height = 0.4f, bool hover = true, bool touchAxes = true, bool ground = true,
        Action<davidamotofisi>? configure = null, Vector3? position = null)
    {
        var at = position ?? Vector3.Zero;
        GameObject? slab = null;
        if (ground)
        {
            slab = scene.CreateObject("Chao");
            slab.Tag = "Ground";
            slab.Transform.Position = at + new Vector3(0f, -0.5f, 0f);
            slab.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
        }

        var body = new GameObject("Moto") { Tag = "Motos", Layer = Layers.IgnoreRaycast };
        body.Transform.Position = at + new Vector3(0f, height, 0f);
        var rb = body.AddComponent(new Rigidbody { Mass = BodyMass, UseGravity = !hover, Drag = 0f, AngularDrag = 0f });
        body.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.3f, 0f), Size = new Vector3(0.3f, 0.3f, 0.8f) });

        var front = Wheel(body, "RodaDianteira", new Vector3(0f, 0f, 0.65f), hover, rb);
        var rear = Wheel(body, "RodaTraseira", new Vector3(0f, 0f, -0.65f), hover, rb);
        var handles = new GameObject("Guidao");
        handles.Transform.SetParent(body.Transform, false);
        handles.Transform.LocalPosition = new Vector3(0f, 0.7f, 0.5f);
        var pivot = new GameObject("PivoRoda");
        pivot.Transform.SetParent(body.Transform, false);
        pivot.Transform.LocalPosition = front.Transform.LocalPosition;
        var drawn = new GameObject("RodaDesenhada");
        drawn.Transform.SetParent(pivot.Transform, false);

        var fMat = new PhysicMaterial("f");
        var rMat = new PhysicMaterial("r");
        front.GetComponent<SphereCollider>()!.Material = fMat;
        rear.GetComponent<SphereCollider>()!.Material = rMat;

        var moto = new davidamotofisi
        {
            engineSettings = new EngineSettings
            {
                numOfGears = 5,
                torque = 50f,
                accelerationCurve = KeyedCurve.Constant(Thrust),
                topSpeed = 30f,
                reversingSpeed = 3f,
                currentGear = 1,
            },
            motoGeometry = new MotoGeometry { handles = handles, fVisualWheel = pivot, fPhysicsWheel = front, rPhysicsWheel = rear },
            wheelFrictionSettings = new WheelFrictionSettings { fPhysicMaterial = fMat, rPhysicMaterial = rMat, fFriction = new Vector2(1f, 1f), rFriction = new Vector2(1f, 1f) },
            steerAngle = KeyedCurve.Constant(20f),
            steerControls = new Vector2(2f, 4f),
            leanCurve = KeyedCurve.Linear(-1f, -30f, 1f, 30f),
            axisAngle = 10f,
            centerOfMassOffset = new Vector3(0f, -0.1f, 0f),
            airTimeSettings = new AirTimeSettings { freestyle = false, airTimeRotationSensitivity = 2f, heightThreshold = 3f, groundSnapSensitivity = 1f },
        };
        configure?.Invoke(moto);
        body.AddComponent(moto);
        if (touchAxes) body.AddComponent(new ficaoscontroll { Enabled = false });
        scene.Add(body);
        return new TestRig
        {
            Body = body,
            Moto = moto,
            Rb = rb,
            FrontRb = front.GetComponent<Rigidbody>()!,
            RearRb = rear.GetComponent<Rigidbody>()!,
            Ground = slab ?? body,
        };
    }

    private static GameObject Wheel(GameObject body, string name, Vector3 local, bool hover, Rigidbody connected)
    {
        var w = new GameObject(name) { Layer = Layers.IgnoreRaycast };
        w.Transform.SetParent(body.Transform, false);
        w.Transform.LocalPosition = local;
        w.AddComponent(new Rigidbody { Mass = WheelMass, UseGravity = !hover, Drag = 0f, AngularDrag = 0f });
        w.AddComponent(new SphereCollider { Radius = WheelRadius });
        w.AddComponent(ConfigurableJoint.Axle(connected));
        return w;
    }

    /// <summary>Sets every body of the rig to one velocity (the rig moves as one).</summary>
    public void SetVelocity(Vector3 v)
    {
        Rb.Velocity = v;
        FrontRb.Velocity = v;
        RearRb.Velocity = v;
    }

    /// <summary>The rig's linear momentum.</summary>
    public Vector3 Momentum => Rb.Velocity * Rb.Mass + FrontRb.Velocity * FrontRb.Mass + RearRb.Velocity * RearRb.Mass;

    /// <summary>Sets the input axes as a touch controller would.</summary>
    public void Axes(float steer = 0f, float accel = 0f, float raw = 0f, bool wheelie = false)
    {
        Moto.customSteerAxis = steer;
        Moto.customAccelerationAxis = accel;
        Moto.rawCustomAccelerationAxis = raw;
        Moto.wheelieInput = wheelie;
    }
}
