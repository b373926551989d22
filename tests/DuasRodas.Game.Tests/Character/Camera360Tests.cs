/*
 * Checks the orbit camera that follows the rider: placement, stick and finger rotation, collision
 * with walls, and easing of offsets and field of view. Make builds a rider and a camera object,
 * lets the test adjust the component before it enters the scene, and returns them in a Rig that
 * owns the engine. Tests set input or targets and then step, since angles and eased values move
 * per frame. A default step is 0.02 s, which the expected numbers rely on. Setters that write a
 * target can be checked without stepping.
 */
using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Character;

public class Camera360Tests
{
    private sealed class Rig(CharacterTestEngine t, camera360 orbit, Transform rider, Camera camera) : IDisposable
    {
        public CharacterTestEngine T { get; } = t;
        public camera360 Orbit { get; } = orbit;
        public Transform Rider { get; } = rider;
        public Camera Camera { get; } = camera;
        public VirtualInput Vi => T.Engine.VirtualInput;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The rider stands away from the origin, at (10, 0, 5), so a camera that ignored the rider's
    /// position would miss the expected coordinates.
    /// </summary>
    private static Rig Make(Action<camera360>? setup = null, float riderYaw = 0f)
    {
        var t = new CharacterTestEngine();
        camera360 orbit = null!;
        Transform rider = null!;
        Camera camera = null!;
        t.Load(s =>
        {
            var r = s.CreateObject("rider");
            r.Transform.Position = new Vector3(10f, 0f, 5f);
            r.Transform.Rotation = Euler.ToQuaternion(0f, riderYaw, 0f);
            rider = r.Transform;
            var camGo = new GameObject("CameraPlayer");
            camera = camGo.AddComponent(new Camera { FieldOfView = 60f });
            orbit = new camera360 { player = rider };
            // The test's settings must be in place before the component is added and the object
            // joins the scene, because start-up already reads them: the creation tests depend on
            // the offset and yaw seen there.
            setup?.Invoke(orbit);
            camGo.AddComponent(orbit);
            s.Add(camGo);
        });
        return new Rig(t, orbit, rider, camera);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The face of the wall lies at z = 5 - wallBehind. At 1.2 m that is 3.8, so the camera must
    /// stop between 3.9 and 5; at 6 m it is -1, behind the camera's normal z of 2, and nothing
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]   // a wall close behind: the camera comes in in front of it
    [InlineData(6f, false)]    // a wall further than the camera: it keeps its distance
    public void A_wall_behind_the_rider_pulls_the_camera_in_in_front_of_it(float wallBehind, bool pulled)
    {
        using var rig = Make();
        var wall = rig.T.Engine.CreateObject("parede");
        // The camera sits on −z of the rider (at z = 2 for the rider at z = 5); the wall's face is wallBehind metres back.
        wall.Transform.Position = new Vector3(10f, 1.5f, 5f - wallBehind - 0.5f);
        // The box is 1 m deep, which is why its centre is set a further 0.5 m back.
        wall.AddComponent(new Platform.Physics.BoxCollider { Size = new Vector3(10f, 4f, 1f) });
        rig.T.Step(30);
        float z = rig.Orbit.Transform.Position.Z;
        if (pulled)
        {
            Assert.True(z > 5f - wallBehind + 0.1f, $"the camera at z = {z} should stand in front of the wall's face at z = {5f - wallBehind}");
            Assert.True(z < 5f, "and still behind the rider");
        }
        else
        {
            Assert.Equal(2f, z, 2);
        }
        // Once the wall is gone the camera eases back out to its distance.
        wall.SetActive(false);
        // The way back out is eased, so it gets 120 frames and a looser tolerance of one decimal.
        rig.T.Step(120);
        Assert.Equal(2f, rig.Orbit.Transform.Position.Z, 1);
    }

