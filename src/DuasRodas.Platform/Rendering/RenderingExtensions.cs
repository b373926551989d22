using System.Runtime.CompilerServices;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Rendering;

/// <summary>The rendering state that belongs to an engine (quality) or a scene (lighting and fog).</summary>
public static class RenderingExtensions
{
    private static readonly ConditionalWeakTable<Engine, QualitySettings> Qualities = new();
    private static readonly ConditionalWeakTable<Scene, RenderSettings> SceneSettings = new();

    extension(Engine engine)
    {
        /// <summary>The engine's graphics quality levels and current level.</summary>
        public QualitySettings Quality => Qualities.GetValue(engine, static _ => new QualitySettings());
    }

    extension(Scene scene)
    {
        /// <summary>The scene's lighting, sky, fog and global shader textures.</summary>
        public RenderSettings RenderSettings => SceneSettings.GetValue(scene, static _ => new RenderSettings());
    }
}
