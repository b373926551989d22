using System.Diagnostics;
using System.Globalization;
using DuasRodas.Desktop.Devices;
using DuasRodas.Desktop.Online;
using DuasRodas.Desktop.Render;
using DuasRodas.Game;
using DuasRodas.Game.content;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>The program: checks what it was given, opens the window (or not), runs the frames, writes the report.</summary>
internal static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitBadInput = 1;
    public const int ExitNoDisplay = 2;

    public static int Run(LaunchOptions o, TextWriter err) => Run(o, err, null);

    /// <summary>Runs with the given scene list (tests), or the game's when null.</summary>
    public static int Run(LaunchOptions o, TextWriter err, SceneList? sceneList)
    {
        var scenes = sceneList ?? new SceneList();
        if (sceneList is null) GameScenes.Fill(scenes);
        if (ResolveScene(scenes, o.Scene, out string? sceneError) is not int first)
        {
            err.WriteLine($"DuasRodas: {sceneError}");
            return ExitBadInput;
        }
        List<ScriptEvent>? script = null;
        if (o.InputScriptPath is { } scriptPath)
        {
            script = LoadScript(scriptPath, err);
            if (script is null) return ExitBadInput;
        }
        if (!o.Headless && !Display.Available(out string why))
        {
            err.WriteLine($"DuasRodas: {why}. {Display.Advice}");
            return ExitNoDisplay;
        }

        bool window = !o.Headless;
        IInputBackend devices = window ? new RaylibInput() : new HeadlessInput(o.Width, o.Height);
        // The program hands in what only it has: the devices, the desktop's opener of addresses, the system's file
        // picker (its dialog only with a window) and the embedded room service, started at the first connection when no --server is given.
        var host = GameHost.Start(new GameHostOptions
        {
            Scenes = scenes,
            Input = devices,
            System = log => new DesktopSystem(log),
            Seed = o.Seed,
            Server = o.Server,
            Quality = o.Quality,
            Headless = o.Headless,
            FilePicker = engine => DesktopFilePicker.Install(engine, useSystemDialog: window),
            // This computer's room service on its fixed port: started here, or joined when another copy runs it.
            LocalRoomHost = settings => new EmbeddedRoomHost(settings, RoomServerChoice.ServiceName()),
            LocalRoomPort = RoomServerChoice.LocalPort(),
            LanDiscovery = RoomServerChoice.LanDiscoveryAllowed(),
        });
        var engine = host.Engine;
        if (devices is RaylibInput pads) pads.PadChanged = name => engine.Log.Info(name is null ? "game pad: none connected" : $"game pad: {name}");
        var player = script is null ? null : new ScriptPlayer(devices, engine, script);
        if (player is not null) engine.InputBackend = player;

        TraceWriter? trace = null;
        if (o.TracePath is { } tracePath)
        {
            try
            {
                trace = TraceWriter.Open(engine, tracePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                err.WriteLine($"DuasRodas: the trace could not be written to {tracePath}: {e.Message}");
                host.Dispose();
                return ExitBadInput;
            }
        }

        RaylibRenderer? renderer = null;
        RaylibAudio? audio = null;
        var stats = new FrameStats();
        int exit = ExitOk;
        try
        {
            if (window)
            {
                if (!OpenWindow(engine, o.Width, o.Height, err)) return ExitNoDisplay;
                renderer = new RaylibRenderer(engine);
                engine.Renderer = renderer;
                var shooter = renderer;
                if (player is not null) player.Shoot = name => shooter.QueueScreenshot(CommandLine.ShotPath(o, name));
                audio = new RaylibAudio(engine);
                if (renderer.Fonts.Path is { } font) engine.Log.Info($"font: {font}");
            }
            engine.Log.Info($"DuasRodas starting: scene {scenes[first].Name} ({first}), quality {engine.Quality.CurrentLevel} ({engine.Quality.Current.Name}), {(window ? "window" : "headless")}");
            engine.LoadSceneNow(first);
            exit = Loop(engine, o, renderer, audio, stats);
        }
        finally
        {
            if (o.ReportPath is { } reportPath)
            {
                try
                {
                    RunReport.Write(reportPath, RunReport.Build(engine, stats, GameScenes.ReportFields));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    err.WriteLine($"DuasRodas: the report could not be written to {reportPath}: {e.Message}");
                    exit = ExitBadInput;
                }
            }
            trace?.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            host.Dispose();
            if (window && Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
        return exit;
    }

    private static int Loop(Engine engine, LaunchOptions o, RaylibRenderer? renderer, RaylibAudio? audio, FrameStats stats)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        bool loaded = false;
        engine.SceneLoaded += _ => loaded = true;
        var display = renderer is null ? null : new DisplaySettings(o.SizeGiven);
        double frameStart = 0;
        bool lastLoaded = true;
        while (true)
        {
            if (renderer is not null && Raylib.WindowShouldClose()) break;
            if (engine.QuitRequested) break;
            if (o.Frames is { } n && frame >= n) break;
            double now = clock.Elapsed.TotalSeconds;
            // The last frame's pace, start to start: its drawing and any wait for the cap or the screen included.
            if (frame > 0 && !lastLoaded) stats.Pace.Add((now - frameStart) * 1000.0);
            frameStart = now;
            float dt = o.FixedDeltaTime ?? (float)Math.Min(0.25, now - last);
            last = now;
            if (renderer is not null)
            {
                display!.Apply(engine);
                bool lastFrame = o.Frames is { } total && frame == total - 1;
                renderer.ScreenshotPath = lastFrame ? o.ScreenshotPath : null;
                renderer.SkipDrawing = frame % o.DrawEvery != 0;
            }
            long t0 = Stopwatch.GetTimestamp();
            loaded = false;
            engine.Frame(dt);
            // The notice comes after the frame is saved, so it is not in the picture.
            if (renderer?.PlayerShotTaken is var (shotPath, written))
            {
                renderer.PlayerShotTaken = null;
                Game.frontend.AvisoCurto.Mostrar(engine, written ? $"Captura salva em {shotPath}" : "A captura de tela não pôde ser salva.");
            }
            // The full-screen key (F11 unless the player changed it) toggles the window after the frame; the
            // screenshot key (F12), the keyboard's or a script's, saves the next drawn frame into the pictures folder.
            if (engine.Services.Find<Game.frontend.ProgramKeys>() is { } keys)
            {
                if (keys.TakeFullScreen() && renderer is not null) display!.ToggleFullScreen(engine);
                if (keys.TakeScreenshot() && renderer is not null)
                    renderer.PlayerShotPath = PicturesFolder.NewShot(PicturesFolder.Resolve(), DateTime.Now);
            }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - (renderer?.LastRenderMs ?? 0);
            stats.Add(Math.Max(0, ms), loaded);
            lastLoaded = loaded;
            audio?.Update();
            frame++;
        }
        if (o.ScreenshotPath is not null && renderer is { ScreenshotWritten: false })
        {
            engine.Log.Error("the screenshot was not written");
            return ExitBadInput;
        }
        if (renderer is { QueuedScreenshotFailures: > 0 and var failed })
        {
            engine.Log.Error($"{failed} of the input script's shots could not be written");
            return ExitBadInput;
        }
        return ExitOk;
    }

    private static bool OpenWindow(Engine engine, int width, int height, TextWriter err)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (engine.Quality.Current.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "DuasRodas");
        if (!Raylib.IsWindowReady())
        {
            err.WriteLine($"DuasRodas: the window could not be opened. {Display.Advice}");
            return false;
        }
        Raylib.SetWindowMinSize(640, 360);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>The build index of <paramref name="scene"/> (a name or an index; null: 0).</summary>
    public static int? ResolveScene(SceneList scenes, string? scene, out string? error)
    {
        error = null;
        if (scenes.Count == 0)
        {
            error = "the scene list is empty";
            return null;
        }
        if (scene is null) return 0;
        int byName = scenes.IndexOf(scene);
        if (byName >= 0) return byName;
        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < scenes.Count) return index;
        error = $"no scene '{scene}'; the scenes are: {string.Join(", ", scenes.Names.Select((n, i) => $"{i} {n}"))}";
        return null;
    }

    /// <summary>Reads and checks an input script; prints every mistake and returns null when there is one.</summary>
    public static List<ScriptEvent>? LoadScript(string path, TextWriter err)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"DuasRodas: the input script {path} could not be read: {e.Message}");
            return null;
        }
        var names = KnownControls();
        var errors = new List<string>();
        var events = InputScript.Parse(text, names.Contains, errors);
        foreach (var e in errors) err.WriteLine($"DuasRodas: {path}: {e}");
        return errors.Count == 0 ? events : null;
    }

    /// <summary>The control names input scripts may use: the game's operations and its other named controls.</summary>
    public static ControlNames KnownControls() =>
        new([typeof(GameScenes).Assembly], GameScenes.ExtraControlNames);
}
