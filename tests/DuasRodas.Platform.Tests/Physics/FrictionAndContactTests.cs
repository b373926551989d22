/*
 * Compares simulated friction, impact and bounce with the textbook formulas for them. Each test
 * builds a small PhysicsScene, lets it run for a fixed time and measures the body's speed,
 * distance or recorded contact events. Bodies and ground share one material in the friction and
 * bounce tests, so both sides of the contact bring the same values. Tolerances allow for the fixed
 * time step.
 */
using System.Numerics;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class FrictionAndContactTests
{
    /// <summary>
    /// Used for the expected values, so it must match the gravity the physics scene applies.
    /// </summary>
    private const float G = 9.81f;

    [Theory]
    [InlineData(0.9f, 0.2f)]
    [InlineData(0.6f, 0.4f)]
    [InlineData(0.3f, 0.3f)]
    public void A_sliding_box_stops_where_dynamic_friction_says(float staticFriction, float dynamicFriction)
    {
        const float v0 = 6f;
        var material = new PhysicMaterial { StaticFriction = staticFriction, DynamicFriction = dynamicFriction };
        Rigidbody box = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, material: material);
            box = PhysicsScene.Box(scene, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), mass: 5f);
            box.GetComponent<BoxCollider>()!.Material = material;
            box.AngularDrag = 0f;
        });
        // Lets the box settle on the ground before it is pushed, so that the slide starts from a
        // resting contact.
        s.Steps(10);
        box.Velocity = new Vector3(v0, 0, 0);
        float start = box.Position.X;
        s.Seconds(4f);
        // From v² = 2 * friction * G * distance: with friction 0.2 that is 36 / 3.924, about 9.2
        // m. Stopping takes 6 / 1.962, about 3.1 s, within the 4 s simulated. Static friction must
        // not alter the distance.
        float expected = v0 * v0 / (2f * dynamicFriction * G);
        float travelled = box.Position.X - start;
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.InRange(travelled, expected * 0.93f, expected * 1.07f);
    }

    [Theory]
    [InlineData(0.6f, 0.2f, false)]
    [InlineData(0.3f, 0.2f, true)]
    public void On_a_slope_static_friction_holds_a_resting_box_and_dynamic_friction_sets_the_slide(float staticFriction, float dynamicFriction, bool slides)
    {
        const float slope = 20f;
        var material = new PhysicMaterial { StaticFriction = staticFriction, DynamicFriction = dynamicFriction };
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slope * MathF.PI / 180f);
        Rigidbody box = null!;
        using var s = new PhysicsScene(scene =>
        {
            var ramp = scene.CreateObject("Ramp");
            ramp.Transform.Rotation = tilt;
            var c = ramp.AddComponent<BoxCollider>();
            c.Size = new Vector3(60, 1, 10);
            // Puts the top face through the ramp's origin, so the box centred 0.5 along the tilted
            // normal starts out touching it.
            c.Center = new Vector3(0, -0.5f, 0);
            c.Material = material;
            box = PhysicsScene.Box(scene, Vector3.Transform(new Vector3(0, 0.5f, 0), tilt), Vector3.One, mass: 2f);
            box.Transform.Rotation = tilt;
            box.GetComponent<BoxCollider>()!.Material = material;
        });
        s.Seconds(0.5f);
        var start = box.Position;
        s.Seconds(2f);
        float moved = Vector3.Distance(box.Position, start);
        // A box holds when static friction exceeds tan 20°, about 0.364: 0.6 holds and 0.3 slides.
        if (!slides)
        {
            Assert.True(moved < 0.02f, $"the box crept {moved} m");
            return;
        }
        // Gravity along the slope less dynamic friction: 9.81 * (0.342 - 0.2 * 0.940) is about
        // 1.51 m/s². The box has had up to 2.5 s to slide, giving about 3.8 m/s; the lower bound
        // allows for a late start.
        float a = G * (MathF.Sin(slope * MathF.PI / 180f) - dynamicFriction * MathF.Cos(slope * MathF.PI / 180f));
        float v = box.Velocity.Length();
        Assert.InRange(v, a * 2f * 0.9f, a * 2.5f * 1.05f);
    }

    [Fact]
    public void A_material_changed_in_a_physics_step_acts_in_that_step()
    {
        var material = new PhysicMaterial { StaticFriction = 1f, DynamicFriction = 1f };
        Rigidbody box = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, material: material);
            box = PhysicsScene.Box(scene, new Vector3(0, 0.5f, 0), Vector3.One);
            box.GetComponent<BoxCollider>()!.Material = material;
        });
        s.Steps(10);
        box.Velocity = new Vector3(5f, 0, 0);
        s.Steps(5);
        float before = box.Velocity.X;
        Assert.True(before < 5f - 0.5f, $"friction 1 did not slow it: {before}");
        int steps = 0;
        box.GameObject.AddComponent<FixedHook>().Step = _ =>
        {
            // Friction goes to zero during the first step only. If the change acted one step late,
            // the box would still lose about 9.81 * 0.02 = 0.2 m/s, far more than the 0.01
            // tolerated.
            if (++steps == 1) material.DynamicFriction = material.StaticFriction = 0f;
        };
        s.Steps(1);
        Assert.Equal(before, box.Velocity.X, 0.01f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void A_dropped_ball_hits_the_ground_at_the_speed_of_its_fall(float height)
    {
        Rigidbody ball = null!;
        EventRecorder groundEvents = null!;
        using var s = new PhysicsScene(scene =>
        {
            groundEvents = PhysicsScene.Ground(scene).AddComponent<EventRecorder>();
            ball = PhysicsScene.Ball(scene, new Vector3(0, 0.5f + height, 0));
            ball.Drag = 0f;
        });
        var ballEvents = ball.GameObject.AddComponent<EventRecorder>();
        // The time of the fall plus 0.3 s of rest, which is needed to collect the stay events.
        s.Seconds(MathF.Sqrt(2f * height / G) + 0.3f);
        float expected = MathF.Sqrt(2f * G * height);
        Assert.Equal(1, ballEvents.Count("CollisionEnter Ground"));
        Assert.Equal(1, groundEvents.Count("CollisionEnter Ball"));
        // A fall of 5 m should end at about 9.9 m/s. The upper bound adds the speed gained in one
        // 0.02 s step, since contact is found at step boundaries.
        Assert.InRange(ballEvents.EnterSpeeds[0], expected * 0.97f, expected * 1.03f + G * 0.02f);
        Assert.Equal(ballEvents.EnterSpeeds[0], groundEvents.EnterSpeeds[0], 4);
        Assert.True(ballEvents.Count("CollisionStay Ground") > 5, "no stay events while resting");
    }

    [Fact]
    public void A_bouncy_ball_bounces_and_a_dead_one_does_not()
    {
        float Peak(float bounciness)
        {
            var m = new PhysicMaterial { Bounciness = bounciness };
            Rigidbody ball = null!;
            using var s = new PhysicsScene(scene =>
            {
                PhysicsScene.Ground(scene, material: m);
                ball = PhysicsScene.Ball(scene, new Vector3(0, 3f, 0));
                ball.GetComponent<SphereCollider>()!.Material = m;
            });
            // The ball falls 2.5 m and lands after about 0.71 s, so at 0.9 s the first impact is
            // over and the drop itself cannot count as a peak.
            s.Seconds(0.9f);
            float peak = 0f;
            for (int i = 0; i < 60; i++)
            {
                s.Steps(1);
                peak = MathF.Max(peak, ball.Position.Y - 0.5f);
            }
            return peak;
        }
        Assert.True(Peak(0f) < 0.05f, "a ball without bounce bounced");
        // Bounciness 0.8 should return 0.8² = 0.64 of the 2.5 m, about 1.6 m, so 0.8 m is a
        // lenient bound.
        Assert.True(Peak(0.8f) > 0.8f, "a bouncy ball did not bounce");
    }
}
