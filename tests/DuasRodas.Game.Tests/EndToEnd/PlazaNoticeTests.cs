/*
 * Moves the rider's body onto the plaza and away again, stepping in between so the zone can react,
 * and follows the card from hidden to shown to closed. The engine is built by hand here, with the
 * game's scenes filled in before the map is loaded.
 */
using DuasRodas.Game.character;
using DuasRodas.Game.content;
using DuasRodas.Game.content.City;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The ramp plaza's card in the single-player map.</summary>
public class PlazaNoticeTests
{
    [Fact]
    public void Walking_onto_the_plaza_shows_its_card_which_stays_after_leaving_until_closed()
    {
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        using var t = new WorldTestEngine(scenes);
        // Written before the map loads, so that whatever reads it at start-up finds it.
        t.Engine.Prefs.SetInt(frontend.AjudaTeclas.ChaveVista, 1);
        t.Engine.LoadSceneNow(CityScenes.MapName);
        t.Step(5);
        var scene = t.Engine.ActiveScene;
        var zone = scene.FindFirst<naoeveicolo>()!;
        // FindFirst takes whichever zone comes first, so the name confirms it is the plaza's.
        Assert.Equal("Praça das Rampas", zone.GameObject.Name);
        var card = zone.Canvas1;
        Assert.False(card.ActiveSelf, "the card waits for the rider");

        var rider = scene.FindFirst<MobileBehaviour>()!.GetComponent<Rigidbody>()!;
        var start = rider.Position;
        // The rider is placed there, not walked, slightly above the zone's origin.
        rider.Position = zone.Transform.Position + new System.Numerics.Vector3(0f, 0.1f, 0f);
        t.Step(10);
        Assert.True(card.ActiveInHierarchy, "walking onto the plaza shows its card");

        rider.Position = start;
        t.Step(10);
        Assert.True(card.ActiveInHierarchy, "the card stays after the rider walks off");

        t.Tap(Key.X);
        t.Step(2);
        Assert.False(card.ActiveSelf, "X closes the card");
    }
}
