using System.Diagnostics;
using System.Numerics;
using DuasRodas.Game;
using DuasRodas.Game.bike;
using DuasRodas.Game.content;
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
    private static readonly int Bikes = int.TryParse(Environment.GetEnvironmentVariable("DUASRODAS_BENCH_BIKES"), out var n) && n > 0 ? n : 20;

    public static void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-bike-" + Environment.ProcessId);
        using var host = GameHost.Start(new GameHostOptions { DataDirectory = dir, Scenes = new(), Headless = true, LogToConsole = false, LogToFile = false });
        var engine = host.Engine;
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
                // Riding only: no crash copies a ragdoll into the measurement.
                bike.GetComponent<scriptqueda>()!.ragdollPrefab = null;
                var buttons = PhysicsWarmup.ButtonRig.Attach(scene, bike);
                buttons.Forward.OnPointerDown();
                handlers.Add((buttons.Left, buttons.Right));
            }
        });

        // Warm up until the just-in-time compiler has settled on its optimised code (three seconds of
        // frames), so the figure is the steady cost a rider pays and not the first second's.
        const int Steps = 500;
        int warmup = 0;
        long warmStart = Stopwatch.GetTimestamp();
        while (warmup < 100 || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 3) Step(warmup++);
        var samples = new double[Steps];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++) samples[i] = Step(warmup + i) / Bikes;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(samples);
        report("bike.step.perbike", samples[Steps / 2], "us");
        // Riding after the warm-up allocates nothing: every byte here is garbage the rider pays for in pauses.
        report("bike.alloc.perframe", (double)allocated / Steps, "B");

        // One frame of 0.02 s with the steering swung every second so the bikes lean and turn; its time in µs.
        double Step(int frame)
        {
            bool leftTurn = frame / 50 % 2 == 0;
            foreach (var (l, r) in handlers)
            {
                if (leftTurn) { l.OnPointerDown(); r.OnPointerUp(); }
                else { r.OnPointerDown(); l.OnPointerUp(); }
            }
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(0.02f);
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        // The controller's own share: its physics step alone (three rays, the forces and the rotation), per bike.
        var motos = engine.ActiveScene.FindAll<davidamotofisi>();
        const int Calls = 2000;
        long c0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Calls; i++) motos[i % motos.Length].PhysicsStep();
        report("bike.controller.step", Stopwatch.GetElapsedTime(c0).TotalMicroseconds / Calls, "us");
        double before = engine.PhysicsSeconds;
        for (int i = 0; i < 100; i++) engine.Frame(0.02f);
        report("bike.solver.perbike", (engine.PhysicsSeconds - before) * 1e6 / 100 / Bikes, "us");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
