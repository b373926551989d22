using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content;

/// <summary>
/// Rides a bike, drops a loose rider, walks a mover and drives a car through a sensor on a small ground of its own, in
/// an engine of its own, for a few steps: the first steps of a world run code that has never run (the compiler's work)
/// and make the first contacts of every kind, which took the map's first frames to over 100 ms. A service of the
/// game's engine (<see cref="GameHost"/> registers it): run once, during the first load of a scene with physics, so
/// that the rider never waits for it; nothing of the loaded scene is touched.
/// </summary>
public sealed class PhysicsWarmup
{
    /// <summary>Steps of the throwaway world: enough for every kind of contact to be made and kept.</summary>
    public const int Steps = 8;

    /// <summary>True once the warm-up has run for this engine.</summary>
    public bool Done => Result is not null;

    /// <summary>What the warm-up's run did; null until it has run.</summary>
    public Outcome? Result { get; private set; }

    /// <summary>What one run of the throwaway world did.</summary>
    public readonly record struct Outcome(int Exceptions, float BikeTravel, float WalkerTravel, int SensorEntries);

    /// <summary>After a load: the first scene with physics runs the warm-up; later loads do nothing.</summary>
    public void AfterLoad(Scene scene)
    {
        if (Done || scene.FindAll<Rigidbody>().Length == 0) return;
        Result = Run();
    }

    /// <summary>Builds the throwaway world, steps it and drops it.</summary>
    public static Outcome Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"duasrodas-warmup-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var scenes = new SceneList();
            scenes.Add("aquecimento", Build);
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, Scenes = scenes, LogToConsole = false, LogToFile = false });
            var scene = engine.LoadSceneNow(0);
            var bike = scene.Find("Moto")!.Transform;
            var walker = scene.Find("Pedestre")!.Transform;
            var (bikeFrom, walkerFrom) = (bike.Position, walker.Position);
            for (int i = 0; i < Steps; i++) engine.Frame(0.02f);
            return new Outcome(engine.Log.ExceptionCount, Vector3.Distance(bikeFrom, bike.Position), Vector3.Distance(walkerFrom, walker.Position),
                scene.Find("Sensor")!.GetComponent<Counter>()!.entries);
        }
        finally
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static void Build(Scene scene)
    {
        var ground = scene.CreateObject("Chao");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
        var kerb = scene.CreateObject("Meio-fio");
        kerb.Transform.Position = new Vector3(3f, 0.08f, 6f);
        kerb.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.16f, 20f) });

        // A bike under full throttle, turning: the wheels' contacts, the joints, the rays and the rider's sensors.
        var spec = BikeCatalog.All[0];
        var bike = scene.Instantiate(BikeFactory.Build(spec, 0), new Vector3(0f, spec.RearRadius + 0.01f, 0f), Quaternion.Identity);
        bike.Name = "Moto";
        var buttons = ButtonRig.Attach(scene, bike);
        buttons.Forward.OnPointerDown();
        buttons.Left.OnPointerDown();

        // A loose rider lying on the ground, as after a fall: capsules on a box, limited joints.
        if (bike.GetComponent<scriptqueda>()?.ragdollPrefab is { } ragdoll)
            scene.Instantiate(ragdoll, new Vector3(-6f, 0.15f, 0f), Euler.ToQuaternion(90f, 0f, 0f));

        // Someone walking into the kerb, and a car driven through a sensor.
        var walker = scene.CreateObject("Pedestre");
        walker.Transform.Position = new Vector3(2f, 0f, 6f);
        walker.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.75f, Center = new Vector3(0f, 0.88f, 0f), StepOffset = 0.25f });
        walker.AddComponent(new Walk { velocity = new Vector3(1.4f, 0f, 0f) });
        var sensor = scene.CreateObject("Sensor");
        sensor.Transform.Position = new Vector3(-12f, 1f, 0f);
        sensor.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
        sensor.AddComponent<Counter>();
        var car = scene.CreateObject("Carro");
        car.Transform.Position = new Vector3(-12f, 0.8f, -6f);
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f) });
        car.AddComponent(new Drive { velocity = new Vector3(0f, 0f, 25f) });
        var box = scene.CreateObject("Caixa");
        box.Transform.Position = new Vector3(6f, 0.3f, -4f);
        box.AddComponent(new Rigidbody { Mass = 5f });
        box.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        var ball = scene.CreateObject("Bola");
        ball.Transform.Position = new Vector3(6f, 0.21f, 4f);
        ball.AddComponent(new Rigidbody { Mass = 1f });
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
    }

    /// <summary>The touch buttons of a bike, each on an object of its own, wired to its arrow-button controller.</summary>
    public sealed record ButtonRig(MobileButtonHandler Forward, MobileButtonHandler Backward, MobileButtonHandler Left, MobileButtonHandler Right, MobileButtonHandler Wheelie)
    {
        /// <summary>Gives <paramref name="bike"/> arrow-button controls driven by new buttons in <paramref name="scene"/>.</summary>
        public static ButtonRig Attach(Scene scene, GameObject bike)
        {
            MobileButtonHandler Button(string name, int direction) => scene.CreateObject(name).AddComponent(new MobileButtonHandler { direction = direction });
            var rig = new ButtonRig(Button("F", 1), Button("B", -1), Button("L", -1), Button("R", 1), Button("W", 1));
            bike.AddComponent(new ficaoscontroll
            {
                davidamotofisi = bike.GetComponent<davidamotofisi>(),
                forward = rig.Forward,
                backward = rig.Backward,
                left = rig.Left,
                right = rig.Right,
                wheelie = rig.Wheelie,
                selectControll = 1,
            });
            return rig;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int entries;

        protected override void OnTriggerEnter(Collider other) => entries++;
    }

    private sealed class Walk : Behaviour
    {
        public Vector3 velocity;

        protected override void Update() => GetComponent<CharacterController>()?.SimpleMove(velocity);
    }

    private sealed class Drive : Behaviour
    {
        public Vector3 velocity;

        protected override void FixedUpdate() =>
            GetComponent<Rigidbody>()?.MovePosition(Transform.Position + velocity * Engine.Time.FixedDeltaTime);
    }
}
