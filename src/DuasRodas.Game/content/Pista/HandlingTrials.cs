using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.content.Pista;

/// <summary>A steady turn: the worst sideslip, the speed band kept, and the roll and grip it settled at.</summary>
public readonly record struct TurnFigures(float Speed, float Steer, float MaxSideslip, float SpeedLow, float SpeedHigh, float Roll, float NeededRoll, float LateralAcceleration, float Yaw, bool Up);

/// <summary>A kerb or ramp crossing: whether the bike stayed up, how high it rose, how its heading and pitch moved.</summary>
public readonly record struct CrossingFigures(bool Up, float Rise, float HeadingChange, float MaxPitchRate);

/// <summary>A straight run: how far it went and how far sideways it drifted, and how its heading moved.</summary>
public readonly record struct RunFigures(float Distance, float Drift, float HeadingChange, float Speed, bool Up);

/// <summary>
/// The manoeuvres a player judges a bike by, ridden headless on the <see cref="HandlingPad"/>: steady turns,
/// top speed, braking, lifting off, kerbs, a ramp, a wheelie and steering taps. The bench prints their figures
/// and the tests hold the bikes to them.
/// </summary>
public static class HandlingTrials
{
    public const float Gravity = 9.81f;

    /// <summary>The grip of the bike's tyres on the pad: the weaker of front and rear.</summary>
    public static float Grip(BikeSpec spec) => BikeFactory.Grip(spec);

    /// <summary>
    /// Holds <paramref name="steer"/> for <paramref name="seconds"/> from <paramref name="speed"/> (bike <paramref name="index"/>, or
    /// <paramref name="spec"/> in its place), throttle on whenever the
    /// bike falls below that speed. Roll and grip are read over the last half, once the turn has settled.
    /// </summary>
    public static TurnFigures SteadyTurn(int index, float speed, float steer, float seconds = 6f, BikeSpec? spec = null)
    {
        using var r = HandlingRider.Start(index, speed, spec: spec);
        float maxSlip = 0f, low = float.MaxValue, high = 0f, rollSum = 0f, latSum = 0f, yaw = 0f;
        int n = 0;
        bool up = true;
        float lastCourse = r.Course, lastYaw = r.Yaw;
        int steps = (int)(seconds / HandlingRider.Step);
        for (int i = 0; i < steps; i++)
        {
            r.Ride(steer, r.Speed < speed ? 1f : 0f);
            up &= r.Up;
            float course = r.Course;
            float turn = Euler.DeltaAngle(lastCourse, course);
            lastCourse = course;
            yaw += Euler.DeltaAngle(lastYaw, r.Yaw);
            lastYaw = r.Yaw;
            if (r.Time < 0.5f) continue;
            maxSlip = MathF.Max(maxSlip, r.Sideslip);
            low = MathF.Min(low, r.Speed);
            high = MathF.Max(high, r.Speed);
            if (r.Time < seconds * 0.5f) continue;
            rollSum += MathF.Abs(r.Roll);
            latSum += MathF.Abs(turn * Mathx.Deg2Rad / HandlingRider.Step) * r.Speed;
            n++;
        }
        float lat = n > 0 ? latSum / n : 0f;
        float roll = n > 0 ? rollSum / n : 0f;
        return new TurnFigures(speed, steer, maxSlip, low / speed, high / speed, roll, MathF.Atan(lat / Gravity) * Mathx.Rad2Deg, lat, MathF.Abs(yaw), up);
    }

    /// <summary>The speed on the flat after holding the throttle for <paramref name="seconds"/> from standstill (mean of the last 5 s).</summary>
    public static float TopSpeed(int index, float seconds = 60f, BikeSpec? spec = null)
    {
        using var r = HandlingRider.Start(index, 0f, spec: spec);
        int steps = (int)(seconds / HandlingRider.Step), tail = (int)(5f / HandlingRider.Step);
        float sum = 0f;
        for (int i = 0; i < steps; i++)
        {
            r.Ride(0f, 1f);
            if (i >= steps - tail) sum += r.Speed;
        }
        return sum / tail;
    }

