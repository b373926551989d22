/*
 * Checks the world as a whole: repeatable stepping, copying jointed templates, mesh collision, a
 * changing centre of mass and swapping scenes. The repeatability test goes through Pile, which
 * sets up a busy scene, and RunAndHash, which steps it and folds the final poses into one number.
 * The other tests build their own small setups and compare the outcome with simple geometry or
 * mechanics.
 */
using System.Numerics;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;
using DuasRodas.TestSupport.Physics;

namespace DuasRodas.Platform.Tests.Physics;

public class WorldTests
{
    private static void Pile(Scene scene)
    {
        PhysicsScene.Ground(scene);
        for (int i = 0; i < 12; i++)
        {
            // Offsets, masses and tilts vary with the index, from 1 kg at height 0.6 to 12 kg at
            // 12.7, so the boxes topple and hit one another. That gives small differences in
            // stepping many contacts to grow through.
            var b = PhysicsScene.Box(scene, new Vector3(0.3f * (i % 3), 0.6f + 1.1f * i, 0.2f * (i % 2)), Vector3.One, 1f + i, "Box" + i);
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f * i, 0.05f * i);
        }
        var rig = TwoWheelRig.Build(scene, new Vector3(4, 0, 0));
        rig.SteerDegrees = 8f;
    }

    /// <summary>
    /// Builds a fresh engine and scene on each call, so two calls share no simulation state. The
    /// result depends on the order in which FindAll lists the bodies as well as on their poses.
    /// </summary>
    private static ulong RunAndHash()
    {
        using var s = new PhysicsScene(Pile);
        s.Seconds(6f);
        ulong hash = 1469598103934665603UL;
        foreach (var rb in s.Scene.FindAll<Rigidbody>())
        {
            var p = rb.Position;
            var q = rb.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Mixes in the raw bits of the float, so there is no tolerance: a difference in
                // the last bit of one coordinate changes the hash. Xor followed by multiplication
                // also makes the order of the values count.
                hash ^= BitConverter.SingleToUInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_the_same_poses_bit_for_bit()
    {
        Assert.Equal(RunAndHash(), RunAndHash());
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_bodies_and_joint()
    {
        using var s = new PhysicsScene(scene => PhysicsScene.Ground(scene));
        var template = new GameObject("Pendulum");
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(template.Transform);
        var pivotBody = pivot.AddComponent<Rigidbody>();
        pivotBody.IsKinematic = true;
        var bob = new GameObject("Bob");
        bob.Transform.SetParent(template.Transform);
        bob.Transform.LocalPosition = new Vector3(0, -1, 0);
        bob.AddComponent<SphereCollider>().Radius = 0.2f;
        bob.AddComponent<Rigidbody>().Mass = 2f;
        var joint = bob.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = pivotBody;
        // The anchor is in the bob's own space. One metre above the bob is exactly the pivot, so
        // the locked linear axes act as a rigid rod that is free to swing.
        joint.Anchor = new Vector3(0, 1, 0);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;

        var a = s.Engine.Instantiate(template, new Vector3(0, 5, 0));
        var b = s.Engine.Instantiate(template, new Vector3(10, 5, 0));
        var jb = b.Transform.Find("Bob")!.GameObject.GetComponent<ConfigurableJoint>()!;
        // The copied joint must refer to the pivot in its own copy. If it still pointed at the
        // template's pivot, or at the other copy's, the bob would hang from the wrong body.
        Assert.Same(b.Transform.Find("Pivot")!.GameObject.GetComponent<Rigidbody>(), jb.ConnectedBody);
        b.Transform.Find("Bob")!.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 3f);
        float swing = 0f;
        // 100 steps are 2 s, nearly one full swing of a 1 m pendulum, so the widest point is
        // certain to be passed. The largest value is kept because the bob is on its way back by
        // the end.
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            swing = MathF.Max(swing, MathF.Abs(b.Transform.Find("Bob")!.Position.Z));
        }
        var bobA = a.Transform.Find("Bob")!.Position;
        var bobB = b.Transform.Find("Bob")!.Position;
        Assert.Equal(1f, Vector3.Distance(bobA, new Vector3(0, 5, 0)), 0.02f);
        Assert.Equal(1f, Vector3.Distance(bobB, new Vector3(10, 5, 0)), 0.02f);
        // Copy a was given no speed, so it must stay straight below its pivot; any movement would
        // mean the two copies influence each other.
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), bobA) < 1e-3f, $"the resting copy moved to {bobA}");
        // 3 m/s at the bottom of a 1 m pendulum swings it out about 0.8 m.
        Assert.InRange(swing, 0.7f, 0.9f);
    }

    [Fact]
    public void A_ball_rolls_down_a_triangle_mesh_slope_and_comes_to_rest_on_its_floor()
    {
        Rigidbody ball = null!;
        using var s = new PhysicsScene(scene =>
        {
            var city = scene.CreateObject("City");
            var mesh = city.AddComponent<MeshCollider>();
            // A 30 m floor at y = 0 and a ramp down onto it from z = -10 (y = 3) to z = 0.
            Vector3[] v =
            [
                new(-15, 0, 0), new(15, 0, 0), new(15, 0, 30), new(-15, 0, 30),
                new(-15, 3, -10), new(15, 3, -10),
            ];
            // The corners are ordered so that the cross product of a triangle's first two edges
            // points up. For 0, 2, 1 it is (30, 0, 30) × (30, 0, 0) = (0, 900, 0).
            int[] i = [0, 2, 1, 0, 3, 2, 4, 0, 1, 4, 1, 5];
            mesh.SetMesh(v, i);
            ball = PhysicsScene.Ball(scene, new Vector3(0, 3.5f, -9f), 0.4f);
        });
        s.Seconds(6f);
        Assert.True(ball.Position.Z > 2f, $"the ball did not roll off the ramp: {ball.Position}");
        // A ball of radius 0.4 resting on the floor at y = 0 has its centre at 0.4.
        Assert.Equal(0.4f, ball.Position.Y, 0.05f);
        Assert.True(s.World.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out var hit));
        Assert.Equal("City", hit.Collider!.Name);
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Fact]
    public void Moving_a_wheel_body_s_centre_of_mass_every_step_keeps_its_joint_anchors_in_place()
    {
        TwoWheelRig rig = null!;
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene, 2000f);
            rig = TwoWheelRig.Build(scene, Vector3.Zero);
            rig.TargetSpeed = 6f;
        });
        int step = 0;
        // Shifts the centre of mass smoothly up to 0.5 m forwards and back, one cycle in about 126
        // steps or 2.5 s. If the joint anchors moved along with it, the wheel gap checked below
        // would grow.
        rig.GameObject.AddComponent<FixedHook>().Step = _ => rig.Body.CenterOfMass = new Vector3(0, 0, 0.5f * MathF.Sin(++step * 0.05f));
        s.Seconds(10f);
        Assert.True(rig.MaxWheelGap < 0.02f, $"a wheel came off its joint by {rig.MaxWheelGap} m");
        Assert.True(rig.Body.Position.Z > 30f, $"the rig did not ride: {rig.Body.Position}");
    }

    [Fact]
    public void Loading_another_scene_takes_the_old_bodies_out_cleanly_and_the_new_scene_simulates()
    {
        using var s = new PhysicsScene(scene =>
        {
            PhysicsScene.Ground(scene);
            TwoWheelRig.Build(scene, Vector3.Zero);
        });
        s.Seconds(1f);
        // Taken before the switch, so the final comparison catches exceptions logged while the old
        // scene is torn down or the new one runs.
        int exceptions = s.Engine.Log.ExceptionCount;
        Rigidbody ball = null!;
        s.Engine.LoadSceneNow("second", scene => ball = PhysicsScene.Ball(scene, new Vector3(0, 10, 0)));
        s.Seconds(0.5f);
        // Half a second of free fall is about 1.2 m, enough to take the ball from 10 to below 9 if
        // the new scene is really being stepped.
        Assert.True(ball.Position.Y < 9f, "the new scene's ball did not fall");
        Assert.Equal(exceptions, s.Engine.Log.ExceptionCount);
    }
}
