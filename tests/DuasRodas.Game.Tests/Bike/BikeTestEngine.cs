using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Bike;

/// <summary>An engine on a temporary data folder with scripted input, for headless bike tests.</summary>
public sealed class BikeTestEngine(SceneList? scenes = null) : HeadlessGame("bike", scenes)
{
    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds, float dt = 0.02f) => StepSeconds(seconds, dt);

    /// <summary>Log lines so far that contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => Engine.Log.Tail.Count(l => l.Contains(text, StringComparison.Ordinal));
}
