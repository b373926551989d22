/*
 * Turns the motion, limit and drive settings of a joint into Jitter2 constraints between two
 * bodies. Build decides which constraints exist, from how many linear and angular axes are locked,
 * and then calls Configure to place them at the current poses. ApplyParameters writes the
 * softness, bias, caps and targets, some of which depend on the step timing, so it has to run
 * after a build and again when the timing changes. Configure stores the joint axes in shared
 * arrays that ConfigureLinear and CurrentOffset read. A null world marks the unbuilt state, in
 * which the configuring methods return without doing anything.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DuasRodas.Platform.Physics.Internal;

/// <summary>
/// The engine constraints one <see cref="ConfigurableJoint"/> is made of, and how they are set up from the joint's
/// settings. Body 1 is the connected body (or the world's null body), body 2 the joint's own body.
/// </summary>
internal sealed class JointConstraints
{
    /// <summary>
    /// The ball, the line and the planes are alternatives: a build fills at most one of these three
    /// forms, chosen by the number of locked linear axes.
    /// </summary>
    private BallSocket? _ball;
    private PointOnLine? _line;
    /// <summary>
    /// Index 0 to 2 of the one axis that is not locked, or -1 while there is no line.
    /// </summary>
    private int _lineAxis = -1;
    private readonly PointOnPlane?[] _planes = new PointOnPlane?[3];
    private FixedAngle? _fixed;
    private HingeAngle? _hinge;
    private int _hingeAxis = -1;
    private AngularLimit _hingeLimit;
    private TwistAngle? _twistLock;
    private int _twistLockAxis = -1;
    private AngularLimit _twistLimit;
    private ConeLimit? _cone;
    private AngularLimit _coneLimit;
    private readonly LinearAxisServo?[] _drives = new LinearAxisServo?[3];
    private TwistServo? _angularDrive;
    /// <summary>
    /// Joint axes in world space as of the last Configure: unit length, mutually perpendicular,
    /// with Z = X × Y.
    /// </summary>
    private readonly Vector3[] _axes = new Vector3[3];
    /// <summary>
    /// The same axes in body 1's frame, so that CurrentOffset can measure along directions that
    /// turn with body 1.
    /// </summary>
    private readonly Vector3[] _axesInBody1 = new Vector3[3];
    private World? _world;
    /// <summary>
    /// Step length last written by ApplyParameters. The value -1 equals no real step length, so the
    /// next call writes everything.
    /// </summary>
    private float _appliedDt = -1f;
    private int _appliedSubsteps = -1;

    public bool IsBuilt => _world is not null;

    public JBody? Body1 { get; private set; }

    public JBody? Body2 { get; private set; }

    /// <summary>Removes every constraint from the engine.</summary>
    public void Teardown()
    {
        // Constraints are only removed from a world that is still alive; the fields below are
        // cleared in either case. The limit fields may keep old values because they are read only
        // next to a non-null constraint, and Build sets them first.
        if (_world is { IsDisposed: false } w)
        {
            Remove(w, _ball);
            Remove(w, _line);
            for (int i = 0; i < 3; i++) Remove(w, _planes[i]);
            Remove(w, _fixed);
            Remove(w, _hinge);
            Remove(w, _twistLock);
            Remove(w, _cone);
            for (int i = 0; i < 3; i++) Remove(w, _drives[i]);
            Remove(w, _angularDrive);
        }
        _ball = null;
        _line = null;
        _lineAxis = -1;
        Array.Clear(_planes);
        _fixed = null;
        _hinge = null;
        _hingeAxis = -1;
        _twistLock = null;
        _twistLockAxis = -1;
        _cone = null;
        Array.Clear(_drives);
        _angularDrive = null;
        _world = null;
        Body1 = null;
        Body2 = null;
        _appliedDt = -1f;
    }

    private static void Remove(World w, Constraint? c)
    {
        // Null and no longer valid constraints are passed over, so Teardown can run on any subset
        // of them and more than once.
        if (c is { IsValid: true }) w.Remove(c);
    }

    /// <summary>Makes the constraints the joint's motions and drives call for, at the bodies' current poses.</summary>
    public void Build(ConfigurableJoint joint, World world, JBody body1, JBody body2)
    {
        // Removes the constraints of an earlier build first; otherwise they would stay in the
        // engine with nothing here referring to them.
        Teardown();
        _world = world;
        Body1 = body1;
        Body2 = body2;

        Span<ConfigurableJointMotion> lin = [joint.XMotion, joint.YMotion, joint.ZMotion];
        Span<ConfigurableJointMotion> ang = [joint.AngularXMotion, joint.AngularYMotion, joint.AngularZMotion];

        int lockedLinear = Count(lin, ConfigurableJointMotion.Locked);
        if (lockedLinear == 3)
        {
            _ball = world.CreateConstraint<BallSocket>(body1, body2);
        }
        else if (lockedLinear == 2)
        {
            // One axis is left over and it is either Limited or Free, so a failed search for
            // Limited (-1) means it is Free. With Locked, Free, Locked the first search gives -1
            // and the second gives axis 1.
            _lineAxis = lin.IndexOf(ConfigurableJointMotion.Limited) is >= 0 and var l ? l : lin.IndexOf(ConfigurableJointMotion.Free);
            _line = world.CreateConstraint<PointOnLine>(body1, body2);
        }
        else
        {
            // One plane per axis that is not Free. X Locked, Y Limited, Z Free makes planes 0 and
            // 1; three Free axes make none.
            for (int i = 0; i < 3; i++)
                if (lin[i] != ConfigurableJointMotion.Free) _planes[i] = world.CreateConstraint<PointOnPlane>(body1, body2);
        }

        int lockedAngular = Count(ang, ConfigurableJointMotion.Locked);
        if (lockedAngular == 3)
        {
            _fixed = world.CreateConstraint<FixedAngle>(body1, body2);
        }
        else if (lockedAngular == 2)
        {
            // Finds the single axis that is not locked. Locked, Locked, Limited gives axis 2 with
            // the range from AngularLimitOf, while a Free axis gets the full range.
            _hingeAxis = ang[0] != ConfigurableJointMotion.Locked ? 0 : ang[1] != ConfigurableJointMotion.Locked ? 1 : 2;
            _hingeLimit = ang[_hingeAxis] == ConfigurableJointMotion.Free ? AngularLimit.Full : AngularLimitOf(joint, _hingeAxis);
            _hinge = world.CreateConstraint<HingeAngle>(body1, body2);
        }
        else if (lockedAngular == 1)
        {
            // A universal-like joint: only the twist about the locked axis is held.
            _twistLockAxis = ang.IndexOf(ConfigurableJointMotion.Locked);
            _twistLimit = AngularLimit.Fixed;
            _twistLock = world.CreateConstraint<TwistAngle>(body1, body2);
        }
        else
        {
            // No angular axis is locked here. A limited X axis becomes a twist range of its own,
            // and limits on Y and Z share one cone around X.
            if (ang[0] == ConfigurableJointMotion.Limited)
            {
                _twistLockAxis = 0;
                _twistLimit = AngularLimitOf(joint, 0);
                _twistLock = world.CreateConstraint<TwistAngle>(body1, body2);
            }
            if (ang[1] == ConfigurableJointMotion.Limited || ang[2] == ConfigurableJointMotion.Limited)
            {
                // A cone has one opening angle for both swing axes, so the wider limit wins and a
                // Free axis counts as 180. Limits of 30 and 45 degrees give 45; 30 and Free give
                // 180, clamped to 179.
                float swing = MathF.Max(
                    ang[1] == ConfigurableJointMotion.Limited ? MathF.Abs(joint.AngularYLimit.Limit) : 180f,
                    ang[2] == ConfigurableJointMotion.Limited ? MathF.Abs(joint.AngularZLimit.Limit) : 180f);
                _coneLimit = AngularLimit.FromDegree(0f, System.Math.Clamp(swing, 0.5f, 179f));
                _cone = world.CreateConstraint<ConeLimit>(body1, body2);
            }
        }

        Span<JointDrive> drives = [joint.XDrive, joint.YDrive, joint.ZDrive];
        // A drive on a locked axis would have nothing to move, so none is made. ApplyParameters
        // only tunes servos that exist, so a drive that becomes active later needs another Build.
        for (int i = 0; i < 3; i++)
            if (drives[i].IsActive && lin[i] != ConfigurableJointMotion.Locked) _drives[i] = world.CreateConstraint<LinearAxisServo>(body1, body2);
        if (joint.AngularXDrive.IsActive && ang[0] != ConfigurableJointMotion.Locked) _angularDrive = world.CreateConstraint<TwistServo>(body1, body2);

        // New constraints hold nothing worth keeping. Passing false also leaves _appliedDt at -1,
        // so the next ApplyParameters writes its values even if the timing has not changed.
        Configure(joint, keepImpulses: false);
    }

    private static int Count(ReadOnlySpan<ConfigurableJointMotion> m, ConfigurableJointMotion v)
    {
        int n = 0;
        foreach (var x in m)
            if (x == v) n++;
        return n;
    }

    /// <summary>
    /// Gives the range in degrees, held within ±179 to stay short of the half turn where an angle
    /// changes sign. X has separate ends, sorted so that a swapped pair still forms a range: low 40
    /// and high -20 give -20 to 40. Y and Z are symmetric, so a limit of -30 gives -30 to 30.
    /// </summary>
    private static AngularLimit AngularLimitOf(ConfigurableJoint joint, int axis)
    {
        if (axis == 0)
        {
            float lo = System.Math.Clamp(joint.LowAngularXLimit.Limit, -179f, 179f);
            float hi = System.Math.Clamp(joint.HighAngularXLimit.Limit, -179f, 179f);
            return AngularLimit.FromDegree(MathF.Min(lo, hi), MathF.Max(lo, hi));
        }
        float l = System.Math.Clamp(MathF.Abs(axis == 1 ? joint.AngularYLimit.Limit : joint.AngularZLimit.Limit), 0f, 179f);
        return AngularLimit.FromDegree(-l, l);
    }

    /// <summary>
    /// (Re)initialises every constraint from the joint's anchors and the own body's current axes: the current
    /// relative pose becomes the rest pose of the angular parts.
    /// </summary>
    public void Configure(ConfigurableJoint joint, bool keepImpulses)
    {
        if (_world is null || Body1 is null || Body2 is null) return;
        var q2 = Body2.Data.Orientation;
        var q1 = Body1.Data.Orientation;
        // The joint's axes are given in the own body's frame, so body 2's orientation turns them
        // into world space.
        var x = JitterMath.SafeNormalize(Vector3.Transform(joint.Axis, JitterMath.N(q2)), Vector3.UnitX);
        var ySeed = Vector3.Transform(joint.SecondaryAxis, JitterMath.N(q2));
        // Takes away the part of the secondary axis that lies along X, leaving a perpendicular Y.
        // With X = (1,0,0), a seed of (1,1,0) becomes (0,1,0). A seed parallel to X leaves almost
        // nothing to normalise, so any perpendicular is used instead.
        var y = ySeed - x * Vector3.Dot(ySeed, x);
        y = y.LengthSquared() < 1e-10f ? JitterMath.AnyPerpendicular(x) : Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        _axes[0] = x;
        _axes[1] = y;
        _axes[2] = z;
        // The inverse orientation takes world directions into body 1's frame.
        var invQ1 = Quaternion.Inverse(JitterMath.N(q1));
        for (int i = 0; i < 3; i++) _axesInBody1[i] = Vector3.Transform(_axes[i], invQ1);

        Anchors(joint, out var a1, out var a2);
        // Needs the axes stored above, because the line, planes and servos are placed along them.
        ConfigureLinear(joint, a1, a2, keepImpulses);

        if (_fixed is not null)
        {
            // Initialize puts the engine's defaults back, so the tuned values are read before it
            // and written again afterwards when they are to be kept.
            var softness = _fixed.Softness;
            var bias = _fixed.Bias;
            _fixed.Initialize();
            if (keepImpulses)
            {
                _fixed.Softness = softness;
                _fixed.Bias = bias;
            }
        }
        if (_hinge is not null)
        {
            // This is a reference into the constraint's live data, which Initialize overwrites,
            // hence the copies into locals. Restoring the accumulated impulse lets the solver
            // carry on from its last solution instead of building it up from zero.
            ref var d = ref _hinge.Data;
            var acc = d.AccumulatedImpulse;
            float s = d.Softness, b = d.BiasFactor, ls = d.LimitSoftness, lb = d.LimitBias;
            _hinge.Initialize(J(_axes[_hingeAxis]), _hingeLimit);
            if (keepImpulses)
            {
                ref var d2 = ref _hinge.Data;
                d2.Softness = s;
                d2.BiasFactor = b;
                d2.LimitSoftness = ls;
                d2.LimitBias = lb;
                d2.AccumulatedImpulse = acc;
            }
        }
        if (_twistLock is not null)
        {
            var a = J(_axes[_twistLockAxis]);
            // Passing the same world axis for both bodies makes the present relative twist the
            // zero from which the range is measured.
            _twistLock.Initialize(a, a, _twistLimit);
        }
        if (_cone is not null) _cone.Initialize(J(_axes[0]), _coneLimit);
        if (_angularDrive is not null)
        {
            // The target angle goes back in through Initialize whether or not impulses are kept;
            // the other values return only when keepImpulses is set.
            ref var d = ref _angularDrive.Data;
            float acc = d.AccumulatedImpulse;
            float s = d.Softness, b = d.BiasFactor, m = d.MaximumTorque, t = d.TargetAngle;
            _angularDrive.Initialize(J(_axes[0]), JAngle.FromRadian(t));
            if (keepImpulses)
            {
                ref var d2 = ref _angularDrive.Data;
                d2.Softness = s;
                d2.BiasFactor = b;
                d2.MaximumTorque = m;
                d2.AccumulatedImpulse = acc;
            }
        }
        // The constraints now hold engine defaults, so the remembered timing is dropped to make
        // the next ApplyParameters write the joint's values again.
        if (!keepImpulses) _appliedDt = -1f;
    }

    /// <summary>Re-places the linear parts after a centre of mass moved (anchors stay on the same material points).</summary>
    public void RefreshAnchors(ConfigurableJoint joint)
    {
        if (_world is null) return;
        // Only the linear parts are placed again. Initialising the angular parts here would turn
        // the current pose into their new rest pose.
        Anchors(joint, out var a1, out var a2);
        ConfigureLinear(joint, a1, a2, keepImpulses: true);
    }

    private void ConfigureLinear(ConfigurableJoint joint, Vector3 a1, Vector3 a2, bool keepImpulses)
    {
        if (_ball is not null)
        {
            ref var d = ref _ball.Data;
            var acc = d.AccumulatedImpulse;
            float s = d.Softness, b = d.BiasFactor;
            // Initialize takes one world point for both bodies, so body 1's anchor is set
            // separately afterwards. The two points may lie apart, and the solver then pulls them
            // together.
            _ball.Initialize(J(a2));
            _ball.Anchor1 = J(a1);
            if (keepImpulses)
            {
                ref var d2 = ref _ball.Data;
                d2.Softness = s;
                d2.BiasFactor = b;
                d2.AccumulatedImpulse = acc;
            }
        }
        if (_line is not null)
        {
            ref var d = ref _line.Data;
            var acc = d.AccumulatedImpulse;
            float s = d.Softness, b = d.BiasFactor, ls = d.LimitSoftness, lb = d.LimitBias;
            // A limited axis may travel equally far both ways, and the sign of the setting does
            // not matter: 0.5 and -0.5 both give -0.5 to 0.5.
            var limit = joint.LinearMotion(_lineAxis) == ConfigurableJointMotion.Free
                ? LinearLimit.Full
                : new LinearLimit(-MathF.Abs(joint.LinearLimit.Limit), MathF.Abs(joint.LinearLimit.Limit));
            _line.Initialize(J(_axes[_lineAxis]), J(a1), J(a2), limit);
            if (keepImpulses)
            {
                ref var d2 = ref _line.Data;
                d2.Softness = s;
                d2.BiasFactor = b;
                d2.LimitSoftness = ls;
                d2.LimitBias = lb;
                d2.AccumulatedImpulse = acc;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            if (_planes[i] is not { } p) continue;
            ref var d = ref p.Data;
            float s = d.Softness, b = d.BiasFactor, acc = d.AccumulatedImpulse;
            float l = MathF.Abs(joint.LinearLimit.Limit);
            // Locked allows no travel along the axis; otherwise the symmetric limit applies. Build
            // makes no plane for a Free axis.
            var limit = joint.LinearMotion(i) == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-l, l);
            p.Initialize(J(_axes[i]), J(a1), J(a2), limit);
            if (keepImpulses)
            {
                ref var d2 = ref p.Data;
                d2.Softness = s;
                d2.BiasFactor = b;
                d2.AccumulatedImpulse = acc;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            if (_drives[i] is not { } servo) continue;
            ref var d = ref servo.Data;
            float s = d.Softness, b = d.BiasFactor, m = d.MaximumForce, t = d.TargetPosition, acc = d.AccumulatedImpulse;
            // The servo's present target is passed back in, so placing it again does not reset
            // where it is heading.
            servo.Initialize(J(_axes[i]), J(a1), J(a2), t);
            if (keepImpulses)
            {
                ref var d2 = ref servo.Data;
                d2.Softness = s;
                d2.BiasFactor = b;
                d2.MaximumForce = m;
                d2.AccumulatedImpulse = acc;
            }
        }
    }

    /// <summary>World anchors from the joint's definition and the bodies' current poses.</summary>
    private void Anchors(ConfigurableJoint joint, out Vector3 a1, out Vector3 a2)
    {
        // Both anchors are world points. Without a connected body, the connected anchor already is
        // a world position and is used as it stands.
        a2 = joint.Transform.TransformPoint(joint.Anchor);
        a1 = joint.BuiltConnected is { } c ? c.Transform.TransformPoint(joint.ConnectedAnchorForBuild) : joint.ConnectedAnchorForBuild;
    }

    /// <summary>Writes softness, bias, caps and targets for the current step timing.</summary>
    public void ApplyParameters(ConfigurableJoint joint, float dt, int substeps, bool force)
    {
        if (_world is null) return;
        // Only the timing is compared, so a changed spring, cap or target reaches the engine only
        // when force is set or the timing differs.
        if (!force && dt == _appliedDt && substeps == _appliedSubsteps) return;
        _appliedDt = dt;
        _appliedSubsteps = substeps;
        // Length of one substep; substeps must be at least 1. A step of 0.02 with 4 substeps gives
        // 0.005.
        float h = dt / substeps;

        Span<JointDrive> drives = [joint.XDrive, joint.YDrive, joint.ZDrive];
        var target = joint.TargetPosition;
        Span<float> targets = [target.X, target.Y, target.Z];
        for (int i = 0; i < 3; i++)
        {
            if (_drives[i] is not { } servo) continue;
            Soft(drives[i].PositionSpring, drives[i].PositionDamper, h, dt, out float s, out float b);
            ref var d = ref servo.Data;
            d.Softness = s;
            d.BiasFactor = b;
            d.MaximumForce = Cap(drives[i].MaximumForce);
            // The body is woken only when the target really changes, since a sleeping body would
            // not follow it; waking it on each call would keep it from resting.
            if (d.TargetPosition != targets[i])
            {
                d.TargetPosition = targets[i];
                Body2?.SetActivationState(true);
            }
        }
        if (_angularDrive is not null)
        {
            var drive = joint.AngularXDrive;
            Soft(drive.PositionSpring, drive.PositionDamper, h, dt, out float s, out float b);
            ref var d = ref _angularDrive.Data;
            d.Softness = s;
            d.BiasFactor = b;
            d.MaximumTorque = Cap(drive.MaximumForce);
            float t = TwistAboutX(joint.TargetRotation);
            if (d.TargetAngle != t)
            {
                d.TargetAngle = t;
                Body2?.SetActivationState(true);
            }
        }
        // A positive spring makes the limits soft; without one, the line goes back to the engine's
        // default stiffness.
        var spring = joint.LinearLimitSpring;
        if (spring.Spring > 0f)
        {
            Soft(spring.Spring, spring.Damper, h, dt, out float s, out float b);
            if (_line is not null)
            {
                _line.LimitSoftness = s;
                _line.LimitBias = b;
            }
            for (int i = 0; i < 3; i++)
            {
                // Locked planes are left out, so that the limit spring does not soften an axis
                // meant to hold.
                if (_planes[i] is { } p && joint.LinearMotion(i) == ConfigurableJointMotion.Limited)
                {
                    p.Softness = s;
                    p.Bias = b;
                }
            }
        }
        else if (_line is not null)
        {
            _line.LimitSoftness = Constraint.DefaultLinearLimitSoftness;
            _line.LimitBias = Constraint.DefaultLinearLimitBias;
        }
    }

    /// <summary>Spring k and damper c as the engine's softness and bias, for substep h and step H.</summary>
    internal static void Soft(float k, float c, float h, float stepTime, out float softness, out float bias)
    {
        k = MathF.Max(0f, k);
        c = MathF.Max(0f, c);
        // Softness is 1 / (h·k + c) and bias is H·k / (h·k + c). With k = 1000, c = 50, h = 0.005
        // and H = 0.02 the denominator is 5 + 50 = 55, so softness is about 0.018 and bias 20 /
        // 55, about 0.36.
        float denom = h * k + c;
        // The negated test also catches NaN, which a plain "denom <= 0" would let through. Zero
        // and NaN give zero softness and bias, while an infinite spring or damper gives zero
        // softness with the default bias, a rigid hold.
        if (!(denom > 0f) || float.IsInfinity(denom))
        {
            softness = 0f;
            bias = float.IsInfinity(denom) ? Constraint.DefaultLinearBias : 0f;
            return;
        }
        softness = 1f / denom;
        bias = stepTime * k / denom;
    }

    /// <summary>
    /// Negative and NaN caps become 0, and positive infinity passes through as no cap.
    /// </summary>
    private static float Cap(float max) => max > 0f ? max : 0f;

    /// <summary>The twist of a rotation about X, radians in −π..π.</summary>
    internal static float TwistAboutX(Quaternion q)
    {
        // Atan2 gives a half angle, so doubling can reach ±2π and has to be folded back. X =
        // 0.707, W = -0.707 gives 3π/4, doubled 3π/2, folded to -π/2, the same as for the negated
        // quaternion, which is the same rotation. Y and Z, the swing, are ignored.
        float a = 2f * MathF.Atan2(q.X, q.W);
        if (a > MathF.PI) a -= 2f * MathF.PI;
        if (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    public float CurrentTwist(ConfigurableJoint joint)
    {
        // Degrees from the first valid constraint that measures an angle, with the drive asked
        // first. The hinge and the twist lock report about their own axis, which need not be X.
        // With none of them the answer is 0.
        if (_angularDrive is { IsValid: true }) return _angularDrive.Angle.Degree;
        if (_hinge is { IsValid: true }) return _hinge.Angle.Degree;
        if (_twistLock is { IsValid: true }) return _twistLock.Angle.Degree;
        return 0f;
    }

    /// <summary>
    /// Distance from anchor 1 to anchor 2, split along the joint axes as body 1 carries them now.
    /// The stored local axes are turned by its present orientation, so rotating both bodies
    /// together leaves the result unchanged.
    /// </summary>
    public Vector3 CurrentOffset(ConfigurableJoint joint)
    {
        if (_world is null || Body1 is null) return Vector3.Zero;
        Anchors(joint, out var a1, out var a2);
        var d = a2 - a1;
        var q1 = JitterMath.N(Body1.Data.Orientation);
        return new Vector3(
            Vector3.Dot(d, Vector3.Transform(_axesInBody1[0], q1)),
            Vector3.Dot(d, Vector3.Transform(_axesInBody1[1], q1)),
            Vector3.Dot(d, Vector3.Transform(_axesInBody1[2], q1)));
    }

    private static JVector J(Vector3 v) => JitterMath.J(v);
}
