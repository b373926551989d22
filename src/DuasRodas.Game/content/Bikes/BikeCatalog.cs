using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>The game's bikes by index ("IdBike"); the menu reacts to bikes 5 and 12.</summary>
public static class BikeCatalog
{
    public static IReadOnlyList<BikeSpec> All { get; } =
    [
        // 0
        new()
        {
            Name = "Pop 110", Style = BikeStyle.Scooter, Paint = Color.FromHex("#D62828"),
            Wheelbase = 1.2f, FrontRadius = 0.28f, RearRadius = 0.28f, BodySize = new Vector3(0.34f, 0.4f, 0.95f), BodyMass = 120f, WheelMass = 9f,
            Gears = 4, Torque = 70f, ThrustLow = 650f, ThrustHigh = 420f, TopSpeed = 16f, LinearDrag = 0.16f, EngineHz = 70f,
        },
        // 1
        new()
        {
            Name = "Titã 160", Style = BikeStyle.Street, Paint = Color.FromHex("#1D4E89"),
            Gears = 5, Torque = 100f, ThrustLow = 850f, ThrustHigh = 560f, TopSpeed = 26f, EngineHz = 58f,
        },
        // 2
        new()
        {
            Name = "Fazendeira 250", Style = BikeStyle.Trail, Paint = Color.FromHex("#F4D35E"), Trim = Color.FromHex("#2B2D42"),
            Wheelbase = 1.42f, FrontRadius = 0.36f, RearRadius = 0.34f, BodySize = new Vector3(0.34f, 0.46f, 1.1f), BodyMass = 150f,
            Gears = 5, Torque = 120f, ThrustLow = 950f, ThrustHigh = 620f, TopSpeed = 27f, SteerLow = 35f, Lean = 30f,
            FrontFriction = new Vector2(1.2f, 1.0f), RearFriction = new Vector2(1.2f, 1.0f), AirRotation = 8f, EngineHz = 52f,
        },
        // 3
        new()
        {
            Name = "Relâmpago 600", Style = BikeStyle.Sport, Paint = Color.FromHex("#2A9D8F"), Trim = Color.FromHex("#E9C46A"),
            Wheelbase = 1.4f, BodySize = new Vector3(0.38f, 0.44f, 1.2f), BodyMass = 185f, WheelMass = 13f,
            Gears = 6, Torque = 170f, ThrustLow = 1300f, ThrustHigh = 900f, TopSpeed = 40f, LinearDrag = 0.09f,
            SteerLow = 28f, SteerHigh = 5f, Lean = 38f, EngineHz = 75f, ImpactThreshold = 10f,
        },
        // 4
        new()
        {
            Name = "Estradeira 800", Style = BikeStyle.Custom, Paint = Color.FromHex("#111111"), Trim = Color.FromHex("#C0C0C0"),
            Wheelbase = 1.6f, FrontRadius = 0.34f, RearRadius = 0.35f, BodySize = new Vector3(0.42f, 0.4f, 1.3f), BodyMass = 230f, WheelMass = 15f,
            Gears = 5, Torque = 190f, ThrustLow = 1450f, ThrustHigh = 950f, TopSpeed = 30f, SteerLow = 26f, SteerHigh = 6f, Lean = 26f,
            CentreOfMass = new Vector3(0f, -0.28f, -0.55f), EngineHz = 42f,
        },
        // 5
        new()
        {
            Name = "Entregadora 150", Style = BikeStyle.Cargo, Paint = Color.FromHex("#E76F51"),
            Gears = 5, Torque = 95f, ThrustLow = 820f, ThrustHigh = 520f, TopSpeed = 24f, LinearDrag = 0.13f, EngineHz = 60f,
        },
        // 6
        new()
        {
            Name = "Trilheira 450", Style = BikeStyle.Trail, Paint = Color.FromHex("#FF7F11"), Trim = Color.FromHex("#1B1B1E"),
            Wheelbase = 1.45f, FrontRadius = 0.38f, RearRadius = 0.35f, BodySize = new Vector3(0.32f, 0.46f, 1.1f), BodyMass = 130f, WheelMass = 10f,
            Gears = 5, Torque = 140f, ThrustLow = 1000f, ThrustHigh = 680f, TopSpeed = 28f, SteerLow = 36f, Lean = 34f, AirRotation = 10f,
            FrontFriction = new Vector2(1.25f, 1.05f), RearFriction = new Vector2(1.25f, 1.05f), EngineHz = 66f,
        },
        // 7
        new()
        {
            Name = "Patinete 125", Style = BikeStyle.Scooter, Paint = Color.FromHex("#9BC53D"), Seat = Color.FromHex("#5C3D2E"),
            Wheelbase = 1.25f, FrontRadius = 0.27f, RearRadius = 0.27f, BodySize = new Vector3(0.36f, 0.4f, 0.95f), BodyMass = 125f, WheelMass = 9f,
            Gears = 4, Torque = 75f, ThrustLow = 700f, ThrustHigh = 450f, TopSpeed = 17f, LinearDrag = 0.15f, EngineHz = 78f,
        },
        // 8
        new()
        {
            Name = "Corisco 1000", Style = BikeStyle.Sport, Paint = Color.FromHex("#8338EC"), Trim = Color.FromHex("#FFBE0B"),
            Wheelbase = 1.42f, BodySize = new Vector3(0.38f, 0.44f, 1.22f), BodyMass = 195f, WheelMass = 13f,
            Gears = 6, Torque = 200f, ThrustLow = 1500f, ThrustHigh = 1050f, TopSpeed = 44f, LinearDrag = 0.085f,
            SteerLow = 28f, SteerHigh = 5f, Lean = 40f, EngineHz = 82f, ImpactThreshold = 10f,
        },
        // 9
        new()
        {
            Name = "Triciclo Carga", Style = BikeStyle.Cargo, Paint = Color.FromHex("#3A86FF"), ThirdWheelTrack = 0.16f,
            Wheelbase = 1.4f, FrontRadius = 0.29f, BodySize = new Vector3(0.5f, 0.44f, 1.15f), BodyMass = 210f,
            Gears = 4, Torque = 110f, ThrustLow = 1250f, ThrustHigh = 1000f, TopSpeed = 17f, LinearDrag = 0.4f,
            FrontFriction = new Vector2(1.3f, 1.1f), RearFriction = new Vector2(1.3f, 1.1f),
            SteerLow = 45f, SteerHigh = 14f, Lean = 7f, Freestyle = false, Suspension = false, EngineHz = 48f,
        },
        // 10
        new()
        {
            Name = "Clássica 350", Style = BikeStyle.Street, Paint = Color.FromHex("#6A994E"), Trim = Color.FromHex("#D4AF37"), Seat = Color.FromHex("#6F4E37"),
            Wheelbase = 1.38f, FrontRadius = 0.34f, RearRadius = 0.34f, BodyMass = 175f,
            Gears = 5, Torque = 130f, ThrustLow = 1000f, ThrustHigh = 660f, TopSpeed = 27f, Lean = 30f, EngineHz = 46f,
        },
        // 11
        new()
        {
            Name = "Pantera 300", Style = BikeStyle.Sport, Paint = Color.FromHex("#F15BB5"), Trim = Color.FromHex("#222222"),
            Wheelbase = 1.36f, BodyMass = 165f,
            Gears = 6, Torque = 140f, ThrustLow = 1100f, ThrustHigh = 760f, TopSpeed = 36f, LinearDrag = 0.1f, Lean = 36f, EngineHz = 70f,
        },
        // 12
        new()
        {
            Name = "Dragão 1200", Style = BikeStyle.Custom, Paint = Color.FromHex("#B5171E"), Trim = Color.FromHex("#FFD700"),
            Wheelbase = 1.65f, FrontRadius = 0.35f, RearRadius = 0.36f, BodySize = new Vector3(0.46f, 0.42f, 1.35f), BodyMass = 250f, WheelMass = 16f,
            Gears = 6, Torque = 240f, ThrustLow = 1900f, ThrustHigh = 1300f, TopSpeed = 40f, LinearDrag = 0.095f,
            SteerLow = 25f, SteerHigh = 5f, Lean = 28f, CentreOfMass = new Vector3(0f, -0.28f, -0.55f), EngineHz = 38f, ImpactThreshold = 11f,
        },
    ];

    public static int Count => All.Count;
}