    /// <summary>
    /// No frame is stepped here, so these are start-up values. The position is (10, 0, 5) + (0,
    /// 1.7, 0) + (0, 0, -3), with the 90° yaw not yet applied to the offset; the first step does
    /// that.
    /// </summary>
    [Fact]
    public void At_creation_it_takes_the_riders_yaw_and_the_cameras_field_of_view()
    {
        using var rig = Make(riderYaw: 90f);
        Assert.Equal(90f, rig.Orbit.GetH, 3);
        Assert.Equal(60f, rig.Orbit.defaultFOV);
        Assert.Equal(60f, rig.Orbit.targetFOV);
        Assert.False(rig.Orbit.isCustomOffset);
        AssertNear(new Vector3(10f, 1.7f, 2f), rig.Orbit.Transform.Position, "placed at target + pivot + camera offset in world axes");
    }

    [Fact]
    public void The_camera_sits_behind_the_rider_along_the_yaw_and_looks_along_it()
    {
        using var rig = Make(riderYaw: 90f);
        rig.T.Step();
        // Yaw 90: forward is +X, so the camera offset (0, 0, -3) puts the camera 3 m to the rider's −X side.
        AssertNear(new Vector3(7f, 1.7f, 5f), rig.Orbit.Transform.Position, "orbit position");
        AssertNear(Vector3.UnitX, rig.Orbit.Transform.Forward, "camera forward");
    }

    /// <summary>
    /// Input is limited to the range -1 to 1 and then turns at up to 360° per second. Ten frames
    /// make 0.2 s, so sticks at 1 and at 5 both give 72°, while 0.5 gives 36°.
    /// </summary>
    [Theory]
    [InlineData(1f, 360f)]
    [InlineData(5f, 360f)]
    [InlineData(-3f, -360f)]
    [InlineData(0.5f, 180f)]
    public void Stick_input_beyond_one_turns_no_faster_than_one(float stick, float degreesPerSecond)
    {
        using var rig = Make();
        rig.Vi.RegisterAxis("Analog X").Update(stick, stick);
        rig.T.Step(10);
        Assert.Equal(degreesPerSecond * 0.2f, rig.Orbit.angleH, 2);
    }

    /// <summary>
    /// The limits apply in every step, not just when input arrives: with the stick at rest,
    /// lowering the maximum to 10 pulls an angle of 30 down to it in one frame. The lower limit is
    /// -60.
    /// </summary>
    [Fact]
    public void The_vertical_angle_is_clamped_to_the_limits_in_force()
    {
        using var rig = Make();
        rig.Vi.SetAxis("Analog Y", 1f);
        rig.T.Step(50);
        Assert.Equal(30f, rig.Orbit.angleV, 3);
        rig.Orbit.SetMaxVerticalAngle(10f);
        rig.Vi.SetAxis("Analog Y", 0f);
        rig.T.Step();
        Assert.Equal(10f, rig.Orbit.angleV, 3);
        rig.Orbit.ResetMaxVerticalAngle();
        rig.Vi.SetAxis("Analog Y", -1f);
        rig.T.Step(100);
        Assert.Equal(-60f, rig.Orbit.angleV, 3);
        // A negative vertical angle raises the camera and looks down.
        Assert.True(rig.Orbit.Transform.Forward.Y < -0.8f, $"looking down at -60, forward {rig.Orbit.Transform.Forward}");
        // At -60° the 3 m offset lifts the camera by 3 × sin 60°, about 2.6 m, to a height near
        // 4.3 m.
        Assert.True(rig.Orbit.Transform.Position.Y > 1.7f + 2f, $"camera raised above the pivot, at {rig.Orbit.Transform.Position}");
    }