    /// <summary>Back held from <paramref name="speed"/> until the bike stops: the distance and the drift sideways.</summary>
    public static RunFigures Braking(int index, float speed = 20f)
    {
        using var r = HandlingRider.Start(index, speed);
        var start = r.Position;
        var dir = r.Bike.Transform.Forward;
        float yaw0 = r.Yaw, heading = 0f;
        for (int i = 0; i < 1000; i++)
        {
            r.Ride(0f, -1f);
            heading = MathF.Max(heading, MathF.Abs(Euler.DeltaAngle(yaw0, r.Yaw)));
            if (Vector3.Dot(r.Velocity, dir) <= 0.05f) break;
        }
        var d = r.Position - start;
        float along = Vector3.Dot(d, dir);
        return new RunFigures(along, Sideways(d, dir), heading, r.Speed, r.Up);
    }

    /// <summary>At <paramref name="speed"/> with the throttle held, then let go for <paramref name="seconds"/>: heading change and drift.</summary>
    public static RunFigures LiftOff(int index, float speed = 20f, float seconds = 4f)
    {
        using var r = HandlingRider.Start(index, speed);
        for (int i = 0; i < 50; i++) r.Ride(0f, 1f);
        var start = r.Position;
        var dir = Flat(r.Velocity);
        float yaw0 = r.Yaw, heading = 0f;
        for (int i = 0; i < (int)(seconds / HandlingRider.Step); i++)
        {
            r.Ride(0f, 0f);
            heading = MathF.Max(heading, MathF.Abs(Euler.DeltaAngle(yaw0, r.Yaw)));
        }
        var d = r.Position - start;
        return new RunFigures(Vector3.Dot(d, dir), Sideways(d, dir), heading, r.Speed, r.Up);
    }

    /// <summary>
    /// Rides at <paramref name="speed"/> (throttle keeping it) over a kerb of <paramref name="height"/> met at
    /// <paramref name="angle"/> degrees (90 head-on), and 3 s beyond.
    /// </summary>
    public static CrossingFigures Kerb(int index, float height, float angle, float speed)
    {
        using var r = HandlingRider.Start(index, speed, PadFeature.Kerb, height, angle);
        float rest = r.Position.Y, yaw0 = r.Yaw, rise = 0f, heading = 0f;
        bool up = true;
        float seconds = HandlingPad.KerbDistance / speed + 3f;
        for (int i = 0; i < (int)(seconds / HandlingRider.Step); i++)
        {
            r.Ride(0f, r.Speed < speed ? 1f : 0f);
            up &= r.Up;
            rise = MathF.Max(rise, r.Position.Y - rest - height);
            heading = MathF.Max(heading, MathF.Abs(Euler.DeltaAngle(yaw0, r.Yaw)));
        }
        return new CrossingFigures(up, MathF.Max(0f, rise), heading, 0f);
    }

    /// <summary>
    /// Off the ramp at <paramref name="speed"/>; in the air the rider holds <paramref name="hold"/> (1 forward, −1 back,
    /// 0 nothing): the fastest pitch in the air, and whether the rider is still on 2 s after landing.
    /// </summary>
    public static CrossingFigures Ramp(int index, float hold, float speed = 15f)
    {
        using var r = HandlingRider.Start(index, speed, PadFeature.Ramp);
        float maxPitch = 0f, rise = 0f, yaw0 = r.Yaw, heading = 0f;
        bool up = true, flew = false;
        float landed = -1f;
        for (int i = 0; i < 500; i++)
        {
            bool pastLip = r.Position.Z > HandlingPad.RampDistance + HandlingPad.RampLength;
            float throttle = pastLip ? hold : (r.Speed < speed ? 1f : 0f);
            r.Ride(0f, throttle);
            up &= r.Up;
            rise = MathF.Max(rise, r.Position.Y);
            heading = MathF.Max(heading, MathF.Abs(Euler.DeltaAngle(yaw0, r.Yaw)));
            if (pastLip && r.Moto.isAirborne)
            {
                flew = true;
                float pitchRate = MathF.Abs(Vector3.Dot(r.Body.AngularVelocity, r.Bike.Transform.Right)) * Mathx.Rad2Deg;
                maxPitch = MathF.Max(maxPitch, pitchRate);
            }
            if (flew && !r.Moto.isAirborne && landed < 0f) landed = r.Time;
            if (landed >= 0f && r.Time > landed + 2f) break;
        }
        return new CrossingFigures(up && flew, rise, heading, maxPitch);
    }

