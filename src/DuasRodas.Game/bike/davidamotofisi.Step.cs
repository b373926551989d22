using System.Globalization;
using System.Numerics;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.bike;

public sealed partial class davidamotofisi
{
    private static readonly Vector3 WheelAxis = new(1f, 0f, 0f);

    // The gear readouts ("[3]"), made once for the run.
    private static readonly string[] GearLabels = [.. Enumerable.Range(0, 16).Select(g => g.ToString("[0]", CultureInfo.InvariantCulture))];

    protected override void FixedUpdate() => PhysicsStep();

    internal void PhysicsStep()
    {
        var body = rb!;
        var geo = motoGeometry;
        float dt = Engine.Time.DeltaTime;
        float n = engineSettings.numOfGears;

        // 1-2. Front wheel steering: the physics wheel takes the heading plus the steering, never the lean.
        SteerWheel(geo.fPhysicsWheel!, fPhysicsWheelConfigJoint!);
        if (HasSecondFrontWheel) SteerWheel(geo.secondaryFPhysicsWheel!, secondaryFPhysicsWheelConfigJoint!);

        // 3. Speed and readouts.
        currentSpeed = body.Velocity.Length();
        if (currentSpeed < 1f)
        {
            botaosairentra?.SetActive(true);
            if (textMacha is not null)
            {
                textMacha.Color = new Color(0f, 1f, 0f, 1f);
                textMacha.Value = "N";
            }
            if (textVelocityBike is not null) textVelocityBike.Value = "0";
        }
        else
        {
            if (textVelocityBike is not null)
            {
                textVelocityBike.Color = new Color(1f, 1f, 1f, 1f);
                textVelocityBike.Value = SpeedText(currentSpeed);
            }
            if (textMacha is not null) textMacha.Value = GearText(currGear);
            botaosairentra?.SetActive(false);
        }

        // 4. Centre of mass: shifted forward on a straight run, by how far the speed is into the gear.
        if (stuntMode)
        {
            body.CenterOfMass = _box?.Center ?? Vector3.Zero;
        }
        else
        {
            float e = rawCustomAccelerationAxis > 0f && customSteerAxis == 0f ? 0.5f - (engineSettings.gearRatio - 1f) * 0.5f : 0f;
            var com = centerOfMassOffset + new Vector3(0f, 0f, e);
            // The shift is 0.5 to 1 unit, as much as a bike's whole wheelbase: past the front axle the bike tips onto its
            // nose, and a centre of mass set far enough back to leave room for it unloads the front tyre until the bike
            // cannot hold a line above town speeds. So the shift stops halfway from the set centre to the front axle.
            if (e > 0f) com.Z = MathF.Min(com.Z, MathF.Max(centerOfMassOffset.Z, (centerOfMassOffset.Z + _frontAxleZ) * 0.5f));
            body.CenterOfMass = com;
        }

        // 5. Gears.
        if (currGear != prevGear) GearChange(0.15f);
        prevGear = currGear;
        currGear = System.Math.Clamp(FloorToInt((currentSpeed + n) / n), 0, engineSettings.numOfGears);
        if (changeGear) engineSettings.currentGear = currGear;
        engineSettings.gearRatio = Mathx.Clamp01((currentSpeed + n) / n - currGear);

        var right = Transform.Right;
        var forward = Transform.Forward;
        var up = Transform.Up;

        // 6. Rear-wheel drive, gated during gear changes.
        if (rawCustomAccelerationAxis > 0f)
        {
            float gate = System.Math.Clamp(engineSettings.currentGear, 0, 1);
            rWheelRb!.AddTorque(right * engineSettings.torque * customAccelerationAxis * gate, ForceMode.Force);
        }

        // 7. Forward thrust: not scaled by the axis and not cut by gear changes.
        if (rawCustomAccelerationAxis > 0f && !isAirborne)
            body.AddForce(forward * engineSettings.accelerationCurve.Evaluate(engineSettings.gearRatio), ForceMode.Force);

        // 8. Reverse thrust.
        if (currentSpeed < engineSettings.reversingSpeed && rawCustomAccelerationAxis < 0f && !isAirborne)
            body.AddForce(-forward * engineSettings.accelerationCurve.Evaluate(customAccelerationAxis) * 0.5f, ForceMode.Force);

        // 9. Braking.
        var localVelocity = Transform.InverseTransformDirection(body.Velocity);
        isReversing = localVelocity.Z < 0f;
        if (rawCustomAccelerationAxis < 0f && localVelocity.Z >= 0f && !isAirborne)
            body.AddForce(-forward * engineSettings.accelerationCurve.Evaluate(customAccelerationAxis) * 2f, ForceMode.Force);

        // 10.
        pickUpSpeed = Mathx.Clamp01(currentSpeed * 2f);

        // 11. Handlebar.
        float steerDeg = customSteerAxis * steerAngle.Evaluate(currentSpeed);
        geo.handles!.Transform.LocalRotation = Euler.ToQuaternion(0f, steerDeg, -customSteerAxis * axisAngle) * initialHandlesRotation;

        // 12-13. Drawn front wheels: steering and fork tilt, spun like the rear physics wheel.
        var rWheelRotation = geo.rPhysicsWheel!.Transform.Rotation;
        PlaceVisualWheel(geo.fVisualWheel!, geo.fPhysicsWheel!, rWheelRotation);
        if (HasSecondFrontWheel) PlaceVisualWheel(geo.secondaryFVisualWheel!, geo.secondaryFPhysicsWheel!, rWheelRotation);

        // 14. Lean, growing with speed up to 10 units per second.
        float s = isReversing ? -customSteerAxis : customSteerAxis;
        turnLeanAmount = Mathx.Clamp01(currentSpeed * 0.1f) * -leanCurve.Evaluate(s);

        // 15. Tyre friction.
        var wf = wheelFrictionSettings;
        if (wf.fPhysicMaterial is { } fm)
        {
            fm.StaticFriction = wf.fFriction.X;
            fm.DynamicFriction = wf.fFriction.Y;
        }
        if (wf.rPhysicMaterial is { } rm)
        {
            rm.StaticFriction = wf.rFriction.X;
            rm.DynamicFriction = wf.rFriction.Y;
        }

        // 16. Sideways grip.
        float fGround = Grip(geo.fPhysicsWheel!, fWheelRb!, wf.fFriction);
        float rGround = Grip(geo.rPhysicsWheel!, rWheelRb!, wf.rFriction);
        float f2Ground = HasSecondFrontWheel ? Grip(geo.secondaryFPhysicsWheel!, secondaryFWheelRb!, wf.fFriction) : float.PositiveInfinity;

        // 16b. Kerb edges met where the wheels reach them.
        MeetEdge(0, fWheelRb!, fGround, dt);
        MeetEdge(1, rWheelRb!, rGround, dt);
        if (HasSecondFrontWheel) MeetEdge(2, secondaryFWheelRb!, f2Ground, dt);

        // 17. Air probe, from 1 unit above the body's origin.
        var physics = Scene!.Physics;
        if (physics.Raycast(Transform.Position + new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), out hit, float.PositiveInfinity, Layers.DefaultCastMask))
        {
            isAirborne = hit.Distance > 1.5f;
            if (hit.Distance > airTimeSettings.heightThreshold && airTimeSettings.freestyle)
            {
                stuntMode = true;
                body.AddTorque(right * rawCustomAccelerationAxis * -3f * airTimeSettings.airTimeRotationSensitivity, ForceMode.Impulse);
            }
            else
            {
                stuntMode = false;
            }
        }

