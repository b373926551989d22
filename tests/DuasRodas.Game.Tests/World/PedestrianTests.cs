/*
 * Checks how pedestrians are spawned, walk their block's waypoints, pause, push free of each other
 * and leave. Template makes the object that gets cloned, and Block makes a parent whose children
 * are the waypoints in walking order. Some tests let a playansa spawner do the cloning; the rest
 * instantiate a pedestrian and give it its block and an array of the right length themselves. A
 * spawner's bots count is shared state: a leaving pedestrian gives its place back in some cases
 * and not in others, and several tests turn on that. A step is 0.02 s, so the waits are chosen to
 * fall just before or after an expected moment.
 */
using System.Numerics;
using DuasRodas.Game.world;
using DuasRodas.Platform.Animation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

public class PedestrianTests
{
    /// <summary>
    /// Builds the template outside any scene; the scene holds its clones. The capsule is 1.8 m high
    /// and centred at 0.9 m, so the object's origin lies at its feet and a waypoint at height 0
    /// stands on the floor.
    /// </summary>
    private static GameObject Template(bool looping = false, float pause = 2f, float speed = 3f)
    {
        var t = new GameObject("Pedestre");
        t.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f), StepOffset = 0.3f });
        t.AddComponent<Animator>();
        t.AddComponent(new BotHuman { looping = looping, coldownStopWalk = pause, speed = speed });
        return t;
    }

    /// <summary>
    /// The order of the points is the route: children are created in that order, and child 0
    /// becomes waypoint 0.
    /// </summary>
    private static GameObject Block(Scene s, string name, params Vector3[] points)
    {
        var block = s.CreateObject(name);
        block.AddComponent<Quarteirao>();
        for (int i = 0; i < points.Length; i++)
        {
            var w = s.CreateObject($"{name} {i}", block.Transform);
            w.Transform.Position = points[i];
            // Marks the first point alone as inicio.
            w.AddComponent(new awaypoint { inicio = i == 0 });
        }
        return block;
    }

    /// <summary>
    /// Templates are not counted, since they never enter the scene; a fresh array is returned for
    /// the state at this moment.
    /// </summary>
    private static BotHuman[] Alive(WorldTestEngine t) => t.Engine.ActiveScene.FindAll<BotHuman>();

    /// <summary>
    /// The first pedestrian comes at step 50 (1.00 s) and the second at step 101, so the attempts
    /// lie 51 steps apart and not 50.
    /// </summary>
    [Fact]
    public void The_spawner_stops_at_its_maximum_and_tries_again_every_period_plus_a_frame()
    {
        using var t = new WorldTestEngine();
        playansa spawner = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            var a = Block(s, "A", new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 0f));
            var b = Block(s, "B", new Vector3(0f, 0f, 40f), new Vector3(20f, 0f, 40f));
            spawner = s.CreateObject("Spawner").AddComponent(new playansa
            {
                Quarteirao = [a, b],
                prefabBotHuman = [Template(looping: true)],
                maxBots = 3,
                tempoParaSpawn = 1,
            });
        });
        t.Step(49); // 0.98 s
        Assert.Empty(Alive(t));
        t.Step(1);
        Assert.Single(Alive(t));
        t.Step(50); // 2.00 s: a plain 1 s period would have made the second by now
        Assert.Single(Alive(t));
        t.Step(1); // the next attempt comes one frame later
        Assert.Equal(2, Alive(t).Length);
        // Another 500 steps hold time for many more attempts than the one still needed, so
        // stopping at three shows the maximum at work.
        t.Run(10f);
        Assert.Equal(3, Alive(t).Length);
        Assert.Equal(3, spawner.bots);
    }

    [Fact]
    public void With_two_blocks_every_pedestrian_walks_the_first()
    {
        using var t = new WorldTestEngine();
        GameObject a = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            // Block A has three points and B has two, so the length of a pedestrian's route also
            // tells which block it was given.
            a = Block(s, "A", new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 0f), new Vector3(20f, 0f, 20f));
            var b = Block(s, "B", new Vector3(60f, 0f, 40f), new Vector3(80f, 0f, 40f));
            s.CreateObject("Spawner").AddComponent(new playansa { Quarteirao = [a, b], prefabBotHuman = [Template(looping: true)], maxBots = 6, tempoParaSpawn = 1 });
        });
        // With attempts at steps 50, 101, 152, 203, 254 and 305, seven seconds (350 steps) fit six
        // pedestrians; the check accepts five.
        t.Run(7f);
        var bots = Alive(t);
        Assert.True(bots.Length >= 5, $"{bots.Length} pedestrians");
        Assert.All(bots, b =>
        {
            Assert.Same(a, b.Quarteirao);
            Assert.Equal(3, b.waypoints.Length);
            Assert.Same(a.Transform.GetChild(0), b.waypoints[0]);
        });
    }

    [Fact]
    public void A_spawner_with_no_block_or_template_spawns_nothing_and_does_not_fail()
    {
        using var t = new WorldTestEngine();
        t.Load(s =>
        {
            // The two spawners each lack one thing, the first its blocks and the second its
            // templates, and both run in the same scene.
            s.CreateObject("SemBlocos").AddComponent(new playansa { prefabBotHuman = [Template()], maxBots = 3, tempoParaSpawn = 1 });
            s.CreateObject("SemModelos").AddComponent(new playansa { Quarteirao = [Block(s, "A", Vector3.Zero)], maxBots = 3, tempoParaSpawn = 1 });
        });
        t.Run(5f);
        Assert.Empty(Alive(t));
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void A_pedestrian_pauses_at_each_waypoint_with_walk_off_then_walks_on_with_walk_on()
    {
        using var t = new WorldTestEngine();
        BotHuman bot = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            var a = Block(s, "A", new Vector3(0f, 0f, 0f), new Vector3(12f, 0f, 0f), new Vector3(12f, 0f, 12f));
            var go = s.Instantiate(Template(pause: 2f, speed: 3f), Vector3.Zero, Quaternion.Identity);
            bot = go.GetComponent<BotHuman>()!;
            bot.Quarteirao = a;
            // Only the length is set here. The slots start as null and are filled from the block's
            // children, so the length has to match the number of points.
            bot.waypoints = new Transform?[3];
        });
        var animator = bot.GetComponent<Animator>()!;
        t.Step(2);
        Assert.True(bot.stopwalk, "it starts on the first waypoint, so it pauses there");
        Assert.False(animator.GetBool("walk"));
        // Steps 2 + 95 make 1.94 s, just inside the 2 s pause; the 0.2 s that follow carry it past
        // the end.
        t.Run(1.9f);
        Assert.Equal(0, bot.currentWaypoint);
        t.Run(0.2f);
        Assert.Equal(1, bot.currentWaypoint);
        t.Step(5);
        Assert.True(animator.GetBool("walk"), "walking to the next waypoint");
        Assert.True(bot.Transform.Position.X > 0.1f, $"moved towards it: {bot.Transform.Position}");
        // 12 m at 3 m/s, stopping within 1 m: about 3.7 s.
        t.Run(3.9f);
        // About 6.1 s have passed by now. The walk ended near 5.7 s and the second pause lasts 2
        // s, so this check falls well inside it.
        Assert.True(bot.stopwalk, "paused at the second waypoint");
        Assert.True(MathF.Abs(bot.Transform.Position.X - 11f) < 0.3f, $"stopped 1 m short: {bot.Transform.Position}");
        // A dot product above 0.9 allows a heading up to about 26 degrees off the x axis.
        Assert.True(Vector3.Dot(bot.Transform.Forward, Vector3.UnitX) > 0.9f, $"faces its way: {bot.Transform.Forward}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_its_route_a_pedestrian_starts_over_or_goes_away_freeing_its_place(bool looping)
    {
        using var t = new WorldTestEngine();
        playansa spawner = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            var a = Block(s, "A", new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f));
            // With room for a single pedestrian, a second one can come only after the first has
            // given its place back.
            spawner = s.CreateObject("Spawner").AddComponent(new playansa { Quarteirao = [a], prefabBotHuman = [Template(looping, pause: 0.5f)], maxBots = 1, tempoParaSpawn = 1 });
        });
        t.StepUntil(() => Alive(t).Length == 1, "the first pedestrian comes");
        var bot = Alive(t)[0];
        t.StepUntil(() => bot.currentWaypoint == 1 && bot.stopwalk, "it reaches the last waypoint", 500);
        // The wait starts once the pause at the last waypoint has begun, and 0.6 s outlasts that
        // pause of 0.5 s.
        t.Run(0.6f);
        if (looping)
        {
            Assert.False(bot.IsDestroyed);
            Assert.Equal(0, bot.currentWaypoint);
            Assert.Equal(1, spawner.bots);
        }
        else
        {
            Assert.True(bot.IsDestroyed, "gone after the last pause");
            Assert.Equal(0, spawner.bots);
            // 1.1 s covers one spawn period of 1 s plus its extra frame, so the freed place is
            // taken again.
            t.Run(1.1f);
            Assert.Single(Alive(t));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_waypoint_route_pauses_there_then_ends_or_pauses_again(bool looping)
    {
        using var t = new WorldTestEngine();
        BotHuman bot = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            var a = Block(s, "A", new Vector3(5f, 0f, 5f));
            bot = s.Instantiate(Template(looping, pause: 1f), Vector3.Zero, Quaternion.Identity).GetComponent<BotHuman>()!;
            bot.Quarteirao = a;
            bot.waypoints = new Transform?[1];
        });
        t.Step(2);
        Assert.True(bot.stopwalk);
        // The pedestrian was created at the origin, and at 3 m/s two steps would bring it 0.12 m.
        // Being exactly on the point shows that it is placed on its first waypoint and does not
        // walk there.
        Assert.Equal(new Vector3(5f, 0f, 5f), bot.Transform.Position);
        for (int pause = 0; pause < 3; pause++)
        {
            // Each round waits a little longer than the 1 s pause. A pedestrian that does not loop
            // is gone after the first round, so the test returns there.
            t.Run(1.05f);
            if (!looping)
            {
                Assert.True(bot.IsDestroyed, "gone after its one pause");
                return;
            }
            Assert.False(bot.IsDestroyed);
            Assert.Equal(0, bot.currentWaypoint);
            t.Step(2);
            // The first pause was checked before the loop, so round 0 sees the second one, hence
            // pause + 2.
            Assert.True(bot.stopwalk, $"pausing again, time {pause + 2}");
        }
    }

    [Fact]
    public void A_pedestrian_without_a_block_removes_itself_and_frees_its_place()
    {
        using var t = new WorldTestEngine();
        playansa spawner = null!;
        BotHuman bot = null!;
        t.Load(s =>
        {
            // The count is set by hand to 2, and the period of 100 keeps the spawner from adding
            // any during the test, so a change can come only from the pedestrian.
            spawner = s.CreateObject("Spawner").AddComponent(new playansa { bots = 2, tempoParaSpawn = 100 });
            bot = s.Instantiate(Template()).GetComponent<BotHuman>()!;
            bot.playansa = spawner;
        });
        t.Step();
        Assert.True(bot.IsDestroyed);
        Assert.Equal(1, spawner.bots);
    }

    [Fact]
    public void A_pedestrian_whose_waypoint_vanished_is_removed_without_freeing_its_place()
    {
        using var t = new WorldTestEngine();
        playansa spawner = null!;
        BotHuman bot = null!;
        GameObject block = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            block = Block(s, "A", new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
            spawner = s.CreateObject("Spawner").AddComponent(new playansa { bots = 1, tempoParaSpawn = 100 });
            bot = s.Instantiate(Template(pause: 0.2f)).GetComponent<BotHuman>()!;
            bot.playansa = spawner;
            bot.Quarteirao = block;
            bot.waypoints = new Transform?[2];
        });
        t.Step(2);
        // The second waypoint goes while the pedestrian still pauses at the first (0.2 s), so it
        // finds the gap when it turns to walk on.
        t.Engine.Destroy(block.Transform.GetChild(1).GameObject);
        t.Run(0.5f);
        Assert.True(bot.IsDestroyed);
        // The count stays at 1 here, unlike at the end of a route or without a block, where the
        // place is given back.
        Assert.Equal(1, spawner.bots);
    }

    [Fact]
    public void Pedestrians_pressed_together_for_3_seconds_are_pushed_by_their_waypoint_and_reset_to_minus_10()
    {
        using var t = new WorldTestEngine();
        BotHuman still = null!, walker = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            var stand = Block(s, "Parado", new Vector3(100f, 0f, 0f));
            // The walker's goal lies past the one standing, so it keeps pressing into it (along z); the push,
            // by the goal's position (100, 0, 50), is mostly along x, where nothing is in the way.
            var goal = Block(s, "Andando", new Vector3(100f, 0f, -6f), new Vector3(100f, 0f, 50f));
            // A pause of 1000 s keeps this one standing for the whole test.
            still = s.Instantiate(Template(pause: 1000f)).GetComponent<BotHuman>()!;
            still.Quarteirao = stand;
            still.waypoints = new Transform?[1];
            walker = s.Instantiate(Template(pause: 0.1f, speed: 2f)).GetComponent<BotHuman>()!;
            walker.Quarteirao = goal;
            walker.waypoints = new Transform?[2];
        });
        t.StepUntil(() => t.Count("colidi") > 0, "the two touch", 500);
        float lastX = walker.Transform.Position.X;
        float jump = 0f;
        // Ends on the step that turns the contact time negative, so jump holds the movement of
        // exactly that step. Three seconds of contact are 150 steps, and 400 leave room for breaks
        // in the contact.
        for (int i = 0; i < 400 && walker.tempodeColisao >= 0f; i++)
        {
            t.Step();
            // The difference has to be taken before lastX is overwritten.
            jump = walker.Transform.Position.X - lastX;
            lastX = walker.Transform.Position.X;
        }
        // After the reset the value is near −10, so the limit of −9.5 tells a real reset from a
        // value that merely slipped below zero.
        Assert.True(walker.tempodeColisao < -9.5f, $"contact time reset to about −10: {walker.tempodeColisao}");
        // 2 × the waypoint's x (100) × the 0.02 s step = 4 m along x, less what the slide along the other takes.
        Assert.True(jump > 1.5f, $"pushed along x by {jump} m in the push step");
    }

    [Fact]
    public void Pressing_against_a_wall_never_pushes()
    {
        using var t = new WorldTestEngine();
        BotHuman walker = null!;
        t.Load(s =>
        {
            WorldFixtures.Floor(s);
            var wall = s.CreateObject("Parede");
            wall.Transform.Position = new Vector3(3f, 1f, 0f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 6f) });
            var goal = Block(s, "Andando", new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
            walker = s.Instantiate(Template(pause: 0.1f)).GetComponent<BotHuman>()!;
            walker.Quarteirao = goal;
            walker.waypoints = new Transform?[2];
        });
        // The walker needs under a second to reach the wall, so it presses for about 5 s, longer
        // than the 3 s that lead to a push between pedestrians.
        t.Run(6f);
        // The wall's near face is at x = 3 − 0.5 = 2.5, and the capsule's radius of 0.3 m should
        // hold the walker at about 2.2.
        Assert.True(walker.Transform.Position.X < 2.6f, $"held by the wall at {walker.Transform.Position}");
        Assert.Equal(0f, walker.tempodeColisao);
        Assert.Equal(0, t.Count("colidi"));
    }
}
