using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests;

/// <summary>
/// An engine on a temporary data folder with scripted input, recorded system calls and recorded log lines: the common
/// ground of the headless game tests. Each area's test engine adds its own helpers on top.
/// </summary>
public abstract class HeadlessGame : IDisposable
{
    private readonly bool _ownsDataDir;
    private readonly List<(LogLevel Level, string Line)> _entries = [];
    private readonly List<string> _lines = [];

    /// <param name="kind">A word for the temporary folder's name.</param>
    /// <param name="scenes">The scene list; empty when null.</param>
    /// <param name="dataDir">A data folder to share between engines (a restart); it is then left in place.</param>
    protected HeadlessGame(string kind, SceneList? scenes, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), $"duasrodas-{kind}-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInputBackend();
        System = new RecordingSystem();
        Host = GameHost.Start(new GameHostOptions
        {
            DataDirectory = DataDir,
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            System = System,
            Headless = true,
            WarmUpAfterLoad = false,
            LogToConsole = false,
            LogToFile = false,
        });
        Engine = Host.Engine;
        Engine.Log.LineWritten += (level, line) =>
        {
            _entries.Add((level, line));
            _lines.Add(line);
        };
    }

    /// <summary>The game's wiring of the engine, as the program makes it.</summary>
    public GameHost Host { get; }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public RecordingSystem System { get; }

    public string DataDir { get; }

    /// <summary>Every log line written since the engine was made.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Every log line with its level.</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Entries => _entries;

    /// <summary>How many log lines equal <paramref name="line"/>.</summary>
    public int Count(string line) => _lines.Count(l => l == line);

    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 0.02f) => Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps until <paramref name="condition"/> holds; fails, naming <paramref name="what"/>, after <paramref name="maxFrames"/>.</summary>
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

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
        if (!_ownsDataDir) return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
