/*
 * Runs a real engine without a window so that tests can drive it frame by frame. The constructor
 * wires in scripted input and a recording system, Load starts a scene, and Step or StepUntil
 * advances time by fixed amounts. Disposing ends the engine and removes its data folder.
 */
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests;

/// <summary>An engine on a temporary data folder with scripted input, for headless tests.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(SceneList? scenes = null)
    {
        // A fresh GUID gives each instance its own folder, so tests running in parallel do not see
        // each other's data.
        DataDir = Path.Combine(Path.GetTempPath(), "duasrodas-test-" + Guid.NewGuid().ToString("N"));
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
        });
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public RecordingSystem System { get; }

    public string DataDir { get; }

    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 0.02f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The condition is tested before each frame, so the result is the number of frames
            // run, or 0 if it already held.
            if (condition()) return i;
            Engine.Frame(dt);
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
        // Assert.Fail throws; this line just satisfies the compiler.
        return maxFrames;
    }

    public void Dispose()
    {
        // The engine goes first so that it can let go of its files before the folder is deleted. A
        // failed delete with an IOException does not fail the test.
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
