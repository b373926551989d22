using DuasRodas.Game.progress;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>An engine on a temporary data folder with scripted input and recorded log lines, for the customisation tests.</summary>
public sealed class CustomTestEngine(SceneList? scenes = null, string? dataDir = null) : HeadlessGame("custom", scenes, dataDir);

/// <summary>The room connection as the menus see it.</summary>
public sealed class FakeConnection : IRoomConnection
{
    /// <summary>
    /// Starts as true, so registering a fresh instance is enough to put a component in its
    /// connected branch.
    /// </summary>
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

    /// <summary>
    /// Reads each object's own switch, so a hidden parent does not turn a flag false.
    /// </summary>
    public static bool[] Shown(IEnumerable<GameObject> objects) => [.. objects.Select(o => o.ActiveSelf)];

    public static MeshRenderer Renderer(Scene s, string name, params Material[] materials)
    {
        // Slot k of the renderer holds the k-th argument, which is what lets tests check materials
        // by index.
        var r = s.CreateObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterials.AddRange(materials);
        return r;
    }

    public static Texture2D Tex(string name) => Texture2D.Filled(2, 2, new Color32(10, 20, 30), name);
}
