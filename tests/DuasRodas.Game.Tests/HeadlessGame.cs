using DuasRodas.Platform.Scenes;
using DuasRodas.TestSupport.Headless;

namespace DuasRodas.Game.Tests;

/// <summary>
/// The shared headless harness with its engine wired by <see cref="GameHost"/>, as the program wires it: the common
/// ground of the headless game tests. Each area's test engine adds its own helpers on top.
/// </summary>
public abstract class HeadlessGame : HeadlessEngine
{
    /// <param name="kind">A word for the temporary folder's name.</param>
    /// <param name="scenes">The scene list; empty when null.</param>
    /// <param name="dataDir">A data folder to share between engines (a restart); it is then left in place.</param>
    /// <param name="seed">The seed of the world's draws, as the program's <c>--seed</c>; null: none.</param>
    /// <param name="warmUp">
    /// Whether loads end with the program's warm-up (a collection and the physics warm-up); off by default, since it
    /// changes only where pauses fall and the tests load many small scenes.
    /// </param>
    protected HeadlessGame(string kind, SceneList? scenes, string? dataDir = null, int? seed = null, bool warmUp = false)
        : base(scenes, kind, dataDir, start: options =>
        {
            var host = GameHost.Start(new GameHostOptions
            {
                DataDirectory = options.DataDirectory,
                Scenes = options.Scenes,
                Input = options.Input,
                System = options.System,
                Headless = true,
                Seed = seed,
                WarmUpAfterLoad = warmUp,
                LogToConsole = false,
                LogToFile = false,
            });
            return (host.Engine, host);
        })
    {
        Host = (GameHost)Owner;
    }

    /// <summary>The game's wiring of the engine, as the program makes it.</summary>
    public GameHost Host { get; }
}
