using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Bike;

/// <summary>An engine on a temporary data folder with scripted input, for headless bike tests.</summary>
public sealed class BikeTestEngine : IDisposable
{
    public BikeTestEngine(SceneList? scenes = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "duasrodas-bike-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInputBackend();
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDir,
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            LogToConsole = false,
            LogToFile = false,
        });
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public string DataDir { get; }

    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds, float dt = 0.02f) => Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 0.02f, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.Frame(dt);
        }
        Assert.Fail($"{what ?? "condition"} not met within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Log lines so far that contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => Engine.Log.Tail.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
