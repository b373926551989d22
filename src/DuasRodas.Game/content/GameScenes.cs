using DuasRodas.Game.Content.Demo;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Content;

/// <summary>The game's scene list and what the program's report and input scripts need to know of the game.</summary>
public static class GameScenes
{
    /// <summary>Adds the scenes in build-index order.</summary>
    public static void Fill(SceneList scenes)
    {
        scenes.Add(DemoScene.Name, DemoScene.Build);
    }

    /// <summary>
    /// Report fields the game fills (<c>player</c>, <c>bike</c>, <c>money</c>, ...): name to a function of the engine
    /// whose value is written as JSON; a field nobody fills is written as null.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<Engine, object?>> ReportFields { get; } = new Dictionary<string, Func<Engine, object?>>();

    /// <summary>Names of on-screen controls that are not named after an operation (input scripts may use them).</summary>
    public static IReadOnlyList<string> ExtraControlNames { get; } = ["Acelerar", "Frear"];
}
