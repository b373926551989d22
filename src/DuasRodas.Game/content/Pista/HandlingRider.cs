using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.content.Pista;

/// <summary>
/// One bike on the handling pad, ridden headless one physics step per frame: the rider's hands are the
/// controller's input axes, set as the riding screen's buttons would leave them once held (the raw throttle
/// of a button is 2, a held axis 1).
/// </summary>
public sealed class HandlingRider : IDisposable
{
    public const float Step = 0.02f;

    private readonly string _dir;

    public Engine Engine { get; }
    public GameObject Bike { get; }
    public davidamotofisi Moto { get; }
    public Rigidbody Body { get; }
    public scriptqueda Crash { get; }
    public BikeSpec Spec { get; }
    public float Time { get; private set; }

    private HandlingRider(Engine engine, string dir, GameObject bike, BikeSpec spec)
    {
        Engine = engine;
        _dir = dir;
        Bike = bike;
        Spec = spec;
        Moto = bike.GetComponent<davidamotofisi>()!;
        Body = bike.GetComponent<Rigidbody>()!;
        Crash = bike.GetComponent<scriptqueda>()!;
    }

    /// <summary>
    /// Bike <paramref name="index"/> on a fresh pad, settled on its wheels and then set rolling straight ahead at
    /// <paramref name="speed"/> (wheels spinning to match).
    /// </summary>
    public static HandlingRider Start(int index, float speed, PadFeature feature = PadFeature.None, float kerbHeight = 0.1f, float kerbAngle = 90f, BikeSpec? spec = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"duasrodas-handling-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, LogToFile = false });
        GameObject? bike = null;
        engine.LoadSceneNow("pad", scene =>
        {
            bike = HandlingPad.Build(scene, index, feature, kerbHeight, kerbAngle, spec);
            // The axes are set by hand: a switched-off touch controller keeps the keyboard from writing them.
            bike.AddComponent(new ficaoscontroll { Enabled = false });
        });
        var rider = new HandlingRider(engine, dir, bike!, spec ?? BikeCatalog.All[index]);
        // Settle on the suspension, standing still.
        for (int i = 0; i < 25; i++) rider.Ride(0f, 0f);
        rider.Launch(speed);
        rider.Time = 0f;
        return rider;
    }

    /// <summary>Sets the whole bike rolling forward at <paramref name="speed"/>.</summary>
    public void Launch(float speed)
    {
        var v = Bike.Transform.Forward * speed;
        Body.Velocity = v;
        Body.AngularVelocity = Vector3.Zero;
        foreach (var (wheel, radius) in new[] { (Moto.fWheelRb, Spec.FrontRadius), (Moto.rWheelRb, Spec.RearRadius), (Moto.secondaryFWheelRb, Spec.FrontRadius) })
        {
            if (wheel is null) continue;
            wheel.Velocity = v;
            wheel.AngularVelocity = Bike.Transform.Right * (speed / radius);
        }
    }

    /// <summary>
    /// One physics step with the steering axis at <paramref name="steer"/> and the throttle at
    /// <paramref name="throttle"/> (1 forward held, −1 back held, 0 nothing).
    /// </summary>
    public void Ride(float steer, float throttle, bool wheelie = false)
    {
        Moto.customSteerAxis = steer;
        Moto.customLeanAxis = steer;
        Moto.customAccelerationAxis = throttle;
        Moto.rawCustomAccelerationAxis = 2f * MathF.Sign(throttle);
        Moto.wheelieInput = wheelie;
        Engine.Frame(Step);
        Time += Step;
    }

    /// <summary>The rider is still on the bike and the bike is upright (roll under 60°).</summary>
    public bool Up => Crash.onBike && !Crash.dislodged && MathF.Abs(Roll) < 60f && MathF.Abs(Pitch) < 60f;

    public Vector3 Position => Body.Position;
    public Vector3 Velocity => Body.Velocity;
    public float Speed => Body.Velocity.Length();

    /// <summary>The heading in degrees (0 along +Z, growing to the right), unwrapped by the caller.</summary>
    public float Yaw => Bike.Transform.EulerAngles.Y;

    /// <summary>Roll in degrees, −180..180, positive leaning left (the engine's Z rotation).</summary>
    public float Roll => Euler.DeltaAngle(0f, Bike.Transform.EulerAngles.Z);

    /// <summary>Pitch in degrees, −180..180, positive nose down.</summary>
    public float Pitch => Euler.DeltaAngle(0f, Bike.Transform.EulerAngles.X);

    /// <summary>The angle in degrees between the heading and the direction of travel on the ground.</summary>
    public float Sideslip
    {
        get
        {
            var v = Body.Velocity;
            var f = Bike.Transform.Forward;
            var vh = new Vector2(v.X, v.Z);
            var fh = new Vector2(f.X, f.Z);
            if (vh.Length() < 0.5f || fh.Length() < 1e-3f) return 0f;
            float c = Vector2.Dot(vh, fh) / (vh.Length() * fh.Length());
            return MathF.Acos(System.Math.Clamp(c, -1f, 1f)) * Mathx.Rad2Deg;
        }
    }

    /// <summary>The direction of travel on the ground in degrees (as <see cref="Yaw"/>).</summary>
    public float Course => MathF.Atan2(Body.Velocity.X, Body.Velocity.Z) * Mathx.Rad2Deg;

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
