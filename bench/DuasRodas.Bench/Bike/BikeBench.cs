using System.Diagnostics;
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Bench.Bike;

/// <summary>
/// One physics step of bikes riding with their controller, suspension and touch input (forward held, steering
/// swinging), per bike: the whole frame of one step, divided by the number of bikes.
/// </summary>
[Bench("bike")]
internal static class BikeBench
{
    private const int Bikes = 20;

    public static void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-bike-" + Environment.ProcessId);
        using var engine = new Platform.Loop.Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, LogToFile = false });
        var handlers = new List<(MobileButtonHandler Left, MobileButtonHandler Right)>();
        engine.LoadSceneNow("bench", scene =>
        {
            var ground = scene.CreateObject("Chao");
            ground.Tag = "Ground";
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(2000f, 1f, 2000f) });
            for (int i = 0; i < Bikes; i++)
            {
                int index = i % BikeCatalog.Count;
                var spec = BikeCatalog.All[index];
                var bike = scene.Instantiate(BikeFactory.Build(spec, index), new Vector3((i % 5) * 150f - 300f, spec.RearRadius + 0.01f, (i / 5) * 150f - 300f), Euler.ToQuaternion(0f, i * 37f, 0f));
                var moto = bike.GetComponent<davidamotofisi>()!;
                // Riding only: no crash copies a ragdoll into the measurement.
                bike.GetComponent<scriptqueda>()!.ragdollPrefab = null;
                MobileButtonHandler Button(string name, int direction) =>
                    scene.CreateObject(name).AddComponent(new MobileButtonHandler { direction = direction });
                var forward = Button("F", 1);
                forward.OnPointerDown();
                var left = Button("L", -1);
                var right = Button("R", 1);
                bike.AddComponent(new ficaoscontroll
                {
                    davidamotofisi = moto,
                    forward = forward,
                    backward = Button("B", -1),
                    left = left,
                    right = right,
                    wheelie = Button("W", 1),
                    selectControll = 1,
                });
                handlers.Add((left, right));
            }
        });

        const int Warmup = 100, Steps = 500;
        var samples = new double[Steps];
        double solver0 = 0;
        for (int i = 0; i < Warmup + Steps; i++)
        {
            // Swing the steering every second so the bikes lean and turn.
            bool leftTurn = i / 50 % 2 == 0;
            foreach (var (l, r) in handlers)
            {
                if (leftTurn) { l.OnPointerDown(); r.OnPointerUp(); }
                else { r.OnPointerDown(); l.OnPointerUp(); }
            }
            if (i == Warmup) solver0 = engine.PhysicsSeconds;
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(0.02f);
            if (i >= Warmup) samples[i - Warmup] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Bikes;
        }
        Console.Error.WriteLine($"solver share: {(engine.PhysicsSeconds - solver0) * 1e6 / Steps / Bikes:0.0} us per bike");
        Array.Sort(samples);
        report("bike.step.perbike", samples[Steps / 2], "us");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