    /// <summary>
    /// A drag turns 0.6° per pixel, so 20 pixels give 12°. A finger claimed by a control, or the
    /// touchscreen option being off, gives no turn.
    /// </summary>
    [Theory]
    [InlineData(true, false, 20f, 2f * 6f)]
    [InlineData(true, true, 20f, 0f)]
    [InlineData(false, false, 20f, 0f)]
    public void A_free_dragging_finger_turns_the_camera_only_when_allowed(bool touchscreen, bool claimed, float dx, float expectedH)
    {
        using var rig = Make(o => o.camTouchscreen = touchscreen);
        if (claimed) rig.Vi.ClaimFinger(7);
        rig.T.Input.FingerDown(7, new Vector2(900f, 300f));
        rig.T.Step();
        // Repeating the call for a finger already down moves it. The step in between is needed so
        // that this frame has an earlier position to measure from.
        rig.T.Input.FingerDown(7, new Vector2(900f + dx, 300f));
        rig.T.Step();
        Assert.Equal(expectedH, rig.Orbit.angleH, 3);
    }

    /// <summary>
    /// The three drags are chosen so a wrong pick shows: finger 1 or 3 would turn the camera
    /// sideways, while finger 2 moves 10 pixels vertically and gives 6° of tilt and no yaw.
    /// </summary>
    [Fact]
    public void Only_the_first_free_moving_finger_counts_and_an_upward_drag_tilts_up()
    {
        using var rig = Make(o => o.camTouchscreen = true);
        rig.Vi.ClaimFinger(1);
        rig.T.Input.FingerDown(1, new Vector2(100f, 600f));
        rig.T.Input.FingerDown(2, new Vector2(800f, 300f));
        rig.T.Input.FingerDown(3, new Vector2(1000f, 300f));
        rig.T.Step();
        rig.T.Input.FingerDown(1, new Vector2(400f, 600f));   // held by a stick: ignored
        rig.T.Input.FingerDown(2, new Vector2(800f, 290f));   // first free mover: 10 px up
        rig.T.Input.FingerDown(3, new Vector2(1100f, 300f));  // second free mover: ignored
        rig.T.Step();
        Assert.Equal(0f, rig.Orbit.angleH, 3);
        Assert.Equal(6f, rig.Orbit.angleV, 3);
        // The expected 1 is not the finger's id, which is 2; it matches its zero-based place among
        // the three touches.
        Assert.Equal(1, rig.Orbit.NonAnalogScreenMove());
    }

    /// <summary>
    /// At a length of 0.15 the offset is dropped altogether, so the camera ends on the pivot itself
    /// and not 0.15 m behind it.
    /// </summary>
    [Fact]
    public void A_camera_offset_shorter_than_0_2_puts_the_camera_at_the_pivot()
    {
        using var rig = Make(o => o.camOffset = new Vector3(0f, 0f, -0.15f));
        rig.T.Step(200);
        AssertNear(rig.Rider.Position + new Vector3(0f, 1.7f, 0f), rig.Orbit.Transform.Position, "camera at the pivot");
    }

    /// <summary>
    /// Length zero and a short length are separate cases. A short custom camera offset also gives
    /// up the custom pivot and returns to the normal height of 1.7, while exactly zero keeps the
    /// custom pivot at 1.2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 1.7f, 0f)]   // short custom offset: pivot back to the normal pivot, camera offset zero
    [InlineData(0f, 0.5f, 1.2f, 0f)]   // exactly zero: the custom pivot stays
    [InlineData(0.7f, 0.5f, 1.2f, -0.7f)]
    public void The_custom_offset_fallback(float customCamLength, float expectPivotX, float expectPivotY, float expectCamZ)
    {
        using var rig = Make();
        rig.Orbit.SetTargetOffsets(new Vector3(0.5f, 1.2f, 0f), new Vector3(0f, 0f, -customCamLength));
        rig.T.Step(300);
        AssertNear(new Vector3(expectPivotX, expectPivotY, 0f), rig.Orbit.smoothPivotOffset, "eased pivot offset");
        AssertNear(new Vector3(0f, 0f, expectCamZ), rig.Orbit.smoothCamOffset, "eased camera offset");
        Assert.True(rig.Orbit.isCustomOffset, "the offsets stay marked custom");
    }

