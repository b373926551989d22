/*
 * Checks the physics warm-up on its own through PhysicsWarmup.Run, then inside a GameHost with two
 * scenes. The menu has only a wallet, while the map has a wallet and a Rigidbody. The host test
 * loads them in that order and runs one frame after each, so Done must turn true only at the map.
 * The map's wallet must still be the one that moedanoBolso.Of returns.
 */
using DuasRodas.Game.content;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Desktop;

public class PhysicsWarmupTests
{
    [Fact]
    public void The_throwaway_world_rides_walks_and_senses_without_a_fault()
    {
        var outcome = PhysicsWarmup.Run();

        Assert.Equal(0, outcome.Exceptions);
        // Contacts of every kind were made: the bike rolled on its wheels, the mover walked, the car passed the sensor.
        Assert.True(outcome.BikeTravel > 0.05f, $"the bike moved {outcome.BikeTravel} m");
        // The distances are low bars: they prove that the walker moved, not how well.
        Assert.True(outcome.WalkerTravel > 0.1f, $"the walker moved {outcome.WalkerTravel} m");
        Assert.Equal(1, outcome.SensorEntries);
    }

    [Fact]
    public void The_game_warms_up_once_at_its_first_scene_with_physics_and_leaves_its_wallet_alone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "duasrodas-warmup-test-" + Guid.NewGuid().ToString("N"));
        var scenes = new SceneList();
        // Set when the map's load callback runs, so it stays null through the menu.
        moedanoBolso? mapWallet = null;
        scenes.Add("menu", s => s.CreateObject("carteira").AddComponent(new moedanoBolso()));
        scenes.Add("map", s =>
        {
            mapWallet = s.CreateObject("carteira").AddComponent(new moedanoBolso());
            // This body is what makes the map a scene with physics.
            s.CreateObject("caixa").AddComponent(new Rigidbody());
        });
        try
        {
            using var host = GameHost.Start(new GameHostOptions { Scenes = scenes, DataDirectory = dir, Headless = true, LogToConsole = false, LogToFile = false });
            var engine = host.Engine;
            var warmup = engine.Services.Get<PhysicsWarmup>();
            engine.LoadSceneNow("menu");
            engine.Frame(0.02f);
            Assert.False(warmup.Done, "a scene without physics does not warm up");

            // The map's wallet starts before the warm-up runs; the throwaway world must not take its place.
            engine.LoadSceneNow("map");
            engine.Frame(0.02f);
            Assert.True(warmup.Done, "the first scene with physics warms up");
            Assert.Equal(0, warmup.Result!.Value.Exceptions);
            Assert.NotNull(mapWallet);
            Assert.Same(mapWallet, moedanoBolso.Of(engine));
            Assert.Equal(0, engine.Log.ExceptionCount);
        }
        finally
        {
            // The host is disposed at the end of the try block, before this runs, so the folder is
            // deleted after the host has let go of it.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
