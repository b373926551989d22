using System.Diagnostics;
using System.Numerics;
using DuasRodas.Game;
using DuasRodas.Game.content.City;
using DuasRodas.Game.world;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Bench.City;

/// <summary>
/// The single-player map headless: load time, then two minutes of game time with 30 pedestrians, the four police
/// units chasing the bike, and the traffic. The update figures are the whole frame (logic and physics), with no
/// drawing attached.
/// </summary>
[Bench("city")]
internal static class CityBench
{
    public static void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-city-" + Environment.ProcessId);
        var scenes = new SceneList();
        scenes.Add("MENU GAMER", _ => { });
        CityScenes.Built map = null!;
        scenes.Add(CityScenes.MapName, s => map = CityScenes.Build(s));
        // Wired as the program wires it: after each load the garbage is collected and, the first time, the physics warmed.
        using var host = GameHost.Start(new GameHostOptions { DataDirectory = dir, Scenes = scenes, Headless = true, LogToConsole = false, LogToFile = false });
        var engine = host.Engine;
        long t0 = Stopwatch.GetTimestamp();
        engine.LoadSceneNow(CityScenes.MapName);
        double firstLoad = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        const float Dt = 1f / 50f;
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
        Paths(report);
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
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
