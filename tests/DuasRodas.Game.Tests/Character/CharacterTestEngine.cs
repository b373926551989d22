using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Character;

/// <summary>An engine on a temporary data folder with scripted input, stepped by hand with a fixed frame time.</summary>
public sealed class CharacterTestEngine : IDisposable
{
    public CharacterTestEngine(SceneList? scenes = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "duasrodas-char-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Input = new ScriptedInputBackend();
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDir,
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            System = new RecordingSystem(),
            LogToConsole = false,
            LogToFile = false,
        });
        Engine.Log.LineWritten += (level, line) => Lines.Add((level, line));
    }

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public string DataDir { get; }

    /// <summary>Every log line written since the engine was made.</summary>
    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    public int Count(string line) => Lines.Count(l => l.Line == line);

    /// <summary>
    /// Presses (or releases) a virtual button in the next frame's interface step, as an on-screen control does, so that
    /// "went down in this frame" holds for that frame's update.
    /// </summary>
    public void PressInNextFrame(string button, bool press = true)
    {
        Action? hook = null;
        hook = () =>
        {
            if (press) Engine.VirtualInput.PressButton(button);
            else Engine.VirtualInput.ReleaseButton(button);
            Engine.RemoveInterfaceHook(hook!);
        };
        Engine.AddInterfaceHook(hook);
    }

    /// <summary>Presses a virtual button for one frame (down in the first, up in the second).</summary>
    public void Tap(string button, float dt = 0.02f)
    {
        PressInNextFrame(button);
        Step(1, dt);
        PressInNextFrame(button, press: false);
        Step(1, dt);
    }

    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 0.02f) => Step((int)MathF.Round(seconds / dt), dt);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, string what, int maxFrames = 5_000, float dt = 0.02f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Engine.Frame(dt);
        }
        Assert.Fail($"{what}: not reached within {maxFrames} frames");
        return maxFrames;
    }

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
