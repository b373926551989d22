/*
 * Runs the real city map, and the showcase scenes made from it, in a test engine and checks what a
 * player would find there. Each test loads a scene, steps the engine a little so the objects can
 * start, then moves the bike or calls the game's own methods and reads the state back. The first
 * test plays two minutes and gathers figures frame by frame; the others look at how a scene opens.
 * Preferences and scene lists have to be filled before the load, because loading builds the scene.
 */
using System.Numerics;
using DuasRodas.Game.content.City;
using DuasRodas.Game.content.City.Showcase;
using DuasRodas.Game.world;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

public class MapRunTests
{
    [Fact]
    public void Two_minutes_in_the_city_with_30_pedestrians_and_4_police_units_run_clean_and_the_police_reach_the_bike()
    {
        // InMap returns the engine and the built map together; the using on the next line is what
        // disposes of the engine when the test ends.
        var (t, map) = WorldTestEngine.InMap();
        using var _ = t;
        Assert.Equal(1, t.Engine.ActiveScene.BuildIndex);
        t.Step(2);
        var bike = map.Bike;

        // Ride into the alert zone, wait there a moment, then leave and stop on a street two blocks away.
        bike.Transform.Position = CityLayout.AlertZone.Centre with { Y = CityLayout.KerbHeight + 0.05f };
        // One second is 50 steps of 0.02 s, enough for the zone to notice the bike and for the
        // units and the alert to be shown.
        t.Run(1f);
        Assert.True(map.AlertZone.ToDentro, "the bike is in the alert zone");
        Assert.All(map.Units, u => Assert.True(u.ActiveSelf, $"{u.Name} is out"));
        Assert.True(map.Hud.PoliceAlert.ActiveSelf, "the alert is shown");
        var parked = new Vector3(CityLayout.Line(14) + 20f, 0.05f, CityLayout.Line(11) + CityLayout.LaneOffset);
        bike.Transform.Position = parked;
        // The zone learns that the bike has left while the engine steps, so its flag is read after
        // two steps and not straight after the move.
        t.Step(2);
        Assert.False(map.AlertZone.ToDentro);

        // Pedestrians appear during the run, so each one's starting point is noted in the first
        // frame it is seen.
        var start = new Dictionary<BotHuman, Vector3>();
        // Minus one means no arrest yet, and the first time the screen is seen replaces it.
        float arrestAt = -1f;
        var carAt = map.Cars.Select(c => c.Transform.Position).ToArray();
        var driven = new float[map.Cars.Length];
        // 6000 frames of 0.02 s make 120 s.
        for (int frame = 0; frame < 6000; frame++)
        {
            t.Step();
            for (int i = 0; i < map.Cars.Length; i++)
            {
                // Adds up the distance of each frame instead of comparing start and end, so a car
                // that circles back to where it began still counts its whole way.
                driven[i] += Vector3.Distance(carAt[i], map.Cars[i].Transform.Position);
                carAt[i] = map.Cars[i].Transform.Position;
            }
            // TryAdd keeps the first position and ignores later frames. It also runs after the
            // last step, so the lookup of start[b] below finds an entry for each pedestrian still
            // there.
            foreach (var b in t.Engine.ActiveScene.FindAll<BotHuman>())
                start.TryAdd(b, b.Transform.Position);
            // The screen is checked in each frame because it may come up at any moment of the run;
            // the test below needs only that it came up once.
            if (arrestAt < 0f && map.Hud.Arrest.ActiveSelf) arrestAt = t.Engine.Time.GameTime;
        }
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
        var bots = t.Engine.ActiveScene.FindAll<BotHuman>();
        Assert.Equal(30, bots.Length);
        Assert.All(bots, b =>
        {
            Assert.NotNull(b.Quarteirao);
            // This is the straight distance from the first sighting, not the path walked, so a
            // pedestrian that has nearly closed its round would measure short.
            Assert.True(Vector3.Distance(start[b], b.Transform.Position) > 5f, $"{b.Name} walked from {start[b]} to {b.Transform.Position}");
            // On its block's sidewalk: within the block and near its edge.
            var first = b.Quarteirao!.Transform.GetChild(0).Position;
            // The height is compared with the block's first waypoint, with 0.3 m to spare for
            // curbs and the controller's own offset.
            Assert.True(MathF.Abs(b.Transform.Position.Y - first.Y) < 0.3f, $"{b.Name} keeps to the sidewalk's height: {b.Transform.Position}");
        });
        Assert.True(arrestAt > 0f, $"the police reached the bike and the arrest screen came up; the bike stands at {bike.Transform.Position}, the units at {string.Join(", ", map.Units.Select(u => u.Transform.Position))}");
        Assert.DoesNotContain("NavMeshAgent is not on a NavMesh", t.Lines);
        // 300 m in 120 s is an average of 2.5 m/s, which leaves room for stops but catches a car
        // that is stuck.
        for (int i = 0; i < driven.Length; i++)
            Assert.True(driven[i] > 300f, $"{map.Cars[i].Name} drove {driven[i]} m in two minutes");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12)]
    public void The_rider_starts_on_foot_next_to_the_chosen_bike_and_only_that_bike_is_out(int idBike)
    {
        var scenes = new SceneList();
        scenes.Add("MENU GAMER", _ => { });
        CityScenes.Register(scenes);
        using var t = new WorldTestEngine(scenes);
        // The chosen bike goes into the preferences before the map loads, so that the scene finds
        // it while it is being set up.
        t.Engine.Prefs.SetInt("IdBike", idBike);
        t.Engine.LoadSceneNow(CityScenes.MapName);
        t.Step(2);
        var scene = t.Engine.ActiveScene;
        var bikes = scene.FindAllWithTag("Motos");
        Assert.Single(bikes);
        // The suffix shows that the bike was instantiated from a template: idBike 3 must give
        // "Moto3(Clone)".
        Assert.Equal($"Moto{idBike}(Clone)", bikes[0].Name);
        var rider = scene.FindWithTag("Player")!;
        Assert.Equal("Personagem", rider.Name);
        // Both heights are set to zero so that the distance is measured along the ground, whatever
        // height each object's origin has.
        float apart = Vector3.Distance(rider.Transform.Position with { Y = 0f }, bikes[0].Transform.Position with { Y = 0f });
        Assert.True(apart < 4f, $"the rider stands {apart} m from the bike");
        Assert.NotNull(bikes[0].GetComponent<levaentregaa>());
    }

    [Fact]
    public void The_map_starts_with_every_destination_and_the_backpack_hidden_and_a_trip_shows_one()
    {
        var (t, map) = WorldTestEngine.InMap();
        using var _ = t;
        t.Step(2);
        Assert.Equal(CityLayout.Destinations.Count, map.Jobs.destino.Length);
        Assert.All(map.Destinations, d => Assert.False(d.ActiveSelf));
        Assert.All(map.Jobs.Mochila, m => Assert.False(m.ActiveSelf));
        // Starts the trip by calling the method directly, so no work zone, button or key is
        // involved.
        map.Jobs.Viagem();
        // Single fails on none as well as on two, so exactly one destination may be shown.
        Assert.Single(map.Destinations, d => d.ActiveSelf);
        Assert.All(map.Jobs.Mochila, m => Assert.True(m.ActiveSelf));
    }

    [Theory]
    [InlineData(CityShowcase.Moment.Delivery)]
    [InlineData(CityShowcase.Moment.Chase)]
    [InlineData(CityShowcase.Moment.Pedestrians)]
    [InlineData(CityShowcase.Moment.Work)]
    [InlineData(CityShowcase.Moment.Sleep)]
    public void Each_showcase_opens_at_its_moment(CityShowcase.Moment moment)
    {
        var scenes = new SceneList();
        CityShowcase.Register(scenes);
        using var t = new WorldTestEngine(scenes);
        t.Engine.LoadSceneNow(moment switch
        {
            CityShowcase.Moment.Delivery => CityShowcase.DeliveryScene,
            CityShowcase.Moment.Chase => CityShowcase.ChaseScene,
            CityShowcase.Moment.Work => CityShowcase.WorkScene,
            CityShowcase.Moment.Sleep => CityShowcase.SleepScene,
            _ => CityShowcase.PedestriansScene,
        });
        var scene = t.Engine.ActiveScene;
        // The bike is looked up before any step, so each showcase must have it in place as soon as
        // the load returns.
        var bike = scene.FindWithTag("Motos")!;
        switch (moment)
        {
            case CityShowcase.Moment.Delivery:
                t.Step(2);
                var shown = scene.FindAllWithTag("entregas");
                Assert.Single(shown);
                Assert.True(Vector3.Distance(bike.Transform.Position, shown[0].Transform.Position) < 50f, "the destination is in view");
                break;
            case CityShowcase.Moment.Chase:
                // Two seconds let the chase get going before the number of units and the bike's
                // place are read.
                t.Run(2f);
                Assert.Equal(4, scene.FindAll<Policia>().Length);
                Assert.True(bike.Transform.Position.Z > CityLayout.Line(11), $"the bike waits up the street: {bike.Transform.Position}");
                break;
            case CityShowcase.Moment.Work:
                t.Run(0.5f);
                // The pattern fails both when no such object is found and when it is hidden.
                Assert.True(scene.Find("Viagem") is { ActiveSelf: true }, "the trip button is shown in the work zone");
                Assert.True(scene.Find("Dica de trabalho") is { ActiveSelf: true }, "and the work hint");
                break;
            case CityShowcase.Moment.Sleep:
                t.Run(0.5f);
                Assert.True(scene.Find("Painelconfirma") is { ActiveSelf: true }, "the sleep offer is shown");
                break;
            default:
                // Twelve seconds give pedestrians time to appear and walk; one within 15 m of the
                // bike is enough.
                t.Run(12f);
                var bots = scene.FindAll<BotHuman>();
                Assert.Contains(bots, b => Vector3.Distance(b.Transform.Position, bike.Transform.Position) < 15f);
                break;
        }
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
