using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.content.City;
using DuasRodas.Game.content.City.Showcase;
using DuasRodas.Game.content.Custom;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.content.Pista;
using DuasRodas.Game.content.Demo;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.content;

/// <summary>The game's scene list and what the program's report and input scripts need to know of the game.</summary>
public static class GameScenes
{
    /// <summary>The online map's scene name (build index 2).</summary>
    public const string OnlineMapName = "MAPAONLINE";

    /// <summary>Adds the scenes in build-index order: 0 the menu, 1 the single-player map, 2 the online map, then the tool scenes.</summary>
    public static void Fill(SceneList scenes)
    {
        MenuScenes.Register(scenes);
        CityScenes.Register(scenes);
        // The online map: the same city with the room session and one player template per bike.
        Online.OnlineMap.Register(scenes);

        // Scenes for trying one piece alone (tests, screenshots, smoke runs); no flow of the game loads them.
        PistaScene.Register(scenes);
        CharacterScene.Register(scenes);
        CustomScenes.Register(scenes);
        CityShowcase.Register(scenes);
        scenes.Add(DemoScene.Name, DemoScene.Build);
        // The lobby, on the menu side; the menu's online screen opens it by name.
        Online.LobbyScene.Register(scenes);
    }

    /// <summary>
    /// Report fields the game fills (<c>player</c>, <c>bike</c>, <c>money</c>, ...): name to a function of the engine
    /// whose value is written as JSON; a field nobody fills is written as null.
    /// </summary>
    public static IReadOnlyDictionary<string, Func<Engine, object?>> ReportFields { get; } = new Dictionary<string, Func<Engine, object?>>
    {
        ["player"] = Player,
        ["bike"] = BikeReport.Bike,
        [PrefKeys.Money] = e => moedanoBolso.Of(e) is { } wallet ? wallet.money : e.Prefs.GetInt(PrefKeys.Money),
    };

    /// <summary>Names of on-screen controls that are not named after an operation (input scripts may use them).</summary>
    public static IReadOnlyList<string> ExtraControlNames { get; } =
    [
        "Acelerar", "Frear",
        "FecharAnuncio", "FecharQueda", "FecharPainel", "EscolherArquivos", "CancelarArquivos", "PastaAcima",
        "Item0", "Item1", "Item2", "Item3", "Item4", "Item5", "Item6", "Item7", "Item8", "Item9",
        "Som", "AnunciosLigados", "ControlesNaTela", "SensibilidadeMouse", "InverterMouse",
        "TamanhoJanela", "TelaCheia", "SincroniaVertical", "LimiteQuadros", "EscalaInterface", "VelocidadeKmh", "BarraControles",
        .. OnFootControls.ControlNames,
    ];

    // On the test track there is no on-foot rider: the bike's crash state says riding or thrown off.
    private static object? Player(Engine engine)
    {
        var onFoot = CharacterReport.Player(engine);
        if (BikeReport.RiderState(engine) is { } state && engine.ActiveScene.FindFirst<character.subirmotoca>(includeInactive: true) is null)
        {
            var bike = engine.ActiveScene.FindFirst<bike.davidamotofisi>();
            var p = bike?.Transform.Position ?? default;
            return new { state, position = new[] { p.X, p.Y, p.Z } };
        }
        return onFoot;
    }
}
