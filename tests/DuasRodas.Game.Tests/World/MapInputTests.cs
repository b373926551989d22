using System.Numerics;
using DuasRodas.Game.content.City;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.World;

/// <summary>The map played through its own keys: a delivery paid, the police fine paid and the map loaded again.</summary>
public class MapInputTests
{
    private static void Tap(WorldTestEngine t, Key key)
    {
        t.Input.Press(key);
        t.Step(2);
        t.Input.Release(key);
        t.Step(2);
    }

    [Fact]
    public void A_delivery_started_with_its_key_pays_100_and_the_arrest_screen_key_pays_the_fine_and_reloads_the_map()
    {
        CityScenes.Built map = null!;
        int builds = 0;
        var scenes = new SceneList();
        scenes.Add("MENU GAMER", _ => { });
        scenes.Add(CityScenes.MapName, s =>
        {
            builds++;
            map = CityScenes.Build(s);
        });
        using var t = new WorldTestEngine(scenes);
        _ = t.Engine.EventSystem;
        t.Engine.Prefs.SetInt("money", 150);
        t.Engine.LoadSceneNow(CityScenes.MapName);
        t.Step(2);
        Assert.Equal(150, moedanoBolso.Of(t.Engine)!.money);

        // Into the first work zone: the trip button comes up; its key starts a trip.
        var zone = CityLayout.WorkZones[0];
        map.Bike.Transform.Position = new Vector3(zone.X + 1.5f, 0.4f, zone.Z);
        t.Step(5);
        Assert.True(map.Hud.Viagem.GameObject.ActiveSelf, "the trip button is shown in the work zone");
        Tap(t, Key.T);
        Assert.False(map.Hud.Viagem.GameObject.ActiveSelf, "the trip has started");
        var target = map.Jobs.destino[map.Jobs.num];
        Assert.True(target.ActiveSelf);

        // Ride to the destination.
        map.Bike.Transform.Position = target.Transform.Position with { Y = 0.5f };
        t.Step(5);
        Assert.False(target.ActiveSelf, "arrived");
        Assert.Equal(250, moedanoBolso.Of(t.Engine)!.money);
        Assert.Equal(250, t.Engine.Prefs.GetInt("money"));

        // Call the police and wait on a street nearby until they catch the bike.
        map.Bike.Transform.Position = CityLayout.AlertZone.Centre with { Y = CityLayout.KerbHeight + 0.4f };
        t.Run(0.5f);
        map.Bike.Transform.Position = new Vector3(CityLayout.Line(12) + CityLayout.LaneOffset, 0.4f, CityLayout.Line(11) + 60f);
        t.StepUntil(() => map.Hud.Arrest.ActiveSelf, "the arrest screen comes up", 3000);
        var before = t.Engine.ActiveScene;
        Tap(t, Key.P);
        Assert.Equal(-50, t.Engine.Prefs.GetInt("money"));
        Assert.NotSame(before, t.Engine.ActiveScene);
        Assert.Equal(1, t.Engine.ActiveScene.BuildIndex);
        Assert.Equal(2, builds);
        Assert.Equal(-50, moedanoBolso.Of(t.Engine)!.money);
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
