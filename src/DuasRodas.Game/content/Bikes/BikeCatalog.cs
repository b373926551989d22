/*
 * Builds a fixed table of thirteen bike specifications, one object initializer per bike, covering
 * looks, dimensions, mass, drive, grip, suspension and two sets of trim factors. The table is
 * filled once, when the type is initialised, and each later read returns the same list, so readers
 * share the same entries. A bike is identified only by its position in the list, and the count is
 * taken from the list itself, so the two can't drift apart. There is no lookup method and no range
 * check: a caller indexes the list directly and must keep its index from 0 up to one below the
 * count.
 */
using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>The game's bikes by index ("IdBike"); the menu reacts to bikes 5 and 12.</summary>
public static class BikeCatalog
{
    /// <summary>
    /// Position is identity here, and the number above each entry is only a reminder that the
    /// compiler doesn't check. Add new bikes at the end: inserting, removing or reordering one
    /// shifts those after it, so a stored index would then select another bike. For example, a new
    /// entry placed before index 5 would move "Entregadora 150" to 6, while code that reacts to 5
    /// would meet "Estradeira 800". The property has no setter, so the list can't be replaced after
    /// initialisation. An exception while building any single entry makes the whole type unusable,
    /// not just that bike.
    /// </summary>
    public static IReadOnlyList<BikeSpec> All { get; } =
    [
        // 0
        new()
        {
            // An entry states only what differs from the defaults of BikeSpec; whatever it leaves
            // out, such as Trim here or Wheelbase in entry 1, keeps the default, so changing a
            // default alters each bike that omits that member. The length of SteerTrim varies:
            // eight values here, nine in entries 3 and 11, ten in entry 8, so code that reads it
            // must go by the array's own length. This row ends by repeating 0.822 from its fourth
            // value on. ThrustLow exceeds ThrustHigh in each entry, here 820 against 420. Entry 9
            // alone sets ThirdWheelTrack and LightSteerLean and turns Freestyle and Suspension
            // off.
            Name = "Pop 110", Style = BikeStyle.Scooter, Paint = Color.FromHex("#D62828"),
            Wheelbase = 1.2f, FrontRadius = 0.28f, RearRadius = 0.28f, BodySize = new Vector3(0.34f, 0.4f, 0.95f), BodyMass = 120f, WheelMass = 9f,
            Gears = 4, Torque = 70f, ThrustLow = 820f, ThrustHigh = 420f, TopSpeed = 16f, EngineHz = 70f,
            CornerGrip = 0.75f,
            BrakeGrip = 0.55f,
            SteerControls = new Vector2(3.6f, 4f),
            SteerLow = 38f,
            AirRotation = 0.8f,
            FrontSpring = 22000f,
            FrontDamper = 1600f,
            RearSpring = 20000f,
            RearDamper = 1400f,
            DragTrim = 0.992f,
            SteerTrim = [1.010f, 0.881f, 0.833f, 0.822f, 0.822f, 0.822f, 0.822f, 0.822f],
        },
        // 1
        new()
        {
            Name = "Titã 160", Style = BikeStyle.Street, Paint = Color.FromHex("#1D4E89"),
            Gears = 5, Torque = 100f, ThrustLow = 850f, ThrustHigh = 560f, TopSpeed = 25f, EngineHz = 58f,
            CornerGrip = 0.85f,
            DragTrim = 0.989f,
            SteerTrim = [1.037f, 0.853f, 0.714f, 0.764f, 0.671f, 0.699f, 0.699f, 0.699f],
        },
        // 2
        new()
        {
            Name = "Fazendeira 250", Style = BikeStyle.Trail, Paint = Color.FromHex("#F4D35E"), Trim = Color.FromHex("#2B2D42"),
            Wheelbase = 1.42f, FrontRadius = 0.36f, RearRadius = 0.34f, BodySize = new Vector3(0.34f, 0.46f, 1.1f), BodyMass = 150f,
            Gears = 5, Torque = 120f, ThrustLow = 950f, ThrustHigh = 620f, TopSpeed = 24f, SteerLow = 36f,
            FrontFriction = new Vector2(1.2f, 1.0f), RearFriction = new Vector2(1.2f, 1.0f), EngineHz = 52f,
            CornerGrip = 0.85f,
            AirRotation = 1.8f,
            FrontSpring = 18000f,
            FrontDamper = 700f,
            RearSpring = 16000f,
            RearDamper = 600f,
            RearTravel = 0.05f,
            DragTrim = 0.988f,
            SteerTrim = [1.044f, 0.845f, 0.676f, 0.545f, 0.477f, 0.566f, 0.566f, 0.566f],
        },
        // 3
        new()
        {
            Name = "Relâmpago 600", Style = BikeStyle.Sport, Paint = Color.FromHex("#2A9D8F"), Trim = Color.FromHex("#E9C46A"),
            Wheelbase = 1.4f, BodySize = new Vector3(0.38f, 0.44f, 1.2f), BodyMass = 185f, WheelMass = 13f,
            Gears = 5, Torque = 75f, ThrustLow = 1597f, ThrustHigh = 1197f, TopSpeed = 40f,
            SteerLow = 28f, EngineHz = 75f, ImpactThreshold = 10f,
            CentreOfMass = new Vector3(0f, -0.25f, 0.1f),
            CornerGrip = 0.92f,
            BrakeGrip = 0.7f,
            SteerControls = new Vector2(5f, 5.5f),
            AirRotation = 1.4f,
            FrontSpring = 45000f,
            FrontDamper = 900f,
            RearSpring = 40000f,
            RearDamper = 780f,
            DragTrim = 1.014f,
            SteerTrim = [1.113f, 1.048f, 0.975f, 0.975f, 1.055f, 1.353f, 1.353f, 1.456f, 1.594f],
        },
        // 4
        new()
        {
            Name = "Estradeira 800", Style = BikeStyle.Custom, Paint = Color.FromHex("#111111"), Trim = Color.FromHex("#C0C0C0"),
            Wheelbase = 1.6f, FrontRadius = 0.34f, RearRadius = 0.35f, BodySize = new Vector3(0.42f, 0.4f, 1.3f), BodyMass = 230f, WheelMass = 15f,
            Gears = 5, Torque = 190f, ThrustLow = 1450f, ThrustHigh = 950f, TopSpeed = 26f, SteerLow = 26f,
            EngineHz = 42f,
            CornerGrip = 0.8f,
            SteerControls = new Vector2(3.4f, 3.6f),
            FrontDamper = 2500f,
            RearDamper = 2000f,
            DragTrim = 0.952f,
            SteerTrim = [1.056f, 0.847f, 0.707f, 0.720f, 0.754f, 0.670f, 0.670f, 0.670f],
        },
        // 5
        new()
        {
            Name = "Entregadora 150", Style = BikeStyle.Cargo, Paint = Color.FromHex("#E76F51"),
            Gears = 4, Torque = 95f, ThrustLow = 820f, ThrustHigh = 520f, TopSpeed = 22f, EngineHz = 60f,
            CornerGrip = 0.8f,
            DragTrim = 0.986f,
            SteerTrim = [1.037f, 0.872f, 0.716f, 0.778f, 0.794f, 0.794f, 0.794f, 0.794f],
        },
        // 6
        new()
        {
            Name = "Trilheira 450", Style = BikeStyle.Trail, Paint = Color.FromHex("#FF7F11"), Trim = Color.FromHex("#1B1B1E"),
            Wheelbase = 1.45f, FrontRadius = 0.38f, RearRadius = 0.35f, BodySize = new Vector3(0.32f, 0.46f, 1.1f), BodyMass = 130f, WheelMass = 10f,
            Gears = 5, Torque = 140f, ThrustLow = 1000f, ThrustHigh = 680f, TopSpeed = 26f, SteerLow = 36f,
            FrontFriction = new Vector2(1.25f, 1.05f), RearFriction = new Vector2(1.25f, 1.05f), EngineHz = 66f,
            CornerGrip = 0.85f,
            AirRotation = 1.8f,
            FrontSpring = 18000f,
            FrontDamper = 700f,
            RearSpring = 16000f,
            RearDamper = 600f,
            RearTravel = 0.05f,
            DragTrim = 0.900f,
            SteerTrim = [1.048f, 0.863f, 0.717f, 0.530f, 0.460f, 0.590f, 0.590f, 0.590f],
        },
        // 7
        new()
        {
            Name = "Patinete 125", Style = BikeStyle.Scooter, Paint = Color.FromHex("#9BC53D"), Seat = Color.FromHex("#5C3D2E"),
            Wheelbase = 1.25f, FrontRadius = 0.27f, RearRadius = 0.27f, BodySize = new Vector3(0.36f, 0.4f, 0.95f), BodyMass = 125f, WheelMass = 9f,
            Gears = 4, Torque = 75f, ThrustLow = 850f, ThrustHigh = 450f, TopSpeed = 17f, EngineHz = 78f,
            CornerGrip = 0.75f,
            BrakeGrip = 0.55f,
            SteerControls = new Vector2(3.6f, 4f),
            SteerLow = 38f,
            AirRotation = 0.8f,
            FrontSpring = 22000f,
            FrontDamper = 480f,
            RearSpring = 20000f,
            RearDamper = 420f,
            DragTrim = 0.969f,
            SteerTrim = [1.008f, 0.890f, 0.844f, 0.892f, 0.892f, 0.892f, 0.892f, 0.892f],
        },
        // 8
        new()
        {
            Name = "Corisco 1000", Style = BikeStyle.Sport, Paint = Color.FromHex("#8338EC"), Trim = Color.FromHex("#FFBE0B"),
            Wheelbase = 1.42f, BodySize = new Vector3(0.38f, 0.44f, 1.22f), BodyMass = 195f, WheelMass = 13f,
            Gears = 5, Torque = 60f, ThrustLow = 1938f, ThrustHigh = 1488f, TopSpeed = 44f,
            SteerLow = 28f, EngineHz = 82f, ImpactThreshold = 10f,
            CentreOfMass = new Vector3(0f, -0.25f, 0.1f),
            CornerGrip = 0.92f,
            BrakeGrip = 0.7f,
            SteerControls = new Vector2(5f, 5.5f),
            AirRotation = 1.4f,
            FrontSpring = 45000f,
            FrontDamper = 1500f,
            RearSpring = 40000f,
            RearDamper = 1300f,
            DragTrim = 1.087f,
            SteerTrim = [1.119f, 1.048f, 0.974f, 1.020f, 1.271f, 1.245f, 1.315f, 1.315f, 1.348f, 1.394f],
        },
        // 9
        new()
        {
            Name = "Triciclo Carga", Style = BikeStyle.Cargo, Paint = Color.FromHex("#3A86FF"), ThirdWheelTrack = 0.16f,
            Wheelbase = 1.4f, FrontRadius = 0.29f, BodySize = new Vector3(0.5f, 0.44f, 1.15f), BodyMass = 210f,
            Gears = 4, Torque = 110f, ThrustLow = 1250f, ThrustHigh = 1000f, TopSpeed = 15f,
            FrontFriction = new Vector2(1.3f, 1.1f), RearFriction = new Vector2(1.3f, 1.1f),
            SteerLow = 45f, Freestyle = false, Suspension = false, EngineHz = 48f,
            CornerGrip = 0.6f,
            LightSteerLean = 0.6f,
            DragTrim = 0.993f,
            SteerTrim = [2.605f, 2.766f, 1.832f, 1.832f, 1.832f, 1.832f, 1.832f, 1.832f],
        },
        // 10
        new()
        {
            Name = "Clássica 350", Style = BikeStyle.Street, Paint = Color.FromHex("#6A994E"), Trim = Color.FromHex("#D4AF37"), Seat = Color.FromHex("#6F4E37"),
            Wheelbase = 1.38f, FrontRadius = 0.34f, RearRadius = 0.34f, BodyMass = 175f,
            Gears = 5, Torque = 130f, ThrustLow = 1000f, ThrustHigh = 660f, TopSpeed = 24f, EngineHz = 46f,
            CornerGrip = 0.85f,
            DragTrim = 0.983f,
            SteerTrim = [1.052f, 0.864f, 0.719f, 0.753f, 0.769f, 0.760f, 0.760f, 0.760f],
        },
        // 11
        new()
        {
            Name = "Pantera 300", Style = BikeStyle.Sport, Paint = Color.FromHex("#F15BB5"), Trim = Color.FromHex("#222222"),
            Wheelbase = 1.36f, BodyMass = 165f,
            Gears = 5, Torque = 60f, ThrustLow = 1350f, ThrustHigh = 1010f, TopSpeed = 36f, EngineHz = 70f,
            CentreOfMass = new Vector3(0f, -0.25f, 0.1f),
            CornerGrip = 0.92f,
            BrakeGrip = 0.7f,
            SteerControls = new Vector2(5f, 5.5f),
            SteerLow = 28f,
            AirRotation = 1.4f,
            FrontSpring = 45000f,
            FrontDamper = 1500f,
            RearSpring = 40000f,
            RearDamper = 1300f,
            DragTrim = 0.984f,
            SteerTrim = [1.110f, 1.050f, 0.947f, 1.043f, 1.210f, 1.210f, 1.247f, 1.247f, 1.370f],
        },
        // 12
        new()
        {
            Name = "Dragão 1200", Style = BikeStyle.Custom, Paint = Color.FromHex("#B5171E"), Trim = Color.FromHex("#FFD700"),
            Wheelbase = 1.65f, FrontRadius = 0.35f, RearRadius = 0.36f, BodySize = new Vector3(0.46f, 0.42f, 1.35f), BodyMass = 250f, WheelMass = 16f,
            Gears = 5, Torque = 240f, ThrustLow = 1900f, ThrustHigh = 1300f, TopSpeed = 28f,
            SteerLow = 26f, EngineHz = 38f, ImpactThreshold = 11f,
            CornerGrip = 0.8f,
            SteerControls = new Vector2(3.4f, 3.6f),
            FrontDamper = 2500f,
            RearDamper = 2000f,
            DragTrim = 0.922f,
            SteerTrim = [1.066f, 0.854f, 0.693f, 0.677f, 0.720f, 0.750f, 0.750f, 0.750f],
        },
    ];

    /// <summary>
    /// Read from the list on each call, so adding an entry needs no second edit here. With the
    /// present entries it gives 13, which makes 12 the last valid index; an index equal to the
    /// count is already out of range and throws when used on the list. A loop over the bikes should
    /// therefore run while its index is less than this value, and stepping past the last bike has
    /// to wrap or stop before the list is indexed.
    /// </summary>
    public static int Count => All.Count;
}
