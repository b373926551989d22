using System.Diagnostics;
using System.Numerics;
using DuasRodas.Game;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.content.City;
using DuasRodas.Game.world;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Bench.City;

/// <summary>
/// The single-player map headless: load time, then two minutes of game time with 30 pedestrians, the four police
/// units chasing the bike, and the traffic; then lookups by tag and name, and the bytes a frame of riding allocates.
/// The update figures are the whole frame (logic and physics), with no drawing attached.
/// </summary>
[Bench("city")]
internal static class CityBench
{
    private const float Dt = 1f / 50f;

    public static void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-city-" + Environment.ProcessId);
        var scenes = new SceneList();
        scenes.Add("MENU GAMER", _ => { });
        CityScenes.Built map = null!;
        scenes.Add(CityScenes.MapName, s => map = CityScenes.Build(s));
        // Wired as the program wires it: after each load the garbage is collected and, the first time, the physics warmed.
        // A fixed seed: the same pedestrians, cars and destinations every run, so runs compare.
        using var host = GameHost.Start(new GameHostOptions { DataDirectory = dir, Scenes = scenes, Seed = 1, Headless = true, LogToConsole = false, LogToFile = false });
        var engine = host.Engine;
        long t0 = Stopwatch.GetTimestamp();
        engine.LoadSceneNow(CityScenes.MapName);
        double firstLoad = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        // The first frames after the first load run much code for the first time (the program is compiled ahead of
        // time; this bench is not, so the figure here is higher than the program's report gives).
        double firstFrames = 0;
        for (int i = 0; i < 5; i++)
        {
            long f = Stopwatch.GetTimestamp();
            engine.Frame(Dt);
            firstFrames = Math.Max(firstFrames, Stopwatch.GetElapsedTime(f).TotalMilliseconds);
        }

        t0 = Stopwatch.GetTimestamp();
        engine.LoadSceneNow(CityScenes.MapName);
        double secondLoad = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        for (int i = 0; i < 5; i++) engine.Frame(Dt);
        // Call the police, then wait for them on a street two blocks away.
        map.Bike.Transform.Position = CityLayout.AlertZone.Centre with { Y = CityLayout.KerbHeight + 0.05f };
        for (int i = 0; i < 50; i++) engine.Frame(Dt);
        map.Bike.Transform.Position = new Vector3(CityLayout.Line(14) + 20f, 0.05f, CityLayout.Line(11) + CityLayout.LaneOffset);

        const int Frames = 6000;
        var samples = new double[Frames];
        double caught = -1;
        for (int i = 0; i < Frames; i++)
        {
            long s = Stopwatch.GetTimestamp();
            engine.Frame(Dt);
            samples[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
            if (caught < 0 && map.Hud.Arrest.ActiveSelf) caught = engine.Time.TimeSinceLevelLoad;
        }
        int bots = engine.ActiveScene.FindAll<BotHuman>().Length;
        // The first seconds fill the pedestrian spawners; the steady figures come from the rest.
        var steady = samples[1500..];
        report("city.load.first", firstLoad, "ms");
        report("city.load.again", secondLoad, "ms");
        report("city.frame.first5.max", firstFrames, "ms");
        report("city.update.avg", steady.Average(), "ms");
        report("city.update.p99", Percentile(steady, 0.99), "ms");
        report("city.update.max", steady.Max(), "ms");
        report("city.pedestrians", bots, "");
        report("city.police.caught", caught, "s");
        report("city.objects", engine.ActiveScene.CountObjects(), "");
        report("city.exceptions", engine.Log.ExceptionCount, "");
        report("memory.managed", GC.GetTotalMemory(false) / (1024.0 * 1024.0), "MB");
        report("memory.process", Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0), "MB");
        Lookups(engine.ActiveScene, report);
        Ride(engine, () => map, report);
        Paths(report);
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Lookups by tag and by name over the whole map, as components make them every frame.</summary>
    private static void Lookups(Scene scene, Report report)
    {
        string[] tags = ["Motos", "CameraCarro", "SpawnPM", "Player", "nobody"];
        string[] names = ["CanvasCarro", "Forward", "Carteira", "nobody"];
        const int Rounds = 20_000;
        for (int i = 0; i < 1000; i++) scene.FindWithTag(tags[i % tags.Length]);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Rounds; i++) scene.FindWithTag(tags[i % tags.Length]);
        report("city.lookup.tag", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Rounds, "us");
        for (int i = 0; i < 1000; i++) scene.Find(names[i % names.Length]);
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Rounds; i++) scene.Find(names[i % names.Length]);
        report("city.lookup.name", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Rounds, "us");
    }

    /// <summary>
    /// Bytes allocated per frame on the riding path: the map loaded afresh, the rider on the bike with the throttle held
    /// up the long street from the start, after a warm-up that rides it twice. Frames in which objects were made or
    /// removed (a pedestrian comes or goes) are counted apart: making an object is not the riding path's work.
    /// </summary>
    private static void Ride(Platform.Loop.Engine engine, Func<CityScenes.Built> built, Report report)
    {
        var scene = engine.LoadSceneNow(CityScenes.MapName);
        var bike = built().Bike.Transform;
        engine.Frame(Dt);
        var start = bike.Position;
        scene.FindFirst<subirmotoca>()!.EntrarnoCarro();
        scene.FindAll<MobileButtonHandler>(includeInactive: true).First(b => b.Name == "ForwardArrowButton").OnPointerDown();
        // Up the street and, 600 m on, back to the start at speed: the street runs some 800 m to the edge of town, and
        // the 1,000 frames measured (20 s) ride less than 700 m.
        const int WarmUp = 2500, Measured = 1000;
        for (int i = 0; i < WarmUp; i++)
        {
            engine.Frame(Dt);
            if (Vector3.Distance(start, bike.Position) > 600f) bike.Position = start;
        }
        bike.Position = start;
        long riding = 0, making = 0;
        int ridingFrames = 0;
        int objects = scene.CountObjects();
        for (int i = 0; i < Measured; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int now = scene.CountObjects();
            if (now == objects)
            {
                riding += bytes;
                ridingFrames++;
            }
            else
            {
                making += bytes;
            }
            objects = now;
        }
        report("city.alloc.perframe", ridingFrames > 0 ? (double)riding / ridingFrames : 0, "B");
        report("city.alloc.withspawns.perframe", (double)(riding + making) / Measured, "B");
        report("city.alloc.spawnframes", Measured - ridingFrames, "");
        report("city.ride.distance", Vector3.Distance(start, bike.Position), "m");
    }

    /// <summary>Searches across the street grid between random points, as the police do when their goal moves on.</summary>
    private static void Paths(Report report)
    {
        var mesh = CityStatic.Streets;
        var path = new Platform.Navigation.NavMeshPath();
        var rng = new Random(5);
        float span = CityLayout.Half;
        Vector3 Any() => new(rng.NextSingle() * 2f * span - span, 0f, rng.NextSingle() * 2f * span - span);
        for (int i = 0; i < 200; i++) mesh.CalculatePath(Any(), Any(), path);
        const int Runs = 2000;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Runs; i++) mesh.CalculatePath(Any(), Any(), path);
        report("city.path.search", Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Runs, "us");
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