    [Fact]
    public void Offsets_ease_at_the_smooth_rate_and_the_pivot_magnitude_follows()
    {
        using var rig = Make();
        rig.Orbit.SetTargetOffsets(new Vector3(0.5f, 1.2f, 0f), new Vector3(0f, 0.4f, -0.7f));
        rig.T.Step();
        // One frame of 0.02 s at smooth 10: a fifth of the way.
        AssertNear(new Vector3(0.1f, 1.6f, 0f), rig.Orbit.smoothPivotOffset, "pivot after one frame");
        // The method measures how far the given offset is from the current eased one, so passing
        // the eased offset itself gives 0. After one frame the aim pivot is still about 0.57 away.
        Assert.Equal(0f, rig.Orbit.GetCurrentPivotMagnitude(rig.Orbit.smoothPivotOffset));
        Assert.True(rig.Orbit.GetCurrentPivotMagnitude(new Vector3(0.5f, 1.2f, 0f)) > 0.05f, "not yet arrived at the aim pivot");
        rig.T.Step(100);
        Assert.True(rig.Orbit.GetCurrentPivotMagnitude(new Vector3(0.5f, 1.2f, 0f)) < 0.05f, "arrived at the aim pivot");

        rig.Orbit.ResetTargetOffsets();
        Assert.False(rig.Orbit.isCustomOffset);
        Assert.Equal(rig.Orbit.pivotOffset, rig.Orbit.targetPivotOffset);
        Assert.Equal(rig.Orbit.camOffset, rig.Orbit.targetCamOffset);
    }

    /// <summary>
    /// The share closed per frame is the frame time itself, so the first frame covers 2% of the 40°
    /// gap, giving 60.8. The 500 further frames leave about 0.002°.
    /// </summary>
    [Fact]
    public void The_field_of_view_eases_towards_its_target()
    {
        using var rig = Make();
        rig.Orbit.SetFOV(100f);
        rig.T.Step();
        Assert.Equal(60f + 40f * 0.02f, rig.Camera.FieldOfView, 3);
        rig.T.Step(500);
        Assert.Equal(100f, rig.Camera.FieldOfView, 1);
        // No step follows, so this checks the target alone; the camera's own field of view would
        // still have to ease back.
        rig.Orbit.ResetFOV();
        Assert.Equal(60f, rig.Orbit.targetFOV);
    }

    /// <summary>
    /// Resetting y takes 0.3 back from camOffset and must leave the x of -0.5 that was set
    /// separately.
    /// </summary>
    [Fact]
    public void The_single_camera_offset_setters_touch_one_component()
    {
        using var rig = Make(o => o.camOffset = new Vector3(0f, 0.3f, -3f));
        rig.Orbit.SetYCamOffset(1f);
        rig.Orbit.SetXCamOffset(-0.5f);
        Assert.Equal(new Vector3(-0.5f, 1f, -3f), rig.Orbit.targetCamOffset);
        rig.Orbit.ResetYCamOffset();
        Assert.Equal(new Vector3(-0.5f, 0.3f, -3f), rig.Orbit.targetCamOffset);
    }

    /// <summary>
    /// Twenty more frames are run so that a warning repeated per frame would raise the count above
    /// one. Zero counts as not positive.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-0.3f, 0)]
    public void A_positive_vertical_camera_offset_warns_once_at_creation(float y, int warnings)
    {
        using var rig = Make(o => o.camOffset = new Vector3(0f, y, -3f));
        rig.T.Step(20);
        // Compared as a whole line. If the message is reworded, the row expecting 1 fails, but the
        // rows expecting 0 would pass whatever the text.
        const string line = "Vertical Cam Offset (Y) will be ignored during collisions!\nIt is recommended to set all vertical offset in Pivot Offset.";
        Assert.Equal(warnings, rig.T.Lines.Count(l => l.Level == LogLevel.Warning && l.Line == line));
    }
}
