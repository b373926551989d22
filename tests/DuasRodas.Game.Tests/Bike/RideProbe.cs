/*
 * Rides bikes along the track scene on scripted key presses and writes what they did to the test
 * output. Nothing here asserts, so a run goes red only on an exception; the numbers are for a
 * reader to judge. The first class gets a settled bike in a new engine from Start, the second
 * follows one bike row by row with a chosen number of physics substeps. Loops count steps of 0.02
 * s. Angles go through Euler.DeltaAngle from 0, which folds 350 degrees into -10.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Pista;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Scenes;
using Xunit.Abstractions;

namespace DuasRodas.Game.Tests.Bike;

public sealed class RideProbe(ITestOutputHelper output)
{
    /// <summary>
    /// The bike index goes into the preferences before the scene loads, and the bike is looked up
    /// after it. The 25 steps (0.5 s) let it settle before a key is pressed. The caller owns the
    /// engine and must dispose it.
    /// </summary>
    private static (BikeTestEngine, davidamotofisi) Start(int index)
    {
        var scenes = new SceneList();
        PistaScene.Register(scenes);
        var t = new BikeTestEngine(scenes);
        t.Engine.Prefs.SetInt("IdBike", index);
        t.Engine.LoadSceneNow("pista");
        var moto = t.Engine.ActiveScene.FindFirst<davidamotofisi>()!;
        t.Step(25);
        return (t, moto);
    }

    [Fact]
    public void Probe()
    {
        for (int index = 0; index < BikeCatalog.Count; index++)
        {
            var (t, moto) = Start(index);
            using var _ = t;
            t.Input.Press(Key.W);
            float tTop = -1, maxV = 0, maxPitch = 0, maxRoll = 0;
            // Ends 30 units short of the wall, or after 1200 steps (24 s) for a bike too slow to
            // get there.
            for (int i = 0; i < 1200 && moto.Transform.Position.Z < PistaScene.WallZ - 30; i++)
            {
                t.Step(1);
                maxV = MathF.Max(maxV, moto.currentSpeed);
                maxPitch = MathF.Max(maxPitch, MathF.Abs(Euler.DeltaAngle(0, moto.Transform.EulerAngles.X)));
                maxRoll = MathF.Max(maxRoll, MathF.Abs(Euler.DeltaAngle(0, moto.Transform.EulerAngles.Z)));
                // Keeps the first step in top gear: reached at i = 150 it prints 3.0 s, and never
                // reached it prints -1.
                if (tTop < 0 && moto.currGear == moto.engineSettings.numOfGears) tTop = i * 0.02f;
            }
            var p = moto.Transform.Position;
            // The "need" figure is (gears - 1) × gears, so 20 for five gears, to hold against maxV
            // on the same row.
            output.WriteLine($"#{index} {BikeCatalog.All[index].Name}: top gear at {tTop:0.0}s maxV {maxV:0.0} (need {(moto.engineSettings.numOfGears - 1) * moto.engineSettings.numOfGears}) pos {p.X:0.0},{p.Z:0.0} heading {moto.Transform.EulerAngles.Y:0.0} maxPitch {maxPitch:0.0} maxRoll {maxRoll:0.0} exc {t.Engine.Log.ExceptionCount}");
        }
    }

    [Fact]
    public void Turn()
    {
        for (int index = 9; index < 10; index++)
        {
            var (t, moto) = Start(index);
            using var _ = t;
            t.Input.Press(Key.W);
            t.StepUntil(() => moto.currentSpeed > 8f, 1000);
            t.Input.Release(Key.W);
            t.Input.Press(Key.D);
            float minLean = 0; float yaw0 = moto.Transform.EulerAngles.Y; float turned = 0; float prev = yaw0;
            var c = Vector3.Zero; int n = 0; float minX = 1e9f, maxX = -1e9f;
            for (int i = 0; i < 400; i++)
            {
                t.Step(1);
                // Every third step the throttle goes down below 7 and up otherwise, which draws
                // the speed towards 7 for the whole turn.
                if (i % 3 == 0) { if (moto.currentSpeed < 7) t.Input.Press(Key.W); else t.Input.Release(Key.W); }
                // Summing signed changes carries the total over north: 359 to 2 adds 3, not -357,
                // so it can pass 360.
                float y = moto.Transform.EulerAngles.Y; turned += Euler.DeltaAngle(prev, y); prev = y;
                minLean = MathF.Min(minLean, Euler.DeltaAngle(0, moto.Transform.EulerAngles.Z));
                if (i % 20 == 0) output.WriteLine($"  t={i*0.02f:0.0} v={moto.currentSpeed:0.0} raw={moto.rawCustomAccelerationAxis} steer={moto.customSteerAxis:0.00} e={moto.Transform.EulerAngles} y={moto.Transform.Position.Y:0.00} air={moto.isAirborne} gate={moto.engineSettings.currentGear}");
                // The first 201 steps are left out to keep the entry into the turn from widening
                // the X span. That span is the diameter only if the bike reaches both sides of the
                // circle in the steps left.
                if (i > 200) { c += moto.Transform.Position; n++; minX = MathF.Min(minX, moto.Transform.Position.X); maxX = MathF.Max(maxX, moto.Transform.Position.X); }
            }
            output.WriteLine($"#{index}: turned {turned:0} deg in 8 s, roll {minLean:0.0} speed {moto.currentSpeed:0.0} diameter~{maxX - minX:0.0} pitch {Euler.DeltaAngle(0, moto.Transform.EulerAngles.X):0.0} exc {t.Engine.Log.ExceptionCount}");
        }
    }

    [Fact]
    public void Wheelie()
    {
        for (int index = 0; index < BikeCatalog.Count; index++)
        {
            var (t, moto) = Start(index);
            using var _ = t;
            t.Input.Press(Key.W);
            t.StepUntil(() => moto.currentSpeed > 6f, 1000);
            t.Input.Press(Key.LeftShift);
            float maxPitch = 0; float maxFront = 0;
            var front = moto.motoGeometry.fPhysicsWheel!.Transform;
            for (int i = 0; i < 150; i++)
            {
                t.Step(1);
                // Nose up is a negative X angle, so the highest wheelie is the minimum; the output
                // turns the sign.
                maxPitch = MathF.Min(maxPitch, Euler.DeltaAngle(0, moto.Transform.EulerAngles.X));
                maxFront = MathF.Max(maxFront, front.Position.Y);
            }
            t.Input.Release(Key.LeftShift);
            t.Step(100);
            output.WriteLine($"#{index}: wheelie pitch {-maxPitch:0.0} front wheel up to {maxFront:0.00} after: pitch {Euler.DeltaAngle(0, moto.Transform.EulerAngles.X):0.0} roll {Euler.DeltaAngle(0, moto.Transform.EulerAngles.Z):0.0} y {moto.Transform.Position.Y:0.00} exc {t.Engine.Log.ExceptionCount}");
        }
    }

    [Fact]
    public void Drop()
    {
        for (int index = 0; index < BikeCatalog.Count; index++)
        {
            var (t, moto) = Start(index);
            using var _ = t;
            // Onto the platform's lane.
            moto.rb!.Position = new Vector3(PistaScene.DropX, moto.Transform.Position.Y, 2f);
            t.Step(5);
            t.Input.Press(Key.W);
            bool air = false, stunt = false; float maxY = 0; int landed = -1;
            for (int i = 0; i < 1200; i++)
            {
                t.Step(1);
                if (moto.Transform.Position.Z > 60) { t.Input.Release(Key.W); }
                // Air before Z = 60 does not count, which leaves out hops on the run-up; both
                // flags stay set once seen.
                air |= moto.isAirborne && moto.Transform.Position.Z > 60; stunt |= moto.stuntMode;
                maxY = MathF.Max(maxY, moto.Transform.Position.Y);
                if (stunt && landed < 0 && !moto.isAirborne) landed = i;
                // Watches 150 more steps (3 s) to show how the bike ends up: landed at 400, the
                // loop stops at 551. Without a landing all 1200 steps run.
                if (landed > 0 && i > landed + 150) break;
            }
            output.WriteLine($"#{index}: maxY {maxY:0.0} air {air} stunt {stunt} landed {landed} end pos {moto.Transform.Position} pitch {Euler.DeltaAngle(0, moto.Transform.EulerAngles.X):0.0} roll {Euler.DeltaAngle(0, moto.Transform.EulerAngles.Z):0.0} v {moto.currentSpeed:0.0} exc {t.Engine.Log.ExceptionCount}");
        }
    }
}
public sealed class RideTrace(ITestOutputHelper output)
{
    [Theory]
    [InlineData(9, 2)]
    public void Trace(int index, int substeps)
    {
        var scenes = new SceneList();
        PistaScene.Register(scenes);
        using var t = new BikeTestEngine(scenes);
        t.Engine.Prefs.SetInt("IdBike", index);
        t.Engine.LoadSceneNow("pista");
        var moto = t.Engine.ActiveScene.FindFirst<davidamotofisi>()!;
        // Physics belongs to the loaded scene, so this comes after the load, and before the first
        // step so that the bike settles with the same substeps it rides with.
        t.Engine.ActiveScene.Physics.Substeps = substeps;
        t.Step(25);
        t.Input.Press(Key.W);
        float maxYaw = 0;
        var f = moto.motoGeometry.fPhysicsWheel!.Transform; var r = moto.motoGeometry.rPhysicsWheel!.Transform;
        for (int i = 0; i < 700 && moto.Transform.Position.Z < 290; i++)
        {
            t.Step(1);
            maxYaw = MathF.Max(maxYaw, MathF.Abs(Euler.DeltaAngle(0, moto.Transform.EulerAngles.Y)));
            // One row per 0.5 s. flocal and rlocal are the wheels in the bike's own frame, so
            // movement in the joints shows apart from the ride; rspin and fspin are lengths and
            // carry no direction.
            if (i % 25 == 0) output.WriteLine($"t={i * 0.02f:0.00} v={moto.currentSpeed:0.0} g={moto.currGear} yaw={Euler.DeltaAngle(0, moto.Transform.EulerAngles.Y):0.00} pitch={Euler.DeltaAngle(0, moto.Transform.EulerAngles.X):0.0} roll={Euler.DeltaAngle(0, moto.Transform.EulerAngles.Z):0.0} x={moto.Transform.Position.X:0.00} y={moto.Transform.Position.Y:0.00} air={moto.isAirborne} fy={f.Position.Y:0.00} ry={r.Position.Y:0.00} flocal={moto.Transform.InverseTransformPoint(f.Position)} rlocal={moto.Transform.InverseTransformPoint(r.Position)} av={moto.rb!.AngularVelocity} rspin={moto.rWheelRb!.AngularVelocity.Length():0} fspin={moto.fWheelRb!.AngularVelocity.Length():0}");
        }
        output.WriteLine($"max yaw {maxYaw:0.00} at v {moto.currentSpeed:0.0}");
    }
}
