/*
 * Times whole engine frames over a generated scene, so the figure covers running the components
 * and whatever else a frame does. Run builds the tree of objects in a headless engine whose logs
 * are off, and Fill gives each object the same four small behaviours, which between them use the
 * Update, FixedUpdate and LateUpdate hooks. Untimed frames come first, then timed ones, and the
 * median is reported in microseconds.
 */
using System.Diagnostics;
using System.Numerics;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Bench.Frame;

/// <summary>One engine frame over a scene of 5,000 objects carrying 20,000 components.</summary>
[Bench("engine")]
internal static class EngineBench
{
    private sealed class Spinner : Behaviour
    {
        public float Speed = 30f;

        protected internal override void Update() => Transform.Rotate(0f, Speed * Engine.Time.DeltaTime, 0f);
    }

    private sealed class Stepper : Behaviour
    {
        public float Value;

        protected internal override void FixedUpdate() => Value += Engine.Time.DeltaTime;
    }

    private sealed class Follower : Behaviour
    {
        public Transform? Target;
        public Vector3 Offset = new(0f, 1f, -2f);

        protected internal override void LateUpdate()
        {
            // Closes a tenth of the remaining gap per frame, whatever the frame's length; without
            // a target the hook costs only the null check.
            if (Target is not null) Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + Offset, 0.1f);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    public static void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-" + Environment.ProcessId);
        using var engine = new Platform.Loop.Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, LogToFile = false });
        engine.LoadSceneNow("bench", scene =>
        {
            // 1,000 roots with four children each: 5,000 objects, four components on each.
            for (int r = 0; r < 1000; r++)
            {
                var root = scene.CreateObject($"root{r}");
                // Forty roots to a row, 5 units apart: root 41 has column 1 and row 1, so it
                // stands at (5, 0, 5).
                root.Transform.Position = new Vector3(r % 40 * 5f, 0f, r / 40 * 5f);
                for (int c = 0; c < 4; c++)
                {
                    var child = scene.CreateObject($"child{c}", root.Transform);
                    child.Transform.LocalPosition = new Vector3(c, 0f, 0f);
                    Fill(child, root.Transform);
                }
                // A root follows nothing, so 4,000 of the 5,000 followers do the interpolation,
                // each child towards its own root.
                Fill(root, null);
            }
        });

        const int Warmup = 100, Frames = 600;
        // The step passed in is fixed, so each frame simulates the same time however long it takes
        // to run.
        for (int i = 0; i < Warmup; i++) engine.Frame(1f / 60f);
        var samples = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // Sorted so that the middle entry is the median, which a few slow frames, such as a
        // garbage collection, hardly move.
        Array.Sort(samples);
        report("engine.frame.5000objects", samples[Frames / 2], "us");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Fill(GameObject go, Transform? target)
    {
        go.AddComponent<Spinner>();
        go.AddComponent<Stepper>();
        go.AddComponent(new Follower { Target = target });
        go.AddComponent<Counter>();
    }
}
