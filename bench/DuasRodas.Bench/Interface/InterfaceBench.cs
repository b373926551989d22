using System.Diagnostics;
using DuasRodas.Game;
using DuasRodas.Game.content;
using DuasRodas.Game.content.City;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Bench.Interface;

/// <summary>
/// What laying out the interface costs on the single-player map: microseconds and bytes per layout of every canvas
/// (as each frame lays it out once for input and once for drawing), riding, and with the pause menu's settings open,
/// at the normal interface size and at 150 %, where each canvas is fitted to the window by two trial layouts first.
/// </summary>
[Bench("interface")]
internal static class InterfaceBench
{
    private const int Warmup = 200;
    private const int Measured = 2000;

    public static void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-bench-interface-" + Environment.ProcessId);
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        using var host = GameHost.Start(new GameHostOptions { DataDirectory = dir, Scenes = scenes, Seed = 1, Headless = true, LogToConsole = false, LogToFile = false });
        var engine = host.Engine;
        engine.Prefs.SetInt(AjudaTeclas.ChaveVista, 1);
        var scene = engine.LoadSceneNow(CityScenes.MapName);
        for (int i = 0; i < 5; i++) engine.Frame(0.02f);
        scene.FindFirst<Game.character.subirmotoca>()!.EntrarnoCarro();
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);

        foreach (int percent in new[] { 100, 150 })
        {
            engine.Prefs.SetInt(PrefKeys.InterfaceScale, percent);
            engine.Frame(0.02f);
            Measure(engine, $"interface.layout.riding.{percent}", report);
        }
        scene.FindFirst<MenuPausa>()!.Pausar();
        scene.FindFirst<MenuPausa>()!.AbrirConfiguracoes();
        foreach (int percent in new[] { 100, 150 })
        {
            engine.Prefs.SetInt(PrefKeys.InterfaceScale, percent);
            engine.Frame(0.02f);
            Measure(engine, $"interface.layout.settings.{percent}", report);
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Measure(Engine engine, string name, Report report)
    {
        var events = engine.EventSystem;
        for (int i = 0; i < Warmup; i++) events.BuildDisplayList();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Measured; i++) events.BuildDisplayList();
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Measured;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report(name, us, "us");
        report(name + ".alloc", (double)bytes / Measured, "B");
    }
}
