using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.TestSupport.Physics;

/// <summary>
/// A two-wheeled rig in the manner of the game's bike: a box body and two sphere wheels on axle joints, kept upright
/// by setting the body's rotation in every step, steered by turning the front wheel and re-setting its joint axis
/// in every step, driven towards a speed by torque on the rear wheel and thrust on the body. The physics tests ride
/// it and the physics benchmark times it.
/// </summary>
public sealed class TwoWheelRig : Behaviour
{
    public const float WheelRadius = 0.35f;

    /// <summary>The axles' distance from the body's centre, forwards and backwards.</summary>
    public const float HalfWheelbase = 0.75f;

    public Rigidbody Body = null!;
    public Rigidbody Front = null!;
    public Rigidbody Rear = null!;
    public ConfigurableJoint FrontJoint = null!;
    public float SteerDegrees;
    public float TargetSpeed = 8f;

    /// <summary>Whether each step casts the game's ground probes: one ray down per wheel and one for the body.</summary>
    public bool GroundProbes;

    /// <summary>The largest distance, so far, of a wheel from where its axle holds it.</summary>
    public float MaxWheelGap;

    /// <summary>Whether a position has ever stopped being a finite number.</summary>
    public bool AnyNotFinite;

    /// <summary>Builds the rig standing on the ground at <paramref name="at"/>, heading <paramref name="heading"/> degrees.</summary>
    /// <param name="scene">Where to build it.</param>
    /// <param name="at">The point of the ground under the rig's centre.</param>
    /// <param name="heading">The heading in degrees about Y.</param>
    /// <param name="tyre">The wheels' material; null: a grippy one for each wheel.</param>
    /// <param name="groundProbes">Casts the ground probes in every step; the rig is then on the ignore-casts layer.</param>
    public static TwoWheelRig Build(Scene scene, Vector3 at, float heading = 0f, PhysicMaterial? tyre = null, bool groundProbes = false)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        int layer = groundProbes ? Layers.IgnoreRaycast : Layers.Default;
        var root = scene.CreateObject("Rig");
        var bodyGo = scene.CreateObject("Body", root.Transform);
        bodyGo.Layer = layer;
        bodyGo.Transform.SetPositionAndRotation(at + new Vector3(0, 0.75f, 0), rot);
        bodyGo.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 1.2f) });
        var body = bodyGo.AddComponent(new Rigidbody { Mass = 150f, AngularDrag = 2f, MaxAngularVelocity = float.PositiveInfinity });
        var rig = bodyGo.AddComponent(new TwoWheelRig { Body = body, GroundProbes = groundProbes });
        rig.Front = Wheel(scene, root, "FrontWheel", at + Vector3.Transform(new Vector3(0, WheelRadius, HalfWheelbase), rot), rot, body, tyre, layer, out rig.FrontJoint);
        rig.Rear = Wheel(scene, root, "RearWheel", at + Vector3.Transform(new Vector3(0, WheelRadius, -HalfWheelbase), rot), rot, body, tyre, layer, out _);
        return rig;
    }

    private static Rigidbody Wheel(Scene scene, GameObject root, string name, Vector3 at, Quaternion rot, Rigidbody body, PhysicMaterial? tyre, int layer,
        out ConfigurableJoint joint)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Layer = layer;
        go.Transform.SetPositionAndRotation(at, rot);
        go.AddComponent(new SphereCollider { Radius = WheelRadius, Material = tyre ?? new PhysicMaterial { StaticFriction = 1.2f, DynamicFriction = 1f } });
        var rb = go.AddComponent(new Rigidbody { Mass = 10f, MaxAngularVelocity = float.PositiveInfinity });
        joint = go.AddComponent(ConfigurableJoint.Axle(body));
        return rb;
    }

    protected internal override void FixedUpdate()
    {
        var e = Body.Transform.EulerAngles;
        // Steering: the physics wheel takes the body's pitch and heading plus the steering, and no roll.
        Front.Transform.EulerAngles = new Vector3(e.X, e.Y + SteerDegrees, 0f);
        FrontJoint.Axis = Vector3.UnitX;
        // Drive towards the target speed.
        float thrust = System.Math.Clamp((TargetSpeed - Body.Velocity.Length()) * 400f, -1500f, 1500f);
        Body.AddForce(Body.Transform.Forward * thrust);
        Rear.AddTorque(Body.Transform.Right * thrust * 0.05f);
        // Upright: the body keeps its pitch and heading and loses its roll.
        Body.Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
        if (!GroundProbes) return;
        var world = Body.Scene!.Physics;
        world.Raycast(Front.Position, -Vector3.UnitY, out _);
        world.Raycast(Rear.Position, -Vector3.UnitY, out _);
        world.Raycast(Body.Position + Vector3.UnitY, -Vector3.UnitY, out _);
    }

    protected internal override void LateUpdate()
    {
        MaxWheelGap = MathF.Max(MaxWheelGap, MathF.Max(Gap(Front, HalfWheelbase), Gap(Rear, -HalfWheelbase)));
        AnyNotFinite |= !float.IsFinite(Body.Position.X + Body.Position.Y + Body.Position.Z + Front.Position.X + Rear.Position.X);
    }

    private float Gap(Rigidbody wheel, float z) =>
        Vector3.Distance(wheel.Position, Body.Transform.TransformPoint(new Vector3(0, -0.4f, z)));
}
