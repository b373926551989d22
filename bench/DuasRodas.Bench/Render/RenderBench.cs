/*
 * Measures what drawing a large city costs by running the whole engine with a real renderer on a
 * hidden window. Run secures a display, has BuildCity fill the scene and the movers list, then
 * opens the window and attaches the renderer. Each frame it moves the movers, calls Frame and
 * reads the renderer's figures for that frame, dropping the first 30. Teardown follows a fixed
 * order: renderer, window, engine, data directory, and last the display.
 */
using System.Diagnostics;
using System.Numerics;
using DuasRodas.Desktop;
using DuasRodas.Desktop.Render;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using PColor = DuasRodas.Platform.Rendering.Color;
using Transform = DuasRodas.Platform.Objects.Transform;

namespace DuasRodas.Bench.Render;

/// <summary>
/// CPU milliseconds per frame to hand the device a city of 2,000 buildings (merged into chunks) and 200 moving
/// objects, at the default quality level (soft sun shadows, fog): <c>render.submit.city</c>, the main thread's own
/// CPU time in the median frame (other programs on a busy machine only disturb single frames);
/// <c>render.submit.wall.city</c> (mean) adds its waits for the (software) device, <c>render.frame.city</c> the swap. Needs a display; without one
/// it starts its own virtual display when Xvfb is installed.
/// </summary>
[Bench("render")]
internal static class RenderBench
{
    private const int Buildings = 2000;
    private const int Movers = 200;
    private const int Warmup = 30;
    private const int Measured = 300;

    public static void Run(Report report)
    {
        using var display = VirtualDisplay.Ensure();
        // A null display passes the first test, so DISPLAY itself decides in that case. Leaving
        // here is cheap because no engine, window or directory path has been set up yet.
        if (display is { Failed: true } || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render bench: no display and no Xvfb to start one; skipped (install xvfb or run under xvfb-run)");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "duasrodas-bench-" + Environment.ProcessId);
        var engine = new Engine(new EngineOptions { DataDirectory = data, LogToConsole = false, LogToFile = false });
        var movers = new List<Transform>();
        engine.LoadSceneNow("cidade", s => BuildCity(s, movers));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "render bench");
        var renderer = new RaylibRenderer(engine);
        engine.Renderer = renderer;
        var submit = new List<double>();
        double wall = 0, frame = 0;
        int calls = 0;
        for (int i = 0; i < Warmup + Measured; i++)
        {
            float t = i / 60f;
            for (int m = 0; m < movers.Count; m++)
            {
                // The pose depends on the frame number and not the clock, so a slow machine draws
                // the same motion as a fast one. Mover m circles at radius 40 + m, from 40 to 239
                // m, at half a radian per scene second.
                float a = t * 0.5f + m * 0.37f;
                movers[m].SetPositionAndRotation(new Vector3(MathF.Cos(a) * (40f + m), 1.5f + (m % 5), MathF.Sin(a) * (40f + m)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            }
            engine.Frame(1f / 60f);
            if (i < Warmup) continue;
            submit.Add(renderer.LastSubmitCpuMs);
            wall += renderer.LastSubmitMs;
            frame += renderer.LastRenderMs;
            // Overwritten each frame, so the report gives the last frame's count, not a mean.
            calls = renderer.LastDrawCalls;
        }
        submit.Sort();
        // With 300 samples this is index 150, the upper of the two middle values.
        report("render.submit.city", submit[submit.Count / 2], "ms");
        report("render.submit.wall.city", wall / Measured, "ms");
        report("render.frame.city", frame / Measured, "ms");
        report("render.drawcalls.city", calls, "calls");
        // Freeing graphics resources needs the window's context, so the renderer goes before
        // CloseWindow.
        renderer.Dispose();
        Raylib.CloseWindow();
        engine.Dispose();
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    private static void BuildCity(Scene scene, List<Transform> movers)
    {
        // The fixed seed repeats the same city. Each building takes three draws, height, red and
        // green, so an added or reordered draw changes all that follow.
        var random = new Random(11);
        var rs = scene.RenderSettings;
        rs.Fog = true;
        rs.FogStartDistance = 80f;
        rs.FogEndDistance = 400f;
        var sun = scene.CreateObject("Sol");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent(new Light { Shadows = LightShadows.Soft });
        var ground = scene.CreateObject("Chao");
        ground.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Plane(1200f, 1200f) });
        ground.AddComponent(new MeshRenderer { SharedMaterials = [new Material { Color = new PColor(0.3f, 0.3f, 0.32f) }] });
        var city = scene.CreateObject("Cidade");
        var box = MeshShapes.Box();
        var concrete = new Material(name: "concreto");
        for (int i = 0; i < Buildings; i++)
        {
            // Cells run 0 to 44 and subtracting 22 centres the grid on the origin. With 2,000
            // buildings the last row, gz = 44, holds only 20.
            int gx = i % 45, gz = i / 45;
            var b = scene.CreateObject("predio", city.Transform);
            float h = 5f + (float)random.NextDouble() * 30f;
            b.Transform.LocalPosition = new Vector3((gx - 22) * 22f, h * 0.5f, (gz - 22) * 22f);
            b.Transform.LocalScale = new Vector3(12f, h, 12f);
            b.AddComponent(new MeshFilter { SharedMesh = box });
            var r = b.AddComponent(new MeshRenderer { SharedMaterials = [concrete] });
            r.Material!.Color = new PColor(0.5f + (float)random.NextDouble() * 0.5f, 0.5f + (float)random.NextDouble() * 0.4f, 0.5f);
        }
        // Must come after the loop, so that the buildings are there to merge. The movers are
        // created later and outside this parent, which keeps them free to move.
        StaticBatching.Combine(city);
        // Vehicles and people as boxes of their size, like the buildings.
        var vehicle = MeshShapes.Box(new Vector3(1.8f, 1.5f, 4.2f));
        var person = MeshShapes.Box(new Vector3(0.6f, 1.8f, 0.4f));
        var mat = new Material { Color = new PColor(0.9f, 0.2f, 0.2f) };
        for (int m = 0; m < Movers; m++)
        {
            var o = scene.CreateObject("movel");
            o.AddComponent(new MeshFilter { SharedMesh = m % 2 == 0 ? vehicle : person });
            o.AddComponent(new MeshRenderer { SharedMaterials = [mat] });
            // The position in this list is the m that sets the mover's radius, height and phase in
            // Run.
            movers.Add(o.Transform);
        }
        var cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 60f, -260f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        // The farthest building is about 900 m away, so the far plane cuts none of them off,
        // although fog ends at 400 m.
        cam.AddComponent(new Camera { FarClipPlane = 1500f });
    }
}
