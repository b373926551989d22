/*
 * Times physics by stepping a throwaway engine in fixed 0.02 s frames and dividing the engine's
 * own physics time by its own step count. Run hands Measure a world builder, Ground or City, and a
 * rig count; Measure adds the rigs once that world exists, warms up, then subtracts two counter
 * readings. City and Measure share the same 12 m grid and -250 m offset, so block and rig
 * positions must change together.
 */
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;
using DuasRodas.TestSupport.Physics;

namespace DuasRodas.Bench.Physics;

/// <summary>Microseconds per physics step: one rig alone, and 50 rigs riding the streets between 2,000 static boxes.</summary>
[Bench("physics")]
internal static class PhysicsBench
{
    private const int WarmUpSteps = 200;
    private const int MeasuredSteps = 1500;
    private const double WarmUpSeconds = 2.5;

    public static void Run(Report report)
    {
        report("physics.step.1rig", Measure(scene => Ground(scene, 400f), rigs: 1), "us");
        report("physics.step.50rigs", Measure(City, rigs: 50), "us");
    }

    private static double Measure(Action<Scene> world, int rigs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var engine = new DuasRodas.Platform.Loop.Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, LogToFile = false });
            var tyre = new PhysicMaterial("Tyre") { StaticFriction = 1.2f, DynamicFriction = 1f };
            engine.LoadSceneNow("bench", scene =>
            {
                world(scene);
                // Rig i starts 6 m past the centre of block column i % 45, midway between two
                // columns. Rigs 45 to 49 return to the first five streets, 24 m further along z.
                for (int i = 0; i < rigs; i++)
                {
                    // Each rig rides down its own street, steering a little.
                    var rig = TwoWheelRig.Build(scene, new Vector3(-250f + 12f * (i % 45) + 6f, 0f, -200f + 24f * (i / 45)), 0f, tyre, groundProbes: true);
                    rig.SteerDegrees = (i % 5 - 2) * 0.2f;
                }
            });
            // Long enough for the runtime to finish compiling the hot paths at full optimisation.
            var warm = System.Diagnostics.Stopwatch.StartNew();
            // Both limits must be met, so a machine that finishes 200 frames early keeps going
            // until 2.5 s have passed.
            for (int i = 0; i < WarmUpSteps || warm.Elapsed.TotalSeconds < WarmUpSeconds; i++) engine.Frame(0.02f);
            double seconds = engine.PhysicsSeconds;
            long steps = engine.PhysicsSteps;
            for (int i = 0; i < MeasuredSteps; i++) engine.Frame(0.02f);
            // For example, 0.3 s of physics over 1,500 steps gives 200 us.
            return (engine.PhysicsSeconds - seconds) / (engine.PhysicsSteps - steps) * 1e6;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Ground(Scene scene, float size)
    {
        var g = scene.CreateObject("Ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
    }

    /// <summary>A 45 × 45 grid of blocks 12 m apart (2,000 of them), with streets between.</summary>
    private static void City(Scene scene)
    {
        Ground(scene, 1200f);
        var rng = new Random(7);
        int n = 0;
        // The full grid would hold 2,025 blocks; n stops it at 2,000, so the last column gets only
        // 20.
        for (int x = 0; x < 45 && n < 2000; x++)
        {
            for (int z = 0; z < 45 && n < 2000; z++, n++)
            {
                var b = scene.CreateObject("Block");
                float h = 3f + (float)rng.NextDouble() * 9f;
                b.Transform.Position = new Vector3(-250f + 12f * x, h * 0.5f, -250f + 12f * z);
                b.AddComponent<BoxCollider>().Size = new Vector3(6f, h, 6f);
            }
        }
    }
}
