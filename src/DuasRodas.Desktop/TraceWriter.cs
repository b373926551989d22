using System.Globalization;
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Desktop;

/// <summary>
/// Writes <c>--trace FILE.csv</c>: one row per physics step for the player's bike (the first bike controller of the
/// scene), as it stands when the step begins: time, position, velocity, speed, heading, pitch and roll (degrees,
/// −180..180), the steering and throttle axes, whether each wheel touches the ground, the gear and the airborne flag.
/// </summary>
internal sealed class TraceWriter : IDisposable
{
    public const string Header = "time,x,y,z,vx,vy,vz,speed,yaw,pitch,roll,steer,throttle,rawThrottle,frontContact,rearContact,secondFrontContact,gear,airborne";

    /// <summary>How far below a wheel's rim the ground still counts as touching it.</summary>
    private const float ContactSlack = 0.05f;

    private readonly StreamWriter _out;

    private TraceWriter(StreamWriter output) => _out = output;

    /// <summary>Opens <paramref name="path"/> and records every scene <paramref name="engine"/> loads from now on.</summary>
    public static TraceWriter Open(Engine engine, string path)
    {
        var writer = new TraceWriter(new StreamWriter(path, append: false) { NewLine = "\n" });
        writer._out.WriteLine(Header);
        engine.SceneLoaded += scene => scene.CreateObject("Rastro").AddComponent(new Recorder { Writer = writer });
        return writer;
    }

    internal void Row(Engine engine, davidamotofisi moto)
    {
        var t = moto.Transform;
        var v = moto.rb?.Velocity ?? Vector3.Zero;
        var p = t.Position;
        var e = t.EulerAngles;
        var geo = moto.motoGeometry;
        var physics = moto.Scene!.Physics;
        var inv = CultureInfo.InvariantCulture;
        _out.WriteLine(string.Create(inv,
            $"{engine.Time.FixedTime - engine.Time.FixedDeltaTime:0.000},{p.X:0.0000},{p.Y:0.0000},{p.Z:0.0000},{v.X:0.0000},{v.Y:0.0000},{v.Z:0.0000},{v.Length():0.0000},"
            + $"{e.Y:0.00},{Euler.DeltaAngle(0f, e.X):0.00},{Euler.DeltaAngle(0f, e.Z):0.00},{moto.customSteerAxis:0.0000},{moto.customAccelerationAxis:0.0000},{moto.rawCustomAccelerationAxis:0},"
            + $"{Contact(physics, geo.fPhysicsWheel)},{Contact(physics, geo.rPhysicsWheel)},{Contact(physics, geo.secondaryFPhysicsWheel)},{moto.engineSettings.currentGear},{(moto.isAirborne ? 1 : 0)}"));
    }

    // 1 touching, 0 in the air, empty for a wheel the bike does not have.
    private static string Contact(PhysicsWorld physics, GameObject? wheel)
    {
        if (wheel?.GetComponent<SphereCollider>() is not { } sphere) return "";
        bool touching = physics.Raycast(wheel.Transform.Position, new Vector3(0f, -1f, 0f), out var hit, sphere.Radius + ContactSlack, Layers.DefaultCastMask);
        return touching && hit.Distance <= sphere.Radius + ContactSlack ? "1" : "0";
    }

    public void Dispose() => _out.Dispose();

    /// <summary>The scene's part of the trace: a row at the start of every physics step while a bike is in the scene.</summary>
    private sealed class Recorder : Behaviour
    {
        public TraceWriter? Writer;
        private davidamotofisi? _moto;

        protected override void FixedUpdate()
        {
            if (_moto is null || _moto.Scene is null) _moto = Scene?.FindFirst<davidamotofisi>();
            if (_moto is null || Writer is null) return;
            Writer.Row(Engine, _moto);
        }
    }
}
