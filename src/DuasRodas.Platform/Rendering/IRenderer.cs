using DuasRodas.Platform.Loop;

namespace DuasRodas.Platform.Rendering;

/// <summary>The drawing back end; the engine calls it once a frame, after all game work.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}