        // 18. Body orientation.
        var angles = Transform.EulerAngles;
        float roll = turnLeanAmount + GroundConformity(groundConformity);
        if (!airTimeSettings.freestyle)
        {
            body.Rotation = Euler.ToQuaternion(angles.X, angles.Y, roll);
        }
        else if (!stuntMode)
        {
            var current = Transform.Rotation;
            var goal = isAirborne ? Euler.ToQuaternion(0f, angles.Y, roll) : Euler.ToQuaternion(angles.X, angles.Y, roll);
            float t = isAirborne ? dt * airTimeSettings.groundSnapSensitivity : dt * 10f * airTimeSettings.groundSnapSensitivity;
            body.Rotation = Quaternion.Lerp(current, goal, Mathx.Clamp01(t));
        }

        // 19. Deceleration of the front wheel.
        var fv = fWheelRb!.Velocity;
        var d = (fv - lastVelocity) / Engine.Time.FixedDeltaTime;
        deceleration = d;
        lastVelocity = fv;
        lastDeceleration = d;

        // 20. Wheelie.
        if (wheelieInput && rawCustomAccelerationAxis > 0f)
        {
            body.AngularDrag = 15f;
            // The lift fades out between 40° and 50° of nose-up pitch: held at full strength it stood a long, heavy bike
            // (the three-wheeler) up at over 80°, where it crawled along and spun round on its rear wheel.
            float noseUp = -Euler.DeltaAngle(0f, Transform.EulerAngles.X);
            wheeliePower = customAccelerationAxis * 130f * Mathx.Clamp01((50f - noseUp) / 10f);
            var q = Transform.FromToRotation(forward, new Vector3(forward.X, 1.6f, forward.Z));
            body.AddTorque(new Vector3(q.X, q.Y, q.Z) * wheeliePower, ForceMode.Acceleration);
            // Turning on the rear wheel eases with speed as the steering does (the square of its curve's share of the
            // walking-pace angle): at full strength a held steer spun the bike round at over 100° a second at any speed.
            float share = Mathx.Clamp01(steerAngle.Evaluate(currentSpeed) / MathF.Max(1e-3f, steerAngle.Evaluate(0f)));
            body.AddTorque(up * customSteerAxis * 34f * share * share, ForceMode.Acceleration);
        }
        else
        {
            body.AngularDrag = 2f;
        }
    }

    private void SteerWheel(GameObject wheel, ConfigurableJoint joint)
    {
        var e = Transform.EulerAngles;
        float speed = rb!.Velocity.Length();
        wheel.Transform.Rotation = Euler.ToQuaternion(e.X, e.Y + customSteerAxis * steerAngle.Evaluate(speed), 0f);
        joint.Axis = WheelAxis;
    }

    private void PlaceVisualWheel(GameObject visual, GameObject physicsWheel, Quaternion rWheelRotation)
    {
        var t = visual.Transform;
        t.Position = physicsWheel.Transform.Position;
        float yaw = Transform.EulerAngles.Y * Mathx.Deg2Rad;
        xQuat = MathF.Sin(yaw);
        zQuat = MathF.Cos(yaw);
        t.Rotation = Euler.ToQuaternion(-xQuat * axisAngle * customSteerAxis, customSteerAxis * steerAngle.Evaluate(currentSpeed), -zQuat * axisAngle * customSteerAxis);
        if (t.ChildCount > 0) t.GetChild(0).LocalRotation = rWheelRotation;
    }

    /// <summary>Grips the wheel sideways when it is on the ground; the distance down to the ground (infinite: none).</summary>
    private float Grip(GameObject wheel, Rigidbody wheelRb, Vector2 friction)
    {
        var wt = wheel.Transform;
        if (!Scene!.Physics.Raycast(wt.Position, new Vector3(0f, -1f, 0f), out hit, float.PositiveInfinity, Layers.DefaultCastMask)) return float.PositiveInfinity;
        float ground = hit.Distance;
        if (ground >= 0.5f) return ground;
        // Sideways is along the wheel's axle laid flat. The rear wheel leans with the body, and its own X axis tilts with
        // it: taken as it is, the grip fades with the square of the lean's cosine and pulls on the suspension's travel
        // instead, so the rear slides out the harder the bike leans and a held turn tightens into a spin.
        var axle = wt.Right;
        axle.Y = 0f;
        float len = axle.Length();
        if (len < 1e-4f) return ground;
        axle /= len;
        var v = wheelRb.Velocity;
        float sideways = Vector3.Dot(v, axle);
        wheelRb.Velocity = v - axle * (sideways * (1f - Mathx.Clamp01(1f / (friction.X + friction.Y))));
        return ground;
    }

    /// <summary>The tallest step a wheel climbs, as a share of its radius: anything taller is a wall.</summary>
    private const float ClimbableShare = 0.8f;

    /// <summary>How far ahead of a kerb a tyre starts up it, in multiples of where a rigid wheel of its size would touch the edge.</summary>
    private const float EnvelopeReach = 2.5f;

    // Each wheel's centre height above the road as it came up to the kerb it is climbing (NaN: no kerb ahead).
    private readonly float[] _edgeRest = [float.NaN, float.NaN, float.NaN];

    /// <summary>
    /// A wheel rolls up a kerb's square edge along a smooth rise (a tyre's envelope over the edge) instead of running into
    /// its corner: from a little ahead of the kerb its centre is lifted, over the stretch where a rigid wheel would meet
    /// the corner, to the kerb's height when it is over the edge. The push is square to that rise, so the bike pays the
    /// climb from its speed.
    /// </summary>
    /// <remarks>
    /// At riding speed a wheel covers more than its own radius in one physics step, so the solver finds it only once it
    /// is deep in the kerb's corner, where the shortest way out is straight up: it threw the wheel upward at up to 13 m/s,
    /// and the bike with it, by how deep the step's timing happened to put it (at 20 m/s the same bike rose 0.25 m or
    /// 0.6 m over a 10 cm kerb as the kerb moved a few centimetres). The rise stays above the path a rigid wheel's rim
    /// would take over the corner, so the solver never finds the tyre in it.
    /// </remarks>
    /// <param name="index">The wheel: 0 front, 1 rear, 2 second front.</param>
    /// <param name="wheelRb">The wheel's rigid body.</param>
    /// <param name="ground">How far below the wheel's centre the ground is (infinite: none found).</param>
    /// <param name="dt">The physics step time.</param>
    private void MeetEdge(int index, Rigidbody wheelRb, float ground, float dt)
    {
        if (!ClimbEdge(index, wheelRb, ground, dt)) _edgeRest[index] = float.NaN;
    }

    private bool ClimbEdge(int index, Rigidbody wheelRb, float ground, float dt)
    {
        if (wheelRb.GetComponent<SphereCollider>() is not { } sphere) return false;
        float r = sphere.WorldRadius;
        var c = wheelRb.Position;
        var v = wheelRb.Velocity;
        var vh = new Vector3(v.X, 0f, v.Z);
        float speed = vh.Length();
        if (speed * dt < 1e-3f) return false;
        var physics = Scene!.Physics;
        var dir = vh / speed;
        // The road under the wheel (from the grip's ray), and a kerb's face ahead of it, looked for from just above the road.
        bool onRoad = ground <= r + 0.05f;
        float road = onRoad ? c.Y - ground : c.Y - r;
        if (!onRoad && float.IsNaN(_edgeRest[index])) return false;
        float lookAhead = EnvelopeReach * r + speed * dt;
        var low = new Vector3(c.X, road + 0.01f, c.Z);
        if (!physics.Raycast(low, dir, out var face, lookAhead, Layers.DefaultCastMask)) return false;
        if (face.Rigidbody is not null || MathF.Abs(face.Normal.Y) > 0.5f || Vector3.Dot(face.Normal, dir) >= 0f) return false;
        var m = new Vector3(face.Normal.X, 0f, face.Normal.Z);
        float ml = m.Length();
        if (ml < 1e-4f) return false;
        m /= ml;
        var over = face.Point - m * 0.02f;
        if (!physics.Raycast(new Vector3(over.X, c.Y + r, over.Z), new Vector3(0f, -1f, 0f), out var top, 2f * r, Layers.DefaultCastMask)) return false;
        float rise = top.Point.Y - road;
        if (rise < 0.01f || rise > ClimbableShare * r) return false;
        float closing = -Vector3.Dot(vh, m);
        if (closing <= 0f) return false;
        // How far before the face the centre is, and the stretch of the rise.
        float gap = Vector3.Dot(new Vector3(c.X - face.Point.X, 0f, c.Z - face.Point.Z), m);
        float reach = MathF.Sqrt(r * r - (r - rise) * (r - rise));
        float span = EnvelopeReach * reach;
        if (gap <= 0f) return false;
        // Slow enough that the solver meets the corner within the first half of a rigid wheel's climb, it finds the tyre
        // only a little way in and climbs it well by itself; the rise takes over from there to a climb's length a step.
        float share = Mathx.Clamp01((closing * dt / reach - 0.5f) / 0.5f);
        if (share <= 0f) return false;
        if (float.IsNaN(_edgeRest[index])) _edgeRest[index] = c.Y - road;
        float next = gap - closing * dt;
        if (next >= span) return true;
        float goal = road + _edgeRest[index] + rise * Rise(1f - next / span);
        float need = (goal - c.Y) / dt;
        if (v.Y >= need) return true;
        // Square to the rise: lifting the wheel by dv pushes it back by the rise's slope times dv.
        float mid = MathF.Max(0f, 0.5f * (gap + next));
        float slope = rise * 6f * (1f - mid / span) * (mid / span) / span;
        float dv = (need - v.Y) * share;
        var push = new Vector3(0f, 1f, 0f) + m * slope;
        if (wheelRb.GetComponent<ConfigurableJoint>() is { YMotion: ConfigurableJointMotion.Locked })
        {
            // An unsprung wheel: the kerb lifts the bike's end over it with it (shared by a three-wheeler's two front wheels).
            var body = rb!;
            float ends = index != 1 && HasSecondFrontWheel ? 0.5f : 1f;
            wheelRb.Velocity = v + push * dv;
            body.AddForceAtPosition(push * (dv * ends * PointMass(body, c)), c, ForceMode.Impulse);
        }
        else
        {
            wheelRb.Velocity = v + push * (dv * Hold(wheelRb, dt));
        }
        return true;
    }

    /// <summary>
    /// How much of a lift given to the wheel its suspension takes back within the step (and hands on to the body): the
    /// lift asked for is multiplied by this so the wheel still climbs as far.
    /// </summary>
    private static float Hold(Rigidbody wheelRb, float dt)
    {
        if (wheelRb.GetComponent<ConfigurableJoint>() is not { } joint) return 1f;
        var drive = joint.YDrive;
        var limit = joint.LinearLimitSpring;
        float c = drive.PositionSpring * dt + drive.PositionDamper + limit.Spring * dt + limit.Damper;
        return 1f + dt * c / MathF.Max(1e-3f, wheelRb.Mass);
    }

    /// <summary>
    /// The mass the body puts up against a vertical push at <paramref name="point"/>: its mass, less what pitching about its
    /// centre of mass gives way (a box of the body's collider, shifted to the centre of mass).
    /// </summary>
    private float PointMass(Rigidbody body, Vector3 point)
    {
        float mass = body.Mass;
        if (_box is null) return mass;
        var size = _box.Size;
        var off = _box.Center - body.CenterOfMass;
        float pitch = mass * ((size.Y * size.Y + size.Z * size.Z) / 12f + off.Y * off.Y + off.Z * off.Z);
        var lever = point - body.WorldCenterOfMass;
        float along = Vector3.Dot(lever, Transform.Forward);
        return 1f / (1f / mass + along * along / MathF.Max(1e-3f, pitch));
    }

    /// <summary>The smooth rise from 0 to 1 over 0..1, flat at both ends.</summary>
    private static float Rise(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    // The readouts change a few times a second at most: keep the last texts instead of formatting every step.
    private float _shownSpeed = float.NaN;
    private string _speedText = "";
    private int _shownGear = int.MinValue;
    private string _gearText = "";

    private string SpeedText(float speed)
    {
        float whole = MathF.Round(speed, MidpointRounding.AwayFromZero);
        if (whole != _shownSpeed)
        {
            _shownSpeed = whole;
            // Whole numbers come from a kept table: a speed readout allocates nothing once its numbers were shown.
            _speedText = whole is >= 0f and < 1000f ? NumberText.Of((int)whole) : speed.ToString("f0", CultureInfo.InvariantCulture);
        }
        return _speedText;
    }

    private string GearText(int gear)
    {
        if (gear != _shownGear)
        {
            _shownGear = gear;
            _gearText = gear is >= 0 and < 16 ? GearLabels[gear] : gear.ToString("[0]", CultureInfo.InvariantCulture);
        }
        return _gearText;
    }

    /// <summary>Floor to an int, where a quotient that is not finite reads as the smallest int (a bike set up with no gears).</summary>
    internal static int FloorToInt(float v) => float.IsFinite(v) ? (int)MathF.Floor(v) : int.MinValue;
}
