using System.Diagnostics;
using System.Numerics;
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
/// objects, lit by the sun with soft shadows and fogged: <c>render.submit.city</c>. Needs a display; without one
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
        if (display is { Failed: true } || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render bench: no display and no Xvfb to start one; skipped (install xvfb or run under xvfb-run)");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), "duasrodas-bench-" + Environment.ProcessId);
        var engine = new Engine(new EngineOptions { DataDirectory = data, LogToConsole = false, LogToFile = false });
        var movers = new List<Transform>();
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_QUALITY"), out int q)) engine.Quality.SetQualityLevel(q);
        engine.LoadSceneNow("cidade", s => BuildCity(s, movers));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "render bench");
        var renderer = new RaylibRenderer(engine);
        engine.Renderer = renderer;
        double submit = 0, wall = 0, frame = 0;
        int calls = 0;
        for (int i = 0; i < Warmup + Measured; i++)
        {
            float t = i / 60f;
            for (int m = 0; m < movers.Count; m++)
            {
                float a = t * 0.5f + m * 0.37f;
                movers[m].SetPositionAndRotation(new Vector3(MathF.Cos(a) * (40f + m), 1.5f + (m % 5), MathF.Sin(a) * (40f + m)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            }
            engine.Frame(1f / 60f);
            if (i < Warmup) continue;
            submit += renderer.LastSubmitCpuMs;
            wall += renderer.LastSubmitMs;
            frame += renderer.LastRenderMs;
            calls = renderer.LastDrawCalls;
        }
        report("render.submit.city", submit / Measured, "ms");
        report("render.submit.wall.city", wall / Measured, "ms");
        report("render.frame.city", frame / Measured, "ms");
        report("render.drawcalls.city", calls, "calls");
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
            int gx = i % 45, gz = i / 45;
            var b = scene.CreateObject("predio", city.Transform);
            float h = 5f + (float)random.NextDouble() * 30f;
            b.Transform.LocalPosition = new Vector3((gx - 22) * 22f, h * 0.5f, (gz - 22) * 22f);
            b.Transform.LocalScale = new Vector3(12f, h, 12f);
            b.AddComponent(new MeshFilter { SharedMesh = box });
            var r = b.AddComponent(new MeshRenderer { SharedMaterials = [concrete] });
            r.Material!.Color = new PColor(0.5f + (float)random.NextDouble() * 0.5f, 0.5f + (float)random.NextDouble() * 0.4f, 0.5f);
        }
        StaticBatching.Combine(city);
        var sphere = MeshShapes.Sphere(1f, 16, 10);
        var mat = new Material { Color = new PColor(0.9f, 0.2f, 0.2f) };
        for (int m = 0; m < Movers; m++)
        {
            var o = scene.CreateObject("movel");
            o.AddComponent(new MeshFilter { SharedMesh = m % 2 == 0 ? box : sphere });
            o.AddComponent(new MeshRenderer { SharedMaterials = [mat] });
            movers.Add(o.Transform);
        }
        var cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 60f, -260f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        cam.AddComponent(new Camera { FarClipPlane = 1500f });
    }

    /// <summary>Starts Xvfb on a free display number when none is set, and stops it afterwards.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private Process? _process;

        public bool Failed { get; private set; }

        public static VirtualDisplay? Ensure()
        {
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            var d = new VirtualDisplay();
            string? xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
            if (xvfb is null)
            {
                d.Failed = true;
                return d;
            }
            for (int n = 90; n < 110; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                d._process = Process.Start(psi);
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed < TimeSpan.FromSeconds(10) && !File.Exists($"/tmp/.X11-unix/X{n}") && d._process is { HasExited: false })
                    Thread.Sleep(TimeSpan.FromMilliseconds(50));
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    // Native code (GLFW) reads the C library's environment, which .NET's own copy does not reach.
                    Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                    _ = SetEnv("DISPLAY", $":{n}", 1);
                    return d;
                }
                d.Dispose();
            }
            d.Failed = true;
            return d;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetEnv(string name, string value, int overwrite);

        public void Dispose()
        {
            if (_process is { HasExited: false } p)
            {
                p.Kill();
                p.WaitForExit(2000);
            }
            _process?.Dispose();
            _process = null;
        }
    }
}
