using DuasRodas.Platform.Scenes;

namespace DuasRodas.Platform.Physics;

/// <summary>The physics world of one scene, stepped by the engine's physics step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances the simulation by one step.</summary>
    public void Step(float dt)
    {
    }

    /// <summary>Delivers the trigger and collision events of the last step.</summary>
    public void DispatchEvents()
    {
    }

    public void Dispose()
    {
    }
}
