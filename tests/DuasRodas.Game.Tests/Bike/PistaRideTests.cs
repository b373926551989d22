/*
 * Rides the bikes on the real test track, scene included, with key presses as the only control
 * once a bike is in position. Setup has a fixed order: register the scene, store the bike's index
 * under IdBike, load the scene, then step until the bike rests on its wheels. The ride tests share
 * this through Ride and watch peaks such as pitch, roll and yaw over many steps. The crash test
 * does its own setup and follows one fall from the impact to riding again. A step lasts 0.02 s, so
 * 300 steps are 6 s.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Bike;

/// <summary>Headless rides on the test track, driven by the keys that hold the riding screen's buttons.</summary>
public sealed class PistaRideTests
{
    public static TheoryData<int> Bikes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Returns a running engine that the caller owns and must dispose; the tests do this with a
    /// using declaration.
    /// </summary>
    private static (BikeTestEngine T, davidamotofisi Moto) Ride(int index)
    {
        var scenes = new SceneList();
        PistaScene.Register(scenes);
        var t = new BikeTestEngine(scenes);
        t.Engine.Prefs.SetInt("IdBike", index);
        t.Engine.LoadSceneNow(PistaScene.Name);
        var moto = t.Engine.ActiveScene.FindFirst<davidamotofisi>()!;
        // Settle on the ground.
        t.Step(25);
        return (t, moto);
    }

    /// <summary>
    /// Angles are read as 0 to 360, so the difference from 0 turns 350° into -10° and lets limits
    /// work on both sides. A raised nose gives a negative pitch, and a lean to the right a negative
    /// roll.
    /// </summary>
    private static float Pitch(davidamotofisi m) => Euler.DeltaAngle(0f, m.Transform.EulerAngles.X);

    private static float Roll(davidamotofisi m) => Euler.DeltaAngle(0f, m.Transform.EulerAngles.Z);

    private static float Yaw(davidamotofisi m) => Euler.DeltaAngle(0f, m.Transform.EulerAngles.Y);

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Full_throttle_reaches_the_top_gear_on_the_straight_and_stays_upright(int index)
    {
        var (t, moto) = Ride(index);
        using var _ = t;
        Assert.Equal("N", moto.textMacha!.Value);
        t.Input.Press(Key.W);
        float maxPitch = 0f, maxRoll = 0f, maxYaw = 0f;
        bool top = false;
        // Ends at the top gear, 30 units before the wall, or after 1500 steps (30 s), whichever
        // comes first. Stopping short of the wall keeps a slow bike's failure a gear message and
        // not a crash.
        for (int i = 0; i < 1500 && moto.Transform.Position.Z < PistaScene.WallZ - 30f && !top; i++)
        {
            t.Step(1);
            maxPitch = MathF.Max(maxPitch, MathF.Abs(Pitch(moto)));
            maxRoll = MathF.Max(maxRoll, MathF.Abs(Roll(moto)));
            maxYaw = MathF.Max(maxYaw, MathF.Abs(Yaw(moto)));
            top = moto.engineSettings.currentGear == moto.engineSettings.numOfGears;
        }
        Assert.True(top, $"{BikeCatalog.All[index].Name} got to gear {moto.currGear} at {moto.currentSpeed:0.0} u/s");
        Assert.True(maxYaw < 4f, $"it wandered off the line by {maxYaw:0.0}°");
        Assert.True(maxRoll < 3f, $"it rolled {maxRoll:0.0}° on a straight");
        Assert.True(maxPitch < 10f, $"it pitched {maxPitch:0.0}°");
        // Gives the gear display time to follow the last shift before its text is compared.
        t.Step(2);
        Assert.Equal($"[{moto.currGear}]", moto.textMacha!.Value);
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_held_turn_makes_a_circle_with_a_visible_lean(int index)
    {
        var (t, moto) = Ride(index);
        using var _ = t;
        t.Input.Press(Key.W);
        t.StepUntil(() => moto.currentSpeed > 8f, 1000, what: "8 units per second");
        t.Input.Release(Key.W);
        t.Input.Press(Key.D);
        // prev starts at the present heading, so the run-up does not count towards the turn.
        float turned = 0f, prev = moto.Transform.EulerAngles.Y, lean = 0f;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            // Throttle on and off to hold about 7 units per second.
            if (i % 3 == 0)
            {
                if (moto.currentSpeed < 7f) t.Input.Press(Key.W);
                else t.Input.Release(Key.W);
            }
            t.Step(1);
            float y = moto.Transform.EulerAngles.Y;
            // Adds up small changes because the heading itself wraps at 360°: from 359° to 2°
            // counts as 3°, and more than a full circle can be measured.
            turned += Euler.DeltaAngle(prev, y);
            prev = y;
            lean = MathF.Min(lean, Roll(moto));
            // Leaves out the first 3 s, in which the bike is still leaning in and travelling
            // forward, so that the width is that of the settled circle.
            if (i > 150)
            {
                minX = MathF.Min(minX, moto.Transform.Position.X);
                maxX = MathF.Max(maxX, moto.Transform.Position.X);
            }
        }
        // Full steer at 7 units per second asks for most of the grip that the lean (70 % of full there) balances: a
        // circle of about 10 m radius. The three-wheeler turns wider: its two front tyres scrub in a turn.
        bool trike = BikeCatalog.All[index].ThirdWheelTrack > 0f;
        // The three-wheeler gets lower limits, and the check of the circle's width is skipped for
        // it.
        float minTurn = trike ? 90f : 180f, minLean = trike ? 4f : 10f;
        Assert.True(turned > minTurn, $"it turned only {turned:0}° in 6 s");
        Assert.True(lean < -minLean, $"a right turn must lean right; the roll went to {lean:0.0}°");
        if (!trike) Assert.InRange(maxX - minX, 3f, 25f);
        Assert.True(moto.turnLeanAmount < 0f);
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_wheelie_button_lifts_the_front_and_it_comes_down_again(int index)
    {
        var (t, moto) = Ride(index);
        using var _ = t;
        var front = moto.motoGeometry.fPhysicsWheel!.Transform;
        // Measured with the bike settled, so the lift is the wheel's own rise and does not depend
        // on wheel size or ground height.
        float rest = front.Position.Y;
        t.Input.Press(Key.W);
        t.StepUntil(() => moto.currentSpeed > 6f, 1000, what: "6 units per second");
        t.Input.Press(Key.LeftShift);
        float pitch = 0f, lift = 0f;
        for (int i = 0; i < 100; i++)
        {
            t.Step(1);
            pitch = MathF.Min(pitch, Pitch(moto));
            lift = MathF.Max(lift, front.Position.Y - rest);
            // Checked in each step and not only at the end, because a bike that went over could
            // come to rest at a harmless-looking pitch. The limit lies just short of -90°, where
            // the pitch reading turns back.
            Assert.True(Pitch(moto) > -88f, "the bike must not flip over backwards");
        }
        Assert.True(moto.wheelieInput);
        Assert.True(-pitch > 25f, $"the nose rose only {-pitch:0.0}°");
        Assert.True(lift > 0.5f, $"the front wheel rose only {lift:0.00}");
        t.Input.Release(Key.LeftShift);
        t.Input.Release(Key.W);
        // 3 s without keys, enough for the front to drop and the suspension to stop moving.
        t.Step(150);
        Assert.True(MathF.Abs(Pitch(moto)) < 6f, $"the front did not come down: pitch {Pitch(moto):0.0}°");
        Assert.True(MathF.Abs(Roll(moto)) < 3f);
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_drop_sets_airborne_then_stunt_mode_and_the_bike_lands_upright(int index)
    {
        var (t, moto) = Ride(index);
        using var _ = t;
        // Moves the bike sideways into the lane of the drop and keeps its settled height, so that
        // it neither falls nor starts inside the ground.
        moto.rb!.Position = new Vector3(PistaScene.DropX, moto.Transform.Position.Y, 2f);
        t.Step(5);
        t.Input.Press(Key.W);
        bool airborne = false, stunt = false, airborneBeforeStunt = false;
        int landed = -1;
        for (int i = 0; i < 1500; i++)
        {
            t.Step(1);
            float z = moto.Transform.Position.Z;
            if (z > 70f) t.Input.Release(Key.W);
            // Counts only past 70 units, where the throttle is also released, so a hop on the
            // run-up is not taken for the drop.
            if (z > 70f && moto.isAirborne) airborne = true;
            if (moto.stuntMode && !stunt)
            {
                stunt = true;
                // Taken once, at the first stunt step. The airborne flag is updated just above, so
                // both starting in the same step still counts as the right order.
                airborneBeforeStunt = airborne;
            }
            // Needs the low height as well as ground contact, so touching the upper level does not
            // pass for a landing.
            if (airborne && landed < 0 && !moto.isAirborne && moto.Transform.Position.Y < 1f) landed = i;
            // Rides on for 3 s after touchdown, so the final angles are those of a settled bike
            // and not of the impact.
            if (landed > 0 && i > landed + 150) break;
        }
        Assert.True(airborne, "over the drop the bike is airborne");
        if (BikeCatalog.All[index].Freestyle)
        {
            Assert.True(stunt, "a freestyle bike goes into stunt mode high above the ground");
            Assert.True(airborneBeforeStunt, "airborne comes first, then stunt mode");
        }
        else
        {
            Assert.False(stunt, "without freestyle there is no stunt mode");
        }
        Assert.True(landed > 0, "the bike lands");
        Assert.False(moto.stuntMode);
        Assert.True(MathF.Abs(Roll(moto)) < 10f && MathF.Abs(Pitch(moto)) < 15f, $"it landed at pitch {Pitch(moto):0.0}° roll {Roll(moto):0.0}°");
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}

/// <summary>
/// Follows a whole crash with three bikes: the rider is replaced by a ragdoll that the camera
/// follows, the controller is switched off, and later both are restored.
/// </summary>
public sealed class PistaCrashTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void Riding_into_the_wall_throws_the_rider_and_4_8_s_later_the_bike_rides_again(int index)
    {
        var scenes = new SceneList();
        PistaScene.Register(scenes);
        using var t = new BikeTestEngine(scenes);
        t.Engine.Prefs.SetInt("IdBike", index);
        t.Engine.LoadSceneNow(PistaScene.Name);
        var moto = t.Engine.ActiveScene.FindFirst<davidamotofisi>()!;
        var queda = moto.GetComponent<scriptqueda>()!;
        var cam = t.Engine.ActiveScene.FindFirst<camerasScript>()!;
        t.Step(5);
        // Starts 70 units from the wall, a run-up that must bring the bike above impactThreshold.
        moto.rb!.Position = new Vector3(0f, moto.Transform.Position.Y, PistaScene.WallZ - 70f);
        t.Step(20);
        t.Input.Press(Key.W);
        float speedAtHit = 0f;
        t.StepUntil(() =>
        {
            // Keeps the highest speed of the run-up, because by the time dislodged is seen the
            // impact has already slowed the bike.
            speedAtHit = MathF.Max(speedAtHit, moto.currentSpeed);
            return queda.dislodged;
        }, 1500, what: "the crash");
        t.Input.Release(Key.W);
        Assert.True(speedAtHit > queda.impactThreshold, $"the bike hit the wall at {speedAtHit:0.0}");
        t.Step(2);
        // The reference is kept in a local because the field is cleared on recovery, and the test
        // must still ask whether this ragdoll was destroyed.
        var ragdoll = queda.instantiatedRagdoll;
        Assert.NotNull(ragdoll);
        var hips = ragdoll!.Transform.Find("mixamorig:Hips")!;
        Assert.Same(hips, cam.target);
        Assert.Equal(1, t.LogCount("resetar o jogo e chamar um anuncio"));
        Assert.True(ragdoll.GetComponent<RagdollFollow>()!.Placed);
        // The ragdoll starts on the rider's seat, not where the template stands.
        Assert.True(Vector3.Distance(hips.Position, moto.Transform.Position) < 3f, $"hips at {hips.Position}, bike at {moto.Transform.Position}");
        t.Run(1.5f);
        Assert.True(hips.Position.Y > -0.5f, "the ragdoll stays on top of the ground");
        Assert.False(moto.Enabled, "the controller is off while the rider is thrown");

        // About 1.5 s of the 4.8 s have passed, so some 3.3 s remain; 300 steps leave room to
        // spare.
        t.StepUntil(() => !queda.dislodged, 300, what: "the rider coming back");
        t.Step(20);
        Assert.Null(queda.instantiatedRagdoll);
        Assert.True(ragdoll.IsDestroyed);
        Assert.True(moto.Enabled);
        Assert.Same(moto.Transform, cam.target);
        // The rider on the bike must be shown again, besides the controller and camera coming
        // back.
        Assert.True(queda.paymotos!.ActiveSelf);

        // Against the wall the way out is back.
        var before = moto.Transform.Position;
        t.Input.Press(Key.S);
        t.Run(3f);
        Assert.True(moto.isReversing, "the controller backs the bike away from the wall");
        // Distance and not just isReversing, since the flag alone would also pass with a bike
        // stuck in place.
        Assert.True(Vector3.Distance(before, moto.Transform.Position) > 1.5f, "the bike rides again");
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
