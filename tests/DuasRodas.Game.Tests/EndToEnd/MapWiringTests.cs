/*
 * Loads the map and the menu headless and checks that their customisation objects are in place and
 * switch each other on and off. The first test lets the map run briefly and then only reads its
 * scene. The second plays a two-tap input script and looks at the menu before, between and after
 * the taps. Searches that must reach hidden objects pass includeInactive.
 */
using DuasRodas.Game.content.City;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress.custom;
using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The customisation as the single-player map and the menu wire it.</summary>
public class MapWiringTests
{
    [Fact]
    public void The_map_has_the_workshop_at_its_door_the_dressed_rider_decorated_bikes_and_an_ads_controller()
    {
        using var run = new HeadlessRun(scene: CityScenes.MapName);
        run.Run(3);
        var scene = run.Engine.ActiveScene;

        var shop = scene.FindFirst<mecanica>(includeInactive: true);
        Assert.NotNull(shop);
        Assert.Equal(CityLayout.Workshop, shop!.Transform.Position);
        Assert.NotEmpty(shop.PainelOficina);
        Assert.False(shop.PainelOficina[0].ActiveSelf, "the workshop panel should wait for the bike to ride in");

        var settings = scene.FindFirst<oficinamoto>(includeInactive: true);
        Assert.NotNull(settings);
        // The two entries are the arrow controls and the joystick, in that order; other code picks
        // them by index.
        Assert.Equal(2, settings!.conreolers.Count);

        // Every bike under MotoCarregaR carries its workshop parts and part switcher.
        var bikes = scene.FindAll<bike.davidamotofisi>(includeInactive: true).Select(b => b.GameObject).ToList();
        // Assert.All passes on an empty list, so this check keeps the two below it from proving
        // nothing.
        Assert.NotEmpty(bikes);
        Assert.All(bikes, b => Assert.NotNull(b.GetComponent<salvapecasonline>()));
        Assert.All(bikes, b => Assert.NotNull(b.GetComponent<OnOficina>()));

        // The walker and the rider seated on the shown bike wear the outfit (a helmet loader each).
        Assert.True(scene.FindAll<CarregarCapacetes>(includeInactive: true).Count() >= 2, "both the walker and the seated rider should be dressed");
        Assert.NotNull(scene.FindFirst<AdsController>(includeInactive: true));
        Assert.Equal(0, run.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void The_menus_outfit_screen_puts_the_bike_stand_away_while_it_shows()
    {
        // Run counts frames here, and the checks must fall around the script's times. At 60 frames
        // a second the three runs end at 6, 18 and 48 frames, or 0.1, 0.3 and 0.8 s, on either
        // side of the taps at 0.2 and 0.6 s.
        using var run = new HeadlessRun("0.2 tap Mostrar-Piloto\n0.6 tap Voltar", scene: "MENU GAMER");
        var stand = run.Engine.ActiveScene.Find("Vitrine")!;
        var screen = run.Engine.ActiveScene.FindFirst<EscondeComTela>(includeInactive: true)!.GameObject;
        var rider = screen.Transform.Find("PilotoVitrine")!.GameObject;
        run.Run(6);
        Assert.True(stand.ActiveSelf, "the stand should show on the main screen");
        Assert.False(screen.ActiveSelf);
        run.Run(12);
        Assert.True(screen.ActiveSelf, "the outfit screen should show");
        Assert.False(stand.ActiveSelf, "the stand should be put away behind the outfit screen");
        // ActiveInHierarchy also needs the parents active, so this fails if the rider is on but
        // something above it is off.
        Assert.True(rider.ActiveInHierarchy, "the outfit screen's rider should show");
        run.Run(30);
        Assert.True(stand.ActiveSelf, "the stand should come back with the main screen");
    }
}
