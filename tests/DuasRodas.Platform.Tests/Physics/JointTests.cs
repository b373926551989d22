/*
 * Checks joint behaviour against closed-form results: a loaded spring drive settles at load over
 * spring, a limit holds, and a locked axis stays put. The tests build a small scene in the
 * PhysicsScene callback, lock all six joint axes with Lock, then free or limit just the axis under
 * test. Some attach a FixedHook that applies a steady load, and all step simulated time before
 * comparing poses. The waits matter, because the formulas describe the settled state and not the
 * motion towards it.
 */
using System.Numerics;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class JointTests
{
    private const float G = 9.81f;

    /// <summary>
    /// Locks all six axes and returns the same joint, so a test can wrap AddComponent in it. Call
    /// it first: it overwrites any motion set earlier, including the one axis a test wants free.
    /// </summary>
    private static ConfigurableJoint Lock(ConfigurableJoint j)
    {
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        return j;
    }

    /// <summary>
    /// At rest the spring force equals the weight, so sag = m·g/k. For 10 kg on a spring of 1000
    /// that is 98.1 / 1000 = 0.0981 m.
    /// </summary>
    [Theory]
    [InlineData(10f, 1000f)]
    [InlineData(10f, 5000f)]
    [InlineData(50f, 20000f)]
    public void A_body_hanging_on_a_linear_drive_sags_by_mass_times_gravity_over_spring(float mass, float spring)
    {
        Rigidbody body = null!;
        ConfigurableJoint joint = null!;
        using var s = new PhysicsScene(scene =>
        {
            body = PhysicsScene.Box(scene, new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), mass);
            joint = Lock(body.GameObject.AddComponent<ConfigurableJoint>());
            joint.YMotion = ConfigurableJointMotion.Free;
            // Near critical damping so it settles within the test.
            joint.YDrive = new JointDrive(spring, 2f * MathF.Sqrt(spring * mass));
        });
        s.Seconds(5f);
        float sag = 5f - body.Position.Y;
        float expected = mass * G / spring;
        Assert.InRange(sag, expected * 0.98f, expected * 1.02f);
        // The joint reports the same displacement with the opposite sign, since the body hangs
        // below its start and its Y offset is negative.
        Assert.Equal(-sag, joint.CurrentOffset.Y, expected * 0.02f);
    }

    [Theory]
    [InlineData(100f, 20f)]
    [InlineData(500f, 50f)]
    [InlineData(2000f, -300f)]
    public void An_angular_drive_holds_a_torque_at_torque_over_spring_radians(float spring, float torque)
    {
        Rigidbody body = null!;
        ConfigurableJoint joint = null!;
        using var s = new PhysicsScene(scene =>
        {
            body = PhysicsScene.Box(scene, new Vector3(0, 5, 0), new Vector3(0.4f, 1f, 1f), 5f);
            // With gravity and angular drag out of the way, the hook's torque and the drive are
            // what decide the resting angle.
            body.UseGravity = false;
            body.AngularDrag = 0f;
            joint = Lock(body.GameObject.AddComponent<ConfigurableJoint>());
            joint.AngularXMotion = ConfigurableJointMotion.Free;
            joint.AngularXDrive = new JointDrive(spring, 0.3f * MathF.Sqrt(spring));
        });
        // The torque is added again in every step, so the drive has a constant load to balance; a
        // single push would let it swing back to zero.
        body.GameObject.AddComponent<FixedHook>().Step = _ => body.AddTorque(new Vector3(torque, 0, 0));
        s.Seconds(8f);
        float expected = torque / spring;
        // The body turns about X alone, so its quaternion is (sin(a/2), 0, 0, cos(a/2)) and twice
        // the arctangent gives the signed angle in radians.
        float angle = 2f * MathF.Atan2(body.Rotation.X, body.Rotation.W);
        // For the case 2000 and -300 the expected angle is -0.15, and scaling a negative number by
        // 0.98 and 1.02 swaps the bounds. Min and Max put them back in the order InRange needs.
        Assert.InRange(angle, MathF.Min(expected * 0.98f, expected * 1.02f), MathF.Max(expected * 0.98f, expected * 1.02f));
        // CurrentAngleX is compared in degrees: 20 / 100 = 0.2 rad is about 11.46°.
        Assert.Equal(expected * 180f / MathF.PI, joint.CurrentAngleX, MathF.Abs(expected) * 180f / MathF.PI * 0.02f);
    }

    [Fact]
    public void A_soft_linear_limit_stops_travel_near_the_limit_and_a_locked_axis_does_not_move()
    {
        Rigidbody body = null!;
        using var s = new PhysicsScene(scene =>
        {
            var anchor = PhysicsScene.Box(scene, new Vector3(0, 5, 0), new Vector3(1, 0.2f, 1), 1000f, "Anchor");
            // A kinematic anchor does not fall, so the sag can be measured from the body's own
            // starting height of 4.
            anchor.IsKinematic = true;
            body = PhysicsScene.Box(scene, new Vector3(0, 4, 0), new Vector3(0.5f, 0.5f, 0.5f), 10f);
            var j = Lock(body.GameObject.AddComponent<ConfigurableJoint>());
            j.ConnectedBody = anchor;
            j.YMotion = ConfigurableJointMotion.Limited;
            j.LinearLimit = new SoftJointLimit(0.05f);
            j.LinearLimitSpring = new SoftJointLimitSpring(100000f, 2000f);
        });
        // A steady 50 N sideways load tests the locked X axis while gravity loads the limited Y
        // axis.
        body.GameObject.AddComponent<FixedHook>().Step = _ => body.AddForce(new Vector3(50f, 0, 0));
        s.Seconds(2f);
        float sag = 4f - body.Position.Y;
        // Past the 0.05 limit a spring of 100000 holds 10 kg at 0.05 + 98.1 / 100000.
        Assert.InRange(sag, 0.05f, 0.05f + 2f * 98.1f / 100000f);
        Assert.Equal(0f, body.Position.X, 0.01f);
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_with_each_other()
    {
        Rigidbody a = null!, b = null!;
        using var s = new PhysicsScene(scene =>
        {
            a = PhysicsScene.Box(scene, new Vector3(0, 5, 0), Vector3.One, 1f, "A");
            a.IsKinematic = true;
            // Overlapping on purpose: only the joint holds it.
            b = PhysicsScene.Box(scene, new Vector3(0.5f, 5, 0), Vector3.One, 1f, "B");
            var j = Lock(b.GameObject.AddComponent<ConfigurableJoint>());
            j.ConnectedBody = a;
        });
        var events = b.GameObject.AddComponent<EventRecorder>();
        s.Seconds(1f);
        // The prefix matches the enter, stay and exit entries alike, so zero means no contact was
        // reported at all. The unit boxes overlap by 0.5 m, and a collision response would also
        // push b away from x = 0.5.
        Assert.Equal(0, events.Count("Collision"));
        Assert.Equal(0.5f, b.Position.X, 0.01f);
    }
}
