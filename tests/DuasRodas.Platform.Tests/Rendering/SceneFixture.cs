using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Rendering;

/// <summary>A headless engine with a scene built by the test, a scripted input and a private data folder.</summary>
internal sealed class SceneFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-tests-" + Guid.NewGuid().ToString("N"));

    public SceneFixture(Action<Scene> build, int width = 1280, int height = 720)
    {
        Input = new ScriptedInputBackend();
        Input.State.ScreenWidth = width;
        Input.State.ScreenHeight = height;
        Engine = new Engine(new EngineOptions { DataDirectory = _dir, Input = Input, LogToConsole = false, LogToFile = false });
        Scene = Engine.LoadSceneNow("test", build);
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public ScriptedInputBackend Input { get; }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(1f / 60f);
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
