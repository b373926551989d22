using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>
/// Builds a bike template from its <see cref="BikeSpec"/>: the body with its controller, the physics wheels on
/// configurable joints, the swing arm, the drawn model, the seated rider and the bike's small effects.
/// </summary>
/// <remarks>
/// The body's origin lies between the axles at axle height; every part of the bike is on the ignore-casts layer,
/// so the controller's ground rays see only the world. The riding screen's references (readouts, get-off button)
/// are set by whoever places the bike in a scene (<see cref="RidingHud.Wire"/>).
/// </remarks>
public static class BikeFactory
{
    /// <summary>A free template of bike <paramref name="index"/> (in no scene).</summary>
    public static GameObject Build(int index) => Build(BikeCatalog.All[index], index);

    public static GameObject Build(BikeSpec spec, int index)
    {
        var root = new GameObject($"Moto{index}") { Tag = "Motos", Layer = Layers.IgnoreRaycast };
        float halfBase = spec.Wheelbase * 0.5f;
        float axleY = 0f;
        var frontAxle = new Vector3(0f, axleY, halfBase);
        var rearAxle = new Vector3(0f, axleY, -halfBase);

        // ---- the body ----
        var body = root.AddComponent(new Rigidbody
        {
            Mass = spec.BodyMass,
            Drag = LinearDrag(spec),
            AngularDrag = 2f,
        });
        // The body's box sits above the wheels (the rear wheel hangs on the swing arm, so it would collide with a
        // box that reached down to it) and spans both tyres, so a head-on hit reaches the body and throws the rider.
        float top = MathF.Max(spec.FrontRadius, spec.RearRadius) + 0.03f;
        var box = root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, top + spec.BodySize.Y * 0.5f, (spec.FrontRadius - spec.RearRadius) * 0.5f),
            Size = new Vector3(spec.BodySize.X, spec.BodySize.Y, spec.Wheelbase + spec.FrontRadius + spec.RearRadius + 0.06f),
        });

        // ---- physics wheels ----
        var fMat = new PhysicMaterial("Pneu dianteiro") { StaticFriction = spec.FrontFriction.X, DynamicFriction = spec.FrontFriction.Y };
        var rMat = new PhysicMaterial("Pneu traseiro") { StaticFriction = spec.RearFriction.X, DynamicFriction = spec.RearFriction.Y };

        var fWheel = PhysicsWheel(root.Transform, "RodaDianteiraFisica", frontAxle + new Vector3(0f, spec.FrontRadius - spec.RearRadius, 0f), spec.FrontRadius, spec.WheelMass, fMat, body);
        // The front wheel's own joint is the fork: it slides a little along its Y axis.
        var fJoint = fWheel.GetComponent<ConfigurableJoint>()!;
        var travel = new Vector3(0f, MathF.Cos(spec.TravelRake * Mathx.Deg2Rad), -MathF.Sin(spec.TravelRake * Mathx.Deg2Rad));
        fJoint.SecondaryAxis = travel;

        // The rear wheel is jointed to the body itself, with a short travel of its own: a physical swing arm in
        // between (two joints in series) lets the rear wander sideways at speed until the bike tail-wags.
        var rWheel = PhysicsWheel(root.Transform, "RodaTraseiraFisica", rearAxle, spec.RearRadius, spec.WheelMass, rMat, body);
        var rJoint = rWheel.GetComponent<ConfigurableJoint>()!;
        if (spec.Suspension)
        {
            rJoint.SecondaryAxis = travel;
            rJoint.YMotion = ConfigurableJointMotion.Limited;
            rJoint.LinearLimit = new SoftJointLimit(spec.RearTravel);
            rJoint.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
            rJoint.YDrive = new JointDrive(spec.RearSpring, spec.RearDamper);
        }

        // The drawn swing arm pivots to follow the rear wheel.
        var swingArm = Shapes.Empty(root.Transform, "Balanca", new Vector3(0f, 0.06f, -halfBase + 0.55f));
        swingArm.AddComponent(new SwingArmFollow { wheel = rWheel.Transform });

        // ---- drawn model ----
        var model = Shapes.Empty(root.Transform, "Modelo", Vector3.Zero);
        var paint = Shapes.Paint(spec.Paint);
        var trim = Shapes.Paint(spec.Trim);
        var seat = Shapes.Paint(spec.Seat);
        var chrome = Shapes.Paint(new Color(0.75f, 0.76f, 0.78f));
        var rubber = Shapes.Paint(new Color(0.05f, 0.05f, 0.05f));
        var lamp = Shapes.Paint(new Color(1f, 0.97f, 0.8f), glow: true);
        var tail = Shapes.Paint(new Color(0.9f, 0.05f, 0.05f), glow: true);
        BikeModel.Body(model.Transform, spec, paint, trim, seat, chrome, lamp, tail);

        // Steering assembly: handlebar, top clamp, mirrors and the headlight turn with the bars.
        var headPos = new Vector3(0f, BikeModel.HeadHeight(spec), halfBase - 0.28f);
        var handles = Shapes.Empty(root.Transform, "Guidao", headPos, new Vector3(-24f, 0f, 0f));
        BikeModel.Handlebar(handles.Transform, spec, trim, chrome, lamp, rubber);

        // The drawn fork follows the bars' rotation (the suspension sets it every frame).
        var fork = Shapes.Empty(root.Transform, "Garfo", headPos, new Vector3(-24f, 0f, 0f));
        BikeModel.Fork(fork.Transform, spec, chrome, headPos, frontAxle);

        var fVisual = Shapes.Empty(root.Transform, "RodaDianteiraPivo", fWheel.Transform.LocalPosition);
        BikeModel.Wheel(fVisual.Transform, "RodaDianteiraMalha", spec.FrontRadius, rubber, chrome, trim);

        // The drawn rear wheel rides on the physics wheel and spins with it.
        BikeModel.Wheel(rWheel.Transform, "RodaTraseiraMalha", spec.RearRadius, rubber, chrome, trim);
        var armEnd = rearAxle - swingArm.Transform.LocalPosition;
        Shapes.Rod(swingArm.Transform, "BracoBalanca", trim, new Vector3(0.13f, 0f, 0f), armEnd + new Vector3(0.13f, 0f, 0f), 0.06f);
        Shapes.Rod(swingArm.Transform, "BracoBalanca2", trim, new Vector3(-0.13f, 0f, 0f), armEnd + new Vector3(-0.13f, 0f, 0f), 0.06f);
        Shapes.Bake(swingArm.Transform);
        var springObj = Shapes.Part(root.Transform, "Mola", Shapes.Cylinder, Shapes.Paint(new Color(0.85f, 0.2f, 0.1f)),
            new Vector3(0f, 0.3f, -halfBase + 0.45f), new Vector3(0.07f, 0.32f, 0.07f), new Vector3(-30f, 0f, 0f));

        // ---- a second front wheel for three-wheelers ----
        GameObject? fWheel2 = null, fVisual2 = null;
        if (spec.ThirdWheelTrack > 0f)
        {
            var shift = new Vector3(spec.ThirdWheelTrack, 0f, 0f);
            fWheel.Transform.LocalPosition -= shift;
            fVisual.Transform.LocalPosition -= shift;
            fWheel2 = PhysicsWheel(root.Transform, "RodaDianteiraFisica2", fWheel.Transform.LocalPosition + 2f * shift, spec.FrontRadius, spec.WheelMass, fMat, body);
            fVisual2 = Shapes.Empty(root.Transform, "RodaDianteiraPivo2", fWheel2.Transform.LocalPosition);
            BikeModel.Wheel(fVisual2.Transform, "RodaDianteiraMalha2", spec.FrontRadius, rubber, chrome, trim);
        }

        // ---- the controller ----
        var moto = root.AddComponent(new davidamotofisi
        {
            engineSettings = new EngineSettings
            {
                numOfGears = spec.Gears,
                torque = spec.Torque,
                accelerationCurve = AccelerationCurve(spec),
                topSpeed = spec.TopSpeed,
                reversingSpeed = spec.ReversingSpeed,
                currentGear = 1,
            },
            motoGeometry = new MotoGeometry
            {
                handles = handles,
                fVisualWheel = fVisual,
                fPhysicsWheel = fWheel,
                rPhysicsWheel = rWheel,
                secondaryFVisualWheel = fVisual2,
                secondaryFPhysicsWheel = fWheel2,
            },
            wheelFrictionSettings = new WheelFrictionSettings
            {
                fPhysicMaterial = fMat,
                rPhysicMaterial = rMat,
                fFriction = spec.FrontFriction,
                rFriction = spec.RearFriction,
            },
            steerAngle = SteerCurve(spec),
            steerControls = spec.SteerControls,
            leanCurve = LeanCurve(spec),
            axisAngle = spec.AxisAngle,
            centerOfMassOffset = spec.CentreOfMass,
            airTimeSettings = new AirTimeSettings
            {
                freestyle = spec.Freestyle,
                airTimeRotationSensitivity = spec.AirRotation,
                heightThreshold = spec.HeightThreshold,
                groundSnapSensitivity = spec.GroundSnap,
            },
        });

        root.AddComponent(new amotecerfrentre
        {
            enable = spec.Suspension,
            fSuspension = fWheel,
            rSuspension = swingArm,
            frontSpring = spec.FrontSpring,
            frontDamper = spec.FrontDamper,
            rearSpring = spec.RearSpring,
            rearDamper = spec.RearDamper,
            frontSuspensionMesh = fork,
            spring = springObj,
            davidamotofisi = moto,
        });

        BikeExtras.Add(root, spec, index, moto, body, box);
        return root;
    }

    /// <summary>The friction of the streets the tyres are set against (the default material of the city and the tracks).</summary>
    public const float StreetFriction = 0.6f;

    public const float Gravity = 9.81f;

    /// <summary>The tyres' grip on the street, as the solver combines the two materials: the weaker of front and rear.</summary>
    public static float Grip(BikeSpec spec) => 0.5f * (MathF.Min(spec.FrontFriction.X, spec.RearFriction.X) + StreetFriction);

    /// <summary>The mass of the whole bike: body and wheels.</summary>
    public static float TotalMass(BikeSpec spec) => spec.BodyMass + spec.WheelMass * (spec.ThirdWheelTrack > 0f ? 3f : 2f);

    /// <summary>The sideways acceleration that full steer asks for at <paramref name="speed"/>.</summary>
    public static float FullSteerAcceleration(BikeSpec spec, float speed) => spec.CornerGrip * Grip(spec) * Gravity * MathF.Min(1f, speed / 10f);

    /// <summary>
    /// The steering angle at full steer by speed: the angle whose turn (radius wheelbase / tan angle) pulls
    /// <see cref="FullSteerAcceleration"/>, never more than <see cref="BikeSpec.SteerLow"/>.
    /// </summary>
    public static KeyedCurve SteerCurve(BikeSpec spec)
    {
        ReadOnlySpan<float> speeds = [0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 12f, 14f, 16f, 18f, 20f, 23f, 26f, 30f, 35f, 40f, 45f, 50f, 60f];
        var points = new (float, float)[speeds.Length];
        for (int i = 0; i < speeds.Length; i++)
        {
            float v = speeds[i];
            float angle = v <= 0f ? spec.SteerLow : MathF.Atan(spec.Wheelbase * FullSteerAcceleration(spec, v) / (v * v)) * Mathx.Rad2Deg * Trim(spec, v);
            points[i] = (v, MathF.Min(spec.SteerLow, angle));
        }
        return KeyedCurve.Smooth(points);
    }

    /// <summary>The speeds of <see cref="BikeSpec.SteerTrim"/>.</summary>
    public static ReadOnlySpan<float> TrimSpeeds => [6f, 10f, 14f, 18f, 21f, 24f, 27f, 30f, 35f, 40f, 45f];

    /// <summary>The share of the wheelbase rule's angle that gives the asked-for turn at <paramref name="speed"/>.</summary>
    public static float Trim(BikeSpec spec, float speed)
    {
        // Without a measured trim: leaning bikes turn tighter than the rule, the more the faster they go.
        if (spec.SteerTrim is not { Length: > 0 } trim) return 1f / (1f + 0.017f * MathF.Max(0f, speed - 6f));
        var at = TrimSpeeds;
        if (speed <= at[0]) return trim[0];
        for (int i = 1; i < trim.Length && i < at.Length; i++)
        {
            if (speed <= at[i]) return trim[i - 1] + (trim[i] - trim[i - 1]) * (speed - at[i - 1]) / (at[i] - at[i - 1]);
        }
        return trim[^1];
    }

    /// <summary>
    /// The lean by steering axis: the angle that balances the turn the axis asks for from 10 m/s up, where steering
    /// asks for the same share of <see cref="FullSteerAcceleration"/> at every speed (below it the controller scales the lean down with the speed).
    /// </summary>
    public static KeyedCurve LeanCurve(BikeSpec spec)
    {
        ReadOnlySpan<float> axes = spec.LightSteerLean == 1f
            ? [-1f, -0.75f, -0.5f, -0.3f, -0.15f, 0f, 0.15f, 0.3f, 0.5f, 0.75f, 1f]
            : [-1f, -0.75f, -0.5f, -0.3f, -0.15f, -0.1f, -0.05f, 0f, 0.05f, 0.1f, 0.15f, 0.3f, 0.5f, 0.75f, 1f];
        float full = FullSteerAcceleration(spec, 10f);
        var points = new (float, float)[axes.Length];
        for (int i = 0; i < axes.Length; i++)
        {
            float share = MathF.Abs(axes[i]) == 0.05f ? spec.LightSteerLean : 1f;
            points[i] = (axes[i], MathF.Atan(axes[i] * full / Gravity) * Mathx.Rad2Deg * share);
        }
        return KeyedCurve.Smooth(points);
    }

    /// <summary>
    /// The driving force by position in the gear (0..1), falling from <see cref="BikeSpec.ThrustLow"/> to
    /// <see cref="BikeSpec.ThrustHigh"/>; below 0, where the brake reads it, a flat brake force that asks
    /// <see cref="BikeSpec.BrakeGrip"/> of the tyres' grip (the controller doubles it).
    /// </summary>
    public static KeyedCurve AccelerationCurve(BikeSpec spec)
    {
        float brake = 0.5f * spec.BrakeGrip * Grip(spec) * Gravity * TotalMass(spec);
        float fall = spec.ThrustHigh - spec.ThrustLow;
        return new KeyedCurve(
            new CurveKey(-1f, brake),
            new CurveKey(-0.05f, brake),
            new CurveKey(0f, spec.ThrustLow, fall, fall),
            new CurveKey(1f, spec.ThrustHigh, fall, fall));
    }

    /// <summary>
    /// The body's drag: at the top speed it takes all the drive, the thrust at that speed's place in the top gear
    /// plus the rear wheel's torque on the road.
    /// </summary>
    public static float LinearDrag(BikeSpec spec)
    {
        float n = spec.Gears;
        int gear = System.Math.Clamp((int)MathF.Floor((spec.TopSpeed + n) / n), 0, spec.Gears);
        float ratio = Mathx.Clamp01((spec.TopSpeed + n) / n - gear);
        float thrust = spec.ThrustLow + (spec.ThrustHigh - spec.ThrustLow) * ratio;
        return spec.DragTrim * (thrust + spec.Torque / spec.RearRadius) / (spec.BodyMass * spec.TopSpeed);
    }

    private static GameObject PhysicsWheel(Transform parent, string name, Vector3 localPos, float radius, float mass, PhysicMaterial material, Rigidbody connected)
    {
        var go = Shapes.Empty(parent, name, localPos);
        go.AddComponent(new Rigidbody { Mass = mass, Drag = 0f, AngularDrag = 0.05f });
        go.AddComponent(new SphereCollider { Radius = radius, Material = material });
        go.AddComponent(ConfigurableJoint.Axle(connected));
        return go;
    }
}

