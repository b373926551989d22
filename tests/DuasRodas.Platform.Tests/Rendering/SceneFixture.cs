using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Tests.Rendering;

/// <summary>The headless harness with a scene built by the test and a screen of the given size, stepped at 60 frames a second.</summary>
internal sealed class SceneFixture : HeadlessEngine
{
    public SceneFixture(Action<Scene> build, int width = 1280, int height = 720)
        : base(kind: "scene")
    {
        Input.State.ScreenWidth = width;
        Input.State.ScreenHeight = height;
        FrameTime = 1f / 60f;
        Scene = Load(build);
    }

    public Scene Scene { get; }
}
