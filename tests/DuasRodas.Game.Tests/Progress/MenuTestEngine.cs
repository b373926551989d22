using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Progress;

/// <summary>An engine on a temporary data folder with scripted input and recorded log lines, for headless tests.</summary>
public sealed class MenuTestEngine : IDisposable
{
    private readonly List<string> _lines = [];

    public MenuTestEngine(SceneList? scenes = null, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "duasrodas-menu-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir is null;
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInputBackend();
        System = new RecordingSystem();
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDir,
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            System = System,
            LogToConsole = false,
            LogToFile = false,
        });
        Engine.Log.LineWritten += (_, line) => _lines.Add(line);
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public RecordingSystem System { get; }

    public string DataDir { get; }

    private bool OwnsDataDir { get; }

    /// <summary>Every log line since the engine was made.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Holds <paramref name="key"/> for one frame, then lets it go for one frame.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    /// <summary>Steps for <paramref name="seconds"/> of game time in frames of <paramref name="dt"/>.</summary>
    public void StepSeconds(float seconds, float dt = 0.02f) => Step((int)MathF.Round(seconds / dt), dt);

    public static GameObject Child(Scene scene, string name, GameObject? parent = null) => scene.CreateObject(name, parent?.Transform);

    public void Dispose()
    {
        Engine.Dispose();
        if (!OwnsDataDir) return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
