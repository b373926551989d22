/*
 * Builds a small two-wheeled physics rig in a scene and drives it on every physics step. Build
 * creates the body and calls Wheel twice to joint a front and a rear sphere to it, filling the
 * fields that FixedUpdate reads, so the component has to be made through Build. After that a
 * caller steers by changing SteerDegrees, while FixedUpdate holds the speed near 8 m/s.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Bench.Physics;

/// <summary>
/// The benchmark's rig: a box body and two sphere wheels on configurable joints, worked each step the way the
/// game works its bike (front wheel turned and its joint axis re-set, body rotation set, rear wheel torque, thrust).
/// </summary>
internal sealed class BenchRig : Behaviour
{
    public Rigidbody Body = null!;
    public Rigidbody Front = null!;
    public Rigidbody Rear = null!;
    public ConfigurableJoint FrontJoint = null!;
    /// <summary>
    /// Added to the body's yaw on each step, so 0 points the front wheel straight ahead; no limit
    /// is applied here.
    /// </summary>
    public float SteerDegrees;

    public static BenchRig Build(Scene scene, Vector3 at, float heading, PhysicMaterial tyre)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        var root = scene.CreateObject("Rig");
        var bodyGo = scene.CreateObject("Body", root.Transform);
        bodyGo.Layer = Layers.IgnoreRaycast;
        bodyGo.Transform.SetPositionAndRotation(at + new Vector3(0, 0.75f, 0), rot);
        bodyGo.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 1.2f);
        var body = bodyGo.AddComponent<Rigidbody>();
        body.Mass = 150f;
        body.AngularDrag = 2f;
        var rig = bodyGo.AddComponent<BenchRig>();
        rig.Body = body;
        // The wheel centres sit one sphere radius (0.35) above the given point, so the tyres just
        // touch ground at that height, 1.5 apart along the heading.
        rig.Front = Wheel(scene, root, at + Vector3.Transform(new Vector3(0, 0.35f, 0.75f), rot), rot, body, tyre, out rig.FrontJoint);
        rig.Rear = Wheel(scene, root, at + Vector3.Transform(new Vector3(0, 0.35f, -0.75f), rot), rot, body, tyre, out _);
        return rig;
    }

    private static Rigidbody Wheel(Scene scene, GameObject root, Vector3 at, Quaternion rot, Rigidbody body, PhysicMaterial tyre, out ConfigurableJoint joint)
    {
        var go = scene.CreateObject("Wheel", root.Transform);
        go.Layer = Layers.IgnoreRaycast;
        go.Transform.SetPositionAndRotation(at, rot);
        var s = go.AddComponent<SphereCollider>();
        s.Radius = 0.35f;
        s.Material = tyre;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.MaxAngularVelocity = float.PositiveInfinity;
        joint = go.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = body;
        // With all travel locked and only X rotation free, the joint acts as an axle.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        return rb;
    }

    protected internal override void FixedUpdate()
    {
        var e = Body.Transform.EulerAngles;
        Front.Transform.EulerAngles = new Vector3(e.X, e.Y + SteerDegrees, 0f);
        FrontJoint.Axis = Vector3.UnitX;
        // Full thrust of 1500 up to 4.25 m/s, then tapering: 1200 at 5 m/s, 0 at 8, and braking
        // above that.
        float thrust = System.Math.Clamp((8f - Body.Velocity.Length()) * 400f, -1500f, 1500f);
        Body.AddForce(Body.Transform.Forward * thrust);
        Rear.AddTorque(Body.Transform.Right * thrust * 0.05f);
        // Zeroing roll each step keeps the rig upright; pitch and yaw stay as read at the start.
        Body.Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
        // The game's ground probes: one ray down per wheel and one for the body.
        var world = Body.Scene!.Physics;
        // The hits are discarded, so these rays add query work without affecting the motion.
        world.Raycast(Front.Position, -Vector3.UnitY, out _);
        world.Raycast(Rear.Position, -Vector3.UnitY, out _);
        world.Raycast(Body.Position + Vector3.UnitY, -Vector3.UnitY, out _);
    }
}
