using DuasRodas.Game.content;
using DuasRodas.Game.content.City;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Prefs;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

/// <summary>An engine on a temporary data folder with scripted input and a seeded draw, for headless world tests.</summary>
public sealed class WorldTestEngine : HeadlessGame
{
    public WorldTestEngine(SceneList? scenes = null, int seed = 1234)
        : base("world", scenes)
    {
        Random = new Random(seed);
        Engine.Services.Register(Random);
    }

    public Random Random { get; }

    /// <summary>An engine with the single-player map loaded (and an empty menu to go back to), and what the map's builder made.</summary>
    public static (WorldTestEngine Engine, CityScenes.Built Map) InMap()
    {
        CityScenes.Built map = null!;
        var scenes = new SceneList();
        scenes.Add("MENU GAMER", _ => { });
        scenes.Add(CityScenes.MapName, s => map = CityScenes.Build(s));
        var t = new WorldTestEngine(scenes);
        t.Engine.LoadSceneNow(CityScenes.MapName);
        return (t, map);
    }

    /// <summary>
    /// An engine with every scene of the game, <paramref name="scene"/> (the map unless told) loaded as a player meets
    /// it: <paramref name="prefs"/> stored first, the first-time help already seen (it covers the screen until it is
    /// closed) unless <paramref name="helpSeen"/> is false, in a window of <paramref name="width"/> × <paramref name="height"/> when given.
    /// </summary>
    public static WorldTestEngine InGame(Action<PreferencesStore>? prefs = null, bool helpSeen = true, int? width = null, int? height = null, string scene = CityScenes.MapName)
    {
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        var t = new WorldTestEngine(scenes);
        if (width is { } w) t.Input.State.ScreenWidth = w;
        if (height is { } h) t.Input.State.ScreenHeight = h;
        if (helpSeen) t.Engine.Prefs.SetInt(frontend.AjudaTeclas.ChaveVista, 1);
        prefs?.Invoke(t.Engine.Prefs);
        t.Engine.LoadSceneNow(scene);
        return t;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 0.02f) => StepSeconds(seconds, dt);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, string what, int maxFrames = 10_000, float dt = 0.02f) =>
        StepUntilCore(condition, what, maxFrames, dt);
}
