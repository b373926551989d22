using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Progress;

/// <summary>An engine on a temporary data folder with scripted input and recorded log lines, for headless tests.</summary>
public sealed class MenuTestEngine(SceneList? scenes = null, string? dataDir = null) : HeadlessGame("menu", scenes, dataDir)
{
    public static GameObject Child(Scene scene, string name, GameObject? parent = null) => scene.CreateObject(name, parent?.Transform);
}
