using System.Diagnostics;
using System.Text;
using System.Text.Json;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Desktop;

/// <summary>
/// Times the frames of a run: the engine's work without drawing. A frame that loaded a scene is a load, timed on its
/// own: the update figures are those of play.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>A frame longer than this misses a 60 Hz screen's refresh.</summary>
    public const double SlowMs = 16.0;

    /// <summary>How many slow frames are kept by number (the count goes on).</summary>
    public const int SlowKept = 20;

    private double _sum;
    private readonly List<(int Frame, double Ms)> _slow = [];

    public int Count { get; private set; }

    public double MaxMs { get; private set; }

    public double AverageMs => Count == 0 ? 0 : _sum / Count;

    /// <summary>Frames of play over <see cref="SlowMs"/>.</summary>
    public int SlowCount { get; private set; }

    /// <summary>The first <see cref="SlowKept"/> slow frames: their number in the run and their time.</summary>
    public IReadOnlyList<(int Frame, double Ms)> Slow => _slow;

    public int Loads { get; private set; }

    public double LoadMaxMs { get; private set; }

    /// <summary>The frames' pace on the wall clock (frame rate achieved), apart from frames that loaded a scene.</summary>
    public FramePace Pace { get; } = new();

    /// <summary>Adds one frame's update time (the frame's time less its drawing); <paramref name="loaded"/> when a scene loaded in it.</summary>
    public void Add(double ms, bool loaded = false)
    {
        int frame = Count + Loads;
        if (loaded)
        {
            Loads++;
            if (ms > LoadMaxMs) LoadMaxMs = ms;
            return;
        }
        Count++;
        _sum += ms;
        if (ms > MaxMs) MaxMs = ms;
        if (ms <= SlowMs) return;
        SlowCount++;
        if (_slow.Count < SlowKept) _slow.Add((frame, ms));
    }
}

/// <summary>
/// The JSON report of a run (<c>--report</c>): the fields the checks rely on, fields that do not exist yet as null.
/// The game adds its own fields (player, bike, money) through <see cref="Game.content.GameScenes.ReportFields"/>.
/// </summary>
internal static class RunReport
{
    /// <summary>The fields the game must fill once it has them; written as null until then.</summary>
    public static readonly string[] GameFields = ["player", "bike", "money"];

    public static string Build(Engine engine, FrameStats stats, IReadOnlyDictionary<string, Func<Engine, object?>> gameFields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            var scene = engine.ActiveScene;
            w.WriteString("scene", scene.Name);
            w.WriteNumber("buildIndex", scene.BuildIndex);
            w.WriteNumber("frames", engine.Time.FrameCount);
            w.WriteNumber("gameTime", Round(engine.Time.GameTime));
            w.WriteNumber("updateMsAvg", Round(stats.AverageMs));
            w.WriteNumber("updateMsMax", Round(stats.MaxMs));
            w.WriteNumber("slowFrames", stats.SlowCount);
            w.WriteStartArray("slowFrameList");
            foreach (var (frame, slowMs) in stats.Slow)
            {
                w.WriteStartArray();
                w.WriteNumberValue(frame);
                w.WriteNumberValue(Round(slowMs));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            // The frame rate achieved: wall-clock time from frame to frame, drawing and waits for the cap included.
            if (stats.Pace.Count > 0)
            {
                w.WriteNumber("fps", Round(stats.Pace.FramesPerSecond));
                w.WriteNumber("frameMsAvg", Round(stats.Pace.AverageMs));
                w.WriteNumber("frameMsP50", Round(stats.Pace.Percentile(0.5)));
                w.WriteNumber("frameMsP95", Round(stats.Pace.Percentile(0.95)));
                w.WriteNumber("frameMsMax", Round(stats.Pace.MaxMs));
            }
            else
            {
                foreach (var name in PaceFields) w.WriteNull(name);
            }
            w.WriteNumber("loads", stats.Loads);
            w.WriteNumber("loadMsMax", Round(stats.LoadMaxMs));
            if (engine.PhysicsSteps > 0) w.WriteNumber("physicsStepUsAvg", Round(engine.PhysicsSeconds / engine.PhysicsSteps * 1e6));
            else w.WriteNull("physicsStepUsAvg");
            w.WriteNumber("objects", scene.CountObjects());
            w.WriteNumber("exceptions", engine.Log.ExceptionCount);
            w.WriteNumber("logLines", engine.Log.LineCount);
            w.WriteStartArray("log");
            foreach (var line in engine.Log.Tail) w.WriteStringValue(line);
            w.WriteEndArray();
            foreach (var name in GameFields)
            {
                w.WritePropertyName(name);
                WriteValue(w, gameFields.TryGetValue(name, out var get) ? Safe(get, engine) : null);
            }
            foreach (var (name, get) in gameFields)
            {
                if (Array.IndexOf(GameFields, name) >= 0 || IsOwn(name)) continue;
                w.WritePropertyName(name);
                WriteValue(w, Safe(get, engine));
            }
            // The interface as the last frame laid it out: controls on top of each other, text out of its label.
            w.WriteStartArray("uiFaults");
            if (engine.ActiveScene.Registry<Canvas>().Count > 0)
                foreach (var fault in UiChecks.Find(engine.EventSystem)) w.WriteStringValue(fault.ToString());
            w.WriteEndArray();
            w.WriteStartObject("prefs");
            foreach (var (key, value) in engine.Prefs.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                switch (value.Kind)
                {
                    case PrefKind.Int: w.WriteNumber(key, value.Int); break;
                    case PrefKind.Float: w.WriteNumber(key, value.Float); break;
                    default: w.WriteString(key, value.String); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static readonly string[] PaceFields = ["fps", "frameMsAvg", "frameMsP50", "frameMsP95", "frameMsMax"];

    private static bool IsOwn(string name) => name is "scene" or "buildIndex" or "frames" or "gameTime" or "updateMsAvg" or "updateMsMax"
        or "slowFrames" or "slowFrameList" or "loads" or "loadMsMax" or "fps" or "frameMsAvg" or "frameMsP50" or "frameMsP95" or "frameMsMax"
        or "physicsStepUsAvg" or "objects" or "exceptions" or "logLines" or "log" or "prefs" or "uiFaults";

    private static object? Safe(Func<Engine, object?> get, Engine engine)
    {
        try
        {
            return get(engine);
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, "report field");
            return null;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        if (value is null) w.WriteNullValue();
        else JsonSerializer.Serialize(w, value, value.GetType());
    }

    private static double Round(double v) => Math.Round(v, 4);

    /// <summary>Writes the report to <paramref name="path"/> whole (temporary file, then a rename).</summary>
    public static void Write(string path, string json)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp";
        File.WriteAllText(tmp, json);
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>Milliseconds from a stopwatch timestamp to now.</summary>
    public static double MsSince(long t0) => Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}