    /// <summary>A wheelie with full steer held for <paramref name="seconds"/> from <paramref name="speed"/>: the yaw it turned.</summary>
    public static float WheelieYaw(int index, float speed = 8f, float seconds = 6f)
    {
        using var r = HandlingRider.Start(index, speed);
        float yaw = 0f, last = r.Yaw;
        for (int i = 0; i < (int)(seconds / HandlingRider.Step); i++)
        {
            r.Ride(1f, 1f, wheelie: true);
            yaw += Euler.DeltaAngle(last, r.Yaw);
            last = r.Yaw;
        }
        return MathF.Abs(yaw);
    }

    /// <summary>
    /// A tap of the right arrow for <paramref name="tap"/> seconds at <paramref name="speed"/>, through the riding screen's
    /// buttons and their smoothing; the heading change 2 s later.
    /// </summary>
    public static float TapHeading(int index, float speed = 20f, float tap = 0.1f)
    {
        using var r = HandlingRider.Start(index, speed);
        var buttons = Attach(r);
        buttons.Forward.OnPointerDown();
        float yaw0 = r.Yaw, heading = 0f;
        float frames = 2.5f / HandlingRider.Step;
        for (int i = 0; i < frames; i++)
        {
            if (i == 0) buttons.Right.OnPointerDown();
            if (i * HandlingRider.Step >= tap) buttons.Right.OnPointerUp();
            // Keep the speed as a rider would, with the forward button.
            if (r.Speed < speed) buttons.Forward.OnPointerDown();
            else buttons.Forward.OnPointerUp();
            r.Engine.Frame(HandlingRider.Step);
            heading = MathF.Max(heading, MathF.Abs(Euler.DeltaAngle(yaw0, r.Yaw)));
        }
        return heading;
    }

    /// <summary>
    /// The steering axis, sampled every 0.1 s of game time, of one key script (right held 0.3 s, a 0.1 s tap, left held
    /// 0.6 s) played through the riding screen's buttons at <paramref name="framesPerSecond"/>.
    /// </summary>
    public static float[] SteerScript(int index, float framesPerSecond)
    {
        using var r = HandlingRider.Start(index, 10f);
        var buttons = Attach(r);
        float dt = 1f / framesPerSecond;
        var samples = new float[30];
        int next = 0;
        double t = 0;
        while (next < samples.Length)
        {
            bool right = t is >= 0.2 and < 0.5 || t is >= 1.0 and < 1.1;
            bool left = t is >= 1.6 and < 2.2;
            if (right) buttons.Right.OnPointerDown(); else buttons.Right.OnPointerUp();
            if (left) buttons.Left.OnPointerDown(); else buttons.Left.OnPointerUp();
            r.Engine.Frame(dt);
            t += dt;
            while (next < samples.Length && r.Engine.Time.FixedTime >= (next + 1) * 0.1f - 1e-4f) samples[next++] = r.Moto.customSteerAxis;
        }
        return samples;
    }

    // The rider's own switched-off controller stays: the new one with buttons writes the axes.
    private static PhysicsWarmup.ButtonRig Attach(HandlingRider r) => PhysicsWarmup.ButtonRig.Attach(r.Engine.ActiveScene, r.Bike);

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static float Sideways(Vector3 d, Vector3 dir)
    {
        var flat = Flat(dir);
        var side = new Vector3(flat.Z, 0f, -flat.X);
        return MathF.Abs(Vector3.Dot(d, side));
    }
}
