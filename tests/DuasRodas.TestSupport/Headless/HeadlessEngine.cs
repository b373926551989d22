using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;
using Xunit;

namespace DuasRodas.TestSupport.Headless;

/// <summary>
/// The one headless harness: an engine on a temporary data folder with scripted input, recorded system calls and
/// recorded log lines, stepped by hand with a chosen frame time. The game's tests start it through the game's host
/// builder; each area adds its own helpers on top.
/// </summary>
/// <remarks>Main thread only; disposing it disposes the engine (or what started it) and deletes the folder it made.</remarks>
public class HeadlessEngine : IDisposable
{
    private readonly bool _ownsDataDir;
    private readonly IDisposable _owner;
    private readonly List<(LogLevel Level, string Line)> _entries = [];
    private readonly List<string> _lines = [];
    private bool _disposed;

    /// <param name="scenes">The scene list; empty when null.</param>
    /// <param name="kind">A word for the temporary folder's name.</param>
    /// <param name="dataDir">A data folder to share between engines (a restart); it is then left in place.</param>
    /// <param name="logToFile">Whether the log also goes to a file in the data folder.</param>
    /// <param name="start">
    /// Makes the engine from the options the harness worked out, and what owns it (disposed with the harness);
    /// null: a bare engine.
    /// </param>
    public HeadlessEngine(SceneList? scenes = null, string kind = "test", string? dataDir = null, bool logToFile = false,
        Func<EngineOptions, (Engine Engine, IDisposable Owner)>? start = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), $"duasrodas-{kind}-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInputBackend();
        System = new RecordingSystem();
        var options = new EngineOptions
        {
            DataDirectory = DataDir,
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            System = _ => System,
            LogToConsole = false,
            LogToFile = logToFile,
        };
        if (start is null)
        {
            Engine = new Engine(options);
            _owner = Engine;
        }
        else
        {
            (Engine, _owner) = start(options);
        }
        Engine.Log.LineWritten += (level, line) =>
        {
            _entries.Add((level, line));
            _lines.Add(line);
        };
    }

    public Engine Engine { get; }

    /// <summary>What started the engine and is disposed with the harness (the engine itself for a bare one).</summary>
    protected IDisposable Owner => _owner;

    public ScriptedInputBackend Input { get; }

    public RecordingSystem System { get; }

    public string DataDir { get; }

    /// <summary>The frame time <see cref="Step"/> uses when given none.</summary>
    public float FrameTime { get; set; } = 0.02f;

    /// <summary>Every log line written since the engine was made.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Every log line with its level.</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Entries => _entries;

    /// <summary>How many log lines equal <paramref name="line"/>.</summary>
    public int Count(string line) => _lines.Count(l => l == line);

    /// <summary>Loads a scene named "test" built by <paramref name="build"/>.</summary>
    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    /// <summary>Runs frames of <paramref name="dt"/> seconds (null: <see cref="FrameTime"/>).</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        float d = dt ?? FrameTime;
        for (int i = 0; i < frames; i++) Engine.Frame(d);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        float d = dt ?? FrameTime;
        Step((int)MathF.Round(seconds / d), d);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails, naming <paramref name="what"/>, after <paramref name="maxFrames"/>.</summary>
    /// <returns>The frames it took.</returns>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float? dt = null, string? what = null) =>
        StepUntilCore(condition, what ?? "condition", maxFrames, dt ?? FrameTime);

    /// <inheritdoc cref="StepUntil"/>
    protected int StepUntilCore(Func<bool> condition, string what, int maxFrames, float dt)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.Frame(dt);
        }
        Assert.Fail($"{what}: not reached within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Holds <paramref name="key"/> for one frame, then lets it go for one frame.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    /// <summary>Taps the on-screen control named <paramref name="control"/>: a finger down on it for one frame, then up.</summary>
    public void Tap(string control) => Hold(control, 0f);

    /// <summary>
    /// Holds a finger on the on-screen control named <paramref name="control"/> for a frame and
    /// <paramref name="seconds"/> more, then lifts it for a frame. The control is looked up in the layout of what the last
    /// frame showed, as drawing does on the desktop; a control that is not on screen fails the test.
    /// </summary>
    public void Hold(string control, float seconds)
    {
        var es = Engine.EventSystem;
        es.BuildDisplayList();
        var c = es.FindControl(control);
        Assert.True(c is not null, $"no control named {control} on screen");
        Input.FingerDown(0, es.TouchPointOf(c));
        Step();
        if (seconds > 0f) StepSeconds(seconds);
        Input.FingerUp(0);
        Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _owner.Dispose();
        GC.SuppressFinalize(this);
        if (!_ownsDataDir) return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
