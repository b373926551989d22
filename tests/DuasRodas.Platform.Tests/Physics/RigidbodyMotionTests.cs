/*
 * Compares the motion of single bodies with hand-computed values for gravity, force and torque
 * modes, drag, the spin cap, frozen axes, a shifted centre of mass and kinematic movement.
 * Expected values use the step Dt, because a force acts over whole steps and drag is applied once
 * per step. Tests switch off the influences they do not measure, such as gravity or drag, and
 * apply loads through a FixedHook so that they land inside a physics step.
 */
using System.Numerics;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class RigidbodyMotionTests
{
    private const float G = 9.81f;
    /// <summary>
    /// Has to match the engine's fixed time step, since the expected values are computed from it
    /// while the harness steps by the engine's own setting.
    /// </summary>
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_falling_body_follows_free_fall(float seconds)
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(scene => ball = PhysicsScene.Ball(scene, new Vector3(0, 100, 0)));
        ball.Drag = 0f;
        s.Seconds(seconds);

        Assert.Equal(-G * seconds, ball.Velocity.Y, 0.01f);
        float fallen = 100f - ball.Position.Y;
        // After 1 s the exact fall is 4.905 m. Updating velocity before position gives about 5.003
        // m, which the upper bound allows for.
        float exact = 0.5f * G * seconds * seconds;
        // The fixed-step integrator may run ahead of the exact curve by at most g·dt·t/2.
        Assert.InRange(fallen, exact - 0.01f, exact + 0.5f * G * Dt * seconds + 0.01f);
    }

    /// <summary>
    /// A 10-unit push on a 2 kg ball for one step of 0.02 s gives 10·0.02/2 = 0.1 as a force, 0.2
    /// as an acceleration, 5 as an impulse and 10 as a velocity change. The first and third divide
    /// by mass; the first two scale with the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_velocity_as_its_definition_says(ForceMode mode, float expected)
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(scene =>
        {
            ball = PhysicsScene.Ball(scene, new Vector3(0, 10, 0), mass: 2f);
            ball.UseGravity = false;
            ball.Drag = 0f;
        });
        bool pushed = false;
        ball.GameObject.AddComponent<FixedHook>().Step = _ =>
        {
            // Pushes in the first step only. The steps after it show that the force is not carried
            // over, as a repeated push would triple the result.
            if (pushed) return;
            pushed = true;
            ball.AddForce(new Vector3(10f, 0, 0), mode);
        };
        s.Steps(3);
        Assert.Equal(expected, ball.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Each_torque_mode_changes_spin_as_its_definition_says(ForceMode mode)
    {
        const float mass = 2f, radius = 0.5f, torque = 3f;
        // A solid sphere has inertia 2/5·m·r², here 0.4·2·0.25 = 0.2. The expected spins are
        // therefore 0.3 for Force, 0.06 for Acceleration, 15 for Impulse and 3 for VelocityChange.
        float inertia = 0.4f * mass * radius * radius;
        float expected = mode switch
        {
            ForceMode.Force => torque / inertia * Dt,
            ForceMode.Acceleration => torque * Dt,
            ForceMode.Impulse => torque / inertia,
            _ => torque,
        };
        Rigidbody ball = null!;
        using var s = new PhysicsScene(scene =>
        {
            ball = PhysicsScene.Ball(scene, new Vector3(0, 10, 0), radius, mass);
            ball.UseGravity = false;
            // The impulse case reaches 15 rad/s, so the cap is lifted to keep it from clipping the
            // result.
            ball.MaxAngularVelocity = float.PositiveInfinity;
        });
        bool pushed = false;
        ball.GameObject.AddComponent<FixedHook>().Step = _ =>
        {
            if (pushed) return;
            pushed = true;
            ball.AddTorque(new Vector3(0, torque, 0), mode);
        };
        s.Steps(2);
        Assert.Equal(expected, ball.AngularVelocity.Y, expected * 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_step_in_every_step(float drag)
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(scene =>
        {
            ball = PhysicsScene.Ball(scene, new Vector3(0, 10, 0));
            ball.UseGravity = false;
            ball.Drag = drag;
            ball.Velocity = new Vector3(10f, 0, 0);
        });
        s.Seconds(1f);
        // One second is 50 steps, each dividing the speed by 1 + drag·Dt. For drag 1 that is 10 /
        // 1.02^50, about 3.71, against 3.68 from the continuous law.
        float expected = 10f * MathF.Pow(1f + drag * Dt, -50f);
        Assert.InRange(ball.Velocity.X, expected * 0.995f, expected * 1.005f);
        // Over a second that is close to the continuous law v0·e^(−drag·t).
        Assert.InRange(ball.Velocity.X, 10f * MathF.Exp(-drag) * 0.9f, 10f * MathF.Exp(-drag) * 1.15f);
    }

    /// <summary>
    /// The torque adds 1000 rad/s² for 10 s, so an uncapped ball ends near 10000 rad/s, which is
    /// the expected value for an infinite maximum. The finite caps are passed within the first few
    /// steps.
    /// </summary>
    [Theory]
    [InlineData(7f, 7f)]
    [InlineData(50f, 50f)]
    [InlineData(float.PositiveInfinity, 10000f)]
    public void Angular_speed_is_capped_by_the_maximum(float max, float expected)
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(scene =>
        {
            ball = PhysicsScene.Ball(scene, new Vector3(0, 10, 0));
            ball.UseGravity = false;
            ball.MaxAngularVelocity = max;
        });
        ball.GameObject.AddComponent<FixedHook>().Step = _ => ball.AddTorque(new Vector3(1000f, 0, 0), ForceMode.Acceleration);
        s.Seconds(10f);
        Assert.Equal(expected, ball.AngularVelocity.Length(), expected * 0.01f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None)]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void Frozen_axes_do_not_move_and_free_ones_do(RigidbodyConstraints frozen)
    {
        Rigidbody box = null!;
        using var s = new PhysicsScene(scene =>
        {
            box = PhysicsScene.Box(scene, new Vector3(0, 20, 0), new Vector3(1, 1, 1));
            box.Constraints = frozen;
        });
        box.GameObject.AddComponent<FixedHook>().Step = _ =>
        {
            // All three components differ from zero, so a free axis must show motion. On Y the 5 N
            // push only partly offsets the 9.81 N weight of the 1 kg box, leaving it moving
            // downwards.
            box.AddForce(new Vector3(3f, 5f, 7f));
            box.AddTorque(new Vector3(0.3f, 0.5f, 0.7f));
        };
        s.Seconds(0.5f);
        var v = box.Velocity;
        var w = box.AngularVelocity;
        // Measured from the starting point, so a frozen axis should read zero even though the box
        // starts at y = 20.
        var p = box.Position - new Vector3(0, 20, 0);
        CheckAxis(frozen, RigidbodyConstraints.FreezePositionX, v.X, p.X);
        CheckAxis(frozen, RigidbodyConstraints.FreezePositionY, v.Y, p.Y);
        CheckAxis(frozen, RigidbodyConstraints.FreezePositionZ, v.Z, p.Z);
        // Rotation has no displacement to hand, so the spin is passed for both values.
        CheckAxis(frozen, RigidbodyConstraints.FreezeRotationX, w.X, w.X);
        CheckAxis(frozen, RigidbodyConstraints.FreezeRotationY, w.Y, w.Y);
        CheckAxis(frozen, RigidbodyConstraints.FreezeRotationZ, w.Z, w.Z);
    }

    /// <summary>
    /// A frozen axis must have neither speed nor displacement beyond 1e-5, while a free one only
    /// needs a speed above 1e-3. Combined flags such as FreezeAll work because the test masks out
    /// one axis bit at a time.
    /// </summary>
    private static void CheckAxis(RigidbodyConstraints frozen, RigidbodyConstraints flag, float speed, float moved)
    {
        if ((frozen & flag) != 0)
        {
            Assert.True(MathF.Abs(speed) < 1e-5f && MathF.Abs(moved) < 1e-5f, $"{flag} is frozen but moved {moved} at {speed}");
        }
        else
        {
            Assert.True(MathF.Abs(speed) > 1e-3f, $"{flag} is free but did not move");
        }
    }

    [Fact]
    public void Moving_the_centre_of_mass_keeps_the_object_in_place_and_a_push_there_does_not_turn_it()
    {
        Rigidbody box = null!;
        using var s = new PhysicsScene(scene =>
        {
            box = PhysicsScene.Box(scene, new Vector3(0, 10, 0), new Vector3(1, 1, 2));
            box.UseGravity = false;
        });
        s.Steps(1);
        // Changed after a step has run, so the body is already being simulated. The object's
        // origin must stay where it is while the world centre of mass moves to z = 10.6 - 10 =
        // 0.6.
        box.CenterOfMass = new Vector3(0, 0, 0.6f);
        s.Steps(5);
        Assert.Equal(new Vector3(0, 10, 0), box.Position);
        Assert.Equal(new Vector3(0, 10, 0.6f), box.WorldCenterOfMass);

        // The push acts 0.3 ahead of the centre of mass but points along the same Z line, so its
        // lever arm is parallel to the force and gives no torque.
        box.GameObject.AddComponent<FixedHook>().Step = _ => box.AddForceAtPosition(new Vector3(0, 0, 5f), box.WorldCenterOfMass + new Vector3(0, 0, 0.3f));
        s.Steps(10);
        Assert.True(box.AngularVelocity.Length() < 1e-4f, $"turned at {box.AngularVelocity}");
        // Replacing the callback ends the first push. The new one acts 0.6 behind the centre of
        // mass at right angles to the lever, a torque of 0.6·5 = 3 about Y.
        box.GameObject.GetComponent<FixedHook>()!.Step = _ => box.AddForceAtPosition(new Vector3(5f, 0, 0), box.Position);
        s.Steps(10);
        // Pushed sideways at the object's origin, 0.6 behind the centre of mass: it turns about Y.
        Assert.True(MathF.Abs(box.AngularVelocity.Y) > 0.01f, $"did not turn: {box.AngularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_follows_its_moves_ignores_forces_and_pushes_a_dynamic_one()
    {
        Rigidbody pusher = null!, ball = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            pusher = PhysicsScene.Box(scene, new Vector3(0, 1, 0), new Vector3(1, 2, 1), name: "Pusher");
            pusher.IsKinematic = true;
            ball = PhysicsScene.Ball(scene, new Vector3(3f, 0.5f, 0), name: "Ball");
        });
        var hook = pusher.GameObject.AddComponent<FixedHook>();
        hook.Step = _ =>
        {
            pusher.AddForce(new Vector3(0, 1000, 0));
            // Each step moves the target by 0.04 m, so 150 steps carry the pusher 6 m at 2 m/s.
            // The upward force beside it must leave y at 1.
            pusher.MovePosition(pusher.Position + new Vector3(2f * 0.02f, 0, 0));
        };
        s.Seconds(3f);
        Assert.Equal(6f, pusher.Position.X, 1);
        Assert.Equal(1f, pusher.Position.Y, 3);
        // The pusher's front face ends near x = 6.5, so a ball that started at 3 can be past 6.4
        // only if it was shoved along.
        Assert.True(ball.Position.X > 6.4f, $"the ball stayed at {ball.Position}");
    }
}
