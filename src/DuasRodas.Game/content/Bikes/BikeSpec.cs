using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>How a bike's drawn model is shaped.</summary>
public enum BikeStyle
{
    /// <summary>A small step-through with leg shields.</summary>
    Scooter,

    /// <summary>An everyday street bike with a round tank.</summary>
    Street,

    /// <summary>A faired sport bike with a low screen and clip-on bars.</summary>
    Sport,

    /// <summary>A tall off-road bike with a high mudguard and long forks.</summary>
    Trail,

    /// <summary>A low, long cruiser with a teardrop tank and wide bars.</summary>
    Custom,

    /// <summary>A delivery bike with a box on the back.</summary>
    Cargo,
}

/// <summary>Everything that makes one bike of the catalogue: its look, its mass and geometry, and its riding settings.</summary>
public sealed record BikeSpec
{
    public required string Name { get; init; }
    public required BikeStyle Style { get; init; }
    public required Color Paint { get; init; }
    public Color Trim { get; init; } = new(0.12f, 0.12f, 0.13f);
    public Color Seat { get; init; } = new(0.08f, 0.07f, 0.07f);

    // Geometry (metres): the body origin sits between the axles at axle height.
    public float Wheelbase { get; init; } = 1.35f;
    public float FrontRadius { get; init; } = 0.32f;
    public float RearRadius { get; init; } = 0.32f;
    public Vector3 BodySize { get; init; } = new(0.36f, 0.42f, 1.1f);
    public float BodyMass { get; init; } = 160f;
    public float WheelMass { get; init; } = 12f;

    /// <summary>The second front wheel sits this far to each side of the first (0: a two-wheeler).</summary>
    public float ThirdWheelTrack { get; init; }

    // Engine.
    public int Gears { get; init; } = 5;
    public float Torque { get; init; } = 120f;

    /// <summary>The driving force at the bottom of a gear and at its top, in newtons.</summary>
    public float ThrustLow { get; init; } = 900f;
    public float ThrustHigh { get; init; } = 600f;
    public float TopSpeed { get; init; } = 28f;
    public float ReversingSpeed { get; init; } = 3f;

    // Steering and lean.
    /// <summary>The front wheel's steering angle at full steer at walking pace, in degrees.</summary>
    public float SteerLow { get; init; } = 32f;

    /// <summary>
    /// How much of the tyres' grip full steer asks for from 10 m/s up (below it, less in step with the speed, as the
    /// lean grows): the steering curve falls with speed to keep it, and the lean curve leans as far as that grip needs.
    /// </summary>
    public float CornerGrip { get; init; } = 0.85f;

    /// <summary>
    /// Measured on the handling pad: how much of the wheelbase rule's steering angle gives the asked-for turn, at
    /// <see cref="BikeFactory.TrimSpeeds"/> (a leaning bike turns tighter or wider than the rule, by its build and speed).
    /// Null: the rule eased off with speed.
    /// </summary>
    public float[]? SteerTrim { get; init; }

    /// <summary>Measured on the handling pad: the share of the worked-out drag that leaves the bike at its top speed (losses the sum leaves out).</summary>
    public float DragTrim { get; init; } = 1f;

    /// <summary>How much of the tyres' grip the brake asks for.</summary>
    public float BrakeGrip { get; init; } = 0.6f;

    /// <summary>
    /// Measured on the handling pad: the share of the balancing lean the bike takes at a light touch of steer (axis 0.05).
    /// A three-wheeler's two front tyres scrub a light steer off, so it barely turns then and must barely lean.
    /// </summary>
    public float LightSteerLean { get; init; } = 1f;

    public float AxisAngle { get; init; } = 12f;
    public Vector2 SteerControls { get; init; } = new(4.2f, 4.5f);

    // Tyres: x static, y dynamic.
    public Vector2 FrontFriction { get; init; } = new(1.1f, 0.9f);
    public Vector2 RearFriction { get; init; } = new(1.1f, 0.9f);

    // Air time.
    public bool Freestyle { get; init; } = true;
    public float AirRotation { get; init; } = 1.2f;
    public float HeightThreshold { get; init; } = 3f;
    public float GroundSnap { get; init; } = 4f;

    /// <summary>
    /// Centre of mass in the body frame, low and towards the rear: on a straight run with throttle the controller
    /// moves it 0.5 to 1 unit forward, and it must stay between the axles then too.
    /// </summary>
    public Vector3 CentreOfMass { get; init; } = new(0f, -0.25f, 0f);

    // Suspension.
    public bool Suspension { get; init; } = true;

    /// <summary>
    /// How far the wheels' travel leans back from the vertical, in degrees: a kerb meets a wheel at its front edge,
    /// and a travel that gives way up and back takes the knock instead of handing it to the whole bike.
    /// </summary>
    public float TravelRake { get; init; } = 0f;

    /// <summary>The rear wheel's travel each way before its limit spring takes over, in metres.</summary>
    public float RearTravel { get; init; } = 0.02f;

    public float FrontSpring { get; init; } = 35000f;
    public float FrontDamper { get; init; } = 1250f;
    public float RearSpring { get; init; } = 30000f;
    public float RearDamper { get; init; } = 1000f;

    /// <summary>Crash: a hit faster than this throws the rider off.</summary>
    public float ImpactThreshold { get; init; } = 9f;

    /// <summary>The engine note at idle, in hertz.</summary>
    public float EngineHz { get; init; } = 55f;
}
