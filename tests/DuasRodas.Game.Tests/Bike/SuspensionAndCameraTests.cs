/*
 * Checks the suspension component and the chase camera in small scenes put together in code.
 * SuspensionRig and CameraRig fill their local variables inside the callback given to Load and
 * return them after it, so the callback has to run before Load returns. Tests then step the
 * engine, or call FollowParts or OnCa directly to see that one method's effect without physics
 * moving the parts in between. xUnit makes a new instance per test, so the engine and its
 * preferences are not shared through the field.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.Bike;

public sealed class SuspensionAndCameraTests : IDisposable
{
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Claims to be the local player's and keeps the names of the methods sent, without their
    /// arguments. The id is the first half of the bike name that the camera looks for.
    /// </summary>
    private sealed class View(int id) : INetworkIdentity
    {
        public int ViewId { get; } = id;

        public bool IsMine => true;

        public List<string> Sent { get; } = [];

        public void SendToAll(string method, bool kept, params object[] args) => Sent.Add(method);
    }

    /// <summary>
    /// Both joints start locked, so a motion found free or limited afterwards was set by the
    /// component. withFront and withRear hold back just the reference given to the component: the
    /// joints still exist, and a test can see that they were left alone. The spring starts at Y
    /// scale 1, so its scale reads directly as the squash.
    /// </summary>
    private (amotecerfrentre Suspension, ConfigurableJoint Front, ConfigurableJoint Rear, GameObject Spring, GameObject Arm) SuspensionRig(bool enable, bool withFront = true, bool withRear = true)
    {
        amotecerfrentre? s = null;
        ConfigurableJoint? f = null, r = null;
        GameObject? spring = null, arm = null;
        _t.Load(scene =>
        {
            var rig = TestRig.Build(scene, height: 0.8f);
            var body = rig.Body;
            var fork = new GameObject("Garfo");
            fork.Transform.SetParent(body.Transform, false);
            fork.AddComponent(new Rigidbody { Mass = 5f, UseGravity = false });
            f = fork.AddComponent(new ConfigurableJoint { ConnectedBody = rig.Rb, YMotion = ConfigurableJointMotion.Locked, AngularXMotion = ConfigurableJointMotion.Locked });
            arm = new GameObject("Balanca");
            arm.Transform.SetParent(body.Transform, false);
            arm.AddComponent(new Rigidbody { Mass = 5f, UseGravity = false });
            r = arm.AddComponent(new ConfigurableJoint { ConnectedBody = rig.Rb, YMotion = ConfigurableJointMotion.Locked, AngularXMotion = ConfigurableJointMotion.Locked });
            spring = new GameObject("Mola");
            spring.Transform.SetParent(body.Transform, false);
            spring.Transform.LocalScale = new Vector3(0.1f, 1f, 0.1f);
            var mesh = new GameObject("GarfoDesenhado");
            mesh.Transform.SetParent(body.Transform, false);
            s = body.AddComponent(new amotecerfrentre
            {
                enable = enable,
                fSuspension = withFront ? fork : null,
                rSuspension = withRear ? arm : null,
                frontSpring = 30000f,
                frontDamper = 2000f,
                rearSpring = 25000f,
                rearDamper = 1500f,
                frontSuspensionMesh = mesh,
                spring = spring,
            });
        });
        // The component sets up the joints while the engine runs, so one step comes before
        // anything is read.
        _t.Step(1);
        return (s!, f!, r!, spring!, arm!);
    }

    /// <summary>
    /// The drives carry the spring and damper values given in the rig, while the 0.01 limit and its
    /// 10000 and 500 come from the component itself. It also finds the bike script on its own, as
    /// the rig never assigns it.
    /// </summary>
    [Fact]
    public void Switched_on_the_fork_slides_a_hundredth_on_a_stiff_limit_spring_and_the_arm_swings_on_its_drive()
    {
        var (s, f, r, _, _) = SuspensionRig(true);
        Assert.Equal(ConfigurableJointMotion.Limited, f.YMotion);
        Assert.Equal(0.01f, f.LinearLimit.Limit);
        Assert.Equal(0f, f.LinearLimit.Bounciness);
        Assert.Equal(10000f, f.LinearLimitSpring.Spring);
        Assert.Equal(500f, f.LinearLimitSpring.Damper);
        Assert.Equal(30000f, f.YDrive.PositionSpring);
        Assert.Equal(2000f, f.YDrive.PositionDamper);
        Assert.True(float.IsPositiveInfinity(f.YDrive.MaximumForce));
        Assert.Equal(ConfigurableJointMotion.Free, r.AngularXMotion);
        Assert.Equal(25000f, r.AngularXDrive.PositionSpring);
        Assert.Equal(1500f, r.AngularXDrive.PositionDamper);
        Assert.True(float.IsPositiveInfinity(r.AngularXDrive.MaximumForce));
        Assert.NotNull(s.davidamotofisi);
    }

    [Fact]
    public void Switched_off_both_joints_are_locked_and_the_drawn_parts_stay()
    {
        var (s, f, r, spring, arm) = SuspensionRig(false);
        Assert.Equal(ConfigurableJointMotion.Locked, f.YMotion);
        Assert.Equal(ConfigurableJointMotion.Locked, r.AngularXMotion);
        // Switched on, an arm at 10 degrees would halve the spring; the scale staying at 1 shows
        // that nothing follows it.
        arm.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        _t.Step(1);
        Assert.Equal(1f, spring.Transform.LocalScale.Y, 4);
        Assert.False(f.YDrive.IsActive);
        _ = s;
    }

    [Fact]
    public void A_missing_joint_object_is_skipped()
    {
        var (s, f, r, _, _) = SuspensionRig(true, withFront: false, withRear: false);
        Assert.Equal(ConfigurableJointMotion.Locked, f.YMotion);
        Assert.Equal(ConfigurableJointMotion.Locked, r.AngularXMotion);
        Assert.False(f.YDrive.IsActive);
        _ = s;
    }

    /// <summary>
    /// The scale is 1 - angle / 20: 5 degrees give 0.75, and 19 give 0.05. X keeps its starting
    /// value.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.5f)]
    [InlineData(5f, 0.75f)]
    [InlineData(19f, 0.05f)]
    public void The_drawn_spring_squashes_with_the_swing_arm_angle(float angle, float y)
    {
        var (s, _, _, spring, arm) = SuspensionRig(true);
        Assert.Equal(new Vector3(0.1f, 1f, 0.1f), s.initialSpringScale);
        arm.Transform.Rotation = Euler.ToQuaternion(angle, 0f, 0f);
        s.FollowParts();
        Assert.Equal(y, spring.Transform.LocalScale.Y, 3);
        Assert.Equal(0.1f, spring.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The first call at 10 degrees leaves 0.5, a value that the formula would replace at each of
    /// these angles: with 1 at 0 and with 0 at 20. Both ends of the range are therefore excluded.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(-10f)]
    public void Outside_0_to_20_degrees_the_spring_keeps_its_last_scale(float angle)
    {
        var (s, _, _, spring, arm) = SuspensionRig(true);
        arm.Transform.Rotation = Euler.ToQuaternion(10f, 0f, 0f);
        s.FollowParts();
        arm.Transform.Rotation = Euler.ToQuaternion(angle, 0f, 0f);
        s.FollowParts();
        Assert.Equal(0.5f, spring.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// The drawn fork hangs on the body and not on the bars, so it turns with them just through
    /// FollowParts.
    /// </summary>
    [Fact]
    public void The_drawn_fork_turns_with_the_bars()
    {
        var (s, _, _, _, _) = SuspensionRig(true);
        var handles = s.davidamotofisi!.motoGeometry.handles!.Transform;
        handles.LocalRotation = Euler.ToQuaternion(0f, 25f, -5f);
        s.FollowParts();
        Assert.True(Mathx.Angle(handles.Rotation, s.frontSuspensionMesh!.Transform.Rotation) < 0.01f);
    }

    // ---- chase camera ----

    private (camerasScript Cam, GameObject Target) CameraRig(Action<camerasScript>? configure = null, bool withBike = true)
    {
        camerasScript? cam = null;
        GameObject? target = null;
        _t.Load(scene =>
        {
            if (withBike) target = TestRig.Build(scene, height: 0.8f).Body;
            var go = scene.CreateObject("CameraCarro");
            cam = new camerasScript { lookAtHeight = 1f };
            configure?.Invoke(cam);
            go.AddComponent(cam);
        });
        return (cam!, target!);
    }

    [Fact]
    public void Offline_the_camera_follows_the_first_bike_and_pulls_back_to_its_distance()
    {
        var (cam, bike) = CameraRig();
        cam.Transform.Position = bike.Transform.Position;
        _t.Step(1);
        Assert.Same(bike.Transform, cam.target);
        _t.Run(0.5f);
        float flat = Vector2.Distance(new Vector2(cam.Transform.Position.X, cam.Transform.Position.Z), new Vector2(bike.Transform.Position.X, bike.Transform.Position.Z));
        // Measured flat, without the height: from a start on top of the bike the camera has to
        // back off to 20 within half a second.
        Assert.InRange(flat, 19.5f, 20.01f);
        Assert.Equal(new Vector3(0f, 1f, 0f), cam.lookAtVector);
    }

    [Fact]
    public void The_camera_turns_the_short_way_through_north()
    {
        var (cam, bike) = CameraRig();
        // With the script off and the body kinematic, the heading is the one set here. From 350 to
        // 10 the short way is 20 degrees through north, so a heading between 10.5 and 349.5 means
        // the long way.
        bike.GetComponent<davidamotofisi>()!.Enabled = false;
        bike.GetComponent<Rigidbody>()!.IsKinematic = true;
        bike.Transform.Rotation = Euler.ToQuaternion(0f, 350f, 0f);
        _t.Run(2f);
        Assert.Equal(350f, cam.Transform.EulerAngles.Y, 0);
        bike.Transform.Rotation = Euler.ToQuaternion(0f, 10f, 0f);
        for (int i = 0; i < 100; i++)
        {
            _t.Step(1);
            float y = cam.Transform.EulerAngles.Y;
            Assert.True(y >= 349.5f || y <= 10.5f, $"the camera went the long way round: heading {y}");
        }
        // The running angle may lie outside 0 to 360, such as 370 for 10, hence the wrap.
        Assert.Equal(10f, Euler.Wrap360(cam.currentRotationAngle), 0);
    }

    [Fact]
    public void The_height_follows_by_the_fixed_step_fraction()
    {
        var (cam, bike) = CameraRig(c => c.heightDamping = 5f);
        cam.Transform.Position = bike.Transform.Position + new Vector3(0f, 0f, -20f);
        _t.Step(1);
        float start = cam.Transform.Position.Y;
        float wanted = bike.Transform.Position.Y + cam.height;
        // A frame of 0.05 s tells the two apart: by frame time the fraction would be 5 × 0.05 =
        // 0.25.
        _t.Step(1, 0.05f);
        // The fraction is heightDamping × fixed step (0.1), whatever the frame time.
        float expected = start + (wanted - start) * 0.1f;
        Assert.Equal(expected, cam.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The name is the view id and the IdBike preference joined by a dash. The search is delayed:
    /// after one step there is still no target, and 0.2 s later there is.
    /// </summary>
    [Fact]
    public void With_a_network_view_OnCa_finds_the_bike_named_view_and_bike_index()
    {
        _t.Engine.Prefs.SetInt("IdBike", 3);
        var view = new View(1001);
        var (cam, bike) = CameraRig(c => c.netView = view);
        bike.Name = "1001-3";
        _t.Step(1);
        Assert.Null(cam.target);
        _t.Run(0.2f);
        Assert.Same(bike.Transform, cam.target);
    }

    /// <summary>
    /// First the index in the name is wrong (4 for 3) and the target stays null. Then the name
    /// fits, but a target set by hand must survive the call.
    /// </summary>
    [Fact]
    public void OnCa_does_nothing_when_a_target_is_set_or_no_bike_has_the_name()
    {
        _t.Engine.Prefs.SetInt("IdBike", 3);
        var (cam, bike) = CameraRig(c => c.netView = new View(1001));
        bike.Name = "1001-4";
        _t.Run(0.3f);
        Assert.Null(cam.target);
        var other = bike.Scene!.CreateObject("Outro");
        cam.target = other.Transform;
        bike.Name = "1001-3";
        cam.OnCa();
        Assert.Same(other.Transform, cam.target);
    }

    /// <summary>
    /// The followed point sits 0.3 above the bike, and both heights drop by the same 0.3: 5 to 4.7
    /// and 1 to 0.7.
    /// </summary>
    [Fact]
    public void The_stunt_camera_follows_a_point_at_the_box_centre_and_lowers_its_heights()
    {
        var (cam, bike) = CameraRig(c =>
        {
            c.stuntCamera = true;
            c.height = 5f;
            c.lookAtHeight = 1f;
        });
        _t.Step(1);
        Assert.NotNull(cam.target);
        Assert.Equal("Follow", cam.target!.Name);
        Assert.Same(bike.Transform, cam.target.Parent);
        Assert.True(Vector3.Distance(bike.Transform.Position + new Vector3(0f, 0.3f, 0f), cam.target.Position) < 1e-3f);
        Assert.Equal(4.7f, cam.height, 4);
        Assert.Equal(0.7f, cam.lookAtHeight, 4);
    }

    [Fact]
    public void With_no_target_the_camera_stays_put()
    {
        var (cam, _) = CameraRig(withBike: false);
        cam.Transform.Position = new Vector3(3f, 4f, 5f);
        _t.Run(0.5f);
        Assert.Null(cam.target);
        Assert.Equal(new Vector3(3f, 4f, 5f), cam.Transform.Position);
    }
}
