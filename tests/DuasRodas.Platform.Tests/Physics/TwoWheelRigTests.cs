using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Physics;

/// <summary>
/// A two-wheeled test rig in the manner of the game's bike: a body and two sphere wheels on configurable joints,
/// kept upright by setting the body's rotation in every step, steered by turning the front wheel and re-setting its
/// joint axis in every step, driven by torque on the rear wheel and thrust on the body.
/// </summary>
internal sealed class Rig : Behaviour
{
    public Rigidbody Body = null!;
    public Rigidbody Front = null!;
    public Rigidbody Rear = null!;
    public ConfigurableJoint FrontJoint = null!;
    public float SteerDegrees;
    public float TargetSpeed = 8f;
    public float MaxWheelGap;
    public bool AnyNotFinite;

    public static Rig Build(Scene scene, Vector3 at, float heading = 0f)
    {
        var root = scene.CreateObject("Rig");
        var bodyGo = scene.CreateObject("Body", root.Transform);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        bodyGo.Transform.SetPositionAndRotation(at + new Vector3(0, 0.75f, 0), rot);
        var box = bodyGo.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 1.2f);
        var body = bodyGo.AddComponent<Rigidbody>();
        body.Mass = 150f;
        body.AngularDrag = 2f;
        body.MaxAngularVelocity = float.PositiveInfinity;
        var rig = bodyGo.AddComponent<Rig>();
        rig.Body = body;
        rig.Front = Wheel(scene, root, "FrontWheel", at + Vector3.Transform(new Vector3(0, 0.35f, 0.75f), rot), rot, body, out rig.FrontJoint);
        rig.Rear = Wheel(scene, root, "RearWheel", at + Vector3.Transform(new Vector3(0, 0.35f, -0.75f), rot), rot, body, out _);
        return rig;
    }

    private static Rigidbody Wheel(Scene scene, GameObject root, string name, Vector3 at, Quaternion rot, Rigidbody body, out ConfigurableJoint joint)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Transform.SetPositionAndRotation(at, rot);
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 0.35f;
        s.Material = new PhysicMaterial { StaticFriction = 1.2f, DynamicFriction = 1f };
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.MaxAngularVelocity = float.PositiveInfinity;
        joint = go.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = body;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        return rb;
    }

    protected internal override void FixedUpdate()
    {
        var e = Body.Transform.EulerAngles;
        // Steering: the physics wheel takes the body's pitch and heading plus the steering, and no roll.
        Front.Transform.EulerAngles = new Vector3(e.X, e.Y + SteerDegrees, 0f);
        FrontJoint.Axis = Vector3.UnitX;
        // Drive towards the target speed.
        float speed = Body.Velocity.Length();
        float thrust = System.Math.Clamp((TargetSpeed - speed) * 400f, -1500f, 1500f);
        Body.AddForce(Body.Transform.Forward * thrust);
        Rear.AddTorque(Body.Transform.Right * thrust * 0.05f);
        // Upright: the body keeps its pitch and heading and loses its roll.
        Body.Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    protected internal override void LateUpdate()
    {
        MaxWheelGap = MathF.Max(MaxWheelGap, MathF.Max(Gap(Front, 0.75f), Gap(Rear, -0.75f)));
        AnyNotFinite |= !float.IsFinite(Body.Position.X + Body.Position.Y + Body.Position.Z + Front.Position.X + Rear.Position.X);
    }

    private float Gap(Rigidbody wheel, float z) =>
        Vector3.Distance(wheel.Position, Body.Transform.TransformPoint(new Vector3(0, -0.4f, z)));
}

public class TwoWheelRigTests
{
    [Fact]
    public void The_rig_rides_straight_for_a_minute_without_drifting_or_losing_its_wheels()
    {
        Rig rig = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, 2000f);
            rig = Rig.Build(scene, new Vector3(0, 0, -500f));
        });
        s.Seconds(60f);
        Assert.False(rig.AnyNotFinite, "the rig exploded");
        Assert.True(rig.MaxWheelGap < 0.02f, $"a wheel came off its joint by {rig.MaxWheelGap} m");
        var p = rig.Body.Position;
        Assert.True(p.Z > -500f + 400f, $"it did not ride: z = {p.Z}");
        Assert.True(MathF.Abs(p.X) < 2f, $"it drifted sideways to x = {p.X}");
        var heading = rig.Body.Transform.Forward;
        Assert.True(heading.Z > 0.999f, $"its heading turned to {heading}");
        Assert.InRange(rig.Body.Velocity.Length(), 7f, 9f);
        Assert.True(MathF.Abs(rig.Body.Transform.Up.Y) > 0.99f, "it does not stand upright");
    }

    [Fact]
    public void The_rig_rides_a_steady_circle_for_a_minute()
    {
        Rig rig = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, 2000f);
            rig = Rig.Build(scene, Vector3.Zero);
            rig.SteerDegrees = 12f;
            rig.TargetSpeed = 5f;
        });
        s.Seconds(10f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var points = new List<Vector2>();
        for (int i = 0; i < 50 * 50; i++)
        {
            s.Steps(1);
            var p = new Vector2(rig.Body.Position.X, rig.Body.Position.Z);
            points.Add(p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Assert.False(rig.AnyNotFinite, "the rig exploded");
        Assert.True(rig.MaxWheelGap < 0.02f, $"a wheel came off its joint by {rig.MaxWheelGap} m");
        var centre = (min + max) * 0.5f;
        float rMin = points.Min(p => Vector2.Distance(p, centre));
        float rMax = points.Max(p => Vector2.Distance(p, centre));
        // Wheelbase 1.5 m at 12° of steering makes a 7 m circle without tyre slip; the round tyres slip some.
        Assert.True((rMin + rMax) * 0.5f is > 7f and < 30f, $"radius {rMin}..{rMax}");
        Assert.True(rMax - rMin < 0.15f * rMax, $"the circle wanders: radius {rMin}..{rMax}");
        Assert.InRange(rig.Body.Velocity.Length(), 4f, 6f);
    }
}
