using DuasRodas.Game.progress;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>An engine on a temporary data folder with scripted input and recorded log lines, for the customisation tests.</summary>
public sealed class CustomTestEngine : IDisposable
{
    private readonly List<string> _lines = [];

    public CustomTestEngine(SceneList? scenes = null, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "duasrodas-custom-test-" + Guid.NewGuid().ToString("N"));
        _ownsDir = dataDir is null;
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
        Engine.Log.LineWritten += (_, line) => _lines.Add(line);
    }

    private readonly bool _ownsDir;

    public Engine Engine { get; }

    public ScriptedInputBackend Input { get; }

    public string DataDir { get; }

    public IReadOnlyList<string> Lines => _lines;

    public Scene Load(Action<Scene> build) => Engine.LoadSceneNow("test", build);

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsDir) return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The room connection as the menus see it.</summary>
public sealed class FakeConnection : IRoomConnection
{
    public bool IsConnected { get; set; } = true;

    public void Disconnect() => IsConnected = false;
}

internal static class Fixtures
{
    public static GameObject Obj(Scene s, string name, GameObject? parent = null, bool active = true)
    {
        var go = s.CreateObject(name, parent?.Transform);
        if (!active) go.SetActive(false);
        return go;
    }

    public static List<GameObject> Objs(Scene s, string prefix, int n, GameObject? parent = null) =>
        [.. Enumerable.Range(0, n).Select(k => Obj(s, $"{prefix}{k}", parent))];

    public static bool[] Shown(IEnumerable<GameObject> objects) => [.. objects.Select(o => o.ActiveSelf)];

    public static MeshRenderer Renderer(Scene s, string name, params Material[] materials)
    {
        var r = s.CreateObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterials.AddRange(materials);
        return r;
    }

    public static Texture2D Tex(string name) => Texture2D.Filled(2, 2, new Color32(10, 20, 30), name);
}
