/*
 * Tests the bike controller, davidamotofisi, on a small test rig in a headless engine. Rig builds
 * the scene and runs one step, so a test begins with the controller already started; it then sets
 * velocities and axes, advances, and reads the controller's fields and the bodies. _t.Step runs
 * whole engine steps, physics included, while a direct call to PhysicsStep runs the controller
 * alone, which lets a test read its result before the engine moves the bodies. xUnit creates the
 * class anew for each test case, so no engine state passes from one to the next.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Bike;

public sealed class ControllerStepTests : IDisposable
{
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The configure callback is handed to the build, so its settings are in place before the first
    /// step. The heights matter: the tests treat a rig above 0.5 as airborne, so 0.4 is on the
    /// ground and 0.8 is in the air without reaching stunt height.
    /// </summary>
    private TestRig Rig(float height = 0.4f, Action<davidamotofisi>? configure = null, bool ground = true)
    {
        TestRig? rig = null;
        _t.Load(scene => rig = TestRig.Build(scene, height, configure: configure, ground: ground));
        _t.Step(1);
        return rig!;
    }

    [Fact]
    public void A_level_start_keeps_the_heading_and_drops_pitch_and_roll()
    {
        TestRig? rig = null;
        // The angles are set inside the load callback and read with no step in between, so the
        // levelling must be done by the time Load returns.
        _t.Load(scene =>
        {
            rig = TestRig.Build(scene, hover: true);
            rig.Body.Transform.EulerAngles = new Vector3(20f, 75f, 30f);
        });
        var e = rig!.Body.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(75f, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void Start_takes_the_bodies_lifts_the_spin_cap_and_copies_the_top_speed()
    {
        // Same, not Equal, is used for the bodies: the controller must hold the rig's own
        // instances, or forces would go elsewhere. The last check shows that a two-wheeler leaves
        // the second front wheel's body null.
        var rig = Rig();
        var m = rig.Moto;
        Assert.Same(rig.Rb, m.rb);
        Assert.Same(rig.FrontRb, m.fWheelRb);
        Assert.Same(rig.RearRb, m.rWheelRb);
        Assert.True(float.IsPositiveInfinity(m.rb!.MaxAngularVelocity), "body spin must not be capped");
        Assert.True(float.IsPositiveInfinity(m.fWheelRb!.MaxAngularVelocity), "front wheel spin must not be capped");
        Assert.True(float.IsPositiveInfinity(m.rWheelRb!.MaxAngularVelocity), "rear wheel spin must not be capped");
        Assert.Equal(m.engineSettings.topSpeed, m.currentTopSpeed);
        Assert.NotNull(m.fPhysicsWheelConfigJoint);
        Assert.NotNull(m.rPhysicsWheelConfigJoint);
        Assert.Null(m.secondaryFWheelRb);
    }

    [Fact]
    public void Only_a_second_physics_wheel_without_its_drawn_wheel_is_a_two_wheeler()
    {
        TestRig? rig = null;
        // Sets the second physics wheel but no drawn one. Both are needed for a three-wheeler, so
        // the controller must ignore the extra object and leave its body and joint fields null.
        _t.Load(scene => rig = TestRig.Build(scene, configure: m =>
        {
            var extra = new GameObject("Extra");
            extra.Transform.SetParent(m.motoGeometry.fPhysicsWheel!.Transform.Parent, false);
            m.motoGeometry.secondaryFPhysicsWheel = extra;
        }));
        _t.Step(2);
        Assert.False(rig!.Moto.HasSecondFrontWheel);
        Assert.Null(rig.Moto.secondaryFWheelRb);
        Assert.Null(rig.Moto.secondaryFPhysicsWheelConfigJoint);
    }

    [Fact]
    public void Wheels_spin_faster_than_the_default_cap()
    {
        var rig = Rig();
        // Sets 60 and asks for more than 50 after a step, which allows for some loss to drag or
        // contact but not for a cap.
        rig.RearRb.AngularVelocity = new Vector3(60f, 0f, 0f);
        _t.Step(1);
        Assert.True(MathF.Abs(rig.RearRb.AngularVelocity.X) > 50f, $"rear wheel spin was clamped to {rig.RearRb.AngularVelocity.X}");
    }

    // ---- readouts ----

    private (Text speed, Text gear, GameObject button) Readouts(TestRig rig)
    {
        // Both texts start as "?", so a test that reads another value knows the controller wrote
        // it.
        var scene = rig.Body.Scene!;
        var speed = scene.CreateObject("Velocidade").AddComponent(new Text { Value = "?" });
        var gear = scene.CreateObject("Marcha").AddComponent(new Text { Value = "?" });
        var button = scene.CreateObject("SairdoCarro");
        rig.Moto.textVelocityBike = speed;
        rig.Moto.textMacha = gear;
        rig.Moto.botaosairentra = button;
        return (speed, gear, button);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.99f)]
    public void A_bike_almost_still_shows_N_in_green_and_0_with_the_get_off_button(float speed)
    {
        // The limit is a speed of 1. At 0.99 rounding would give "1", but the display must read
        // "0", so the standstill case comes before the rounding.
        var rig = Rig();
        var (s, g, b) = Readouts(rig);
        // Switched off first, so that finding it active proves the controller turned it on.
        b.SetActive(false);
        rig.SetVelocity(new Vector3(0f, 0f, speed));
        _t.Step(1);
        Assert.Equal("N", g.Value);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), g.Color);
        Assert.Equal("0", s.Value);
        Assert.True(b.ActiveSelf, "the get-off button shows while the bike is almost still");
    }

    [Theory]
    [InlineData(1f, "1", "[1]")]
    [InlineData(7.4f, "7", "[2]")]
    [InlineData(12.6f, "13", "[3]")]
    [InlineData(23f, "23", "[5]")]
    public void A_moving_bike_shows_its_speed_as_a_whole_number_and_the_gear_in_brackets(float speed, string text, string gear)
    {
        // Speed is rounded to the nearest whole number, not cut off: 7.4 gives 7 and 12.6 gives
        // 13. A speed of exactly 1 already counts as moving. The gear follows from five units
        // each: 12.6 / 5 = 2.52, so two gears are full and the third shows.
        var rig = Rig();
        var (s, g, b) = Readouts(rig);
        // Starts red to show that riding sets the colour back to white.
        s.Color = Color.Red;
        rig.SetVelocity(new Vector3(0f, 0f, speed));
        // The gear shown is the one of the step before.
        _t.Step(2);
        Assert.Equal(text, s.Value);
        Assert.Equal(Color.White, s.Color);
        Assert.Equal(gear, g.Value);
        Assert.False(b.ActiveSelf, "the get-off button hides while riding");
    }

    // ---- gears ----

    [Theory]
    [InlineData(0f, 1, 0f)]
    [InlineData(2.5f, 1, 0.5f)]
    [InlineData(4.9f, 1, 0.98f)]
    [InlineData(5f, 2, 0f)]
    [InlineData(10f, 3, 0f)]
    [InlineData(17.5f, 4, 0.5f)]
    [InlineData(20f, 5, 0f)]
    [InlineData(22f, 5, 0.4f)]
    [InlineData(25f, 5, 1f)]
    [InlineData(40f, 5, 1f)]
    public void Five_gears_each_cover_five_units_per_second(float speed, int gear, float ratio)
    {
        // The gear is the whole part of speed / 5, plus one, and the ratio is the rest: 17.5 / 5 =
        // 3.5 gives gear 4 at 0.5. An exact multiple belongs to the next gear at ratio 0, so 5 is
        // gear 2. From 25 up both stay at their limits, gear 5 and ratio 1.
        var rig = Rig();
        rig.SetVelocity(new Vector3(0f, 0f, speed));
        _t.Step(1);
        Assert.Equal(gear, rig.Moto.currGear);
        Assert.Equal(ratio, rig.Moto.engineSettings.gearRatio, 2);
    }

    [Fact]
    public void A_bike_set_up_without_gears_reads_gear_zero()
    {
        // Dividing by zero gives infinity, or NaN for 0 / 0. A plain unchecked C# cast leaves the
        // integer for these unspecified, so the helper's result is pinned to int.MinValue. The
        // last line checks the ordinary case.
        Assert.Equal(int.MinValue, davidamotofisi.FloorToInt(float.PositiveInfinity));
        Assert.Equal(int.MinValue, davidamotofisi.FloorToInt(float.NaN));
        Assert.Equal(2, davidamotofisi.FloorToInt(2.9f));
    }

    [Fact]
    public void A_gear_change_cuts_the_drive_gate_for_0_15_s_and_the_thrust_goes_on()
    {
        var rig = Rig();
        rig.SetVelocity(new Vector3(0f, 0f, 2f));
        // Half a second lets the change into first gear finish; otherwise its wait would overlap
        // the one measured below.
        _t.Run(0.5f);
        Assert.True(rig.Moto.changeGear, "the first gear change is over");
        Assert.Equal(1, rig.Moto.engineSettings.currentGear);

        // A speed of 6 lies in second gear. During the change currentGear reads 0 and changeGear
        // is false, which is the shut gate.
        rig.SetVelocity(new Vector3(0f, 0f, 6f));
        rig.Axes(accel: 1f, raw: 1f);
        _t.Step(2);
        Assert.Equal(0, rig.Moto.engineSettings.currentGear);
        Assert.False(rig.Moto.changeGear);
        float spin = rig.RearRb.AngularVelocity.X;
        var momentum = rig.Momentum.Z;
        int cut = 0;
        // Each pass checks that the rear wheel gained no spin, then steps once. The range below
        // accepts 8 or 9 passes, 0.16 s or 0.18 s, and the limit of 50 ends the loop if the gear
        // never comes back.
        while (rig.Moto.engineSettings.currentGear == 0 && cut < 50)
        {
            Assert.Equal(spin, rig.RearRb.AngularVelocity.X, 2);
            _t.Step(1);
            cut++;
        }
        // One loop step per step with the gate shut: the wait ends in the first frame at or after 0.15 s,
        // and the step after it opens the gate again.
        Assert.InRange(cut * 0.02f, 0.149f, 0.181f);
        Assert.Equal(2, rig.Moto.engineSettings.currentGear);
        // Thrust acts on the bike apart from the wheel torque, so momentum must grow although the
        // spin stood still.
        Assert.True(rig.Momentum.Z > momentum + 30f, "the forward thrust is not cut by the gear change");
        _t.Step(2);
        Assert.True(rig.RearRb.AngularVelocity.X > spin + 0.05f, "the rear wheel gets its torque again after the change");
    }

    // ---- thrust, reverse and brake ----

    [Theory]
    [InlineData(10f, 1f, 1f, 1f)]
    [InlineData(2f, -1f, -1f, -2.5f)]
    [InlineData(4f, -1f, -1f, -2f)]
    [InlineData(-2f, -1f, -1f, -0.5f)]
    [InlineData(-4f, -1f, -1f, 0f)]
    [InlineData(10f, 0f, 0f, 0f)]
    public void Thrust_reverse_and_brake_add_up_as_multiples_of_the_curve(float speed, float raw, float axis, float multiple)
    {
        // Rows of equal speed show two parts adding up: at 2 forward the result is -2.5 and at 2
        // backward -0.5, at 4 it is -2 and 0. Braking thus adds -2 only while rolling forward, and
        // the reverse push fades to nothing at 4.
        var rig = Rig();
        rig.SetVelocity(new Vector3(0f, 0f, speed));
        rig.Axes(accel: axis, raw: raw);
        var before = rig.Momentum;
        _t.Step(1);
        float dp = rig.Momentum.Z - before.Z;
        // Momentum change is force times time, here one step of 0.02 s. The tolerance below is
        // taken from full thrust rather than from the expected value, so the rows that expect 0
        // still have some room.
        float expected = multiple * TestRig.Thrust * 0.02f;
        Assert.True(MathF.Abs(dp - expected) <= 0.03f * MathF.Abs(TestRig.Thrust * 0.02f) + 0.01f,
            $"momentum changed by {dp}, expected {expected}");
        Assert.Equal(speed < 0f, rig.Moto.isReversing);
    }

    [Fact]
    public void No_thrust_reverse_or_brake_while_airborne()
    {
        var rig = Rig(height: 0.8f);
        Assert.True(rig.Moto.isAirborne);
        // One case each for thrust, for slow reverse with brake, and for braking at 5. Momentum is
        // read again after each SetVelocity, so the cases do not add up.
        foreach (var (speed, raw) in new[] { (10f, 1f), (2f, -1f), (5f, -1f) })
        {
            rig.SetVelocity(new Vector3(0f, 0f, speed));
            rig.Axes(accel: raw, raw: raw);
            var before = rig.Momentum.Z;
            _t.Step(1);
            Assert.Equal(before, rig.Momentum.Z, 1);
        }
    }

    // ---- centre of mass ----

    // The rig's front axle is 0.65 ahead of the origin; at a gear ratio of 0.5 the shift is 0.75, which would carry a
    // centre of mass set at 0 past the axle: it stops halfway there (0.325). One set far back moves the whole 0.75.
    [Theory]
    [InlineData(1f, 0f, 0f, 0.325f)]
    [InlineData(2f, 0f, 0f, 0.325f)]
    [InlineData(1f, 0f, -1f, -0.25f)]
    [InlineData(1f, 0f, -0.6f, 0.025f)]
    [InlineData(1f, 0.2f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    public void The_centre_of_mass_moves_forward_on_a_straight_run_with_throttle(float raw, float steer, float setZ, float z)
    {
        // The result is the smaller of the set position plus 0.75 and the midpoint between the set
        // position and the axle. From -0.6 the full shift would reach 0.15, but the midpoint is
        // (-0.6 + 0.65) / 2 = 0.025, so it stops there. From -1 the full shift ends at -0.25,
        // short of the midpoint -0.175. Steering, or no forward throttle, leaves the position as
        // set.
        var rig = Rig(height: 0.8f, configure: m => m.centerOfMassOffset = new Vector3(0f, -0.1f, setZ));
        // Airborne: no thrust, so the speed (and the ratio of 0.5 at 7.5 units per second) holds.
        rig.SetVelocity(new Vector3(0f, 0f, 7.5f));
        rig.Axes(steer: steer, accel: raw, raw: raw);
        _t.Step(2);
        var com = rig.Rb.CenterOfMass;
        Assert.Equal(-0.1f, com.Y, 3);
        Assert.Equal(z, com.Z, 3);
    }

    [Fact]
    public void In_stunt_mode_the_centre_of_mass_is_the_box_centre()
    {
        var rig = Rig();
        // Set by hand and followed by a direct PhysicsStep, so the rig need not fly. The expected
        // 0.3 is the height of the box centre, not the configured offset.
        rig.Moto.stuntMode = true;
        rig.Moto.PhysicsStep();
        Assert.Equal(new Vector3(0f, 0.3f, 0f), rig.Rb.CenterOfMass);
    }

    // ---- sideways grip ----

    [Theory]
    [InlineData(0.4f, 1f, 1f, 0.5f)]
    [InlineData(0.4f, 0.5f, 0.5f, 1f)]
    [InlineData(0.4f, 2f, 2f, 0.25f)]
    [InlineData(0.55f, 1f, 1f, 1f)]
    public void A_wheel_near_the_ground_keeps_a_share_of_its_sideways_speed(float height, float fStatic, float fDynamic, float kept)
    {
        // The share kept in these rows is 0.5 / friction: friction 2 keeps 0.25 of the speed,
        // friction 0.5 keeps all of it. At height 0.55 the wheel is out of reach of the ground and
        // keeps its full speed even with friction 1.
        var rig = Rig(height: height, configure: m => m.wheelFrictionSettings.fFriction = new Vector2(fStatic, fDynamic));
        rig.FrontRb.Velocity = new Vector3(1f, 0f, 0f);
        // Called directly so that contact friction in the physics engine cannot change the speed
        // before it is read.
        rig.Moto.PhysicsStep();
        Assert.Equal(kept, rig.FrontRb.Velocity.X, 3);
        Assert.Equal(fStatic, rig.Moto.wheelFrictionSettings.fPhysicMaterial!.StaticFriction);
        Assert.Equal(fDynamic, rig.Moto.wheelFrictionSettings.fPhysicMaterial!.DynamicFriction);
    }

    // ---- air probe ----

    [Theory]
    [InlineData(0.4f, false, false, false)]
    [InlineData(0.6f, true, false, false)]
    [InlineData(2.5f, true, true, true)]
    [InlineData(2.5f, false, false, false)]
    public void The_air_probe_sets_airborne_and_stunt_mode(float height, bool freestyle, bool airborneStunt, bool stunt)
    {
        // Airborne begins above 0.5, whatever freestyle says. Stunt mode needs freestyle and more
        // height: 0.6 is not enough, 2.5 is.
        var rig = Rig(height: height, configure: m => m.airTimeSettings.freestyle = freestyle);
        rig.Moto.PhysicsStep();
        Assert.Equal(height > 0.5f, rig.Moto.isAirborne);
        Assert.Equal(stunt, rig.Moto.stuntMode);
        _ = airborneStunt;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_ground_below_the_flags_keep_their_values(bool value)
    {
        // Without ground the probe finds nothing to measure, so it must write neither flag.
        // Running with both values rules out a fixed result that happens to match.
        var rig = Rig(ground: false);
        rig.Moto.isAirborne = value;
        rig.Moto.stuntMode = value;
        rig.Moto.PhysicsStep();
        Assert.Equal(value, rig.Moto.isAirborne);
        Assert.Equal(value, rig.Moto.stuntMode);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void In_stunt_mode_forward_lifts_the_nose_and_back_lowers_it(float raw, float sign)
    {
        var rig = Rig(height: 2.5f, configure: m => m.airTimeSettings.freestyle = true);
        rig.Axes(accel: raw, raw: raw);
        _t.Step(1);
        Assert.True(rig.Moto.stuntMode);
        // The spin is projected on the body's right axis, where a negative rate lifts the nose;
        // forward input therefore expects -1.
        float pitchRate = Vector3.Dot(rig.Rb.AngularVelocity, rig.Body.Transform.Right);
        Assert.True(MathF.Sign(pitchRate) == sign, $"pitch rate {pitchRate}");
    }

    // ---- lean ----

    [Theory]
    [InlineData(10f, 1f, -30f)]
    [InlineData(20f, 1f, -30f)]
    [InlineData(5f, 1f, -15f)]
    [InlineData(10f, -0.5f, 15f)]
    [InlineData(-10f, 1f, 30f)]
    [InlineData(0f, 1f, 0f)]
    public void The_lean_grows_with_speed_to_full_at_10_units_per_second(float speed, float steer, float lean)
    {
        // The lean is -30 * steer * speed / 10, with speed / 10 held between -1 and 1: speed 5 at
        // full steer gives -15, and 20 gives no more than 10 does. Rolling backward flips the
        // sign.
        var rig = Rig();
        rig.SetVelocity(new Vector3(0f, 0f, speed));
        rig.Axes(steer: steer);
        rig.Moto.PhysicsStep();
        Assert.Equal(lean, rig.Moto.turnLeanAmount, 2);
        // Euler angles may read 330 for -30, so DeltaAngle turns them into a signed angle first.
        Assert.Equal(lean, Platform.Math.Euler.DeltaAngle(0f, rig.Body.Transform.EulerAngles.Z), 1);
    }

    [Fact]
    public void Without_ground_conformity_the_roll_target_stays_the_lean()
    {
        var rig = Rig();
        rig.SetVelocity(new Vector3(0f, 0f, 10f));
        rig.Axes(steer: 1f);
        // Several steps, since a target that built on the current roll would pass -30 from the
        // second one on.
        for (int i = 0; i < 3; i++) rig.Moto.PhysicsStep();
        Assert.Equal(-30f, Platform.Math.Euler.DeltaAngle(0f, rig.Body.Transform.EulerAngles.Z), 1);
        Assert.Equal(0f, rig.Moto.groundZ);
    }

    [Fact]
    public void With_ground_conformity_a_constant_lean_keeps_rolling_the_body()
    {
        var rig = Rig(configure: m => m.groundConformity = true);
        rig.SetVelocity(new Vector3(0f, 0f, 10f));
        rig.Axes(steer: 0.5f);
        rig.Moto.PhysicsStep();
        Assert.Equal(-15f, Platform.Math.Euler.DeltaAngle(0f, rig.Body.Transform.EulerAngles.Z), 1);
        // The second step takes the roll it finds, -15 or 345, as groundZ and adds the lean of -15
        // to it, which gives -30. The roll thus grows each step while the steering is held.
        rig.Moto.PhysicsStep();
        Assert.Equal(-30f, Platform.Math.Euler.DeltaAngle(0f, rig.Body.Transform.EulerAngles.Z), 1);
        Assert.Equal(345f, rig.Moto.groundZ, 1);
    }

    [Fact]
    public void With_freestyle_on_the_ground_the_roll_blends_ten_times_faster_than_in_the_air()
    {
        var rig = Rig(configure: m =>
        {
            m.airTimeSettings.freestyle = true;
            m.airTimeSettings.groundSnapSensitivity = 2f;
        });
        // Full lean at speed 10 is -30, and 0.4 of that is -12; the range allows 1.5 degrees
        // either way. At the slower rate for the air the fraction would be 0.04 and the roll only
        // -1.2.
        rig.SetVelocity(new Vector3(0f, 0f, 10f));
        rig.Axes(steer: 1f);
        _t.Step(1);
        // One step of 0.02 s: the fraction is 0.02 × 10 × 2 = 0.4 of the way to −30°.
        float roll = Platform.Math.Euler.DeltaAngle(0f, rig.Body.Transform.EulerAngles.Z);
        Assert.InRange(roll, -13.5f, -10.5f);
    }

    // ---- wheelie ----

    [Fact]
    public void The_wheelie_raises_the_angular_drag_and_lifts_the_nose()
    {
        // In the air there is no thrust and no ground contact, so the pitch measured comes from
        // the wheelie.
        var rig = Rig(height: 0.8f);
        rig.Axes(accel: 1f, raw: 1f, wheelie: true);
        _t.Step(1);
        Assert.Equal(15f, rig.Rb.AngularDrag);
        Assert.Equal(130f, rig.Moto.wheeliePower, 3);
        float pitchRate = Vector3.Dot(rig.Rb.AngularVelocity, rig.Body.Transform.Right);
        Assert.True(pitchRate < -0.05f, $"the nose must go up, pitch rate {pitchRate}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wheelie_asked_for_while_coasting_or_braking_does_nothing(float raw)
    {
        var rig = Rig(height: 0.8f);
        // The preset 7 would be overwritten if the wheelie ran, even with a power of 0.
        rig.Moto.wheeliePower = 7f;
        rig.Axes(accel: raw, raw: raw, wheelie: true);
        _t.Step(1);
        Assert.Equal(2f, rig.Rb.AngularDrag);
        Assert.Equal(7f, rig.Moto.wheeliePower);
    }

    [Fact]
    public void The_wheelie_power_scales_with_the_acceleration_axis()
    {
        var rig = Rig(height: 0.8f);
        // The two axes differ on purpose: the raw one only has to be positive to allow the
        // wheelie, while the other scales it, 130 * 0.25 = 32.5.
        rig.Axes(accel: 0.25f, raw: 2f, wheelie: true);
        rig.Moto.PhysicsStep();
        Assert.Equal(32.5f, rig.Moto.wheeliePower, 3);
    }

    // ---- steering and the drawn parts ----

    [Fact]
    public void Steering_turns_the_front_physics_wheel_without_roll_and_the_bars_with_roll()
    {
        // No lean: the body stays level, so the wheel's world angles are its steering alone.
        var rig = Rig(configure: m => m.leanCurve = Platform.Math.KeyedCurve.Constant(0f));
        rig.SetVelocity(new Vector3(0f, 0f, 10f));
        rig.Axes(steer: 0.5f);
        rig.Moto.PhysicsStep();
        var fw = rig.Moto.motoGeometry.fPhysicsWheel!.Transform.EulerAngles;
        // Half steer gives 10 degrees on both the wheel and the bars, but only the bars roll, by
        // half that angle the other way.
        Assert.Equal(10f, fw.Y, 1);
        Assert.Equal(0f, fw.Z, 1);
        var bars = rig.Moto.motoGeometry.handles!.Transform.LocalEulerAngles;
        Assert.Equal(10f, bars.Y, 1);
        Assert.Equal(-5f, Platform.Math.Euler.DeltaAngle(0f, bars.Z), 1);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Moto.fPhysicsWheelConfigJoint!.Axis);
        var pivot = rig.Moto.motoGeometry.fVisualWheel!.Transform;
        // The drawn wheel's pivot must sit on the physics wheel, or the picture would drift from
        // what touches the ground.
        Assert.True(Vector3.Distance(pivot.Position, rig.Moto.motoGeometry.fPhysicsWheel!.Transform.Position) < 1e-4f);
        Assert.Equal(0f, rig.Moto.xQuat, 3);
        Assert.Equal(1f, rig.Moto.zQuat, 3);
    }

    [Fact]
    public void Deceleration_is_the_front_wheel_velocity_change_per_second()
    {
        var rig = Rig(height: 0.8f);
        rig.SetVelocity(new Vector3(0f, 0f, 5f));
        _t.Step(1);
        rig.SetVelocity(new Vector3(0f, 0f, 4f));
        _t.Step(1);
        // One unit per second lost in 0.02 s is (4 - 5) / 0.02 = -50, so slowing down reads
        // negative despite the name. The rig is airborne to keep thrust and braking out of the
        // figure.
        Assert.Equal(-50f, rig.Moto.deceleration.Z, 0);
        Assert.Equal(rig.Moto.deceleration, rig.Moto.lastDeceleration);
        Assert.Equal(1f, rig.Moto.pickUpSpeed);
    }
}
